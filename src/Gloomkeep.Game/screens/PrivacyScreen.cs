using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The consent screen of a first launch, beside the loading view and outside the screen stack: the player may
/// read the privacy policy and the terms as often as they like, then accept (the game goes on loading) or refuse
/// (the game quits). It keeps its own gate, <see cref="doTouch"/>, and plays no click: the managers that would
/// give one are not running yet.
/// </summary>
public sealed class PrivacyScreen : Component
{
    public bool doTouch = true;

    PrivacyLinks links = new(null, null);

    protected override void Awake() => links = PrivacyLinks.Load(Runtime.Resources, Runtime.Log);

    protected override void Update()
    {
        // The press itself, not the key being held: a key still held from before never quits.
        if (Runtime.Input.BackWentDown) Runtime.Platform.Quit();
    }

    public void OnPrivacyPressed(UiButton? btn)
    {
        if (!doTouch) return;
        StartRoutine(EnableTouch());
        StartRoutine(OnPrivacyHandler());
    }

    public void OnTermsPressed(UiButton? btn)
    {
        if (!doTouch) return;
        StartRoutine(EnableTouch());
        StartRoutine(OnTermsHandler());
    }

    public void OnOkPressed(UiButton? btn)
    {
        if (!doTouch) return;
        Runtime.Preferences.SetInt(PreferenceKeys.PrivacyAccepted, 1);
        var loading = Object.Parent?.Find("Loading")?.GetComponent<LoadingScene>();
        loading?.StartLoadingMain();
        if (loading is null) Runtime.Log.Error("The privacy screen has no \"Loading\" view beside it: consent is saved, but nothing goes on loading.");
        Object.Destroy();
    }

    public void OnNoPressed(UiButton? btn)
    {
        if (!doTouch) return;
        Runtime.Platform.Quit();
    }

    IEnumerator EnableTouch()
    {
        doTouch = false;
        yield return Wait.Seconds(Constants.ButtonDelay);
        doTouch = true;
    }

    IEnumerator OnPrivacyHandler() => OpenAfterDelay(links.PrivacyPolicyUrl);

    IEnumerator OnTermsHandler() => OpenAfterDelay(links.TermsOfUseUrl);

    IEnumerator OpenAfterDelay(string? address)
    {
        double openAt = Runtime.Clock.TimeSinceSceneLoad + 0.1;
        while (Runtime.Clock.TimeSinceSceneLoad < openAt) yield return null;
        if (address is not null) Runtime.Platform.OpenUrl(address);
    }
}
