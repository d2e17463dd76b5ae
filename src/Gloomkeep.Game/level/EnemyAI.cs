using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Game;

/// <summary>
/// A zombie's mind: it wanders to random points of the grid, looks for the player (in a cone, or by a circle
/// around it; EnemyAI_Senses.cs), chases it and calms down three seconds after the last sighting, and answers the
/// other zombies' alerts, the player's coming and going, the end of play and the freeze.
/// </summary>
public sealed partial class EnemyAI : Component
{
    public const float CalmDownSeconds = 3f;
    public const float NearAlertDistance = 10f;

    public Vector3 target;
    public PathAgent? ai;
    public SceneObject? playerTransform;
    public bool didFindPlayer;
    public float defaultSpeed;
    public Color lightColor;
    public Color warningColor;
    public bool isFindingPath;
    public bool shouldCheckSight = true;
    public FrameAnimator? zombieAnimator;
    public ZombieState currentState = ZombieState.Idle;
    public SpriteDrawable? radiusSprite;
    public float viewRadius;
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    public ConeLight? lights2D;

    bool HasPlayer => playerTransform.IsAlive();

    static readonly ChildPath<ConeLight> Light = new("Light");

    // Only the kinds that sense rather than see have the ring.
    static readonly ChildPath<SpriteDrawable> SenseRing = new("Radius");

    internal static ChildTable[] Children =>
    [
        new(ZombieKinds.All.Select(k => TemplateCatalog.ZombiePath(k.Id)).ToList(), ChildTable.Root, Light),
        new(ZombieKinds.All.Where(k => !k.ChecksSight).Select(k => TemplateCatalog.ZombiePath(k.Id)).ToList(), ChildTable.Root, SenseRing),
    ];

    protected override void OnEnable()
    {
        ai = GetComponent<PathAgent>();
        zombieAnimator = GetComponent<FrameAnimator>();
        lights2D = Light.Get(Object);
        ZombieController.OnPlayerDetectedNearby += OnPlayerDetectedNearby;
        PlayerController.OnPlayerSpawned += OnPlayerSpawned;
        PlayerController.OnPlayerDied += StopZombie;
        GamePlayManager.OnGamePlayStopped += StopZombie;
        GamePlayManager.OnPowerStarted += OnPowerStarted;
    }

    protected override void OnDisable()
    {
        ZombieController.OnPlayerDetectedNearby -= OnPlayerDetectedNearby;
        PlayerController.OnPlayerSpawned -= OnPlayerSpawned;
        PlayerController.OnPlayerDied -= StopZombie;
        GamePlayManager.OnGamePlayStopped -= StopZombie;
        GamePlayManager.OnPowerStarted -= OnPowerStarted;
    }

    protected override void Start()
    {
        defaultSpeed = ai?.MaxSpeed ?? 0f;
        if (shouldCheckSight) StartRoutine(FindTargetsWithDelay(0.2f));
        else radiusSprite = SenseRing.Get(Object);
    }

    void OnPlayerSpawned(SceneObject player) => StartRoutine(OnPlayerSpawnedHandler(player));

    /// <summary>A second after the player appears the zombie takes it up and sets off.</summary>
    IEnumerator OnPlayerSpawnedHandler(SceneObject player)
    {
        yield return Wait.Seconds(1f);
        if (!HasPlayer && player.IsAlive())
        {
            playerTransform = player;
            LetWalk();
        }
        if (lights2D is not null) lights2D.Color = lightColor;
        // Marked as under way, so the frame tick does not start a second wander beside this one.
        isFindingPath = true;
        SetNewPath();
    }

    protected override void Update()
    {
        if (!HasPlayer || ai is null) return;
        if (didFindPlayer)
        {
            ai.Destination = playerTransform!.Position;
            return;
        }
        // The agent plans towards a new destination by itself.
        ai.Destination = target;
        if (ai.ReachedEndOfPath && !ai.IsSearchPending && !isFindingPath)
        {
            isFindingPath = true;
            SetNewPath();
        }
    }

    /// <summary>A wander step: stop, pick a random point, face the way the path there starts (slowly), then walk.</summary>
    void SetNewPath()
    {
        foreach (var (step, routine) in wanderSteps)
        {
            if (!routine.CanRestart) continue;
            step.Reset();
            RestartRoutine(routine);
            return;
        }
        // Every kept step is still under way (or stopped this frame): this one gets its own, kept for later steps.
        var fresh = new WanderStep(this);
        wanderSteps.Add((fresh, StartRoutine(WanderStepName, fresh)));
    }

    const string WanderStepName = nameof(SetNewPath);

    // A wander step runs every few seconds per zombie: its routine, pauses, path list and end-of-turn call are made once.
    static readonly Wait WanderPause = Wait.Seconds(0.1f);
    // Seldom more than two: a step stopped by an alarm stays listed until the next routine step, and a new one may start beside it.
    readonly List<(WanderStep Step, Routine Routine)> wanderSteps = new(2);
    readonly List<Vector3> wanderPath = new(64);
    Action? onWanderTurned;

