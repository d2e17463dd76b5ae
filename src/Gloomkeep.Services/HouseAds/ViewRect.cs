namespace Gloomkeep.Services.HouseAds;

/// <summary>A rectangle in view pixels with the origin at the bottom-left and y up, like the pointer position.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Top;
}
