using Gloomkeep.Engine.Platform;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>The system clipboard through the window (it needs the window to be open).</summary>
sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
