using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The tweens of this runtime.</summary>
    public TweenSystem Tweens { get; }
}
