using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>Textures to draw into. Nothing here tests depth, so they have none (raylib's own come with a depth buffer as large again).</summary>
internal static class RenderTargets
{
    /// <summary>A colour texture of that size with a framebuffer round it; give it back with <see cref="Raylib.UnloadRenderTexture"/>.</summary>
    public static RenderTexture2D Create(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        var texture = ColorTexture(width, height);
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture.Id);
            // The driver's own kind, then.
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D { Id = framebuffer, Texture = texture };
    }

    /// <summary>An empty colour texture of that size, without mipmaps, to attach to a framebuffer.</summary>
    public static unsafe Texture2D ColorTexture(int width, int height) => new()
    {
        Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    static readonly unsafe delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels =
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GlFunction("glReadPixels");

    /// <summary>
    /// Reads a rectangle of the framebuffer drawn into (rows bottom-up, as GL counts them) as RGBA bytes; false
    /// when the driver's function cannot be found.
    /// </summary>
    public static unsafe bool ReadPixels(int x, int y, int width, int height, byte* into)
    {
        if (readPixels == null) return false;
        Rlgl.DrawRenderBatchActive();
        readPixels(x, y, width, height, GlRgba, GlUnsignedByte, into);
        return true;
    }

    /// <summary>A function of the system's OpenGL library (the ones every version has), or none.</summary>
    public static nint GlFunction(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string library in libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
                return address;
        return 0;
    }
}
