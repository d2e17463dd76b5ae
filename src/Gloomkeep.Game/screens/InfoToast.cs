using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A short line low on the view, above every screen, that says what a press did when nothing else shows it (the
/// share text is on the clipboard, the store page would not open). It stays a couple of seconds of real time,
/// fades, and never takes a tap. A new message replaces the one showing.
/// </summary>
public sealed class InfoToast : Component
{
    public const float ShowSeconds = 2.5f;
    const float FadeSeconds = 0.4f;

    /// <summary>The strip, inactive while nothing is told.</summary>
    public SceneObject? strip;

    public TextLabel? txtMessage;

    float shownFor = -1f;

    public bool IsShowing => strip.IsAlive() && strip.ActiveSelf;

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
        shownFor = 0f;
        if (strip.GetComponent<UiGroup>() is { } group) group.Alpha = 1f;
        strip.SetActive(true);
    }

    protected override void Update()
    {
        if (shownFor < 0f || !strip.IsAlive()) return;
        shownFor += Runtime.Clock.UnscaledDeltaTime;
        if (strip.GetComponent<UiGroup>() is { } group) group.Alpha = Math.Clamp((ShowSeconds + FadeSeconds - shownFor) / FadeSeconds, 0f, 1f);
        if (shownFor < ShowSeconds + FadeSeconds) return;
        shownFor = -1f;
        strip.SetActive(false);
    }
}
