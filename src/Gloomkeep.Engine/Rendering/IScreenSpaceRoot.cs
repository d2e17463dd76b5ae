namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// Marks a component whose object, with everything below it, is drawn by the interface pass rather than the
/// world pass (an interface canvas). The world draw list leaves such subtrees out.
/// </summary>
public interface IScreenSpaceRoot
{
}