    /// <summary>The wander step's routine, kept by the zombie and started again from the top for each step.</summary>
    sealed class WanderStep(EnemyAI zombie) : IEnumerator
    {
        int stage;

        public object? Current { get; private set; }

        public void Reset()
        {
            stage = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var ai = zombie.ai;
            switch (stage)
            {
                case 0:
                    if (ai is null) return Done();
                    ai.CanMove = false;
                    zombie.zombieAnimator?.SetFlag(Player.WalkingFlag, false);
                    zombie.target = zombie.GetRandomPoint();
                    return Pause(1);
                case 1:
                    ai!.GetRemainingPath(zombie.wanderPath, out _);
                    return Pause(2);
                case 2:
                    zombie.Turn(zombie.wanderPath);
                    return Done();
                default:
                    return false;
            }
        }

        bool Pause(int next)
        {
            stage = next;
            Current = WanderPause;
            return true;
        }

        bool Done()
        {
            stage = 3;
            Current = null;
            return false;
        }
    }

    void Turn(List<Vector3> points)
    {
        float angle;
        if (points.Count >= 2)
        {
            var d = points[1] - points[0];
            angle = MathF.Atan2(d.Y, d.X) * 57.29578f - 90f;
        }
        else
        {
            angle = Runtime.Random.Range(0, 180);
        }
        Object.TurnTo(angle, 2f).Eased(Easing.Linear).WhenDone(onWanderTurned ??= WanderTurned);
    }

    void WanderTurned()
    {
        LetWalk();
        isFindingPath = false;
        zombieAnimator?.SetFlag(Player.WalkingFlag, true);
    }

    /// <summary>The position of a node of the grid, every node as likely as any other.</summary>
    public Vector3 GetRandomPoint()
    {
        var grid = Runtime.Paths.Grid;
        return grid.NodePosition(Runtime.Random.Range(0, grid.NodeCount));
    }

    public void ChangeState(ZombieState newState)
    {
        currentState = newState;
        if (newState == ZombieState.Wandering)
        {
            // Still following the player until the calm-down; speed and path stay as they are.
            if (lights2D is not null) lights2D.Color = lightColor;
            Invoke(MakeZombieNormalName, makeZombieNormal ??= MakeZombieNormal, CalmDownSeconds);
            return;
        }
        CancelInvoke(MakeZombieNormalName);
        if (newState == ZombieState.PlayerLocationDetected)
        {
            if (HasPlayer && ai is not null)
            {
                zombieAnimator?.SetFlag(Player.WalkingFlag, true);
                ai.Destination = playerTransform!.Position;
                ai.SearchNow();
            }
        }
        else if (newState == ZombieState.Chasing)
        {
            zombieAnimator?.SetFlag(Player.WalkingFlag, true);
            if (lights2D is not null) lights2D.Color = warningColor;
            didFindPlayer = true;
        }
        Invoke(MakeZombieNormalName, makeZombieNormal ??= MakeZombieNormal, CalmDownSeconds);
        StopRoutine(WanderStepName);
        LetWalk();
        // The wander turn ends where it is, without its completion.
        Runtime.Tweens.StopTweens(Object);
        SetSpeed(defaultSpeed + 2f * Constants.ZombieDetectSpeed);
    }

    // By name and made once: an alarm five times a second while the player is in sight must not make a delegate each time.
    const string MakeZombieNormalName = nameof(MakeZombieNormal);
    Action? makeZombieNormal;

    /// <summary>Three seconds after the last alarm: back to wandering from where the player is now, still alert.</summary>
    public void MakeZombieNormal()
    {
        didFindPlayer = false;
        isFindingPath = false;
        SetSpeed(defaultSpeed + Constants.ZombieDetectSpeed);
        currentState = ZombieState.Idle;
        if (HasPlayer) target = playerTransform!.Position;
    }

    public void StopZombie()
    {
        StopRoutine(WanderStepName);
        if (ai is not null)
        {
            ai.CanMove = false;
            ai.Destination = Object.Position;
        }
        Runtime.Tweens.StopTweens(Object);
        zombieAnimator?.SetFlag(Player.WalkingFlag, false);
    }

    /// <summary>Available to bound calls: head for where the player is now.</summary>
    public void SetPlayerPath()
    {
        if (!HasPlayer || ai is null) return;
        ai.Destination = playerTransform!.Position;
        ai.SearchNow();
    }

    void OnPowerStarted(Powers power, bool isActivate)
    {
        if (power != Powers.Freeze) return;
        isFrozen = isActivate;
        if (ai is not null) ai.CanMove = !isActivate;
    }

    // A frozen zombie still sees and hears, but whatever sets it walking waits for the freeze to end.
    bool isFrozen;

    void LetWalk()
    {
        if (ai is not null) ai.CanMove = !isFrozen;
    }

    /// <summary>The walk animation keeps pace with the walking speed.</summary>
    void SetSpeed(float speed)
    {
        if (ai is not null) ai.MaxSpeed = speed;
        if (zombieAnimator is not null && defaultSpeed > 0f) zombieAnimator.Speed = speed / defaultSpeed * 0.75f;
    }
}
