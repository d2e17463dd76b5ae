namespace Gloomkeep.Engine.Tweens;

/// <summary>What a looping tween does at the end of each leg.</summary>
public enum LoopStyle
{
    /// <summary>Every leg runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Legs alternate direction: a count of 2 is there and back.</summary>
    Yoyo,

    /// <summary>Each leg carries on from where the last ended, by the same change.</summary>
    Incremental,
}
