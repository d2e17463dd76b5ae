namespace Gloomkeep.LevelGen;

/// <summary>The shapes a level can be built in; each has its own layout class.</summary>
public enum LayoutStyle
{
    /// <summary>Level 1: one straight hall with side bays for the keys and closets for the standing zombies.</summary>
    Tutorial,

    /// <summary>Rooms of several sizes joined by narrow corridors, with a loop or two.</summary>
    Rooms,

    /// <summary>A corridor maze whose dead ends are partly knocked through into loops, with small chambers.</summary>
    Maze,

    /// <summary>Open halls one above the other, joined through gaps, filled with pillar rows or barrel stacks.</summary>
    Halls,

    /// <summary>A central spine crossed by wide arms, with side chambers and pockets between them.</summary>
    Cross,

    /// <summary>Square spirals that wind inwards, with a few breaches that allow an escape.</summary>
    Spiral,

    /// <summary>Grown caverns with ragged walls, rock pillars and second ways round their narrows.</summary>
    Caves,

    /// <summary>The last level: five great halls stacked, every one furnished, joined by many gaps.</summary>
    Finale,
}
