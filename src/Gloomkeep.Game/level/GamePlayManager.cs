using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// One run of a level, on the root of the gameplay HUD: from the HUD becoming active (the world is created and the
/// level built) until it closes (the world is thrown away). While the level runs it counts keys, runs the freeze,
/// decides between rescue and game over (GamePlayManager_Outcome.cs), completes the level and opens the pause
/// dialog. Level construction is in GamePlayManager_Level.cs.
/// </summary>
public sealed partial class GamePlayManager : Component
{
    static readonly ChildPath<SpriteDrawable> Background = new("Background");

    // Below the tutorial's hint: the burst it plays at each tap.
    static readonly ChildPath<ParticleEffect> HelpTap = new("TouchParticle");

    internal static ChildTable[] Children =>
    [
        new(TemplateCatalog.GamePlayPath, ChildTable.Root, Background),
        new(TemplateCatalog.HelpPath, ChildTable.Root, HelpTap),
    ];

    public static GamePlayManager? instance;

    public static event Action? OnGamePlayStopped;
    public static event Action<Powers, bool>? OnPowerStarted;
    public static event Action? OnAllKeyCollcted;

    static GamePlayManager() => StaticState.Register(() =>
    {
        instance = null;
        OnGamePlayStopped = null;
        OnPowerStarted = null;
        OnAllKeyCollcted = null;
    });

    public SceneObject? gameplayRoot;
    public Template? BombPrefab;
    public Template? DoorPrefab;
    public Template? helpInstance;
    public bool isRescueUsed;
    public TextLabel? txtScore;
    public TextLabel? txtPower;
    public SpriteDrawable? backgroundSprite;
    public int TotalKeys;
    public int CollectedKeys;
    public List<SceneObject> lstHelpObjects = new();

    /// <summary>The HUD's level number, when the HUD shows one.</summary>
    public TextLabel? txtLevel;

    /// <summary>Game seconds the player has been in the level while the run went on: pauses and a rescue offer do not count.</summary>
    public float PlaySeconds;

    /// <summary>True once a zombie caught the player in this run, even when a rescue let it go on.</summary>
    public bool WasCaught;

    /// <summary>The level's par time in seconds, from its map; null when the map has none.</summary>
    public float? ParSeconds;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnable()
    {
        Constants.isLevelCompleted = false;
        Constants.isGameOver = false;
        if (!gameplayRoot.IsAlive())
        {
            gameplayRoot = StackManager.Instance.InstantiateResourceObject("GamePlay", "Gameplay");
            gameplayRoot.Position = Vector3.Zero;
            gameplayRoot.Rotation = 0f;
        }
        backgroundSprite = Background.Get(gameplayRoot);
        StartGame();
        txtLevel?.ShowNumber(Constants.PlayedLevel);
        try
        {
            SetupLevel();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // No half-built run: the player is taken back to the menu and told, and the run never counts as started.
            Runtime.Log.Error($"Level {Constants.PlayedLevel} cannot be built: {ex.Message}");
            Constants.isGameOver = true;
            StartRoutine(LeaveUnbuiltLevel());
            return;
        }
        UpdateText(false);
        Constants.RescueCoins = TotalKeys * Constants.RescueCoinsPerKey;
        if (MapTestRun.Current is null) LogLevelEvent("level_started", "Level Started", screenChange: true);
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
    }

    // A frame later: the HUD is still being opened while it becomes active, and the menu must not open inside that.
    IEnumerator LeaveUnbuiltLevel()
    {
        yield return Wait.NextFrame;
        var stack = StackManager.Instance;
        stack.SpawanUIScreen("MainScreen", true, true, true);
        string text = LocalizationExtention.Format(TextIds.AlertLevelUnavailable);
        stack.ShowAlert(text.Length > 0 ? text : "This level could not be opened.");
    }

    protected override void OnDisable()
    {
        AudioManager.Instance?.ManageBGMusic(false);
        gameplayRoot?.Destroy();
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
        // The replay ends with its run; the next run plays the current level unless the level select says otherwise.
        Constants.ReplayLevel = 0;
    }

    protected override void Update()
    {
        if (!IsRunOver && PlayerController.Instance?.playerInstance.IsAlive() == true) PlaySeconds += Runtime.Clock.DeltaTime;
    }

