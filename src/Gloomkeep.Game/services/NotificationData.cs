namespace Gloomkeep.Game;

/// <summary>One reminder: the message with "###" for the level number, when it fires and the name reported when it opens the game.</summary>
public sealed record NotificationData
{
    /// <summary>"1" marks the message that fires at the base time itself.</summary>
    public string Id { get; init; } = "";

    public string Message { get; init; } = "";

    /// <summary>Hours after the base time; the first message's value also sets the base time.</summary>
    public int Hours { get; init; }

    public string EventName { get; init; } = "";

    /// <summary>The string table entry that gives <see cref="Message"/> in the player's language; empty keeps the message as written.</summary>
    public string TextId { get; init; } = "";
}
