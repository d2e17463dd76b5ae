using System.Globalization;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The zombie spawner of a gameplay scene: creates the level's zombies by kind and numbers them ("Zombie_1", ...),
/// keeps the list of them (one can be taken out after repeated failures), passes alerts on to every zombie and
/// shows the zombie death effect.
/// </summary>
public sealed class ZombieController : Component
{
    public const string NamePrefix = "Zombie_";

    static ZombieController? instance;

    public static event Action<string, Vector3>? OnPlayerDetectedNearby;

    static ZombieController() => StaticState.Register(() =>
    {
        instance = null;
        OnPlayerDetectedNearby = null;
    });

    public static ZombieController? Instance => CachedInstance.Find(ref instance);

    public List<Template> lstZombies = new();
    public int totalLevelZombies;
    public Template? destoryParticle;
    public List<SceneObject> lstLevelZombies = new();

    /// <summary>A zombie of the kind a map names ("0" to "5", and "6" to "11" for the same six again).</summary>
    public void CreateZombie(string zombieIndex, Vector3 pos)
    {
        if (lstZombies.Count == 0) return;
        int n = Math.Max(0, ExtensionMethods.TryParseInt(zombieIndex, 0));
        var template = lstZombies[n < 6 ? n : n - 6];
        var zombie = Runtime.Instantiate(template, startInactive: true);
        zombie.SetParent(GamePlayManager.instance?.gameplayRoot, keepWorldPlacement: false);
        zombie.Position = pos;
        zombie.SetActive(true);
        totalLevelZombies += 1;
        zombie.Name = NamePrefix + totalLevelZombies.ToString(CultureInfo.InvariantCulture);
        lstLevelZombies.Add(zombie);
        // The tutorial's zombies stand still and never look, but their touch still kills.
        if (Constants.PlayedLevel == GamePlayManager.TutorialLevel) zombie.GetComponent<EnemyAI>()?.Destroy();
    }

    /// <summary>Takes one zombie out of the level, never the last one created while there are two or more.</summary>
    public void RemoveLevelZombie()
    {
        if (lstLevelZombies.Count == 0) return;
        int i = Runtime.Random.Range(0, lstLevelZombies.Count - 1);
        lstLevelZombies[i].Destroy();
        lstLevelZombies.RemoveAt(i);
    }

    public void AlertPlayerPosition(string zName, Vector3 pos) => OnPlayerDetectedNearby?.Invoke(zName, pos);

    public SceneObject CreateParticle(Vector3 pos)
    {
        var effect = Runtime.Instantiate(destoryParticle ?? throw new InvalidOperationException("The zombie death effect is not set."), pos, 0f);
        effect.SetActive(true);
        effect.SetParent(GamePlayManager.instance?.gameplayRoot, keepWorldPlacement: true);
        effect.Name = "PlayerDestroy";
        return effect;
    }
}
