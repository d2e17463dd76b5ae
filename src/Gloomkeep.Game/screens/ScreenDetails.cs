using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>One entry of the screen stack: the name a screen was opened with, its kind and its object.</summary>
public sealed class ScreenDetails
{
    public string screenName = "";
    public bool isScreen;
    public SceneObject? screenObject;

    public ScreenDetails()
    {
    }

    public ScreenDetails(string _screenName, bool _isScreen, SceneObject _screenObject)
    {
        screenName = _screenName;
        isScreen = _isScreen;
        screenObject = _screenObject;
    }

    public override string ToString() => $"{screenName} ({(isScreen ? "screen" : "overlay")})";
}
