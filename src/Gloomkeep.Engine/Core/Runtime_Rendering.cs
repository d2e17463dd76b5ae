using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Cameras, sorting layers, the drawn world and its draw list.</summary>
    public RenderingSystem Rendering { get; }
}
