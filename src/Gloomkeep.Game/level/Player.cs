using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game;

/// <summary>
/// The player character: turns taps on the ground (and steps from the keys or a pad, Player_Steps.cs) into path
/// destinations, draws the path still to walk, drives the walking animation, and reports the touch of a zombie
/// (death) and of the door (the level's end).
/// </summary>
public sealed partial class Player : Component
{
    public const string WalkingFlag = "isWalking";

    public PathAgent? ai;
    public PathRequester? seeker;
    public LineStrip? lineRenderer;
    public FrameAnimator? playerAnimator;

    /// <summary>The layers a tap is tested on: the ground, and the walls that stand on it.</summary>
    public LayerMask BackgroundMask;

    public readonly List<Vector3> lstLinePoints = new(64);

    /// <summary>The speed a boost offer added to this player for its run (0 without one; a rescued player has none).</summary>
    public float speedBoost;

    protected override void OnEnable()
    {
        ai = GetComponent<PathAgent>();
        seeker = GetComponent<PathRequester>();
        lineRenderer = GetComponent<LineStrip>();
        playerAnimator = GetComponent<FrameAnimator>();
        AudioManager.Instance?.ManageBGMusic(true);
        GamePlayManager.OnGamePlayStopped += OnGamePlayStopped;
    }

    protected override void OnDisable() => GamePlayManager.OnGamePlayStopped -= OnGamePlayStopped;

    protected override void Start() => StartRoutine(StartPlayer());

    /// <summary>Stands still at its speed; the body starts touching things a moment later, and a speed boost is used up.</summary>
    IEnumerator StartPlayer()
    {
        if (ai is not null)
        {
            speedBoost = Constants.ExtraSpeed;
            ai.MaxSpeed = (PowersManager.Instance?.GetPlayerSpeed() ?? Constants.DefaultSpeed) + speedBoost;
            ai.Destination = Object.Position;
            ai.SearchNow();
        }
        yield return Wait.Seconds(0.1f);
        if (GetComponent<CircleCollider>() is { } body) body.Enabled = true;
        Constants.ExtraSpeed = 0f;
    }

    protected override void Update()
    {
        if (TryGetTap(out var screenPoint)) Tap(screenPoint);
        else Steer();
        ShowPath();
    }

    /// <summary>A press of the pointer (or a first touch beginning) this frame that is not on the interface.</summary>
    bool TryGetTap(out Vector2 screenPoint)
    {
        var input = Runtime.Input;
        var ui = Runtime.UI;
        screenPoint = input.PointerPosition;
        if (input.PointerWentDown) return !IsPointerOverInterface();
        if (input.TouchCount > 0 && input.Touches[0] is { Phase: TouchPhase.Began } touch)
        {
            screenPoint = touch.Position;
            return !ui.IsTouchOverInterface(touch.FingerId);
        }
        return false;
    }

    bool IsPointerOverInterface()
    {
        var ui = Runtime.UI;
        if (ui.IsPointerOverInterface()) return true;
        var touches = Runtime.Input.Touches;
        return touches.Count > 0 && touches[0].Phase == TouchPhase.Began && ui.IsTouchOverInterface(touches[0].FingerId);
    }

    void Tap(Vector2 screenPoint)
    {
        if (ai is null || Runtime.Rendering.MainCamera is not { } camera) return;
        var world = camera.ScreenToWorld(screenPoint);
        var point = new Vector3(world.X, world.Y, 0f);
        EndSteps();
        if (Constants.PlayedLevel > GamePlayManager.TutorialLevel)
        {
            if (DoorAt(world) is { } door) point = InFrontOf(door);
            else if (!IsGround(world)) return;
            WalkTo(point, fresh: true);
            return;
        }
        TutorialTap(world, point);
    }

