using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The grids, the path search and the queue of pending searches.</summary>
    public PathSystem Paths { get; }
}
