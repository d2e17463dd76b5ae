/*
 * Builds a demonstration scene entirely in code, so the host's drawing, sound, input and house ads
 * can be tried without the game's own scenes. Start registers the builder under a scene name and
 * then loads that name; the builder sets up the camera, the tiles and figures of the world, and
 * last the canvas. The world's sprites go through one helper that returns the drawable, so callers
 * can hang lights and motion on its object. After building, what still runs here is a component
 * that rotates two of the sprites by the clock, and the button and ad-closed handlers, which share
 * the ad handles made with the canvas.
 */
using Gloomkeep.Content.Fonts;
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;

namespace Gloomkeep.Content.Hosting;

/// <summary>
/// The --showcase scene: one of every kind of drawing the host does, to look at and to test the window with.
/// A dark crypt of floor and wall tiles, an outlined survivor under a round light, a zombie sweeping its cone
/// of sight, the survivor's path as a fading line, a looping burst of sparks, and a canvas with texts (Latin,
/// Greek, Cyrillic and, when a Japanese font is found, Japanese) and two buttons that sound and open the house ads.
/// </summary>
public static class Showcase
{
    public const string SceneName = "Showcase";
    /// <summary>
    /// Text drawn here with characters outside the Latin ranges belongs in Texts too, which is how
    /// the fonts learn of them.
    /// </summary>
    const string Subtitle = "Host showcase · Καλή τύχη · Удачи";
    const string JapaneseLine = "鍵を集めて、扉へ急げ！";

    /// <summary>The showcase's texts that lie outside the Latin ranges, so the fonts carry their characters.</summary>
    public static IEnumerable<string> Texts => [Subtitle, JapaneseLine];

    /// <summary>
    /// Registering comes first because LoadScene finds the builder by this name. The lambda carries
    /// the ad network along, since the scene system hands over only the runtime.
    /// </summary>
    public static void Start(Runtime runtime, HouseAdNetwork ads)
    {
        runtime.Scenes.Register(SceneName, rt => Build(rt, ads));
        runtime.Scenes.LoadScene(SceneName);
    }

    static void Build(Runtime runtime, HouseAdNetwork ads)
    {
        runtime.Rendering.AmbientLight = new Color(0.2f, 0.18f, 0.3f);
        var cameraObject = new SceneObject("Main Camera") { LocalPosition = new Vector3(0f, 0f, ViewCamera.DefaultDepth) };
        var camera = cameraObject.AddComponent<ViewCamera>();
        camera.OrthographicSize = 6.5f;
        camera.Background = Palette.Night;

        var world = new SceneObject("World");
        BuildCrypt(world);

        // Sorting orders in this world: floor 0, walls 1, the path and the coin's text 3, the coin
        // 4, survivor and zombie 5, sparks 6. A new object needs an order that fits between these.
        var hero = Sprite(world, "Survivor", "hero", new Vector3(-1f, 0f, 0f), new Vector2(0.8f, 0.8f), Color.FromHex("#f3eadb"), order: 5);
        var outline = hero.Object.AddComponent<SpriteOutline>();
        outline.Color = Palette.Gold;
        outline.Width = 0.06f;
        var glow = new SceneObject("Lantern", hero.Object).AddComponent<ConeLight>();
        glow.Color = Color.FromHex("#ffd9a0");
        glow.Radius = 3.2f;
        glow.Falloff = 0.8f;

        var zombie = Sprite(world, "Zombie", "zombie", new Vector3(2f, 4f, 0f), new Vector2(0.8f, 0.8f), Color.FromHex("#9fcf7f"), order: 5);
        // Sweep swings around the angle the object has when it starts, so with an arc of 50 the
        // zombie turns between 130 and 230 degrees. The sight cone is its child and turns with it.
        zombie.Object.LocalRotation = 180f;
        var sight = new SceneObject("Sight", zombie.Object).AddComponent<ConeLight>();
        sight.Color = Color.FromHex("#ff7a5c");
        sight.Intensity = 0.9f;
        sight.Radius = 4.5f;
        sight.InnerAngle = 30f;
        sight.OuterAngle = 60f;
        sight.Falloff = 0.5f;
        zombie.Object.AddComponent<Sweep>().Arc = 50f;

        var coin = Sprite(world, "Coin", "coin", new Vector3(2f, -1f, 0f), new Vector2(0.5f, 0.5f), Palette.Gold, order: 4);
        // An arc of 0 picks Sweep's steady spin instead of the swing.
        coin.Object.AddComponent<Sweep>().Arc = 0f;

        // A world text, sorted between the floor and the coin it hangs over.
        var worth = new SceneObject("Worth", world) { LocalPosition = new Vector3(2f, -0.6f, 0f) }.AddComponent<TextMesh>();
        worth.Text = "+10";
        worth.Size = 0.5f;
        worth.Color = Palette.Gold;
        worth.OrderInLayer = 3;
        worth.Pivot = new Vector2(0.5f, 0f);

        var path = new SceneObject("Path", world).AddComponent<LineStrip>();
        path.OrderInLayer = 3;
        path.Width = 0.14f;
        path.StartColor = Color.FromHex("#7fd3ff");
        path.EndColor = Color.FromHex("#7fd3ff").WithAlpha(0.15f);
        // The first point repeats the survivor's position by hand; nothing links the two, so
        // moving him means changing it here as well.
        path.SetPoints([new(-1f, 0f, 0f), new(-1f, 2f, 0f), new(1f, 2f, 0f), new(1f, 3f, 0f), new(-1.5f, 4.5f, 0f)]);

        var sparks = new SceneObject("Sparks", world) { LocalPosition = new Vector3(2f, -1f, 0f) }.AddComponent<ParticleEffect>();
        sparks.OrderInLayer = 6;
        sparks.Duration = 1.2f;
        sparks.EmissionRate = 0f;
        // With an emission rate of 0, these 28 particles at time 0 are all a cycle gives. The
        // longest lifetime, 1.1, is shorter than the duration of 1.2, so they are gone before the
        // cycle ends.
        sparks.Bursts.Add(new ParticleBurst(0f, 28));
        sparks.Lifetime = new ValueRange(0.6f, 1.1f);
        sparks.StartSpeed = new ValueRange(1.2f, 2.6f);
        sparks.StartSize = new ValueRange(0.08f, 0.18f);
        sparks.Shape = EmissionShape.Circle(0.15f);
        sparks.Gravity = new Vector2(0f, -2.5f);
        sparks.StartColor = Color.FromHex("#ffe08a");
        sparks.LifetimeColor = ColorRamp.Fade(Color.FromHex("#ffb347"), 1f, 0f);

        BuildCanvas(runtime, ads);
    }

