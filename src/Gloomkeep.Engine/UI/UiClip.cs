namespace Gloomkeep.Engine.UI;

/// <summary>
/// Clips what lies on and under its object to the object's rectangle (taken upright on the screen): nothing of it
/// is drawn outside, and the pointer reaches none of it there. A scrolling page's window, say; clips inside clips
/// keep what both allow.
/// </summary>
public sealed class UiClip : UiElement
{
}
