using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Dialogs;

/// <summary>
/// The real game, launched with consent and stepped to its main menu, with helpers to open a dialog the way its
/// opener does and to tap its buttons. Screens of other work that have not landed yet (the main menu, the privacy
/// screen) are stood in for by plain screens, so the dialogs are tested against the real stack either way.
/// </summary>
sealed class DialogHarness : GameHarness
{
    public const string StoreUrl = "https://store.example/gloomkeep";

    public DialogHarness(int screenWidth = 1080, int screenHeight = 1920, Action<DialogHarness>? beforeLaunch = null)
        : base(screenWidth: screenWidth, screenHeight: screenHeight)
    {
        WithConsent();
        StandIn("MainScreen", "main");
        StandIn("PrivacyScreen", null);
        beforeLaunch?.Invoke(this);
        Launch();
        StepUntilTop("MainScreen");
        Advance(0.3f);
        Constants.RateUsURL = StoreUrl;
    }

    /// <summary>A plain screen that, like the real one, reports "screen_change" each time it becomes active.</summary>
    void StandIn(string screenName, string? screenEvent)
    {
        string path = StackManager.ScreenFolder + screenName;
        if (Runtime.Resources.Contains(path)) return;
        Runtime.Resources.RegisterTemplate(path, new Template(screenName, root =>
        {
            UiKit.Screen(root);
            root.AddComponent<StandInScreen>().screenEvent = screenEvent;
        }));
    }

    sealed class StandInScreen : Component
    {
        public string? screenEvent;

        protected override void OnEnable()
        {
            if (screenEvent is not null) FirebaseController.Instance.LogEvent("screen_change", "open", screenEvent);
        }
    }

    public StackManager Stack => StackManager.Instance;

    public IEnumerable<string> Stacked => Stack.ScreenStack.Select(s => s.screenName);

    /// <summary>Opens an overlay as the main menu does and lets its fade-in finish.</summary>
    public SceneObject OpenOverlay(string screenName)
    {
        var screen = Stack.SpawanUIScreen(screenName, false, true, true);
        Advance(0.3f);
        return screen;
    }

    /// <summary>Taps a button and fails when nothing fired (covered, hidden or missing).</summary>
    public UiButton Tap(string path)
    {
        var fired = this.ClickButton(path);
        Assert.True(fired is not null, $"Nothing took the tap on \"{path}\".");
        return fired;
    }

    /// <summary>Taps a button and waits out its action and the input gate.</summary>
    public void TapAndSettle(string path)
    {
        Tap(path);
        Advance(0.6f);
    }

    public string? Text(string path) => Label(path)?.Text;

    public int InterstitialsShown => Ads.Interstitials.Sum(i => i.Shows);

    /// <summary>The analytics events with one parameter, as "event/parameter/value".</summary>
    public IEnumerable<string> LoggedEvents =>
        Analytics.Events.Select(e => string.Join("/", new[] { e.Name }.Concat(e.Parameters.SelectMany(p => new[] { p.Name, p.Value.ToString()! }))));
}
