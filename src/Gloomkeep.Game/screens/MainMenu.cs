using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The hub between levels ("MainScreen"): level and coins, the goals with their rewards (MainMenu_Goals.cs), a
/// teaser of the next zombie kind, and a badge when the shop has something the player can afford. It is built
/// anew on every visit, so everything here runs again each time.
/// </summary>
public sealed partial class MainMenu : Component
{
    public Template? goalRegularTemplate;
    public Template? goalVideoTemplate;
    public SceneObject? goalsContainer;
    public TextLabel? txtLevel;
    public TextLabel? txtCoins;
    public UiButton? btnStart;

    /// <summary>The marks earned in all levels out of all there are (set in the template).</summary>
    public TextLabel? txtMarks;

    /// <summary>The look of a reward button that can be pressed.</summary>
    public Sprite? btnEnabled;
    public Color btnEnabledColor = Palette.Green;

    public SceneObject? badgeIcon;
    public ColumnLayout? layoutGroup;

    /// <summary>The teaser, with the children "Rays", "Image" and "Text".</summary>
    public SceneObject? unlockObjectContainer;
    public List<UnlockedObject> lstUnlockedObjects = new();

    public UnlockedObject? nextUnlockedObject;

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        GoalsManager.OnNewGoalAdded += OnNewGoalAdded;
        AdsManager.OnRewardedAvailable += OnRewardedAvailable;
        AdsManager.OnRewardedAdStatus += OnRewardedAdStatus;
        LocaleManager.OnLocaleChangedEvent += RefreshGoalTexts;
        FirebaseController.Instance.LogEvent("screen_change", "open", "main");

        ShowUnlockTeaser();

