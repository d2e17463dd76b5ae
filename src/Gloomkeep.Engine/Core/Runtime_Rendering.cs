using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Cameras, sorting layers, the drawn world and its draw list, created on first use.</summary>
    public RenderingSystem Rendering => System(rt => new RenderingSystem(rt));
}
