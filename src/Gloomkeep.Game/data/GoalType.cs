namespace Gloomkeep.Game;

/// <summary>What advances a goal. Stored as an integer, written to goal files by name.</summary>
public enum GoalType
{
    /// <summary>Keys collected in completed levels.</summary>
    Collect = 0,

    /// <summary>Levels completed.</summary>
    Complete = 1,

    /// <summary>Gift boxes opened by watching a rewarded video.</summary>
    Open = 2,

    /// <summary>Finished from the start; collected by watching a video in the main menu.</summary>
    Ad = 3,
}
