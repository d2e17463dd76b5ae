using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A strip of text over every screen that shows for a few seconds of real time, fades and never takes a tap: the
/// toast and the save notice. A new message restarts it.
/// </summary>
public abstract class PassingStrip : Component
{
    /// <summary>The strip, inactive while nothing is told.</summary>
    public SceneObject? strip;

    float shownFor = -1f;

    protected abstract float ShownSeconds { get; }
    protected abstract float FadeSeconds { get; }

    public bool IsShowing => strip.IsAlive() && strip.ActiveSelf;

    /// <summary>Shows the strip from the start, opaque, for its full time.</summary>
    protected void Reveal()
    {
        shownFor = 0f;
        if (strip!.GetComponent<UiGroup>() is { } group) group.Alpha = 1f;
        strip.SetActive(true);
    }

    protected override void Update()
    {
        if (shownFor < 0f || !strip.IsAlive()) return;
        shownFor += Runtime.Clock.UnscaledDeltaTime;
        if (strip.GetComponent<UiGroup>() is { } group) group.Alpha = Math.Clamp((ShownSeconds + FadeSeconds - shownFor) / FadeSeconds, 0f, 1f);
        if (shownFor < ShownSeconds + FadeSeconds) return;
        shownFor = -1f;
        strip.SetActive(false);
    }
}