        if (Constants.TotalGames > 0 && Constants.TotalGames % Constants.ShowInterstitialAfterLevel == 0)
            AdsManager.Instance?.ShowInterstitial();
    }

    protected override void OnDisable()
    {
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        GoalsManager.OnNewGoalAdded -= OnNewGoalAdded;
        AdsManager.OnRewardedAvailable -= OnRewardedAvailable;
        AdsManager.OnRewardedAdStatus -= OnRewardedAdStatus;
        LocaleManager.OnLocaleChangedEvent -= RefreshGoalTexts;
    }

    protected override void Start()
    {
        if (GoalsManager.Instance is { } goals)
            foreach (var goal in goals.lstcurrentGoals) CreateGoal(goal, false);
        txtCoins?.ShowNumber(Constants.TotalCoins);
        LevelsScreen.ShowMarksTotal(txtMarks);
        ShowLevel();
        SetBadgeIcon();
        if (layoutGroup is not null) layoutGroup.Enabled = true;
        if (Constants.IsRatePromptLevel(Constants.CurrentLevel) && Runtime.Preferences.GetInt(PreferenceKeys.RateUs, 0) == 0)
            StackManager.Instance.SpawanUIScreen("RateScreen", false, true, true);
        NotificationManager.Instance?.Init();
    }

    /// <summary>"Level - n", or past the last level the notice that more are coming, with play switched off.</summary>
    void ShowLevel()
    {
        bool beyondLast = Constants.CurrentLevel > Constants.TotalLevels;
        if (beyondLast) txtLevel?.ShowText(TextIds.ComingSoon);
        else txtLevel?.ShowText(TextIds.MainLevel, TextValue.Of("{level}", Constants.CurrentLevel));
        if (btnStart is not null) btnStart.Interactable = !beyondLast;
    }

    // Below the teaser: its turning rays, the next kind's picture and the level it comes on.
    static readonly ChildPath TeaserRays = new("Rays");
    static readonly ChildPath<Picture> TeaserPicture = new("Image");
    static readonly ChildPath<TextLabel> TeaserLevel = new("Text");

    void ShowUnlockTeaser()
    {
        if (unlockObjectContainer is null) return;
        nextUnlockedObject = lstUnlockedObjects.Find(o => o.Level >= Constants.CurrentLevel);
        if (nextUnlockedObject is not { } next)
        {
            unlockObjectContainer.SetActive(false);
            return;
        }
        unlockObjectContainer.SetActive(true);
        if (TeaserRays.Find(unlockObjectContainer) is { } rays)
            rays.TurnBy(-180f, 2f).Eased(Easing.Linear).LoopedForever(LoopStyle.Incremental);
        if (TeaserPicture.Get(unlockObjectContainer) is { } picture)
        {
            picture.Sprite = next.ObjectSprite;
            if (picture.Object.GetComponent<RectLayout>() is { } rect) rect.Size = next.Size;
        }
        if (TeaserLevel.Get(unlockObjectContainer) is { } text)
            text.ShowText(TextIds.LevelNumber, TextValue.Of("{level}", next.Level));
    }

    // ----- buttons -----

    public void OnPlayPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        AdsManager.Instance?.HideBanner();
        StartRoutine(OnPlayPressedHandler());
    }

    IEnumerator OnPlayPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        EnterLevel();
    }

    /// <summary>
    /// Starts a level as the play button does, wherever it is started from: the banner goes, since the ground under
    /// it is what the player taps, then the boost offer when it is due (the designer's --level goes straight in),
    /// else the level itself. With <paramref name="replayLevel"/> the run plays that won level again from the level
    /// select, which never brings the boost offer: the retry count it answers belongs to the current level.
    /// </summary>
    public static void EnterLevel(bool mayOfferBoost = true, int replayLevel = 0)
    {
        AdsManager.Instance?.HideBanner();
        Constants.ReplayLevel = replayLevel;
        int retries = Constants.LastLevelRetry;
        bool offerBoost = mayOfferBoost && !Constants.IsReplay
            && retries > 0
            && retries % Constants.AskForExtraSpeedAfterLevelRetry == 0
            && AdsManager.Instance?.CheckIfRewardedAdLoadaed() == true;
        if (offerBoost) StackManager.Instance.SpawanUIScreen("BoostScreen", false, true, true);
        else StackManager.Instance.SpawanUIScreen("GameplayHUD", true, true, true);
    }

    public void OnLevelsPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnLevelsPressedHandler());
    }

    IEnumerator OnLevelsPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        StackManager.Instance.SpawanUIScreen(LevelsScreen.ScreenName, true, true, true);
    }

    public void OnSettingsPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnSettingsPressedHandler());
    }

    IEnumerator OnSettingsPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        StackManager.Instance.SpawanUIScreen("SettingsScreen", false, true, true);
    }

    public void OnShopPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnShopPressedHandler());
    }

    IEnumerator OnShopPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        StackManager.Instance.SpawanUIScreen("ShopScreen", true, true, true);
    }

    public void OnUnlockPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnUnlockPressedHandler());
    }

    IEnumerator OnUnlockPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        var dialog = StackManager.Instance.SpawanUIScreen("UnlockScreen", false, true, true);
        // Before the dialog's first frame, which reads it.
        if (dialog.GetComponent<UnlockScreen>() is { } unlock) unlock.unlockedObject = nextUnlockedObject;
    }

    // The level arrows exist in debug builds only (the template leaves them out of release builds): replaying an
    // earlier level and winning it would save that level + 1 over the player's progress.
    public void OnRightPressed(UiButton? btn) => StepLevel(btn, +1);

    public void OnLeftPressed(UiButton? btn) => StepLevel(btn, -1);

    void StepLevel(UiButton? btn, int step)
    {
        AudioManager.Instance?.PlayButtonClick(btn);
        Constants.CurrentLevel = Math.Clamp(Constants.CurrentLevel + step, 1, Constants.TotalLevels + 1);
        ShowLevel();
    }

    void GameUIManager_OnBackButtonPressed()
    {
        if (StackManager.Instance.PeekScreen() is { } top && top.screenName == Object.Name)
            StackManager.Instance.SpawanUIScreen("ExitScreen", false, true, true);
    }

    // ----- badge -----

    /// <summary>Shows the badge when the regular character's next upgrade, or at the line's end the second character, is affordable.</summary>
    public void SetBadgeIcon()
    {
        if (Constants.SelectedPlayer != 1 || badgeIcon is null || PowersManager.Instance is not { } powers) return;
        int rows = powers.lstPlayerData.Count(p => p.Id == 1);
        foreach (var next in powers.lstPlayerData.Where(p => p.Id == 1 && p.UpgradeId == Constants.SelectedPlayerUpgradeId + 1))
        {
            bool affordable = next.UpgradeId < rows
                ? Constants.TotalCoins >= next.Value
                : Runtime.Preferences.GetInt(PreferenceKeys.PlayerPurchased, 0) == 0 && Constants.TotalCoins >= Constants.PurchasedPlayerValue;
            if (affordable) ShowBadge();
        }
    }

    void ShowBadge()
    {
        if (badgeIcon is null || badgeIcon.ActiveSelf) return;
        badgeIcon.SetActive(true);
        badgeIcon.TurnLocalTo(7.5f, 0.25f).Eased(Easing.Linear).LoopedForever(LoopStyle.Yoyo);
    }
}
