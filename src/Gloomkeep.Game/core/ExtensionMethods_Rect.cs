using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

public static partial class ExtensionMethods
{
    /// <summary>Puts a rectangle back on its anchors at scale one: anchored position (0, 0, 0), scale (1, 1, 1).</summary>
    public static void ResetRectTransform(RectLayout rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorShift3 = Vector3.Zero;
        rect.Object.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Insets a rectangle from its anchors: the lower-left corner (<paramref name="left"/>, <paramref name="bottom"/>)
    /// from the lower-left anchor, the upper-right corner (−<paramref name="right"/>, −<paramref name="top"/>) from the
    /// upper-right anchor, and no local rotation when <paramref name="setLocalEulerZero"/>.
    /// </summary>
    public static void ResetRectTransform(RectLayout rect, float left, float top, float right, float bottom, bool setLocalEulerZero)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.LowerLeftOffset = new Vector2(left, bottom);
        rect.UpperRightOffset = new Vector2(-right, -top);
        if (setLocalEulerZero) rect.Object.LocalRotation = 0f;
    }
}
