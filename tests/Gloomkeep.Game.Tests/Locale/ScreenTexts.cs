using System.Reflection;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Localization;

/// <summary>One label of a screen template as authored: its id (empty when it has none) and its text.</summary>
sealed record ScreenLabel(string Screen, string Path, string Id, string Authored, bool MultiLine, bool FilledByCode)
{
    /// <summary>The authored text as a table entry: line breaks of multi-line texts as "+", an empty text as "@".</summary>
    public string AsEntry => Authored.Length == 0 ? LocalizationExtention.EmptyMarker : MultiLine ? Authored.Replace('\n', '+') : Authored;

    public override string ToString() => $"{Screen}/{Path} \"{Authored}\"";
}

/// <summary>
/// Reads each label of the real game as authored: the screen templates ("Prefabs/UI/...") are built inactive, so no
/// text is localized yet.
/// </summary>
static class ScreenTexts
{
    public const string ScreenFolder = "Prefabs/UI/";

    /// <summary>The game, launched with consent, its managers (the locale manager among them) awake.</summary>
    public static GameHarness LaunchedGame()
    {
        var h = new GameHarness().WithConsent();
        h.Launch();
        h.StepUntil(() => LocaleManager.HasInstance, 2f, "the locale manager");
        return h;
    }

    public static IEnumerable<string> ScreenPaths(Runtime runtime) =>
        runtime.Resources.Paths.Where(p => p.StartsWith(ScreenFolder, StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    /// <summary>
    /// Every label the game shows from its templates and its persistent objects (the loading view, the ad
    /// indicator), read before the locale manager first localizes them.
    /// </summary>
    public static List<ScreenLabel> CollectAll()
    {
        using var h = new GameHarness().WithConsent();
        h.Launch();
        var found = new List<ScreenLabel>();
        foreach (var root in h.Runtime.Scenes.AllRoots()) Read(root.Name, root, found);
        h.StepUntil(() => LocaleManager.HasInstance, 2f, "the locale manager");

        var pending = new Queue<(string Name, Template Template)>(
            ScreenPaths(h.Runtime).Select(p => (p[ScreenFolder.Length..], h.Runtime.Resources.LoadTemplate(p)!)));
        var seen = new HashSet<Template>(pending.Select(p => p.Template));
        while (pending.TryDequeue(out var next))
        {
            var built = h.Runtime.Instantiate(next.Template, startInactive: true);
            Read(next.Name, built, found);
            // Rows and cards a screen makes at run time come from templates its components hold.
            foreach (var (field, template) in TemplatesHeldByCode(built))
                if (seen.Add(template)) pending.Enqueue((next.Name + "." + field, template));
            built.Destroy();
        }
        h.Step();
        return found;
    }

    static void Read(string name, SceneObject root, List<ScreenLabel> found)
    {
        var filled = LabelsHeldByCode(root);
        foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            var single = label.Object.GetComponent<LocaleText>();
            var lines = label.Object.GetComponent<LocaleText_NextLines>();
            string id = single?.txtID ?? lines?.txtID ?? "";
            found.Add(new ScreenLabel(name, PathBelow(root, label.Object), id, label.Text, lines is not null, filled.Contains(label)));
        }
    }

    /// <summary>The labels a screen's components keep in fields: those its code writes.</summary>
    static HashSet<TextLabel> LabelsHeldByCode(SceneObject root) =>
        FieldValues(root).SelectMany(f => f.Value switch
        {
            TextLabel label => [label],
            IEnumerable<TextLabel> labels => labels,
            _ => Enumerable.Empty<TextLabel>(),
        }).ToHashSet();

    static IEnumerable<(string Field, Template Template)> TemplatesHeldByCode(SceneObject root) =>
        FieldValues(root).Where(f => f.Value is Template).Select(f => (f.Field, (Template)f.Value!));

    static IEnumerable<(string Field, object? Value)> FieldValues(SceneObject root)
    {
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is UiElement or LocaleText or LocaleText_NextLines or LocaleTextFont) continue;
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    yield return (field.Name, field.GetValue(component));
        }
    }

    static string PathBelow(SceneObject root, SceneObject node)
    {
        var names = new List<string>();
        for (var at = node; at is not null && at != root; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/// <summary>The string tables packaged with the game, read straight from the build output.</summary>
static class ShippedTables
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Locales");

    /// <summary>The packaged language list, as the game reads it.</summary>
    public static List<Locale> Languages(out List<string> problems) =>
        ShippedLocales.Read(File.ReadAllText(Path.Combine(Folder, "Locale.xml")), out problems).LocaleManagerData;

    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var locale in Languages(out _)) data.Add(locale.languageLocale);
        return data;
    }

    public static string FileOf(string code) => Path.Combine(Folder, "strings-" + code.ToUpperInvariant() + ".xml");

    public static XDocument Load(string code) => XDocument.Load(FileOf(code));

    /// <summary>The entries in document order as (id, text) pairs.</summary>
    public static List<(string Id, string Text)> Entries(string code) =>
        Load(code).Descendants("string").Select(e => (e.Attribute("name")?.Value ?? "", e.Value)).ToList();
}