    public void StartGame()
    {
        // Neither a designer's test run nor a replay is a game played towards the interstitials: their cadence
        // counts the runs at the level the player has not won yet.
        if (MapTestRun.Current is null && !Constants.IsReplay) Constants.TotalGames += 1;
        isRescueUsed = false;
        PlaySeconds = 0f;
        WasCaught = false;
        ParSeconds = null;
        Constants.isLevelCompleted = false;
        if (txtPower is not null) txtPower.Text = "";
        TotalKeys = 0;
        CollectedKeys = 0;
        if (ZombieController.Instance is { } zombies) zombies.totalLevelZombies = 0;
    }

    /// <summary>Counts one key when asked and shows "collected/total"; the last key hides the counter and opens the door.</summary>
    public void UpdateText(bool doUpdateCount)
    {
        if (doUpdateCount)
        {
            CollectedKeys += 1;
            if (CollectedKeys >= TotalKeys)
            {
                CollectedKeys = TotalKeys;
                txtScore?.Object.Parent?.SetActive(false);
                OnAllKeyCollcted?.Invoke();
            }
        }
        if (txtScore is not null)
            txtScore.ShowPattern(NumberText.CountPattern, TextValue.Of("{done}", CollectedKeys), TextValue.Of("{of}", TotalKeys));
    }

    /// <summary>
    /// The freeze: every zombie stops for five seconds of game time while the HUD counts the seconds down. A freeze
    /// taken while one runs starts the count again from five, so the zombies stay frozen until the last count ends.
    /// </summary>
    public void StartPower(Powers powerToStart)
    {
        if (powerToStart != Powers.Freeze) return;
        OnPowerStarted?.Invoke(Powers.Freeze, true);
        freezeCountdown?.Stop();
        freezeCountdown = this.Ramp(Constants.FreezeSeconds, 0f, Constants.FreezeSeconds, ShowFreezeSeconds)
            .Eased(Easing.Linear)
            .WhenDone(() =>
            {
                freezeCountdown = null;
                if (txtPower is not null) txtPower.Text = "";
                OnPowerStarted?.Invoke(Powers.Freeze, false);
            });
    }

    Tween? freezeCountdown;

    // The tenths on show, in which language, and their text: a new text only when the count changes, not at every frame.
    int shownFreezeTenths = -1;
    Locale? shownFreezeLocale;
    string shownFreezeText = "";

    // Tenths of a second, as a player reads a countdown: 3.2, never 3.200001.
    void ShowFreezeSeconds(float seconds)
    {
        int tenths = Math.Max(0, (int)MathF.Ceiling(seconds * 10f - 1e-3f));
        if (txtPower is null) return;
        var locale = LocaleManager.Existing?.currentLocale;
        if (tenths != shownFreezeTenths || locale != shownFreezeLocale)
        {
            shownFreezeTenths = tenths;
            shownFreezeLocale = locale;
            shownFreezeText = NumberText.Of(tenths / 10.0, decimals: 1);
        }
        txtPower.Text = shownFreezeText;
    }

    /// <summary>
    /// True once the run has ended (a death decided or the door touched) until a rescue takes it up again. An
    /// ended run is not paused: its own screens follow on a timer, and a pause over them would stop that timer.
    /// </summary>
    public static bool IsRunOver => Constants.isGameOver || Constants.isLevelCompleted;

    public void OnPauseBtnPressed(UiButton? btn)
    {
        if (IsRunOver || !ButtonPress.Accept(btn)) return;
        StartRoutine(OnPauseBtnPressedHandler());
    }

    // The pause and the back key both come here. The run may have ended during the button delay, or another
    // screen may have come over the HUD: then the pause is dropped.
    IEnumerator OnPauseBtnPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        if (IsRunOver || !IsOnTop) yield break;
        StackManager.Instance.SpawanUIScreen("PauseScreen", false, true, true);
    }

    bool IsOnTop => StackManager.Instance.PeekScreen()?.screenObject == Object;

    /// <summary>
    /// The back key: over the HUD of a running level it opens the pause dialog; over the pause dialog it puts time
    /// back to normal, before the dialog's own handler (opened later, so called later) closes it.
    /// </summary>
    public void GameUIManager_OnBackButtonPressed()
    {
        var top = StackManager.Instance.PeekScreen();
        if (top is null) return;
        if (top.screenObject == Object)
        {
            if (!IsRunOver) StartRoutine(OnPauseBtnPressedHandler());
        }
        else if (top.screenName == "PauseScreen") Runtime.Clock.TimeScale = 1f;
    }

    /// <summary>Not called by the game; a control may be bound to it.</summary>
    public void OnDestroyPause() => Runtime.Clock.TimeScale = 1f;
}
