namespace Gloomkeep.Engine.Services.Notifications;

/// <summary>How strongly a channel's notifications interrupt: the service's scale from 0 to 4.</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

public enum LockScreenVisibility
{
    Public,
    Private,
    Secret,
}

/// <summary>A category of notifications with the settings the player sees and may change for all of them.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDoNotDisturb { get; init; }
    public bool CanShowBadge { get; init; } = true;
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }

    /// <summary>Milliseconds of alternating pause and vibration, or none.</summary>
    public IReadOnlyList<long>? VibrationPattern { get; init; }

    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Public;
}
