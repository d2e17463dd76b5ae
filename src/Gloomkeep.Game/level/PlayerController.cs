using System.Collections;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

// The player spawner's public surface, shared by the level, zombie and screen work; the behaviour lands with the level.
public sealed class PlayerController : Component
{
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

    public SceneObject? playerInstance;
    public Template? destoryParticle;
    public Player? playerScript;
    public Vector3 playerLastPosition;

    public IEnumerator SpawnPlayer(Vector3 pos) => throw new NotImplementedException();
    public void SpawnPlayerAfterRescue() => throw new NotImplementedException();
    public void InvokeOnPlayerSpawned() => throw new NotImplementedException();
    public void InvokeOnPlayerDied() => throw new NotImplementedException();
    public SceneObject CreateParticle(Vector3 pos) => throw new NotImplementedException();
}

public sealed class Player : Component
{
}
