namespace Gloomkeep.Engine.UI;

/// <summary>
/// A picture by name, as the host knows it, with its native size in canvas units when known
/// (used by "preserve aspect" and "native size").
/// </summary>
public sealed record Sprite(string Name, Vector2? NativeSize = null)
{
    public override string ToString() => Name;
}
