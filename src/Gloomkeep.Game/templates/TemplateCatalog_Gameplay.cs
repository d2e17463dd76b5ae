using System.Globalization;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The level's world: the gameplay root, the HUD, the two characters, keys, the door, the freeze pickup, the tutorial
// hint and the short-lived effects; and the camera's follow.
public static partial class TemplateCatalog
{
    public const string GamePlayPath = "Prefabs/Gameplay/GamePlay";
    public const string HudPath = "Prefabs/UI/GameplayHUD";
    public const string KeyPath = "Prefabs/Gameplay/Key";
    public const string DoorPath = "Prefabs/Gameplay/Door";
    public const string FreezePath = "Prefabs/Gameplay/Freeze";
    public const string HelpPath = "Prefabs/Gameplay/Help";
    public const string BombBlastPath = "Prefabs/Effects/BombBlast";
    public const string FreezeCollectPath = "Prefabs/Effects/FreezeCollect";
    public const string PlayerDestroyPath = "Prefabs/Effects/PlayerDestroy";
    public const string CoinsTextPath = "Prefabs/Effects/CoinsText";

    public static string PlayerPath(int character) => PlayerController.PlayerTemplateFolder + character.ToString(CultureInfo.InvariantCulture);

    static void RegisterGameplay(ResourceStore resources)
    {
        resources.RegisterTemplate(BombBlastPath, new Template("BombBlast", BuildKeyBlast));
        resources.RegisterTemplate(FreezeCollectPath, new Template("FreezeCollect", BuildFreezeBlast));
        resources.RegisterTemplate(PlayerDestroyPath, new Template("PlayerDestroy", BuildPlayerDeath));
        resources.RegisterTemplate(CoinsTextPath, new Template("CoinsText", BuildCoinsText));
        resources.RegisterTemplate(KeyPath, new Template("Key", BuildKey));
        resources.RegisterTemplate(DoorPath, new Template("Door", BuildDoor));
        resources.RegisterTemplate(FreezePath, new Template("Freeze", BuildFreeze));
        resources.RegisterTemplate(HelpPath, new Template("Help", BuildHelp));
        resources.RegisterTemplate(PlayerPath(1), new Template("Player-1", root => BuildPlayer(root, PlayerLooks.Regular)));
        resources.RegisterTemplate(PlayerPath(2), new Template("Player-2", root => BuildPlayer(root, PlayerLooks.Special)));
        resources.RegisterTemplate(GamePlayPath, new Template("GamePlay", BuildGamePlay));
        resources.RegisterTemplate(HudPath, new Template("GameplayHUD", BuildHud));
    }

    static void AddCameraFollow(SceneObject camera)
    {
        camera.AddComponent<FollowPlayer>().topInset = HudBarHeight / UiCanvas.DefaultReferenceSize.Y;
        if (!RunOptions.Current.ShowFps) return;
        var counter = new SceneObject("FrameTime", camera.Parent);
        counter.AddComponent<UiCanvas>();
        counter.AddComponent<FPSDisplay>();
    }

