using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

// The short-lived effects' looks. The host draws every particle as a soft spot of light added over the lit level,
// so an effect is built from layers: a flash that swells and fades, sparks that fly out and shrink, and glints or
// motes that linger. Sizes and speeds are world units (canvas units for the coin burst).
public static partial class TemplateCatalog
{
    /// <summary>How one layer of an effect looks and moves.</summary>
    sealed record Layer(
        int Count,
        ValueRange Lifetime,
        ValueRange Speed,
        ValueRange Size,
        Color Start,
        ColorRamp Ramp,
        ValueCurve? SizeOverLife = null,
        float Spread = 0.15f,
        Vector2 Gravity = default,
        int Order = 40);

    /// <summary>A one-off effect: its first layer on the root, the others on children, all gone once it has played.</summary>
    static void BuildEffect(SceneObject root, float lifetime, params Layer[] layers)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            var host = i == 0 ? root : new SceneObject("Layer-" + i, root);
            var effect = host.AddComponent<ParticleEffect>();
            Apply(effect, layers[i]);
        }
        root.AddComponent<AutoDestory>().destroyTime = lifetime;
    }

    static void Apply(ParticleEffect effect, Layer layer)
    {
        effect.Looping = false;
        effect.Duration = 0.6f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, layer.Count));
        effect.Lifetime = layer.Lifetime;
        effect.StartSpeed = layer.Speed;
        effect.StartSize = layer.Size;
        effect.Shape = EmissionShape.Circle(layer.Spread);
        effect.StartColor = layer.Start;
        effect.LifetimeColor = layer.Ramp;
        effect.LifetimeSize = layer.SizeOverLife;
        effect.Gravity = layer.Gravity;
        effect.SortingLayer = SortingLayerTable.Foreground;
        effect.OrderInLayer = layer.Order;
    }

    /// <summary>From one colour to another while fading out, after holding full strength for <paramref name="hold"/> of the life.</summary>
    static ColorRamp Fading(Color from, Color to, float hold = 0.3f) => new(
        new[] { new ColorStop(0f, from), new ColorStop(1f, to) },
        new[] { new AlphaStop(0f, 1f), new AlphaStop(hold, 1f), new AlphaStop(1f, 0f) });

    /// <summary>Swells to full strength and back to nothing: for glints and motes that must not pop in or out.</summary>
    static ColorRamp Twinkle(Color from, Color to) => new(
        new[] { new ColorStop(0f, from), new ColorStop(1f, to) },
        new[] { new AlphaStop(0f, 0f), new AlphaStop(0.25f, 1f), new AlphaStop(1f, 0f) });

    static readonly ValueCurve Shrink = ValueCurve.Linear(1f, 0.1f);
    static readonly ValueCurve Swell = new(new CurvePoint(0f, 0.45f), new CurvePoint(0.35f, 1f), new CurvePoint(1f, 1.25f));
    static readonly ValueCurve Bloom = new(new CurvePoint(0f, 0.2f), new CurvePoint(0.3f, 1f), new CurvePoint(1f, 0f));

    /// <summary>A flash: one large soft spot that swells and fades where the effect begins.</summary>
    static Layer Flash(Color color, float size, float life = 0.3f) =>
        new(1, life, 0f, size, Color.White, Fading(color, color, 0.1f), Swell, Spread: 0f, Order: 41);

    static void BuildKeyBlast(SceneObject root) => BuildEffect(root, 1.5f,
        new Layer(28, new ValueRange(0.35f, 0.7f), new ValueRange(1.4f, 4f), new ValueRange(0.14f, 0.26f),
            Color.White, Fading(Color.FromHex("#ffd36b"), Color.FromHex("#ff7a2b")), Shrink),
        Flash(Color.FromHex("#ffcf5a"), 2.4f),
        new Layer(10, new ValueRange(0.6f, 1.1f), new ValueRange(0.2f, 0.7f), new ValueRange(0.1f, 0.18f),
            Color.White, Twinkle(Color.FromHex("#fff6cf"), Color.FromHex("#ffc640")), Bloom, 0.3f, new Vector2(0f, 0.8f)));

    static void BuildFreezeBlast(SceneObject root) => BuildEffect(root, 1.6f,
        new Layer(34, new ValueRange(0.4f, 0.8f), new ValueRange(1.6f, 4.4f), new ValueRange(0.14f, 0.24f),
            Color.White, Fading(Color.FromHex("#bff3ff"), Color.FromHex("#2f8fff")), Shrink),
        Flash(Color.FromHex("#8fe3ff"), 3f, 0.35f),
        new Layer(16, new ValueRange(0.8f, 1.4f), new ValueRange(0.2f, 0.9f), new ValueRange(0.08f, 0.15f),
            Color.White, Twinkle(Color.White, Color.FromHex("#9fe6ff")), Bloom, 0.5f, new Vector2(0f, -0.5f)));

    /// <summary>Where the player falls: a red flash, a spray of embers and a slow glow that dies away.</summary>
    static void BuildPlayerDeath(SceneObject root) => BuildEffect(root, 1.6f,
        new Layer(36, new ValueRange(0.4f, 0.9f), new ValueRange(1.2f, 3.6f), new ValueRange(0.14f, 0.28f),
            Color.FromHex("#ffd0c0"), Fading(Color.FromHex("#ff4a2d"), Color.FromHex("#7a0a14")), Shrink),
        Flash(Color.FromHex("#ff3d2d"), 3f, 0.4f),
        new Layer(8, new ValueRange(0.8f, 1.3f), new ValueRange(0.1f, 0.4f), new ValueRange(0.5f, 0.8f),
            Color.White, Twinkle(Color.FromHex("#c0202a"), Color.FromHex("#3a0610")), Swell, 0.2f));

    /// <summary>Where a zombie falls: a sickly green flash, goo flying out and wisps rising.</summary>
    static void BuildZombieDeath(SceneObject root) => BuildEffect(root, 1.6f,
        new Layer(32, new ValueRange(0.4f, 0.8f), new ValueRange(1.3f, 3.4f), new ValueRange(0.14f, 0.26f),
            Color.White, Fading(Color.FromHex("#9dff6a"), Color.FromHex("#2f7a1a")), Shrink),
        Flash(Color.FromHex("#7dff6a"), 2.6f, 0.35f),
        new Layer(8, new ValueRange(0.9f, 1.4f), new ValueRange(0.1f, 0.4f), new ValueRange(0.3f, 0.5f),
            Color.White, Twinkle(Color.FromHex("#7dff6a"), Color.FromHex("#1f4a2a")), Swell, 0.25f, new Vector2(0f, 0.6f)));

    /// <summary>Motes drifting out of the door into the maze; the door turns them green when it opens.</summary>
    static void BuildDoorGlow(SceneObject door)
    {
        // The door's inside faces down its own axis, so the motes' object is turned to face the maze.
        var glow = new SceneObject("Particle", door) { LocalPosition = new Vector3(0f, -0.3f, 0f), LocalRotation = 180f }.AddComponent<ParticleEffect>();
        glow.EmissionRate = 14f;
        glow.Lifetime = new ValueRange(0.9f, 1.6f);
        glow.StartSpeed = new ValueRange(0.15f, 0.55f);
        glow.StartSize = new ValueRange(0.12f, 0.24f);
        glow.Shape = EmissionShape.Circle(0.4f);
        glow.StartColor = Color.White;
        glow.LifetimeColor = new ColorRamp(
            new[] { new ColorStop(0f, Color.FromHex("#ffcf7a")), new ColorStop(1f, Color.FromHex("#ff6a2b")) },
            new[] { new AlphaStop(0f, 0.7f), new AlphaStop(1f, 0.5f) });
        // Each mote grows in and shrinks away, so it never pops whatever colour the door gives it.
        glow.LifetimeSize = Bloom;
        glow.SortingLayer = SortingLayerTable.Foreground;
        glow.OrderInLayer = 3;
    }

    /// <summary>The tutorial's tap: a ring of light spreading from under the fingertip.</summary>
    static void BuildTouchRing(SceneObject hint)
    {
        var tap = new SceneObject("TouchParticle", hint) { LocalPosition = new Vector3(0f, 0.35f, 0f) }.AddComponent<ParticleEffect>();
        tap.PlayOnEnable = false;
        tap.Looping = false;
        tap.Duration = 0.5f;
        tap.EmissionRate = 0f;
        tap.Bursts.Add(new ParticleBurst(0f, 18));
        tap.Lifetime = new ValueRange(0.4f, 0.5f);
        tap.StartSpeed = new ValueRange(1f, 1.15f);
        tap.StartSize = new ValueRange(0.12f, 0.16f);
        tap.Shape = EmissionShape.Circle(0.04f);
        tap.StartColor = Color.White;
        tap.LifetimeColor = Fading(Color.FromHex("#fff6d8"), Palette.Gold, 0.4f);
        tap.LifetimeSize = ValueCurve.Linear(1f, 0.35f);
        tap.SortingLayer = SortingLayerTable.Foreground;
        tap.OrderInLayer = 31;
    }

    /// <summary>The coin burst on the interface: coins of light thrown up and falling, a flash and a few glints.</summary>
    static void BuildCoinBurst(SceneObject root)
    {
        var coins = root.AddComponent<ParticleEffect>();
        Apply(coins, new Layer(26, new ValueRange(0.5f, 0.9f), new ValueRange(260f, 640f), new ValueRange(34f, 58f),
            Color.White, Fading(Palette.Gold, Color.FromHex("#ff9a2b"), 0.5f), ValueCurve.Linear(1f, 0.3f), 20f, new Vector2(0f, -900f)));
        var flash = new SceneObject("Flash", root).AddComponent<ParticleEffect>();
        Apply(flash, new Layer(1, 0.3f, 0f, 240f, Color.White, Fading(Color.FromHex("#ffe08a"), Palette.Gold, 0.1f), Swell, 0f));
        var glints = new SceneObject("Glints", root).AddComponent<ParticleEffect>();
        Apply(glints, new Layer(10, new ValueRange(0.5f, 0.9f), new ValueRange(60f, 220f), new ValueRange(18f, 30f),
            Color.White, Twinkle(Color.White, Palette.Gold), Bloom, 40f, new Vector2(0f, 200f)));
        root.AddComponent<AutoDestory>().destroyTime = 1.2f;
    }
}
