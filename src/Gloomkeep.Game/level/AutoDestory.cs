using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>Removes a short-lived effect's object a while after it starts.</summary>
public sealed class AutoDestory : Component
{
    public float destroyTime = 1.5f;

    protected override void Start() => Invoke(DestroySelf, destroyTime);

    void DestroySelf() => Object.Destroy();
}
