using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>Holds a reference to a light object for the templates; it does nothing at run time.</summary>
public sealed class ManageLight : Component
{
    public SceneObject? Light;
}
