using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The frame-time counter in the top-left corner: the smoothed frame time and rate, in red, on a canvas of its own
/// that measures in screen pixels. Present only when the game runs with the counter switched on.
/// </summary>
public sealed class FPSDisplay : Component
{
    public float deltaTime;

    TextLabel? label;
    UiCanvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<UiCanvas>() ?? AddComponent<UiCanvas>();
        canvas.SortOrder = 1000;
        var rect = RectLayout.CreateUnder(Object, "Label");
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        label = rect.Object.AddComponent<TextLabel>();
        label.Alignment = BoxAlign.TopLeft;
        label.Color = Color.Red;
        label.Wrap = false;
    }

    protected override void Update() => deltaTime += (Runtime.Clock.UnscaledDeltaTime - deltaTime) * 0.1f;

    /// <summary>Laid out after every update, so the drawing pass shows this frame's value at the view's size.</summary>
    protected override void LateUpdate()
    {
        if (label is null || canvas is null) return;
        int width = Math.Max(1, Runtime.ScreenWidth), height = Math.Max(1, Runtime.ScreenHeight);
        if (canvas.ReferenceSize != new Vector2(width, height)) canvas.ReferenceSize = new Vector2(width, height);
        int size = height * 2 / 100;
        label.Object.GetComponent<RectLayout>()!.Size = new Vector2(width, size);
        label.FontSize = size;
        label.Text = Describe(deltaTime);
    }

    /// <summary>"16.7 ms (60 fps)" for a frame time of 1/60 s.</summary>
    public static string Describe(float frameTime) =>
        string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", frameTime * 1000f, 1f / frameTime);
}
