using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// An orthographic camera at its object's position, looking towards +z at the plane of the maze (the game keeps
/// it at z = <see cref="DefaultDepth"/>). Its aspect follows the view. The earliest enabled camera marked
/// <see cref="IsMain"/> is the runtime's main camera, the one the world is drawn through.
/// </summary>
public sealed class ViewCamera : Component
{
    public const float DefaultDepth = -5f;

    float orthographicSize = 5f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size is finite and above 0.");
            orthographicSize = value;
        }
    }

    /// <summary>Width ÷ height of the game view.</summary>
    public float Aspect => View.Aspect;

    /// <summary>The colour the view is cleared to before the world is drawn.</summary>
    public Color Background { get; set; } = Color.Black;

    public bool IsMain { get; set; } = true;

    public CameraView View => new(Object.Position, Object.Rotation, orthographicSize, Runtime.ScreenWidth, Runtime.ScreenHeight, Background);

    public Vector3 ScreenToWorld(Vector3 screenPoint) => View.ScreenToWorld(screenPoint);

    public Vector2 ScreenToWorld(Vector2 screenPoint) => View.ScreenToWorld(screenPoint);

    public Vector3 WorldToScreen(Vector3 worldPoint) => View.WorldToScreen(worldPoint);

    protected override void OnEnable() => Runtime.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Rendering.Unregister(this);
}
