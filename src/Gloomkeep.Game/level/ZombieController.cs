using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

// The zombie spawner's public surface, shared by the level and zombie work; the behaviour lands with the zombies.
public sealed class ZombieController : Component
{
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

    public void CreateZombie(string zombieIndex, Vector3 pos) => throw new NotImplementedException();
    public void RemoveLevelZombie() => throw new NotImplementedException();
    public void AlertPlayerPosition(string zName, Vector3 pos) => throw new NotImplementedException();
    public SceneObject CreateParticle(Vector3 pos) => throw new NotImplementedException();
}
