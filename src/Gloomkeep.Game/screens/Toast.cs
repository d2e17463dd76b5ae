using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A short line over the play area that fades in, stays a few seconds and fades out again; it catches no taps,
/// so play goes on beneath it. It lives on its own object, which is hidden between showings.
/// </summary>
public sealed class Toast : Component
{
    public const float FadeSeconds = 0.3f;

    public float holdSeconds = 4f;
    public UiGroup? group;

    /// <summary>True from <see cref="Show"/> until it has faded out.</summary>
    public bool IsShowing { get; private set; }

    protected override void Awake() => group ??= GetComponent<UiGroup>();

    public void Show()
    {
        IsShowing = true;
        Object.SetActive(true);
        if (group is not { } fade) return;
        fade.Alpha = 0f;
        this.Ramp(0f, 1f, FadeSeconds, a => fade.Alpha = a)
            .WhenDone(() => this.Ramp(1f, 1f, holdSeconds, _ => { })
                .WhenDone(() => this.Ramp(1f, 0f, FadeSeconds, a => fade.Alpha = a)
                    .WhenDone(Hide)));
    }

    void Hide()
    {
        IsShowing = false;
        if (Object.IsAlive()) Object.SetActive(false);
    }
}
