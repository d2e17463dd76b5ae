/*
 * Measures drawing, hit testing, stepping and text fitting on one interface tree that Setup builds
 * once and the benchmarks share. A second runtime with nothing added gives the base cost of a
 * step, so the gap between the two step benchmarks is what the tree adds. One extra label outside
 * the screens is kept for the fitting benchmark, which changes its text on each call.
 */
using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Bench;

// The interface's per-frame work on a menu-sized tree: three screens of 40 rows, each row a picture,
// a label and a button with its own picture and label (about 600 objects).
[MemoryDiagnoser]
public class UiBench
{
    Runtime runtime = null!;
    Runtime empty = null!;
    UiSystem ui = null!;
    TextLabel fitted = null!;
    int flip;

    [GlobalSetup]
    public void Setup()
    {
        // The objects below name no runtime when they are made, so keep the populated one created
        // last, right before them.
        empty = new Runtime();
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        ui = runtime.UI;
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        for (int s = 0; s < 3; s++)
        {
            var screen = RectLayout.CreateUnder(canvas.Object, "Screen" + s);
            screen.Stretch();
            screen.Object.AddComponent<UiGroup>();
            var list = RectLayout.CreateUnder(screen.Object, "List");
            list.Stretch();
            var column = list.Object.AddComponent<ColumnLayout>();
            column.Spacing = 8;
            column.ControlChildWidth = true;
            for (int r = 0; r < 40; r++)
            {
                var row = RectLayout.CreateUnder(list.Object, "Row" + r);
                row.Size = new Vector2(1000, 40);
                row.Object.AddComponent<Picture>();
                var text = RectLayout.CreateUnder(row.Object, "Text");
                text.Stretch();
                var label = text.Object.AddComponent<TextLabel>();
                label.Text = "Collect 20 keys\n3/20";
                label.BestFit = true;
                var button = RectLayout.CreateUnder(row.Object, "Btn");
                button.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
                button.Size = new Vector2(160, 36);
                button.Object.AddComponent<Picture>();
                button.Object.AddComponent<UiButton>();
                var price = RectLayout.CreateUnder(button.Object, "Text");
                price.Stretch();
                price.Object.AddComponent<TextLabel>().Text = "250";
            }
        }
        var fitBox = RectLayout.CreateUnder(canvas.Object, "Fit");
        fitBox.Size = new Vector2(600, 160);
        fitted = fitBox.Object.AddComponent<TextLabel>();
        fitted.BestFit = true;
        fitted.BestFitMin = 10;
        fitted.BestFitMax = 120;
        // One step and one draw list here keep the first layout of the new tree out of the
        // measured calls.
        runtime.Step(1f / 60f);
        ui.BuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        empty.Dispose();
    }

    [Benchmark]
    public int BuildDrawList() => ui.BuildDrawList().Entries.Count;

    /// <summary>
    /// Forty rows of 40 with 39 gaps of 8 take 1912 of the 1920 height. Stacked from the top, with
    /// y counted up from the bottom, the last row spans 8 to 48, so y = 40 lands in it. Changing
    /// the row size, spacing or screen height moves the target of both hit tests.
    /// </summary>
    [Benchmark]
    public UiButton? HitTestBottomRow() => ui.ButtonAt(new Vector2(1000, 40));

    // A point in the gap between two rows: every object is visited.
    [Benchmark]
    public RectLayout? HitTestMiss() => ui.ElementAt(new Vector2(500, 1876));

    [Benchmark]
    public void FrameStep() => runtime.Step(1f / 60f);

    [Benchmark]
    public void FrameStepOfAnEmptyRuntime() => empty.Step(1f / 60f);

    /// <summary>
    /// The low bit of flip alternates the two strings, and goes on doing so if the counter wraps to
    /// negative. They differ in length, so the fit within 10 to 120 has to be worked out again for
    /// the 600 × 160 box.
    /// </summary>
    [Benchmark]
    public int BestFitNewText()
    {
        // A new string each time, as a coin counter would set, so the label lays out again.
        fitted.Text = (flip++ & 1) == 0 ? "New type of zombie is seen on Level-20 by other survivors." : "You require 200 coins to buy this.";
        return fitted.ResolvedSize;
    }
}
