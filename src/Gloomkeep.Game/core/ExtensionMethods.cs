using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>Small stateless helpers shared by the whole game.</summary>
public static partial class ExtensionMethods
{
    /// <summary>
    /// The 32-bit integer written in <paramref name="value"/> (optional sign, surrounding white space), else the
    /// default. Read as the game's files hold numbers (<see cref="DataNumbers"/>).
    /// </summary>
    public static int TryParseInt(string? value, int defaultValue) =>
        DataNumbers.TryRead(value, out int result) ? result : defaultValue;

    /// <summary>
    /// The finite number written in <paramref name="value"/>, else the default. Read as the game's files hold
    /// numbers (<see cref="DataNumbers"/>): a decimal point, or the decimal comma older builds wrote; never grouped.
    /// </summary>
    public static float TryParseFloat(string? value, float defaultValue) =>
        DataNumbers.TryRead(value, out float result) ? result : defaultValue;

    /// <summary>Puts <paramref name="go"/> and every descendant, active or not, on the named layer.</summary>
    public static void SetLayerRecursively(SceneObject go, string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0) throw new ArgumentException($"No layer is named \"{layerName}\".", nameof(layerName));
        foreach (var node in go.SelfAndDescendants()) node.Layer = layer;
    }

    /// <summary>Reorders the list in place with a fresh clock-seeded generator (a Fisher-Yates pass from the end).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var random = new Random(unchecked((int)DateTime.Now.Ticks));
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
