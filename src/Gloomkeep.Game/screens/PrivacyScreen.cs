using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The consent screen of a first launch, beside the loading view and outside the screen stack: the player may
/// read the privacy policy and the terms (the game's own pages, shown over this screen) as often as they like, then
/// accept (the game goes on loading) or refuse (the game quits). It keeps its own gate, <see cref="doTouch"/>, and plays no click: the managers that would
/// give one are not running yet.
/// </summary>
public sealed class PrivacyScreen : Component
{
    public bool doTouch = true;

    /// <summary>The privacy policy or the terms, while one is open over this screen.</summary>
    public DocumentScreen? openDocument;

    protected override void Update()
    {
        // The press itself, not the key being held: a key still held from before never quits. Over a document the
        // back key closes the document and nothing more.
        if (!Runtime.Input.BackWentDown) return;
        if (openDocument.IsAlive() && openDocument.Object.ActiveSelf) openDocument.Close();
        else Runtime.Platform.Quit();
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

    IEnumerator OnPrivacyHandler() => OpenAfterDelay(GameDocument.PrivacyPolicy);

    IEnumerator OnTermsHandler() => OpenAfterDelay(GameDocument.TermsOfUse);

    IEnumerator OpenAfterDelay(GameDocument document)
    {
        double openAt = Runtime.Clock.TimeSinceSceneLoad + 0.1;
        while (Runtime.Clock.TimeSinceSceneLoad < openAt) yield return null;
        OpenDocument(document);
    }

    /// <summary>
    /// The game's own page, over this screen and beside it (the screen stack is not running yet): what the game
    /// keeps and where, or the terms, to read before agreeing.
    /// </summary>
    void OpenDocument(GameDocument document)
    {
        if (openDocument.IsAlive()) openDocument.Close();
        var page = Runtime.Instantiate(StackManager.ScreenFolder + "DocumentScreen", startInactive: true);
        page.SetParent(Object.Parent, keepWorldPlacement: false);
        if (page.GetComponent<RectLayout>() is { } rect) ExtensionMethods.ResetRectTransform(rect);
        page.Name = StackManager.StripClone(page.Name);
        page.SetAsLastSibling();
        openDocument = page.GetComponent<DocumentScreen>();
        if (openDocument is not null) openDocument.document = document;
        var group = page.GetComponent<UiGroup>() ?? page.AddComponent<UiGroup>();
        Runtime.Tweens.Animate(group, () => group.Alpha, a => group.Alpha = a, 1f, 0.25f).Eased(Easing.OutSine);
        page.SetActive(true);
    }
}
