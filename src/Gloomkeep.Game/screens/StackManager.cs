using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Opens screens by name from their templates under the main canvas, keeps the stack of what is open, closes
/// screens, polls the back key and announces a game reset. A full screen takes the place of everything open (a
/// level's HUD goes with every dialog over it, so no run outlives the menu that replaced it); overlays are pushed
/// above the live screen. A screen closes itself by its own object, never by being on top: something else may
/// have come up over it in the meantime.
/// </summary>
public sealed class StackManager : Singleton<StackManager>
{
    public const string ScreenFolder = "Prefabs/UI/";
    const float FadeSeconds = 0.25f;

    public static event Action? OnBackButtonEvent;
    public static event Action? OnResetButtonEvent;

    static StackManager() => StaticState.Register(() =>
    {
        OnBackButtonEvent = null;
        OnResetButtonEvent = null;
    });

    /// <summary>The canvas every screen is placed under (set by the scene).</summary>
    public UiCanvas? mainCanvas;

    public readonly Stack<ScreenDetails> ScreenStack = new();

    protected override void Awake()
    {
        Runtime.Clock.TargetFrameRate = 60;
        Constants.SetConstants();
    }

    protected override void Update()
    {
        // Held repeats each time the gate reopens; a press that came and went between two frames counts too.
        var input = Runtime.Input;
        if ((input.BackHeld || input.BackWentDown) && InputManager.isTouchAvailable)
        {
            OnBackButtonEvent?.Invoke();
            InputManager.instance?.DisableTouchForDelay(0.5f);
        }
    }

    SceneObject CanvasObject => (mainCanvas ?? throw new InvalidOperationException("The screen stack has no main canvas.")).Object;

    public SceneObject SpawanUIScreen(string screenName, bool isScreen, bool doPushScreen, bool doClosePreviousScreen)
    {
        if (isScreen && doClosePreviousScreen) CloseAll();
        var screen = CreateUnderCanvas(ScreenFolder + screenName);
        FadeIn(screen);
        screen.SetActive(true);
        if (doPushScreen) ScreenStack.Push(new ScreenDetails(screenName, isScreen, screen));
        return screen;
    }

    public SceneObject ShowAlert(string message)
    {
        var alert = CreateUnderCanvas(ScreenFolder + "AlertScreen");
        if (alert.GetComponent<AlertScreen>() is { } component) component.txtMessage = message;
        FadeIn(alert);
        alert.SetActive(true);
        ScreenStack.Push(new ScreenDetails(alert.Name, true, alert));
        return alert;
    }

    /// <summary>A copy of a template under the canvas, drawn above its siblings; not on the stack.</summary>
    public SceneObject InstantiateUIObject(Template obj)
    {
        var made = Runtime.Instantiate(obj, startInactive: true);
        made.SetParent(CanvasObject, keepWorldPlacement: true);
        made.LocalScale = Vector3.One;
        if (made.GetComponent<RectLayout>() is { } rect) rect.AnchorShift = new Vector2(0f, 70f);
        made.SetAsLastSibling();
        made.Name = StripClone(made.Name);
        made.SetActive(true);
        return made;
    }

    /// <summary>A template from "Prefabs/&lt;folder&gt;/&lt;name&gt;" at the scene root; not on the stack.</summary>
    public SceneObject InstantiateResourceObject(string obj, string folderName)
    {
        var made = Runtime.Instantiate($"Prefabs/{folderName}/{obj}", startInactive: true);
        made.Name = StripClone(made.Name);
        made.SetActive(true);
        return made;
    }

    public void PushScreen(ScreenDetails screenDetails, bool doPushScreen)
    {
        if (doPushScreen) ScreenStack.Push(screenDetails);
    }

    public ScreenDetails? PeekScreen() => ScreenStack.Count > 0 ? ScreenStack.Peek() : null;

    public void PopScreen()
    {
        if (ScreenStack.Count > 0) ScreenStack.Pop();
    }

    /// <summary>Closes the top entry: its object is destroyed; nothing below is touched.</summary>
    public void OnCloseButtonPressed()
    {
        if (ScreenStack.Count == 0) return;
        Close(ScreenStack.Pop());
    }

    /// <summary>
    /// Closes the entry of this screen, wherever it stands on the stack; a screen that is not on it (already
    /// closed, or never pushed) closes nothing else.
    /// </summary>
    public void CloseScreen(SceneObject screen)
    {
        if (!ScreenStack.Any(e => e.screenObject == screen)) return;
        var above = new Stack<ScreenDetails>();
        while (ScreenStack.Peek().screenObject != screen) above.Push(ScreenStack.Pop());
        var entry = ScreenStack.Pop();
        while (above.Count > 0) ScreenStack.Push(above.Pop());
        Close(entry);
    }

    /// <summary>Closes every entry, top first.</summary>
    void CloseAll()
    {
        while (ScreenStack.Count > 0) Close(ScreenStack.Pop());
    }

    // Switched off at once, so the screen stops hearing the back key and its level run ends inside this call, before
    // whatever replaces it starts; the object itself goes at the end of the frame.
    static void Close(ScreenDetails entry)
    {
        if (entry.screenObject is not { } screen) return;
        screen.SetActive(false);
        screen.Destroy();
    }

    public void ResetGame() => OnResetButtonEvent?.Invoke();

    public bool IsInternetAvailable() => Runtime.Platform.Reachability != NetworkReachability.NotReachable;

    SceneObject CreateUnderCanvas(string path)
    {
        var screen = Runtime.Instantiate(path, startInactive: true);
        screen.SetParent(CanvasObject, keepWorldPlacement: false);
        if (screen.GetComponent<RectLayout>() is { } rect) ExtensionMethods.ResetRectTransform(rect);
        screen.Name = StripClone(screen.Name);
        return screen;
    }

    /// <summary>Fades the whole screen in on real time, so it also appears while the game is paused.</summary>
    void FadeIn(SceneObject screen)
    {
        var group = screen.GetComponent<UiGroup>() ?? screen.AddComponent<UiGroup>();
        Runtime.Tweens.Animate(group, () => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds)
            .Eased(Easing.OutSine)
            .OnRealTime();
    }

    internal static string StripClone(string name) => name.Replace("(Clone)", "", StringComparison.Ordinal);
}
