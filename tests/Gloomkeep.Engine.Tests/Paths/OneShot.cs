using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Tests.Paths;

/// <summary>Runs an action once, in the update step of its first frame, as game code would.</summary>
public sealed class OneShot : Component
{
    public Action? Action;

    protected override void Update()
    {
        Action?.Invoke();
        Action = null;
    }
}
