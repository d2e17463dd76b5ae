using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// What an orthographic camera sees: the camera stands at <see cref="Position"/> looking towards +z, turned by
/// <see cref="Rotation"/> degrees about the view axis, and shows <see cref="OrthographicSize"/> world units above
/// and below its centre. Screen points are pixels of a view of <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/>
/// with the origin at the bottom-left, y up; a screen point's z is its distance in front of the camera.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position,
    float Rotation,
    float OrthographicSize,
    int ScreenWidth,
    int ScreenHeight,
    Color Background)
{
    /// <summary>Width ÷ height of the view; 1 while the view has no size.</summary>
    public float Aspect => ScreenWidth > 0 && ScreenHeight > 0 ? (float)ScreenWidth / ScreenHeight : 1f;

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight => OrthographicSize;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight > 0 ? ScreenHeight / (2f * OrthographicSize) : 1f;

    public Vector3 ScreenToWorld(Vector3 screenPoint)
    {
        var plane = ScreenToWorld(new Vector2(screenPoint.X, screenPoint.Y));
        return new Vector3(plane, Position.Z + screenPoint.Z);
    }

    /// <summary>The world point in the plane of the maze under a screen point.</summary>
    public Vector2 ScreenToWorld(Vector2 screenPoint)
    {
        var (width, height) = ViewSize;
        var offset = new Vector2(
            (screenPoint.X / width - 0.5f) * 2f * HalfWidth,
            (screenPoint.Y / height - 0.5f) * 2f * HalfHeight);
        return new Vector2(Position.X, Position.Y) + SceneObject.Rotate(offset, Rotation);
    }

    public Vector3 WorldToScreen(Vector3 worldPoint)
    {
        var (width, height) = ViewSize;
        var offset = SceneObject.Rotate(new Vector2(worldPoint.X - Position.X, worldPoint.Y - Position.Y), -Rotation);
        return new Vector3(
            (offset.X / (2f * HalfWidth) + 0.5f) * width,
            (offset.Y / (2f * HalfHeight) + 0.5f) * height,
            worldPoint.Z - Position.Z);
    }

    /// <summary>True when a world point of the maze's plane lies inside the visible rectangle.</summary>
    public bool Sees(Vector2 worldPoint)
    {
        var offset = SceneObject.Rotate(new Vector2(worldPoint.X - Position.X, worldPoint.Y - Position.Y), -Rotation);
        return MathF.Abs(offset.X) <= HalfWidth && MathF.Abs(offset.Y) <= HalfHeight;
    }

    (float Width, float Height) ViewSize => ScreenWidth > 0 && ScreenHeight > 0 ? (ScreenWidth, ScreenHeight) : (1f, 1f);
}
