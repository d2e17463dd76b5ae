using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The goal rows: one per current goal, collected by their reward buttons (a video goal's after its video), and
// replaced in place by the goal offered next.
public sealed partial class MainMenu
{
    /// <summary>The place among the rows where the next new row goes; −1 until a goal is collected.</summary>
    public int completedGoalIndex = -1;

    /// <summary>The name of the goal button last pressed: a goal type's name, or "Ad".</summary>
    public string completedGoalType = "";

    public UiButton? goalButton;
    public SceneObject? completeGoalTemplate;
    public UiButton? btnWatchVideo;

    /// <summary>Set when a video goal's button is pressed, until that video's result arrives.</summary>
    public bool isGoalWatchAdClicked;

    readonly Dictionary<SceneObject, Tween> pulses = new();

    // Below a regular row: its text and reward button; below a video row: the video button.
    static readonly ChildPath<TextLabel> RowLabel = new("Text");
    static readonly ChildPath<UiButton> RowButton = new("Btn");
    static readonly ChildPath<TextLabel> RowButtonLabel = new("Btn/Text");
    static readonly ChildPath<UiButton> VideoButton = new("Ad");
    static readonly ChildPath<TextLabel> VideoButtonLabel = new("Ad/Text");

    internal static ChildTable[] Children =>
    [
        new(TemplateCatalog.MainScreenPath, root => root.GetComponent<MainMenu>()?.unlockObjectContainer, TeaserRays, TeaserPicture, TeaserLevel),
        new(TemplateCatalog.GoalRowPath, ChildTable.Root, RowLabel, RowButton, RowButtonLabel),
        new(TemplateCatalog.GoalVideoRowPath, ChildTable.Root, VideoButton, VideoButtonLabel),
    ];

    /// <summary>
    /// A goal row's text: its description in the player's language when the string table has one for its id
    /// ("goal.&lt;id&gt;", with "###" for the target), else the packaged description; then the progress.
    /// </summary>
    static string RowText(Goals goal)
    {
        string described = LocaleManager.HasInstance
            ? LocaleManager.Instance.GetFormattedTextFromID(TextIds.GoalPrefix + goal.id.ToString(CultureInfo.InvariantCulture),
                new TextFormation("###", NumberText.Of(goal.count)))
            : "";
        if (described.Length == 0) described = goal.desc;
        return described + "\n" + NumberText.Of(goal.userCount) + "/" + NumberText.Of(goal.count);
    }

    /// <summary>Re-writes the regular rows' texts in the new language (the settings dialog sits over the menu).</summary>
    void RefreshGoalTexts(Locale locale)
    {
        if (goalsContainer is null || !GoalsManager.Instance.IsAlive()) return;
        foreach (var goal in GoalsManager.Instance.lstcurrentGoals)
        {
            if (goal.type == GoalType.Ad) continue;
            var row = goalsContainer.Find(goal.id.ToString(CultureInfo.InvariantCulture));
            if (row.IsAlive()) SetCodeText(RowLabel.Get(row), RowText(goal));
        }
    }

    public void CreateGoal(Goals goal, bool doScaleAnimation)
    {
        var template = goal.type == GoalType.Ad ? goalVideoTemplate : goalRegularTemplate;
        if (template is null || goalsContainer is null) return;
        var row = Runtime.Instantiate(template, parent: goalsContainer, startInactive: true);

        if (goal.type == GoalType.Ad)
        {
            SetCodeNumber(VideoButtonLabel.Get(row), goal.rewards);
            btnWatchVideo = VideoButton.Get(row);
            if (btnWatchVideo is not null)
            {
                btnWatchVideo.Pressed += OnGoalPressed;
                if (AdsManager.Instance?.CheckIfRewardedAdLoadaed() == true) ShowEnabled(btnWatchVideo);
                else btnWatchVideo.Enabled = false;
            }
        }
        else
        {
            SetCodeText(RowLabel.Get(row), RowText(goal));
            var btn = RowButton.Get(row);
            if (btn is not null)
            {
                btn.Pressed += OnGoalPressed;
                if (goal.isGoalCompleted)
                {
                    btn.Enabled = true;
                    ShowEnabled(btn);
                }
                else
                {
                    SetCodeNumber(RowButtonLabel.Get(row), goal.rewards);
                }
                btn.Object.Name = goal.type.ToString();
            }
        }

        row.Name = goal.id.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);

        if (!doScaleAnimation)
        {
            row.LocalScale = Vector3.One;
            return;
        }
        if (completeGoalTemplate.IsAlive())
        {
            // Out of the layout now, not only at the end of the frame, so the rows below never jump.
            completeGoalTemplate.SetActive(false);
            completeGoalTemplate.Destroy();
        }
        if (completedGoalIndex >= 0) row.SetSiblingIndex(completedGoalIndex);
        row.LocalScale = Vector3.Zero;
        row.ResizeTo(1f, 0.2f);
    }

    /// <summary>
    /// Sets a text that the code owns (a number, a goal's progress): the row's authored caption, with its text id,
    /// must not be put back over it by the language switch.
    /// </summary>
    static void SetCodeText(TextLabel? label, string text)
    {
        if (label is null) return;
        label.Text = text;
        if (label.Object.GetComponent<LocaleText>() is { } localized) localized.Enabled = false;
    }

    /// <summary>As <see cref="SetCodeText"/> for a number, which follows the language's digit grouping from then on.</summary>
    static void SetCodeNumber(TextLabel? label, long value)
    {
        if (label is null) return;
        if (label.Object.GetComponent<LocaleText>() is { } localized) localized.Enabled = false;
        label.ShowNumber(value);
    }

    void ShowEnabled(UiButton btn)
    {
        if (btn.GetComponent<Picture>() is { } picture)
        {
            if (btnEnabled is not null) picture.Sprite = btnEnabled;
            picture.Color = btnEnabledColor;
        }
        Pulse(btn.Object);
    }

    void Pulse(SceneObject target)
    {
        if (pulses.TryGetValue(target, out var running) && running.IsRunning) return;
        pulses[target] = target.ResizeTo(1.05f, 0.25f).Eased(Easing.Linear).LoopedForever(LoopStyle.Yoyo);
    }

    public void OnGoalPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn, gateSeconds: 1f)) return;
        if (btn is null) return;
        StartRoutine(OnGoalPressedHandler(btn));
    }

    IEnumerator OnGoalPressedHandler(UiButton btn)
    {
        completedGoalType = btn.Object.Name;
        goalButton = btn;
        if (completedGoalType == "Ad")
        {
            isGoalWatchAdClicked = true;
            yield return Wait.Seconds(Constants.ButtonDelay);
            AdsManager.Instance?.ShowRewardedVideo();
            yield break;
        }
        StartRoutine(GoalCompleteHandler());
    }

    void OnRewardedAdStatus(bool status)
    {
        if (!isGoalWatchAdClicked) return;
        // One video pays one goal: a later video (the boost offer's, say) must not collect this row again.
        isGoalWatchAdClicked = false;
        if (!status) return;
        FirebaseController.Instance.LogEvent("rewards", "goal_rewards", 1);
        StartRoutine(GoalCompleteHandler());
    }

    IEnumerator GoalCompleteHandler()
    {
        if (goalButton is not { } button || !button.IsAlive()) yield break;
        PowersManager.Instance?.CreateParticle(button.Object.Position);
        yield return Wait.Seconds(Constants.ButtonDelay);
        if (!button.IsAlive() || button.Object.Parent is not { } row) yield break;
        completeGoalTemplate = row;
        row.ResizeTo(0f, 0.2f).WhenDone(() =>
        {
            completedGoalIndex = row.SiblingIndex;
            GoalsManager.Instance?.CollectGoal(completedGoalType);
            txtCoins?.ShowNumber(Constants.TotalCoins);
        });
    }

    void OnNewGoalAdded(Goals g)
    {
        CreateGoal(g, true);
        layoutGroup?.Rebuild();
        SetBadgeIcon();
    }

    void OnRewardedAvailable()
    {
        if (!btnWatchVideo.IsAlive()) return;
        ShowEnabled(btnWatchVideo);
        btnWatchVideo.Enabled = true;
    }
}
