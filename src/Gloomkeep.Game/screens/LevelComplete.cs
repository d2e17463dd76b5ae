using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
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

    /// <summary>The row of the level's three marks ("Escaped", "Untouched", "Par", each with "Icon", "Text" and "New").</summary>
    public SceneObject? marks;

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
            // Recorded before the level advances: past the current level a level counts as escaped already, so the
            // first win's escape would not be new.
            var records = LevelRecords.Instance;
            if (run is not null && records is not null) earnedNow = records.RecordWin(level, run.PlaySeconds, run.WasCaught, run.ParSeconds);
            if (!wasReplay)
            {
                Constants.CurrentLevel += 1;
                Runtime.Preferences.SetInt(PreferenceKeys.CurrentLevel, Constants.CurrentLevel);
            }
            goals?.UpdateGoal(1, GoalType.Complete, true);
            PowersManager.Instance?.AddPendingCoins(totalRewards);
            ShowMarks(records?.MarksOf(level) ?? earnedNow, earnedNow);
        }
        Constants.UpdateInterstitialLevel();
        UpdateRewardText();
        if (btnWatchVideo is not null && AdsManager.Instance?.CheckIfRewardedAdLoadaed() == true) btnWatchVideo.Object.SetActive(true);
    }

    LevelMarks earnedNow;

    // Below the marks' row: each mark's entry, its icon, its name and its badge.
    static readonly (LevelMarks Mark, ChildPath Entry, ChildPath<Picture> Icon, ChildPath<TextLabel> Text, ChildPath Badge)[] MarkEntries =
        [Entry(LevelMarks.Escaped, "Escaped"), Entry(LevelMarks.Untouched, "Untouched"), Entry(LevelMarks.WithinPar, "Par")];

    static (LevelMarks, ChildPath, ChildPath<Picture>, ChildPath<TextLabel>, ChildPath) Entry(LevelMarks mark, string name) =>
        (mark, new(name), new(name + "/Icon"), new(name + "/Text"), new(name + "/New"));

    internal static ChildTable[] Children =>
    [
        new(TemplateCatalog.LevelCompletePath, root => root.GetComponent<LevelComplete>()?.marks,
            MarkEntries.SelectMany(e => new[] { e.Entry, e.Icon, e.Text, e.Badge }).ToArray()),
    ];

    /// <summary>
    /// The level's marks as the level select shows them, gold when held and a faint outline when still to earn; those
    /// this run earned for the first time wear the "New!" badge and pop in one after another as the card settles.
    /// </summary>
    void ShowMarks(LevelMarks held, LevelMarks fresh)
    {
        if (!marks.IsAlive()) return;
        for (int i = 0; i < MarkEntries.Length; i++)
        {
            var (mark, entryPath, iconPath, textPath, badgePath) = MarkEntries[i];
            if (entryPath.Find(marks) is not { } entry) continue;
            bool has = held.HasFlag(mark), isNew = fresh.HasFlag(mark);
            if (iconPath.Get(marks) is { } icon) icon.Color = has ? Palette.Gold : Palette.Grey.WithAlpha(0.55f);
            if (textPath.Get(marks) is { } text) text.Color = isNew ? Palette.Gold : has ? Palette.Text : Palette.TextDim.WithAlpha(0.6f);
            badgePath.Find(marks)?.SetActive(isNew);
            if (!isNew) continue;
            entry.LocalScale = Vector3.Zero;
            float delay = PopDelay + i * PopStagger;
            entry.ResizeTo(1.2f, 0.16f).Delayed(delay).Eased(Easing.OutQuad)
                .WhenDone(() => { if (entry.IsAlive()) entry.ResizeTo(1f, 0.12f).Eased(Easing.InOutQuad); });
        }
    }

    /// <summary>When the first new mark pops, and how long after it each of the next.</summary>
    const float PopDelay = 0.35f, PopStagger = 0.18f;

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
