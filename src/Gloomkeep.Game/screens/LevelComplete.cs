using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The overlay of a won level ("LevelComplete"): it advances and saves the level, notes the win in the level
/// records, feeds the goals, offers to double the key reward for a rewarded video, and on collect pays the reward
/// and returns to the main menu. A replayed level pays and feeds the goals the same, but leaves the saved level
/// as it is and returns to the level select.
/// </summary>
public sealed class LevelComplete : Component
{

    /// <summary>How long collecting holds the gate, counts the coins down and waits before the main menu.</summary>
    const float CollectSeconds = 1.5f;

    public TextLabel? txtCoins;
    public TextLabel? txtLevel;
    public UiButton? btnWatchVideo;

    public int totalRewards;
    public bool isAdWatched;

    bool isCollecting;

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus += OnRewardedAdStatus;
        AdsManager.OnRewardedAvailable += OnRewardedAvailable;
        FirebaseController.Instance.LogEvent("screen_change", "open", "level_complete");
        // Still the number of the level just won: the first frame advances it.
        txtLevel?.ShowText(TextIds.LevelNumber, TextValue.Of("{level}", Constants.PlayedLevel));
    }

    protected override void OnDisable()
    {
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        AdsManager.OnRewardedAdStatus -= OnRewardedAdStatus;
        AdsManager.OnRewardedAvailable -= OnRewardedAvailable;
    }

    /// <summary>Whether the level won was a replay, decided when the screen starts (the run forgets it when it ends).</summary>
    bool wasReplay;

    protected override void Start()
    {
        var run = GamePlayManager.instance;
        int keys = run?.TotalKeys ?? 0;
        int level = Constants.PlayedLevel;
        wasReplay = Constants.IsReplay;
        totalRewards = keys * Constants.CoinsPerKey;
        var goals = GoalsManager.Instance;
        // The level's end is one save: the level, the goals, the retry count the run reset, the level's records and the
        // reward still to collect. After a crash the game starts either before the level was won or after, with the
        // reward owed. A replay leaves the saved level as it is.
        using (Runtime.Saves.Batch())
        {
            goals?.UpdateGoal(keys, GoalType.Collect, false);
            if (!wasReplay)
            {
                Constants.CurrentLevel += 1;
                Runtime.Preferences.SetInt(PreferenceKeys.CurrentLevel, Constants.CurrentLevel);
            }
            goals?.UpdateGoal(1, GoalType.Complete, true);
            if (run is not null) LevelRecords.Instance?.RecordWin(level, run.PlaySeconds, run.WasCaught, run.ParSeconds);
            PowersManager.Instance?.AddPendingCoins(totalRewards);
        }
        Constants.UpdateInterstitialLevel();
        UpdateRewardText();
        if (btnWatchVideo is not null && AdsManager.Instance?.CheckIfRewardedAdLoadaed() == true) btnWatchVideo.Object.SetActive(true);
    }

    void UpdateRewardText()
    {
        txtCoins?.ShowNumber(totalRewards);
    }

    public void OnWatchVideoPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnWatchVideoPressedHandler());
    }

    IEnumerator OnWatchVideoPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        btnWatchVideo?.Object.SetActive(false);
        AdsManager.Instance?.ShowRewardedVideo();
    }

    public void OnCollectPressed(UiButton? btn)
    {
        // Paid once: the back key's own half-second gate, closed after its handlers, would cut the long gate short.
        if (isCollecting || !ButtonPress.Accept(btn, gateSeconds: CollectSeconds)) return;
        isCollecting = true;
        if (txtCoins is not null) PowersManager.Instance?.CreateParticle(txtCoins.Object.Position);
        StartRoutine(OnCollectPressedHandler());
    }

    IEnumerator OnCollectPressedHandler()
    {
        StartRoutine(RewardsAnimation());
        PowersManager.Instance?.PayPendingCoins(totalRewards);
        yield return Wait.Seconds(CollectSeconds);
        var stack = StackManager.Instance;
        stack.CloseScreen(Object);
        stack.SpawanUIScreen(wasReplay ? LevelsScreen.ScreenName : "MainScreen", true, true, true);
    }

    IEnumerator RewardsAnimation()
    {
        int remaining = totalRewards;
        while (remaining > 0)
        {
            remaining -= Constants.CoinsPerKey;
            txtCoins?.ShowNumber(remaining);
            yield return Wait.Seconds(0.01f);
        }
    }

    void OnRewardedAvailable()
    {
        if (btnWatchVideo.IsAlive() && !isAdWatched) btnWatchVideo.Object.SetActive(true);
    }

    void OnRewardedAdStatus(bool status)
    {
        if (!status) return;
        isAdWatched = true;
        int before = totalRewards;
        totalRewards *= Constants.VideoRewardMultiplier;
        PowersManager.Instance?.AddPendingCoins(totalRewards - before);
        UpdateRewardText();
        FirebaseController.Instance.LogEvent("rewards", "double_rewards", 1);
        FacebookManager.Instance?.LogAppEvent("Double Rewards", 1f);
    }

    void GameUIManager_OnBackButtonPressed()
    {
        InputManager.instance?.EnableTouch();
        OnCollectPressed(null);
    }
}
