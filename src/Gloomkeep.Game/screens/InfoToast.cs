using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A short line low on the view, above every screen, that says what a press did when nothing else shows it (the
/// share text is on the clipboard, the store page would not open). It stays a couple of seconds of real time,
/// fades, and never takes a tap. A new message replaces the one showing.
/// </summary>
public sealed class InfoToast : PassingStrip
{
    public const float ShowSeconds = 2.5f;

    public TextLabel? txtMessage;

    protected override float ShownSeconds => ShowSeconds;
    protected override float FadeSeconds => 0.4f;

    /// <summary>The message showing, or null.</summary>
    public string? Message => IsShowing ? txtMessage?.Text : null;

    /// <summary>Shows the text of <paramref name="id"/> on the game's toast, if there is one.</summary>
    public static void Show(Runtime runtime, string id) => runtime.FindObjectOfType<InfoToast>()?.ShowText(id);

    public void ShowText(string id)
    {
        if (txtMessage is null || !strip.IsAlive()) return;
        txtMessage.Text = GameTexts.Get(id);
        // Kept in the player's language should it change while the toast shows.
        txtMessage.ShowText(id);
        Reveal();
    }
}
