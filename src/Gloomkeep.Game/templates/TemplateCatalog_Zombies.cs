/*
 * Registers a template for each entry of ZombieKinds.All, plus the death effect, under string
 * paths in the resource store. Each zombie template holds a callback that assembles its kind on an
 * empty root: sprite and animation, path agent, touch trigger, EnemyAI and a child light.
 * ChecksSight decides the last step: a sighted kind gets a cone shaped by its sight values, a
 * blind one a glow plus a child trigger circle with a ring.
 */
using System.Globalization;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

// One zombie template per kind of the kinds table, in its order, and the zombie death effect.
public static partial class TemplateCatalog
{
    public const string ZombieFolder = "Prefabs/Zombies/";
    public const string ZombieDestroyPath = "Prefabs/Effects/ZombieDestroy";

    /// <summary>Half the width of a zombie's deadly touch.</summary>
    public const float ZombieBodyRadius = 0.3f;

    /// <summary>
    /// Registration builds its keys here too, so a lookup through this method matches them: kind 3
    /// gives "Prefabs/Zombies/3".
    /// </summary>
    public static string ZombiePath(int kind) => ZombieFolder + kind.ToString(CultureInfo.InvariantCulture);

    static void RegisterZombies(ResourceStore resources)
    {
        // The loop variable is new on each pass, so every callback keeps its own kind however late
        // it runs.
        foreach (var kind in ZombieKinds.All)
            resources.RegisterTemplate(ZombiePath(kind.Id), new Template(kind.Name, root => BuildZombie(root, kind)));
        resources.RegisterTemplate(ZombieDestroyPath, new Template("ZombieDestroy", BuildZombieDeath));
    }

    static void BuildZombie(SceneObject root, ZombieKind kind)
    {
        root.Tag = "Enemy";
        root.Layer = Layers.NameToLayer(GameLayers.Enemy);
        var sprite = root.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite(kind.Sprite);
        sprite.Size = new Vector2(kind.BodySize);
        sprite.OrderInLayer = 8;
        var animator = root.AddComponent<FrameAnimator>();
        animator.AddState("Idle", 1f, kind.Sprite);
        // Four frames, numbered 0 to 3: a new kind needs images from "<sprite>_walk_0" to
        // "<sprite>_walk_3" beside its idle sprite.
        animator.AddState("Walk", kind.WalkFrameRate, Enumerable.Range(0, 4).Select(i => $"{kind.Sprite}_walk_{i}").ToArray());
        animator.AddTransition(null, "Walk", Player.WalkingFlag, true);
        animator.AddTransition(null, "Idle", Player.WalkingFlag, false);

        var agent = root.AddComponent<PathAgent>();
        agent.MaxSpeed = kind.Speed;
        agent.TurnToHeading = true;
        agent.RepathInterval = 0.3f;
        var body = root.AddComponent<CircleCollider>();
        body.IsTrigger = true;
        // The same for all kinds: a larger BodySize changes the picture, not the reach of the
        // touch.
        body.Radius = ZombieBodyRadius;

        var mind = root.AddComponent<EnemyAI>();
        mind.shouldCheckSight = kind.ChecksSight;
        mind.viewRadius = kind.SightDistance;
        mind.viewAngle = kind.SightAngle;
        mind.targetMask = LayerMask.FromNames(GameLayers.Player);
        mind.obstacleMask = LayerMask.FromNames(GameLayers.Obstacles);
        mind.lightColor = kind.LightColor;
        mind.warningColor = kind.WarningColor;

        var light = new SceneObject("Light", root).AddComponent<ConeLight>();
        light.Color = kind.LightColor;
        if (kind.ChecksSight)
        {
            // Same distance and angle as the EnemyAI fields above, so the light shows the player
            // what the zombie can see; change both together.
            light.Radius = kind.SightDistance;
            light.OuterAngle = kind.SightAngle;
            light.InnerAngle = kind.SightAngle * 0.7f;
            light.Falloff = 0.35f;
        }
        else
        {
            // The glow spills 0.6 past the sensing circle: a SenseRadius of 2 lights 2.6.
            light.Radius = kind.SenseRadius + 0.6f;
            light.Falloff = 0.8f;
            light.Intensity = 0.6f;
            BuildRadius(root, kind);
        }
    }

    /// <summary>The circle a blind kind feels the player in, drawn as a ring of its own size.</summary>
    static void BuildRadius(SceneObject zombie, ZombieKind kind)
    {
        var radius = new SceneObject("Radius", zombie) { Layer = Layers.NameToLayer(GameLayers.Enemy) };
        var ring = radius.AddComponent<SpriteDrawable>();
        ring.Sprite = new Sprite("radius_ring");
        // Size is a full width, the collider's Radius half of one: a SenseRadius of 2 draws a ring
        // 4 across.
        ring.Size = new Vector2(kind.SenseRadius * 2f);
        ring.Color = kind.LightColor;
        ring.SortingLayer = SortingLayerTable.Background;
        ring.OrderInLayer = 4;
        var sense = radius.AddComponent<CircleCollider>();
        sense.IsTrigger = true;
        sense.Radius = kind.SenseRadius;
        radius.AddComponent<RadiusSense>();
    }
}
