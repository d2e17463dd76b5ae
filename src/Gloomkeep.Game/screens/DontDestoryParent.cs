using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>Keeps its object (the long-lived managers below it) across scene loads, until the game is reset.</summary>
public sealed class DontDestoryParent : Component
{
    protected override void Awake() => Object.SurviveSceneLoads();

    protected override void OnEnable() => StackManager.OnResetButtonEvent += OnReset;

    protected override void OnDisable() => StackManager.OnResetButtonEvent -= OnReset;

    void OnReset() => Object.Destroy();
}
