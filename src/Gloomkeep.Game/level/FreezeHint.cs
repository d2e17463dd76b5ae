using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The first time a freeze pickup comes on screen, the game's toast tells what it does; a player is told once, ever
/// (for everyone who plays in order, that is on the first freeze level). Looks a few times a second.
/// </summary>
public sealed class FreezeHint : Component
{
    const float LookEverySeconds = 0.25f;

    double nextLook;

    public bool Seen => Runtime.Preferences.GetInt(PreferenceKeys.FreezeHintSeen, 0) != 0;

    protected override void Update()
    {
        if (Runtime.Clock.Time < nextLook || Seen) return;
        nextLook = Runtime.Clock.Time + LookEverySeconds;
        if (!FreezeOnScreen()) return;
        Runtime.Preferences.SetInt(PreferenceKeys.FreezeHintSeen, 1);
        InfoToast.Show(Runtime, TextIds.FreezeHint);
    }

    // Looked for four times a second: the list is kept.
    readonly List<Freeze> freezes = new();

    bool FreezeOnScreen()
    {
        if (Runtime.Rendering.MainCamera is not { } camera) return false;
        Runtime.FindObjectsOfType(freezes);
        foreach (var freeze in freezes)
        {
            if (!freeze.Object.IsAlive() || freeze.Object.IsMarkedForDestruction || !freeze.Object.ActiveInHierarchy) continue;
            if (camera.View.Sees(new Vector2(freeze.Object.Position.X, freeze.Object.Position.Y))) return true;
        }
        return false;
    }
}
