using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The first time a freeze pickup comes on screen, a toast tells what it does; a player sees it once, ever (the
/// first freeze level is where that happens for everyone who plays in order). Looks a few times a second.
/// </summary>
public sealed class FreezeHint : Component
{
    public const string SeenPreference = "FreezeHintSeen";
    public const string TextId = "hud.freeze.hint";
    const float LookEverySeconds = 0.25f;

    public Toast? toast;
    double nextLook;

    public bool Seen => Runtime.Preferences.GetInt(SeenPreference, 0) != 0;

    protected override void Update()
    {
        if (toast is null || Runtime.Clock.Time < nextLook || Seen) return;
        nextLook = Runtime.Clock.Time + LookEverySeconds;
        if (!FreezeOnScreen()) return;
        Runtime.Preferences.SetInt(SeenPreference, 1);
        toast.Show();
    }

    bool FreezeOnScreen()
    {
        if (Runtime.Rendering.MainCamera is not { } camera) return false;
        foreach (var freeze in Runtime.FindObjectsOfType<Freeze>())
        {
            if (!freeze.Object.IsAlive() || freeze.Object.IsMarkedForDestruction || !freeze.Object.ActiveInHierarchy) continue;
            if (camera.View.Sees(new Vector2(freeze.Object.Position.X, freeze.Object.Position.Y))) return true;
        }
        return false;
    }
}
