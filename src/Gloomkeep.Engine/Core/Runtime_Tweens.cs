using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The tweens of this runtime, created on first use.</summary>
    public TweenSystem Tweens => System(rt => new TweenSystem(rt));
}