    // The tutorial sends the player only to a key or to the door, once the path there is ready. Its own method,
    // so the callback's captured agent costs nothing on the taps of other levels.
    void TutorialTap(Vector2 world, Vector3 point)
    {
        var target = Runtime.Physics.OverlapPoint(world, LayerMask.Everything);
        if (target is null || seeker is null || ai is null) return;
        string name = target.Name.ToLowerInvariant();
        if (!name.Contains("key", StringComparison.Ordinal) && !name.Contains("door", StringComparison.Ordinal)) return;
        seeker.CancelRequest();
        ai.CanMove = false;
        if (lineRenderer is not null) lineRenderer.PointCount = 0;
        var agent = ai;
        seeker.RequestPath(Object.Position, point, _ => agent.CanMove = true);
    }

    // Walls and barrels stand nearer the camera than the ground, so a point on one finds it, not the ground.
    bool IsGround(Vector2 world)
    {
        var hit = Runtime.Physics.OverlapPoint(world, BackgroundMask, includeTriggers: false);
        return hit is not null && hit.Name.Contains("Background", StringComparison.Ordinal);
    }

    /// <summary>
    /// Heads for a point on the ground. A fresh walk drops the old path and its line at once (a new tap); a walk
    /// that carries on keeps its path until the new one arrives, so the player does not stop in between.
    /// </summary>
    void WalkTo(Vector3 point, bool fresh)
    {
        if (ai is null) return;
        if (fresh)
        {
            ai.ClearPath();
            if (lineRenderer is not null) lineRenderer.PointCount = 0;
        }
        ai.Destination = point;
        ai.SearchNow();
    }

    readonly List<Collider> tapped = new();

    // The door stands in the border wall, so a tap on it would find the wall; it is looked for first.
    SceneObject? DoorAt(Vector2 world)
    {
        tapped.Clear();
        Runtime.Physics.OverlapPointAll(world, tapped, LayerMask.Everything);
        foreach (var collider in tapped)
            if (collider.CompareTag("Door")) return collider.Object;
        return null;
    }

    /// <summary>The middle of the floor tile inside the door, where the player touches it; the door faces the maze.</summary>
    static Vector3 InFrontOf(SceneObject door)
    {
        float angle = door.Rotation * MathF.PI / 180f;
        // The door's inside, turned with the door: straight down for a door in the top wall.
        var inward = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        return new Vector3(MathF.Round(door.Position.X + inward.X), MathF.Round(door.Position.Y + inward.Y), 0f);
    }

    void ShowPath()
    {
        if (ai is null) return;
        if (ai.ReachedEndOfPath && !ai.IsSearchPending)
        {
            playerAnimator?.SetFlag(WalkingFlag, false);
            if (lineRenderer is not null) lineRenderer.PointCount = 0;
            return;
        }
        playerAnimator?.SetFlag(WalkingFlag, true);
        ai.GetRemainingPath(lstLinePoints, out bool stale);
        // A path planned for an older destination keeps last frame's line.
        if (stale || lineRenderer is null) return;
        lineRenderer.PointCount = lstLinePoints.Count;
        for (int i = 0; i < lstLinePoints.Count; i++) lineRenderer.SetPoint(i, lstLinePoints[i]);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Already dying or leaving: a second zombie in the same step changes nothing.
        if (Object.IsMarkedForDestruction) return;
        if (other.CompareTag("Enemy"))
        {
            // The second between the door and the level-complete screen is safe: the level is won.
            if (Constants.isLevelCompleted) return;
            var spawner = PlayerController.Instance;
            if (spawner is not null)
            {
                spawner.playerLastPosition = Object.Position;
                spawner.InvokeOnPlayerDied();
            }
            GamePlayManager.instance?.CallGameOver(false);
        }
        else if (other.CompareTag("Door"))
        {
            var run = GamePlayManager.instance;
            if (run is not null && run.CollectedKeys >= run.TotalKeys) run.CallLevelComplete(false);
        }
    }

    void OnGamePlayStopped() => Object.Destroy();
}
