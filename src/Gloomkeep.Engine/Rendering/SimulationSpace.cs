namespace Gloomkeep.Engine.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the effect's object moves on.</summary>
    World,

    /// <summary>Particles move, turn and scale with the effect's object.</summary>
    Local,
}
