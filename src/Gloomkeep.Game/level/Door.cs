using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

/// <summary>The exit: closed until the last key is taken, then open (its picture, a green glow and a sound) for good.</summary>
public sealed class Door : Component
{
    public Sprite? doorOpenSprite;
    public ParticleEffect? particle;

    static readonly ChildPath<ParticleEffect> Glow = new("Particle");

    internal static ChildTable[] Children => [new(TemplateCatalog.DoorPath, ChildTable.Root, Glow)];

    /// <summary>The open door's glow: green throughout, its opacity swelling in the middle of each particle's life.</summary>
    public static ColorRamp OpenGlow => new(
        new[] { new ColorStop(0f, new Color(0f, 1f, 0f)), new ColorStop(1f, new Color(0f, 1f, 0f)) },
        new[] { new AlphaStop(0f, 0.75f), new AlphaStop(0.5f, 1f), new AlphaStop(1f, 0.75f) });

    protected override void OnEnable() => GamePlayManager.OnAllKeyCollcted += OnAllKeyCollcted;

    protected override void OnDisable() => GamePlayManager.OnAllKeyCollcted -= OnAllKeyCollcted;

    protected override void Start()
    {
        particle = Glow.Get(Object);
        // The tutorial's taps go to the door itself, so there it is exactly its own tile.
        if (Constants.PlayedLevel == GamePlayManager.TutorialLevel && GetComponent<BoxCollider>() is { } box)
        {
            box.Size = Vector2.One;
            box.Offset = Vector2.Zero;
        }
    }

    void OnAllKeyCollcted()
    {
        if (GetComponent<SpriteDrawable>() is { } sprite && doorOpenSprite is not null) sprite.Sprite = doorOpenSprite;
        if (particle is not null) particle.LifetimeColor = OpenGlow;
        if (AudioManager.Instance is { } audio) audio.PlayOneshotSound(audio.doorOpen);
    }
}
