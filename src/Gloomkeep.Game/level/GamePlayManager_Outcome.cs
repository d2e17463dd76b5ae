using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game;

// How a run ends: a death (rescue offer or game over) or the door (the gift box or the level-complete screen).
// The flags absorb double reports: while either is set, further deaths and door arrivals are ignored.
public sealed partial class GamePlayManager
{
    public void CallGameOver(bool isFromRescue)
    {
        if (isFromRescue)
        {
            StartRoutine(GameOverHandler(0f));
            OnGamePlayStopped?.Invoke();
            return;
        }
        if (Constants.isGameOver || Constants.isLevelCompleted) return;
        Constants.isGameOver = true;
        WasCaught = true;
        if (MapTestRun.Current is { } test)
        {
            // A test run offers no rescue and counts no retry: it starts again.
            OnGamePlayStopped?.Invoke();
            test.RunEnded(won: false);
            return;
        }
        if (!isRescueUsed && AdsManager.Instance?.CheckIfRewardedAdLoadaed() == true)
        {
            isRescueUsed = true;
            StartRoutine(OpenRescue(1f));
            return;
        }
        StartRoutine(GameOverHandler(1f));
        OnGamePlayStopped?.Invoke();
    }

    public void SucessfulRescue()
    {
        Constants.isGameOver = false;
        PlayerController.Instance?.SpawnPlayerAfterRescue();
    }

    public void CallLevelComplete(bool isFromGiftBox)
    {
        if (isFromGiftBox)
        {
            StartRoutine(LevelCompleteHandler(true));
            return;
        }
        if (Constants.isLevelCompleted || Constants.isGameOver) return;
        Constants.isLevelCompleted = true;
        if (MapTestRun.Current is { } test)
        {
            // No gift and no level-complete screen, so no coins, goals or progress: the run starts again.
            OnGamePlayStopped?.Invoke();
            test.RunEnded(won: true);
            return;
        }
        StartRoutine(LevelCompleteHandler(false));
    }

    IEnumerator OpenRescue(float delay)
    {
        yield return Wait.Seconds(delay);
        StackManager.Instance.SpawanUIScreen("RescueScreen", false, true, false);
    }

    IEnumerator GameOverHandler(float delay)
    {
        AdsManager.Instance?.ShowBanner();
        yield return Wait.Seconds(delay);
        LogLevelEvent("level_failed", "Level Failed");
        // A lost replay goes back to the level select; the retry count belongs to the current level.
        if (Constants.IsReplay)
        {
            StackManager.Instance.SpawanUIScreen(LevelsScreen.ScreenName, true, true, true);
            yield break;
        }
        PowersManager.Instance?.UpdateLastLevelRetry(Constants.LastLevelRetry + 1);
        StackManager.Instance.SpawanUIScreen("MainScreen", true, true, true);
    }

    IEnumerator LevelCompleteHandler(bool isFromGiftBox)
    {
        // Decided before the wait, so an advert that loads during it does not bring the gift box. A replay never
        // brings it: the box rewards reaching a fifth level, not winning one again.
        bool giftDue = !isFromGiftBox && !Constants.IsReplay && Constants.IsGiftLevel(Constants.CurrentLevel)
            && AdsManager.Instance?.CheckIfRewardedAdLoadaed() == true;
        AdsManager.Instance?.ShowBanner();
        yield return Wait.Seconds(1f);
        OnGamePlayStopped?.Invoke();
        if (giftDue)
        {
            StackManager.Instance.SpawanUIScreen("GiftScreen", false, true, true);
            yield break;
        }
        LogLevelEvent("level_completed", "Level Completed");
        // Saved with the rest of the level's end when the level-complete screen starts, not on its own before it.
        // A replay leaves the retry count to the current level.
        if (!Constants.IsReplay)
        {
            using (Runtime.Saves.Defer()) PowersManager.Instance?.UpdateLastLevelRetry(0);
        }
        StackManager.Instance.SpawanUIScreen("LevelComplete", false, true, true);
    }

    /// <summary>
    /// A "level" analytics event, then its social app event with the level number. A replay logs its own
    /// parameter ("replay_started" for "level_started") and no app event, so the levels' funnel counts first
    /// attempts only.
    /// </summary>
    void LogLevelEvent(string what, string appEvent, bool screenChange = false)
    {
        int level = Constants.PlayedLevel;
        var analytics = FirebaseController.Instance;
        if (screenChange) analytics.LogEvent("screen_change", "open", "gameplay");
        string number = "level_" + level.ToString(CultureInfo.InvariantCulture);
        if (Constants.IsReplay)
        {
            analytics.LogEvent("level", what.Replace("level_", "replay_", StringComparison.Ordinal), number);
            return;
        }
        analytics.LogEvent("level", what, number);
        FacebookManager.Instance?.LogAppEvent(appEvent, 1f, new Dictionary<string, object> { ["level"] = level });
    }
}
