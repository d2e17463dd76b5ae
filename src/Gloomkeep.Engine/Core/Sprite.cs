namespace Gloomkeep.Engine.Core;

/// <summary>
/// A picture by the name the host knows it by, with its native size in pixels (world sprites) or canvas units (interface images) when known.
/// World sprites and interface images both refer to pictures through this type; equal names mean the same picture.
/// </summary>
public sealed record Sprite(string Name, Vector2? NativeSize = null)
{
    public override string ToString() => Name;
}
