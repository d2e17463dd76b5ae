/*
 * Measures language switching and text lookups through one LocaleManager, created once the shipped
 * locales are registered on a fresh runtime. Setup reads the ids from the English strings file and
 * binds labels on a canvas to them. The benchmarks then reuse that tree and id list, and flip is
 * the one field that changes between calls.
 */
using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game;

namespace Gloomkeep.Bench;

// A language change with every shipped text id on screen four times over (about 300 labels), and the lookups
// a screen makes when it opens.
[MemoryDiagnoser]
public class LocaleBenchmarks
{
    Runtime runtime = null!;
    LocaleManager manager = null!;
    string[] ids = [];
    int flip;

    [GlobalSetup]
    public void Setup()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        runtime = new Runtime(new RuntimeOptions { ResourceFolder = resources, Preferences = new MemoryPreferences() });
        ShippedLocales.Register(runtime);
        manager = new SceneObject("LocaleManager").AddComponent<LocaleManager>();
        ids = XDocument.Load(Path.Combine(resources, "Locales", "strings-EN.xml")).Descendants("string")
            .Select(e => e.Attribute("name")!.Value).ToArray();
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        for (int copy = 0; copy < 4; copy++)
            foreach (string id in ids)
            {
                var text = RectLayout.CreateUnder(canvas.Object, id);
                text.Size = new Vector2(600, 120);
                // Kept inactive while it is put together, so BestFit, the font component and txtID
                // are all in place by the time the object turns active.
                text.Object.SetActive(false);
                var label = text.Object.AddComponent<TextLabel>();
                label.BestFit = true;
                text.Object.AddComponent<LocaleTextFont>();
                text.Object.AddComponent<LocaleText>().txtID = id;
                text.Object.SetActive(true);
            }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>
    /// Even counts ask for Japanese and odd ones for Spanish, so two calls in a row never name the
    /// same language.
    /// </summary>
    [Benchmark]
    public void ChangeLanguage() => manager.ChangeLocale(flip++ % 2 == 0 ? "Japanese" : "Spanish");

    [Benchmark]
    public int LookUpEveryId()
    {
        int length = 0;
        foreach (string id in ids) length += manager.GetTextFromID(id).Length;
        return length;
    }

    [Benchmark]
    public string ReverseLookup() => manager.GetIDFromText("reset PROGRESS");
}
