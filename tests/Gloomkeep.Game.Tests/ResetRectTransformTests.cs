/*
 * Checks both overloads of ExtensionMethods.ResetRectTransform on rectangles laid out under a
 * fresh canvas. Each test first gives the rectangle values that differ from the expected result,
 * calls the overload, then reads back stored values as well as the place on the canvas. The
 * harness is a field initializer, so it exists before the constructor adds the canvas, and Dispose
 * releases it after the test.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests;

public sealed class ResetRectTransformTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly UiCanvas canvas;

    public ResetRectTransformTests() => canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_short_form_puts_the_rectangle_back_on_its_anchors_at_scale_one()
    {
        var screen = RectLayout.CreateUnder(canvas.Object, "MainScreen");
        screen.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        screen.Size = new Vector2(200, 100);
        screen.Object.Position = new Vector3(300, 700, 4);
        screen.Object.LocalScale = new Vector3(0, 0, 0);
        screen.Object.LocalRotation = 15;

        ExtensionMethods.ResetRectTransform(screen);

        Assert.Equal(Vector3.Zero, screen.AnchorShift3);
        Assert.Equal(Vector3.One, screen.Object.LocalScale);
        Assert.Equal(new Vector3(0, 1920, 0), screen.Object.Position); // the anchor point: the canvas's upper-left corner
        // Rotation and size come through the short form unchanged.
        Assert.Equal(15f, screen.Object.LocalRotation);
        Assert.Equal(new Vector2(200, 100), screen.Size);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(10f, 20f, 30f, 40f, true)]
    [InlineData(-5f, 0f, 100f, 250f, false)]
    public void The_long_form_insets_the_corners_from_the_anchors(float left, float top, float right, float bottom, bool setLocalEulerZero)
    {
        var panel = RectLayout.CreateUnder(canvas.Object, "panel");
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        // The pivot is off centre to show that the insets count from the anchors, not from the
        // pivot.
        panel.Pivot = new Vector2(0.25f, 0.75f);
        panel.Object.LocalRotation = 30;

        ExtensionMethods.ResetRectTransform(panel, left, top, right, bottom, setLocalEulerZero);

        Assert.Equal(new Vector2(left, bottom), panel.LowerLeftOffset);
        Assert.Equal(new Vector2(-right, -top), panel.UpperRightOffset);
        Assert.Equal(setLocalEulerZero ? 0f : 30f, panel.Object.LocalRotation);
        // The rotation is cleared so that the canvas corners compare directly with the insets: 10,
        // 20, 30, 40 gives Min (10, 40) and Max (1050, 1900).
        panel.Object.LocalRotation = 0;
        var rect = panel.CanvasRect;
        Assert.Equal(new Vector2(left, bottom), rect.Min);
        Assert.Equal(new Vector2(1080 - right, 1920 - top), rect.Max);
    }
}
