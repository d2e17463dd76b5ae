using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Data;

/// <summary>A harness with helpers for the persistent folder, packaged text and the game's managers.</summary>
sealed class DataHarness : EngineHarness
{
    public DataHarness(string? resourceFolder = null) : base(resourceFolder: resourceFolder) { }

    public string PersistentFolder => Runtime.Platform.PersistentDataPath;
    public string GoalsFile => Path.Combine(PersistentFolder, "Goals.xml");

    public void WritePersistent(string fileName, string text) => WritePersistent(fileName, new System.Text.UTF8Encoding(false).GetBytes(text));

    public void WritePersistent(string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(PersistentFolder);
        File.WriteAllBytes(Path.Combine(PersistentFolder, fileName), bytes);
    }

    /// <summary>Replaces a packaged text file for this test only.</summary>
    public void Package(string path, string text) => Runtime.Resources.Register(path, text);

    /// <summary>A manager on its own root object, created and activated at once as a scene would.</summary>
    public T Add<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Destroys a manager at the end of a frame, as a quit does, so a new one can load what was saved.</summary>
    public void Remove(Component component)
    {
        component.Object.Destroy();
        Step();
    }
}

/// <summary>Runs a piece of a test in another culture and puts the old one back.</summary>
static class Culture
{
    public static void Run(string name, Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
