using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The text components' surface, so screens can carry their text ids; the behaviour lands with the localization.
public sealed class LocaleText : Component
{
    public int minFontSize = 10;
    public string txtID = "";
    public TextLabel? thisText;
}

public sealed class LocaleText_NextLines : Component
{
    public string txtID = "";
    public TextLabel? thisText;
    public bool doChangeFontSize;
    public int Gujarati_Font_Size;
    public int Hindi_Font_Size;
    public int English_Font_Size;
}
