namespace Gloomkeep.Engine.Core;

/// <summary>An RGBA colour with float channels in [0, 1] (values outside are kept, for additive light).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);

    /// <summary>From 8-bit channels, e.g. <c>Color.FromBytes(0x2b, 0x1d, 0x3a)</c>.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        // Parsed in place: interface code draws with these every frame.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8)) throw NotAColour(hex);
        return FromBytes(Hex(hex, s, 0), Hex(hex, s, 2), Hex(hex, s, 4), s.Length == 8 ? Hex(hex, s, 6) : (byte)255);
    }

    static byte Hex(string hex, ReadOnlySpan<char> digits, int at) =>
        byte.TryParse(digits.Slice(at, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out byte value) ? value : throw NotAColour(hex);

    static FormatException NotAColour(string hex) => new($"\"{hex}\" is not a #rrggbb or #rrggbbaa colour.");

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Exact at both ends: t = 0 gives a, t = 1 gives b.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    static float Mix(float a, float b, float t) => a * (1f - t) + b * t;

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);
}
