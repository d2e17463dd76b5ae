using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

/// <summary>
/// On the main camera: glides to the spawn point before the player exists, then trails the player, never showing
/// anything beyond the play area (publishing those limits as the level's borders). It moves after everything else
/// has moved, by scaled time, so it stands still while the game is paused.
/// </summary>
public sealed class FollowPlayer : Component
{
    public const float Depth = ViewCamera.DefaultDepth;

    public SceneObject? player;
    public float camVertExtent;
    public float camHorzExtent;
    public ViewCamera? mainCamera;
    public float speed = 2f;
    public float minX, maxX, minY, maxY;
    public Vector3 animationPos;

    /// <summary>
    /// The share of the view's height at its top that the HUD's bar covers. The level shows below the bar: the camera
    /// may rise that much past the top edge, so the top row of a tall level comes out from under it, and it keeps the
    /// player in the middle of what shows rather than of the whole view.
    /// </summary>
    public float topInset;

    /// <summary>Half the world height the bar covers: how far above its target the camera's centre stands.</summary>
    float TargetLift => camVertExtent * topInset;

    protected override void OnEnable() => PlayerController.OnPlayerSpawned += OnPlayerSpawned;

    protected override void OnDisable() => PlayerController.OnPlayerSpawned -= OnPlayerSpawned;

    protected override void Start() => mainCamera = Runtime.Rendering.MainCamera;

    public void OnPlayerSpawned(SceneObject obj)
    {
        player = obj;
        animationPos = Vector3.Zero;
    }

    /// <summary>The camera centre's limits for the current level's size, and the spawn point to glide to.</summary>
    public void ResetCameraPosition(Vector3 pos)
    {
        var camera = mainCamera ?? Runtime.Rendering.MainCamera ?? GetComponent<ViewCamera>();
        if (camera is not null)
        {
            camVertExtent = camera.OrthographicSize;
            camHorzExtent = camera.Aspect * camVertExtent;
        }
        float width = Constants.LevelWidth, height = Constants.LevelHeight;
        minX = camHorzExtent - width * 0.5f;
        maxX = width * 0.5f - camHorzExtent;
        minY = camVertExtent - height * 0.5f;
        maxY = height * 0.5f - camVertExtent + 2f * camVertExtent * topInset;
        Constants.TopBorder = maxY;
        Constants.BottomBorder = minY;
        Constants.LeftBorder = minX;
        Constants.RightBorder = maxX;
        animationPos = new Vector3(pos.X, pos.Y + TargetLift, Depth);
    }

    protected override void LateUpdate()
    {
        if (player.IsAlive())
        {
            var at = player.Position;
            MoveCamera(new Vector3(at.X, at.Y + TargetLift, Depth));
        }
        else if (animationPos != Vector3.Zero)
        {
            MoveCamera(animationPos);
        }
    }

    /// <summary>One step of an exponential approach to the target, held inside the limits (the minimum wins when they cross).</summary>
    public void MoveCamera(Vector3 pos)
    {
        float x = pos.X < minX ? minX : pos.X > maxX ? maxX : pos.X;
        float y = pos.Y < minY ? minY : pos.Y > maxY ? maxY : pos.Y;
        float t = Math.Clamp(Runtime.Clock.FrameDelta * speed, 0f, 1f);
        Object.Position = Vector3.Lerp(Object.Position, new Vector3(x, y, pos.Z), t);
    }
}