    static void BuildCrypt(SceneObject world)
    {
        // Counted from the centre both ways, this makes 9 × 15 tiles around the origin.
        const int halfWidth = 4, halfHeight = 7;
        for (int x = -halfWidth; x <= halfWidth; x++)
        {
            for (int y = -halfHeight; y <= halfHeight; y++)
            {
                // Walls are the outer ring plus two short inner pieces: three tiles at y = 0 from
                // x = -2 to 0, and two at x = 2 from y = 1 to 2.
                bool wall = Math.Abs(x) == halfWidth || Math.Abs(y) == halfHeight || (y == 0 && x is >= -2 and <= 0) || (x == 2 && y is >= 1 and <= 2);
                // Picks one of four variants from the coordinates, so the pattern is the same on
                // each run. The mask applies to the whole sum and makes it non-negative: at (-4,
                // -7) the sum -47 becomes 65489, giving wall_1, where a bare remainder would give
                // -3 and a name outside 0 to 3.
                string name = wall ? $"wall_{(x * 3 + y * 5 & 0xffff) % 4}" : $"floor_{(x * 7 + y * 3 & 0xffff) % 4}";
                Sprite(world, name, name, new Vector3(x, y, 0f), Vector2.One, Color.White, order: wall ? 1 : 0);
            }
        }
    }

    static SpriteDrawable Sprite(SceneObject parent, string objectName, string sprite, Vector3 position, Vector2 size, Color color, int order)
    {
        var obj = new SceneObject(objectName, parent) { LocalPosition = position };
        var drawable = obj.AddComponent<SpriteDrawable>();
        drawable.Sprite = new Sprite(sprite);
        drawable.Size = size;
        drawable.Color = color;
        drawable.OrderInLayer = order;
        return drawable;
    }

    static void BuildCanvas(Runtime runtime, HouseAdNetwork ads)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<UiCanvas>();

        // The heading lines stack without gaps: 60 + 150 puts the subtitle at 210, and 210 + 80
        // puts the Japanese line at 290. Changing one height means moving the lines below it.
        UiKit.Label(canvasObject, "Title", "GLOOMKEEP", new Vector2(960, 150), TextSize.Title, UiKit.Top, new Vector2(0, -60), Palette.Gold);
        UiKit.Label(canvasObject, "Subtitle", Subtitle, new Vector2(960, 80), TextSize.Small, UiKit.Top, new Vector2(0, -210), Palette.TextDim);
        var japanese = new Font("Japanese");
        // The label is made only when the font exists and has every character of the line;
        // otherwise the line is left out.
        if (runtime.UI.Fonts.IsAvailable(japanese) && runtime.UI.Fonts.MissingCharacters(japanese, [JapaneseLine]).Count == 0)
            UiKit.Label(canvasObject, "Japanese", JapaneseLine, new Vector2(960, 80), TextSize.Small, UiKit.Top, new Vector2(0, -290), Palette.TextDim).Font = japanese;

