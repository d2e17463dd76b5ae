namespace Gloomkeep.Engine.Services.Analytics;

public enum AnalyticsValueKind
{
    Text,
    Integer,
    Number,
}

/// <summary>A named event parameter holding a text, a whole number or a floating-point number.</summary>
public sealed record AnalyticsParameter
{
    AnalyticsParameter(string name, AnalyticsValueKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        Value = value;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }

    /// <summary>A string, a long or a double, as <see cref="Kind"/> says.</summary>
    public object Value { get; }

    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsValueKind.Text, value ?? "");
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsValueKind.Integer, value);
    public static AnalyticsParameter Number(string name, double value) => new(name, AnalyticsValueKind.Number, value);
}

/// <summary>One event as the analytics layer records it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTimeOffset Time, string SessionId);

/// <summary>Event names the analytics layer itself defines.</summary>
public static class AnalyticsEvents
{
    /// <summary>The application came to the foreground.</summary>
    public const string AppOpen = "app_open";
}
