/*
 * Checks that Color.FromHex takes six or eight hex digits in either case, with or without "#", and
 * refuses other text.
 */
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// A fourth pair of digits is the alpha; without it the alpha is 0xff.
    /// </summary>
    [Theory]
    [InlineData("#f0b544", 0xf0, 0xb5, 0x44, 0xff)]
    [InlineData("#F0B544", 0xf0, 0xb5, 0x44, 0xff)]
    [InlineData("f0b544", 0xf0, 0xb5, 0x44, 0xff)]
    [InlineData("#00000080", 0x00, 0x00, 0x00, 0x80)]
    [InlineData("#ffffff00", 0xff, 0xff, 0xff, 0x00)]
    public void A_hex_colour_gives_its_channels(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));

    /// <summary>
    /// The texts with a space, a sign or a "g" have six characters after "#", so a length check
    /// alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#fff")]
    [InlineData("#f0b54")]
    [InlineData("#f0b5441")]
    [InlineData("#f0b54g")]
    [InlineData("# f0b54")]
    [InlineData("#+0b544")]
    [InlineData("#-1b544")]
    public void Anything_else_is_refused_naming_the_text(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"\"{hex}\"", error.Message);
    }
}