        var panel = UiKit.Panel(canvasObject, "Panel", new Vector2(960, 420), UiKit.Bottom, new Vector2(0, 200));
        // The shift of 50 keeps the text clear of the coin: in the 960 wide panel it begins at 480
        // + 50 - 380 = 150, and the coin ends at 24 + 80 = 104.
        var status = UiKit.Label(panel.Object, "Status", "Tap a button to open a house ad", new Vector2(760, 90), TextSize.Body, UiKit.Top, new Vector2(50, -30));
        UiKit.Image(panel.Object, "Coin", "ui/icon_coin", new Vector2(80, 80), UiKit.TopLeft, new Vector2(24, -24), Palette.Gold).PointerTarget = false;

        var interstitial = ads.CreateInterstitial("showcase-interstitial");
        var rewarded = ads.CreateRewardedVideo("showcase-rewarded");
        var banner = ads.CreateBanner("showcase-banner", BannerSize.FullWidth, BannerPosition.Bottom);
        foreach (var ad in new IAdHandle[] { interstitial, rewarded, banner }) ad.Load(new AdRequest());
        // Both buttons count in this one variable, and presses that find no loaded ad count too:
        // one press on each can read "Interstitial 1" and then "Rewarded video 2".
        int presses = 0;
        var click = canvasObject.AddComponent<SoundSource>();

        UiKit.Button(panel.Object, "ShowAd", "Show an ad", new Vector2(420, 150), _ =>
        {
            presses++;
            if (GameSounds.ButtonClick is { } sound) click.PlayOnce(sound);
            status.Text = interstitial.IsLoaded ? $"Interstitial {presses}" : "The ad is still loading";
            // A press without a loaded ad only asks for a load; nothing opens by itself
            // afterwards, so the player has to press again.
            if (interstitial.IsLoaded) interstitial.Show();
            else interstitial.Load(new AdRequest());
        }, ButtonStyle.Primary, UiKit.BottomLeft, new Vector2(40, 50));

        UiKit.Button(panel.Object, "WatchVideo", "Watch a video", new Vector2(420, 150), _ =>
        {
            presses++;
            if (GameSounds.KeyCollect is { } sound) click.PlayOnce(sound);
            status.Text = rewarded.IsLoaded ? $"Rewarded video {presses}" : "The video is still loading";
            if (rewarded.IsLoaded) rewarded.Show();
            else rewarded.Load(new AdRequest());
        }, ButtonStyle.Success, UiKit.BottomRight, new Vector2(-40, 50));

        // Each card loads its next ad once it has closed, so the buttons keep working.
        interstitial.Closed += () => runtime.MainThread.Enqueue(() => interstitial.Load(new AdRequest()));
        rewarded.Closed += () => runtime.MainThread.Enqueue(() => rewarded.Load(new AdRequest()));

        var burst = new SceneObject("CoinBurst", canvasObject).AddComponent<ParticleEffect>();
        // Objects under a canvas stand at canvas units in the world.
        burst.Object.Position = new Vector3(540, 1300, 0);
        burst.Duration = 1.5f;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 20));
        burst.Lifetime = new ValueRange(0.6f, 1f);
        // Speed, size, radius and gravity are in canvas units too, hence hundreds where the
        // world's sparks use single units.
        burst.StartSpeed = new ValueRange(220f, 480f);
        burst.StartSize = new ValueRange(22f, 40f);
        burst.Shape = EmissionShape.Circle(20f);
        burst.Gravity = new Vector2(0f, -700f);
        burst.StartColor = Palette.Gold;
        burst.LifetimeColor = ColorRamp.Fade(Palette.Gold, 1f, 0f);
    }

    /// <summary>Turns its object back and forth through an arc (or, with no arc, spins it slowly).</summary>
    sealed class Sweep : Component
    {
        public float Arc { get; set; }

        float start;

        /// <summary>
        /// Kept once because Update overwrites the rotation; adding the swing to the current angle
        /// would pile up frame after frame.
        /// </summary>
        protected override void Start() => start = Object.LocalRotation;

        protected override void Update()
        {
            double t = Runtime.Clock.Time;
            // The angle follows from the clock alone, not from the last frame, so the frame rate
            // does not change the speed. The spin makes 90 degrees per unit of time: at 5, 450
            // wraps to 90. The wrap is done in double before the cast, which keeps the angle fine
            // after a long run.
            Object.LocalRotation = Arc > 0f ? start + Arc * MathF.Sin((float)t * 0.9f) : (float)(t * 90.0 % 360.0);
        }
    }
}
