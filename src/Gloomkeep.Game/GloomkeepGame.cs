using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>How a run of the game starts; the desktop host fills it from its command line.</summary>
public sealed record GameOptions
{
    /// <summary>Go straight into this level after loading instead of the main menu (a level designer's shortcut).</summary>
    public int? StartLevel { get; init; }

    /// <summary>Shows the frame-time counter in the corner (--fps).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Plays this map file as a test level instead of the game's levels (--map); <see cref="StartLevel"/> then names the level whose rules it plays by.</summary>
    public string? MapFile { get; init; }

    /// <summary>Restarts the test run whenever the map file is saved (--watch).</summary>
    public bool WatchMap { get; init; }
}

/// <summary>
/// The game's composition root: layers, templates, the path grid and the two scenes. The game starts in
/// "Loading", whose persistent objects (camera, canvases, managers) survive into the main scene until a reset.
/// </summary>
public static class GloomkeepGame
{
    public const string LoadingSceneName = "Loading";
    public const string MainScene = "Main";

    public static void Install(Runtime runtime, GameOptions? options = null)
    {
        options ??= new GameOptions();
        RunOptions.Current = options;
        GameLayers.Define();
        PackagedData.Verify(runtime);
        TemplateCatalog.RegisterAll(runtime.Resources);
        runtime.Paths.AddGrid(11, 25, 1f, Vector3.Zero, LayerMask.FromNames(GameLayers.Obstacles));
        runtime.UI.Focus.RingSprite = new Sprite("ui/focus");
        runtime.UI.Focus.RingColor = Palette.Gold;
        runtime.Scenes.Register(LoadingSceneName, rt => BuildLoadingScene(rt, options));
        runtime.Scenes.Register(MainScene, BuildMainScene);
    }

    /// <summary>Installs the game and loads its first scene.</summary>
    public static void Start(Runtime runtime, GameOptions? options = null)
    {
        Install(runtime, options);
        runtime.Scenes.LoadScene(LoadingSceneName);
    }

    /// <summary>The path of the main menu's play button, the press a player waits to make at start.</summary>
    public const string PlayButtonPath = "Persistent/Canvas/MainScreen/Play";

    /// <summary>
    /// Whether a press on the main menu's play button would be taken now: it is shown, nothing covers it, it can be
    /// pressed and the input gate is open.
    /// </summary>
    public static bool MainMenuTakesPresses(Runtime runtime)
    {
        if (runtime.UI.FindByPath(PlayButtonPath) is not { ActiveInHierarchy: true } play) return false;
        if (play.GetComponent<UiButton>() is not { IsInteractable: true } button) return false;
        if (play.GetComponent<RectLayout>() is not { } rect) return false;
        return runtime.UI.ButtonAt(rect.ScreenCenter) == button && InputManager.canInput();
    }

    static void BuildLoadingScene(Runtime runtime, GameOptions options)
    {
        var root = new SceneObject("Persistent");
        root.AddComponent<DontDestoryParent>();

        var cameraObject = new SceneObject("Main Camera", root) { LocalPosition = new Vector3(0f, 0f, ViewCamera.DefaultDepth) };
        var camera = cameraObject.AddComponent<ViewCamera>();
        camera.IsMain = true;
        camera.OrthographicSize = 8.5f;
        camera.Background = Palette.Night;
        TemplateCatalog.DecorateCamera(cameraObject);

        var canvasObject = new SceneObject("Canvas", root);
        var canvas = canvasObject.AddComponent<UiCanvas>();
        // The whole 1080 × 1920 layout stays on screen whatever the view's shape; the canvas grows along its longer side.
        canvas.ScaleMode = CanvasScaleMode.FitInside;

        // Above every screen: the ad loading indicator.
        var overlayObject = new SceneObject("OverlayCanvas", root);
        var overlay = overlayObject.AddComponent<UiCanvas>();
        overlay.SortOrder = 100;
        overlay.ScaleMode = CanvasScaleMode.FitInside;
        var adsLoader = BuildAdsLoader(overlayObject);
        BuildSaveNotice(overlayObject);
        BuildInfoToast(overlayObject);

        var view = runtime.Instantiate(TemplateCatalog.LoadingViewPath, parent: canvasObject);
        view.Name = "Loading";
        var loading = view.GetComponent<LoadingScene>()!;
        loading.directLevel = options.StartLevel;
        if (options.MapFile is { } mapFile)
        {
            var testObject = new SceneObject("MapTestRun", root);
            testObject.SetActive(false);
            var test = testObject.AddComponent<MapTestRun>();
            test.mapFile = mapFile;
            test.watch = options.WatchMap;
            test.level = MapTestRun.LevelFor(mapFile, options.StartLevel);
            test.overlay = overlayObject;
            testObject.SetActive(true);
        }

        var managers = new SceneObject("Managers", root);
        managers.SetActive(false);
        var set = managers.AddComponent<ManagerSet>();
        set.managers = runtime.Resources.LoadTemplate(TemplateCatalog.ManagersPath);
        set.wire = built =>
        {
            built.GetComponentInChildren<StackManager>(includeInactive: true)!.mainCanvas = canvas;
            built.GetComponentInChildren<AdsManager>(includeInactive: true)!.AdsLoader = adsLoader;
        };
        loading.globalObjects = managers;
    }

    static SceneObject BuildAdsLoader(SceneObject overlay)
    {
        var rect = UiKit.Fill(overlay, "AdsLoader");
        var dim = rect.Object.AddComponent<Picture>();
        dim.Sprite = new Sprite("ui/backdrop");
        dim.Color = Palette.Backdrop;
        UiKit.Image(rect.Object, "Spinner", "ui/spinner", new Vector2(180, 180), color: Palette.Gold).Object.AddComponent<Spin>();
        UiKit.Label(rect.Object, "Text", "Loading ad...", new Vector2(700, 100), TextSize.Body, position: new Vector2(0, -170), id: "ads.loading");
        rect.Object.SetActive(false);
        return rect.Object;
    }

    // High on the view, over whatever screen is up; taps pass through it.
    static void BuildSaveNotice(SceneObject overlay) =>
        BuildStrip<SaveNotice>(overlay, "SaveNotice", 190f, UiKit.Top, -150f, Palette.Panel, (notice, text) => notice.txtNotice = text);

    // Low on the view, clear of the banner, over whatever screen is up; taps pass through it.
    static void BuildInfoToast(SceneObject overlay) =>
        BuildStrip<InfoToast>(overlay, "InfoToast", 150f, UiKit.Bottom, 150f, Palette.Night, (toast, text) => toast.txtMessage = text);

    static void BuildStrip<T>(SceneObject overlay, string name, float height, Vector2 anchor, float offset, Color colour, Action<T, TextLabel> setText)
        where T : PassingStrip, new()
    {
        var holder = UiKit.Fill(overlay, name);
        var component = holder.Object.AddComponent<T>();
        var strip = UiKit.Panel(holder.Object, "Strip", new Vector2(1000, height), anchor, new Vector2(0, offset), colour);
        strip.Object.GetComponent<Picture>()!.PointerTarget = false;
        strip.Object.AddComponent<UiGroup>().BlocksPointer = false;
        setText(component, UiKit.FillLabel(strip.Object, "Text", "", TextSize.Small, Palette.Gold, inset: 24f));
        component.strip = strip.Object;
        strip.Object.SetActive(false);
    }

    static void BuildMainScene(Runtime runtime)
    {
        // The level's world is created at run time under this scene; the persistent objects carry the rest.
        new SceneObject("World");
    }
}
