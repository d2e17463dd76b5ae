using Gloomkeep.Engine.UI;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The interface: canvases, pointer routing to buttons, layouts, text metrics and the host's draw list.</summary>
    public UiSystem UI { get; }
}
