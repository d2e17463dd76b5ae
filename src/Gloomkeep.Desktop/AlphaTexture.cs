using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// One-channel textures that draw as white with the channel as their opacity: text coverage kept at a byte a texel
/// instead of two. The graphics library has no such format of its own, so a grey texture is told to read its
/// channel as opacity (the texture swizzle of OpenGL 3.3); where that is not available the caller
/// uploads grey and opacity instead.
/// </summary>
static unsafe class AlphaTexture
{
    const int Texture2D = 0x0DE1;
    const int TextureSwizzleRgba = 0x8E46;
    const int One = 1;
    const int Red = 0x1903;

    static readonly Lazy<(nint Bind, nint Parameters)> functions = new(Find);

    /// <summary>True when a one-channel texture can be drawn as white with that channel as opacity (needs the window).</summary>
    public static bool Supported => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43
        && functions.Value.Bind != 0 && functions.Value.Parameters != 0;

    /// <summary>Makes a grey texture (<see cref="PixelFormat.UncompressedGrayscale"/>) draw as white ink of that coverage.</summary>
    public static void ReadAsOpacity(Texture2D texture)
    {
        var (bind, parameters) = functions.Value;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, texture.Id);
        ((delegate* unmanaged<int, int, int*, void>)parameters)(Texture2D, TextureSwizzleRgba, swizzle);
        ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, 0);
    }

    // OpenGL 1.1's own entry points, exported by the system's GL library on every desktop.
    static (nint, nint) Find() => (RenderTargets.GlFunction("glBindTexture"), RenderTargets.GlFunction("glTexParameteriv"));
}
