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
    public const float FreezeSeconds = 5f;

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
        backgroundSprite = gameplayRoot.Find("Background")?.GetComponent<SpriteDrawable>();
        StartGame();
        txtLevel?.ShowNumber(Constants.CurrentLevel);
        try
        {
            SetupLevel();
        }
        catch (MapFormatException ex)
        {
            // The run goes on without a level: the player can still pause and go home.
            Runtime.Log.Error($"Level {Constants.CurrentLevel} cannot be built: {ex.Message}");
        }
        UpdateText(false);
        Constants.RescueCoins = TotalKeys * 20;
        LogLevelEvent("level_started", "Level Started", screenChange: true);
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
    }

    protected override void OnDisable()
    {
        AudioManager.Instance?.ManageBGMusic(false);
        gameplayRoot?.Destroy();
        StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;
    }

    public void StartGame()
    {
        Constants.TotalGames += 1;
        isRescueUsed = false;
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
    /// The freeze: every zombie stops for five seconds of game time while the HUD counts down. Each pickup runs its
    /// own countdown and its own end.
    /// </summary>
    public void StartPower(Powers powerToStart)
    {
        if (powerToStart != Powers.Freeze) return;
        OnPowerStarted?.Invoke(Powers.Freeze, true);
        this.Ramp(FreezeSeconds, 0f, FreezeSeconds, value =>
            {
                if (txtPower is not null) txtPower.Text = NumberText.Of(value);
            })
            .WhenDone(() =>
            {
                if (txtPower is not null) txtPower.Text = "";
                OnPowerStarted?.Invoke(Powers.Freeze, false);
            });
    }

    public void OnPauseBtnPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnPauseBtnPressedHandler());
    }

    IEnumerator OnPauseBtnPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        StackManager.Instance.SpawanUIScreen("PauseScreen", false, true, true);
    }

    /// <summary>
    /// The back key: over the HUD it opens the pause dialog; over the pause dialog it puts time back to normal,
    /// before the dialog's own handler (opened later, so called later) closes it.
    /// </summary>
    public void GameUIManager_OnBackButtonPressed()
    {
        var top = StackManager.Instance.PeekScreen();
        if (top is null) return;
        if (top.screenName == Object.Name) StartRoutine(OnPauseBtnPressedHandler());
        else if (top.screenName == "PauseScreen") Runtime.Clock.TimeScale = 1f;
    }

    /// <summary>Not called by the game; a control may be bound to it.</summary>
    public void OnDestroyPause() => Runtime.Clock.TimeScale = 1f;
}
