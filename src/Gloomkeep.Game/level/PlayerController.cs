using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game;

/// <summary>
/// The player spawner of a gameplay scene: creates the player from the selected character's template, remembers
/// where it fell, destroys it when a zombie touches it, brings it back after a rescue, and announces each
/// appearance and each death.
/// </summary>
public sealed class PlayerController : Component
{
    public const string PlayerTemplateFolder = "Prefabs/Gameplay/Player-";

    static PlayerController? instance;

    public static event Action<SceneObject>? OnPlayerSpawned;
    public static event Action? OnPlayerDied;

    static PlayerController() => StaticState.Register(() =>
    {
        instance = null;
        OnPlayerSpawned = null;
        OnPlayerDied = null;
    });

    public static PlayerController? Instance => CachedInstance.Find(ref instance);

    static readonly ChildPath RescueSweep = new(PlayerRescue.ObjectName);

    internal static ChildTable[] Children => [new([TemplateCatalog.PlayerPath(1), TemplateCatalog.PlayerPath(2)], ChildTable.Root, RescueSweep)];

    public SceneObject? playerInstance;
    public Template? destoryParticle;
    public Player? playerScript;
    public Vector3 playerLastPosition;

    /// <summary>The level's spawn, run as a routine of its caller: the camera aims at the spot, and a second later the player is there.</summary>
    public IEnumerator SpawnPlayer(Vector3 pos)
    {
        Runtime.Rendering.MainCamera?.GetComponent<FollowPlayer>()?.ResetCameraPosition(pos);
        yield return Wait.Seconds(1f);
        CreatePlayer(pos);
        Invoke(InvokeOnPlayerSpawned, 0f);
        if (Constants.PlayedLevel == GamePlayManager.TutorialLevel) GamePlayManager.instance?.Help();
    }

    /// <summary>Back where the player fell, with the rescue sweep; the zombies hear of it a second later.</summary>
    public void SpawnPlayerAfterRescue()
    {
        var player = CreatePlayer(playerLastPosition);
        RescueSweep.Find(player)?.SetActive(true);
        Invoke(InvokeOnPlayerSpawned, 1f);
    }

    SceneObject CreatePlayer(Vector3 pos)
    {
        var player = Runtime.Instantiate(PlayerTemplateFolder + Constants.SelectedPlayer.ToString(CultureInfo.InvariantCulture));
        player.Name = StackManager.StripClone(player.Name);
        player.SetParent(GamePlayManager.instance?.gameplayRoot, keepWorldPlacement: true);
        player.Position = pos;
        playerInstance = player;
        playerScript = player.GetComponent<Player>();
        return player;
    }

    public void InvokeOnPlayerSpawned()
    {
        if (playerInstance is not null) OnPlayerSpawned?.Invoke(playerInstance);
    }

    public void InvokeOnPlayerDied()
    {
        if (playerInstance.IsAlive())
        {
            CreateParticle(playerInstance.Position);
            playerInstance.Destroy();
        }
        OnPlayerDied?.Invoke();
    }

    public SceneObject CreateParticle(Vector3 pos)
    {
        var effect = Runtime.Instantiate(destoryParticle ?? throw new InvalidOperationException("The player's death effect is not set."), pos, 0f);
        effect.SetActive(true);
        effect.SetParent(GamePlayManager.instance?.gameplayRoot, keepWorldPlacement: true);
        effect.Name = "PlayerDestroy";
        return effect;
    }
}