    static Template Load(SceneObject root, string path) =>
        root.Runtime.Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"No template is registered at \"{path}\".");

    static void BuildKey(SceneObject root)
    {
        root.Layer = Layers.NameToLayer(GameLayers.Pickups);
        var sprite = root.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite("key");
        sprite.Size = new Vector2(0.7f);
        sprite.OrderInLayer = 2;
        // Wide enough for a thumb in the tutorial, where the key itself is tapped.
        var pickup = root.AddComponent<CircleCollider>();
        pickup.IsTrigger = true;
        pickup.Radius = 0.45f;
        var key = root.AddComponent<Key>();
        key.blastParticle = Load(root, BombBlastPath);
        key.coinsText = Load(root, CoinsTextPath);
        root.AddComponent<ShaderScript>().newShader = "glow";
        AddGlow(root, Palette.Gold, 1.3f);
    }

    /// <summary>"+10" in gold beside a coin, rising over everything of the level from where a key was taken.</summary>
    static void BuildCoinsText(SceneObject root)
    {
        var text = root.AddComponent<TextMesh>();
        text.Text = "+10";
        text.Size = 0.6f;
        text.Color = Palette.Gold;
        text.SortingLayer = SortingLayerTable.Foreground;
        text.OrderInLayer = 40;
        text.Pivot = new Vector2(0.5f, 0f);
        root.AddComponent<LocaleTextFont>();
        var coin = new SceneObject("Coin", root) { LocalPosition = new Vector3(-0.75f, 0.3f, 0f) }.AddComponent<SpriteDrawable>();
        coin.Sprite = new Sprite("ui/coin");
        coin.Size = new Vector2(0.45f);
        coin.Color = Palette.Gold;
        coin.SortingLayer = SortingLayerTable.Foreground;
        coin.OrderInLayer = 40;
        root.AddComponent<RisingText>();
    }

    /// <summary>A soft light all round, so a piece stands out in the level's gloom.</summary>
    static void AddGlow(SceneObject root, Color color, float radius)
    {
        var glow = new SceneObject("Glow", root).AddComponent<ConeLight>();
        glow.Color = color;
        glow.Radius = radius;
        glow.Intensity = 0.6f;
    }

    static void BuildDoor(SceneObject root)
    {
        root.Tag = "Door";
        var sprite = root.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite("door_closed");
        sprite.SortingLayer = SortingLayerTable.Foreground;
        sprite.OrderInLayer = 2;
        // The door stands in the border wall; its touch reaches into the tile inside it, where the player stops.
        var touch = root.AddComponent<BoxCollider>();
        touch.IsTrigger = true;
        touch.Size = new Vector2(1f, 1.5f);
        touch.Offset = new Vector2(0f, -0.25f);
        root.AddComponent<Door>().doorOpenSprite = new Sprite("door_open");
        AddGlow(root, Color.FromHex("#ffb347"), 1.6f);

        BuildDoorGlow(root);
    }

    /// <summary>The freeze pickup; level maps place these themselves.</summary>
    public static void BuildFreeze(SceneObject root)
    {
        var sprite = root.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite("freeze");
        sprite.Size = new Vector2(0.7f);
        sprite.OrderInLayer = 2;
        var pickup = root.AddComponent<CircleCollider>();
        pickup.IsTrigger = true;
        pickup.Radius = 0.4f;
        root.AddComponent<Freeze>().blastParticle = Load(root, FreezeCollectPath);
        root.AddComponent<Rotate>().speed = 60f;
        AddGlow(root, Color.FromHex("#9fe6ff"), 1.2f);
    }

    static void BuildHelp(SceneObject root)
    {
        var sprite = root.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite("hint_hand");
        sprite.Size = new Vector2(0.8f);
        sprite.SortingLayer = SortingLayerTable.Foreground;
        sprite.OrderInLayer = 30;
        // Played by the hint's animation at the top of each rise, where the finger lands.
        BuildTouchRing(root);
    }

    sealed record PlayerLook(string Sprite, float Size, Color Path, Color Light, float LightRadius);

    static class PlayerLooks
    {
        public static readonly PlayerLook Regular = new("player_1", 0.92f, Color.FromHex("#f3eadb"), Color.FromHex("#ffe2a8"), 2.2f);

        // The bought character: a little larger, with a brighter glow and a gold trail.
        public static readonly PlayerLook Special = new("player_2", 1f, Palette.Gold, Color.FromHex("#ffd36b"), 2.8f);
    }

    static void BuildPlayer(SceneObject root, PlayerLook look)
    {
        root.Tag = "Player";
        root.Layer = Layers.NameToLayer(GameLayers.Player);
        var sprite = root.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite(look.Sprite);
        sprite.Size = new Vector2(look.Size);
        sprite.OrderInLayer = 10;
        var animator = root.AddComponent<FrameAnimator>();
        animator.AddState("Idle", 1f, look.Sprite);
        animator.AddState("Walk", 8f, Enumerable.Range(0, 4).Select(i => $"{look.Sprite}_walk_{i}").ToArray());
        animator.AddTransition(null, "Walk", Player.WalkingFlag, true);
        animator.AddTransition(null, "Idle", Player.WalkingFlag, false);

        var agent = root.AddComponent<PathAgent>();
        agent.TurnToHeading = true;
        agent.TurnSpeed = 720f;
        root.AddComponent<PathRequester>();
        var line = root.AddComponent<LineStrip>();
        line.Width = 0.09f;
        line.StartColor = look.Path.WithAlpha(0.85f);
        line.EndColor = look.Path.WithAlpha(0.25f);
        line.SortingLayer = SortingLayerTable.Background;
        line.OrderInLayer = 5;
        // Reaches past half a tile, so standing on the tile inside the door touches even a one-tile door.
        var body = root.AddComponent<CircleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.55f;
        body.Enabled = false;
        root.AddComponent<Player>().BackgroundMask = LayerMask.FromNames(GameLayers.Background, GameLayers.Obstacles);

        var lightObject = new SceneObject("Light", root);
        var light = lightObject.AddComponent<ConeLight>();
        light.Color = look.Light;
        light.Radius = look.LightRadius;
        light.Intensity = 0.7f;
        root.AddComponent<ManageLight>().Light = lightObject;

        var rescue = new SceneObject(PlayerRescue.ObjectName, root);
        var sweep = rescue.AddComponent<CircleCollider>();
        sweep.IsTrigger = true;
        sweep.Radius = 2.5f;
        rescue.AddComponent<PlayerRescue>();
        rescue.SetActive(false);
    }

    static void BuildGamePlay(SceneObject root)
    {
        // Dark enough that the lights carry the level, light enough that walls and floor still read apart.
        root.AddComponent<LevelAmbience>().ambient = new Color(0.46f, 0.43f, 0.58f);
        var background = new SceneObject("Background", root) { Layer = Layers.NameToLayer(GameLayers.Background) };
        var ground = background.AddComponent<SpriteDrawable>();
        ground.Sprite = new Sprite("bg_ground");
        ground.Pivot = new Vector2(0f, 1f);
        ground.Color = Color.FromHex("#1b1524");
        ground.SortingLayer = SortingLayerTable.Background;
        ground.OrderInLayer = -20;
        ground.IsStatic = true;
        // Over the floor tiles and under the path: slow banks of fog that keep a big floor from looking tiled.
        var mist = new SceneObject("Mist", background).AddComponent<SpriteDrawable>();
        mist.Sprite = new Sprite("bg_mist");
        mist.Color = new Color(0.5f, 0.46f, 0.68f, 0.12f);
        mist.SortingLayer = SortingLayerTable.Background;
        mist.OrderInLayer = 1;
        mist.IsStatic = true;

        new SceneObject(nameof(PlayerController), root).AddComponent<PlayerController>().destoryParticle = Load(root, PlayerDestroyPath);
        var zombies = new SceneObject(nameof(ZombieController), root).AddComponent<ZombieController>();
        zombies.lstZombies = ZombieKinds.All.Select(kind => Load(root, ZombiePath(kind.Id))).ToList();
        zombies.destoryParticle = Load(root, ZombieDestroyPath);
    }

    /// <summary>
    /// The height of the HUD's bar at the top of the reference canvas, which holds the key counter, the level, the
    /// boost badge and pause. The bar is opaque: the level shows below it, and the camera may rise by its height past
    /// the level's top edge, so nothing of the level is ever left under a control.
    /// </summary>
    public const float HudBarHeight = 180f;

    static void BuildHud(SceneObject root)
    {
        UiKit.Screen(root);
        var manager = root.AddComponent<GamePlayManager>();
        manager.BombPrefab = Load(root, KeyPath);
        manager.DoorPrefab = Load(root, DoorPath);
        manager.helpInstance = Load(root, HelpPath);

        // First, so every control draws over it; taps on it reach no ground.
        var bar = UiKit.Node(root, "Bar", new Vector2(0, HudBarHeight), UiKit.Top);
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        bar.Size = new Vector2(0, HudBarHeight);
        var barFace = bar.Object.AddComponent<Picture>();
        barFace.Sprite = new Sprite("ui/backdrop");
        barFace.Color = Palette.Night;
        var edge = UiKit.Node(bar.Object, "Edge", new Vector2(0, 6), UiKit.Bottom);
        edge.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        edge.Size = new Vector2(0, 6);
        var edgeFace = edge.Object.AddComponent<Picture>();
        edgeFace.Sprite = new Sprite("ui/backdrop");
        edgeFace.Color = Palette.PanelEdge;
        edgeFace.PointerTarget = false;

        var keys = UiKit.Panel(root, "KeyPanel", new Vector2(330, 128), UiKit.TopLeft, new Vector2(36, -36));
        UiKit.Image(keys.Object, "KeyIcon", "ui/icon_key", new Vector2(84, 84), new Vector2(0f, 0.5f), new Vector2(30, 0), Palette.Gold);
        manager.txtScore = UiKit.Label(keys.Object, "Score", "0/0", new Vector2(190, 96), TextSize.Heading, new Vector2(1f, 0.5f), new Vector2(-26, 0),
            align: BoxAlign.MiddleRight);

        UiKit.Label(root, "LevelCaption", "LEVEL", new Vector2(320, 56), TextSize.Small, UiKit.Top, new Vector2(0, -40), Palette.TextDim, id: "hud_level");
        manager.txtLevel = UiKit.Label(root, "LevelNumber", "", new Vector2(320, 88), TextSize.Heading, UiKit.Top, new Vector2(0, -92));
        // The freeze countdown, just below the bar.
        manager.txtPower = UiKit.Label(root, "Power", "", new Vector2(460, 80), TextSize.Heading, UiKit.Top, new Vector2(0, -(HudBarHeight + 10)), Color.FromHex("#9fe6ff"));

        // Between the level and pause, while the boost offer's extra speed lasts.
        var boost = UiKit.Panel(root, "Boost", new Vector2(180, 104), UiKit.TopRight, new Vector2(-186, -48), Palette.Card);
        boost.Object.GetComponent<Picture>()!.PointerTarget = false;
        UiKit.Image(boost.Object, "Icon", "ui/icon_speed", new Vector2(64, 64), new Vector2(0f, 0.5f), new Vector2(14, 0), Palette.Blue).PointerTarget = false;
        var boostText = UiKit.Label(boost.Object, "Text", "", new Vector2(96, 70), TextSize.Small, new Vector2(1f, 0.5f), new Vector2(-10, 0),
            Palette.Text, BoxAlign.MiddleRight);
        boost.Object.SetActive(false);
        var badge = root.AddComponent<BoostBadge>();
        badge.badge = boost.Object;
        badge.txtBoost = boostText;

        var pause = UiKit.Button(root, "Pause", "", new Vector2(128, 128), manager.OnPauseBtnPressed, ButtonStyle.Icon, UiKit.TopRight, new Vector2(-36, -36),
            icon: "ui/icon_pause");
        // The keys walk the player here; the pause key (and the back key) reach this button instead.
        pause.Focusable = false;
        pause.Shortcut = InputAction.Pause;

        // Tells once what the freeze pickup does, on the game's toast.
        root.AddComponent<FreezeHint>();
    }
}
