namespace Gloomkeep.Engine.Core;

/// <summary>
/// The table of named physics and drawing layers (32 at most). The first entries are fixed;
/// the game names the rest at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static readonly string?[] names = new string?[Count];

    static Layers() => Reset();

    /// <summary>Restores the built-in table; the test harness calls it before each test.</summary>
    public static void Reset()
    {
        Array.Clear(names);
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
    }

    /// <summary>Names a layer slot. Naming a slot twice with different names is a setup error.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (names[index] is { } existing && existing != name)
            throw new InvalidOperationException($"Layer {index} is already named \"{existing}\".");
        names[index] = name;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string? LayerToName(int index) => index is >= 0 and < Count ? names[index] : null;
}

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>A mask of the named layers; an unknown name is a setup error.</summary>
    public static LayerMask FromNames(params string[] layerNames)
    {
        int value = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named \"{name}\".", nameof(layerNames));
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public static LayerMask Of(int layer) => new(1 << layer);

    public static implicit operator int(LayerMask mask) => mask.Value;
}
