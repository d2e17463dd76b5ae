using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Engine.Tests.UI;

/// <summary>Builds small interface trees for the tests; positions are canvas units (world units under a root canvas).</summary>
static class Ui
{
    public static UiCanvas Canvas(string name = "Canvas") => new SceneObject(name).AddComponent<UiCanvas>();

    /// <summary>An element of the given size whose centre sits at <paramref name="center"/> on the canvas.</summary>
    public static RectLayout Box(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var rect = RectLayout.CreateUnder(parent, name);
        rect.Size = size;
        rect.Object.Position = new Vector3(center, 0f);
        return rect;
    }

    public static UiButton Button(SceneObject parent, string name, Vector2 center, Vector2 size, List<string>? journal = null)
    {
        var button = Box(parent, name, center, size).Object.AddComponent<UiButton>();
        button.Object.AddComponent<Picture>();
        if (journal is not null) button.Pressed += b => journal.Add(b.Name);
        return button;
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(RectF expected, RectF actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected.Min, actual.Min) <= tolerance && Vector2.Distance(expected.Max, actual.Max) <= tolerance,
            $"expected {expected}, got {actual}");

    public static RectF Rect(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1));
}
