namespace Gloomkeep.Engine.UI;

/// <summary>How a canvas maps its reference size onto a view of another size.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference width fills the view's width; the canvas is as tall as the view then allows.</summary>
    MatchWidth,

    /// <summary>The whole reference size fits inside the view; the canvas grows along the view's longer side.</summary>
    FitInside,
}
