using System.Globalization;

namespace Gloomkeep.Services.HouseAds;

/// <summary>
/// How the desktop ad network behaves: how long a load takes (real seconds) and the share of loads that find
/// an ad. The defaults fill every load after one second; the other modes let a player see the paths where no
/// ad is ready.
/// </summary>
public sealed record HouseAdSettings
{
    public const string NormalMode = "normal";
    public const string NoneMode = "none";
    public const string SlowMode = "slow";

    /// <summary>Load time of the "slow" mode: long enough to reach the offers before anything has loaded.</summary>
    public const float SlowLoadLatencySeconds = 8f;

    public float LoadLatencySeconds { get; init; } = 1f;

    /// <summary>From 0 (no load ever finds an ad) to 1 (every load does).</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seed of the fill draws; none takes a fresh seed. Ads are not gameplay, so they have their own generator.</summary>
    public int? Seed { get; init; }

    /// <summary>The settings of a named mode: "normal", "none" (nothing ever loads) or "slow".</summary>
    public static HouseAdSettings FromMode(string mode) => mode.Trim().ToLowerInvariant() switch
    {
        NormalMode => new HouseAdSettings(),
        NoneMode => new HouseAdSettings { FillRate = 0 },
        SlowMode => new HouseAdSettings { LoadLatencySeconds = SlowLoadLatencySeconds },
        _ => throw new ArgumentException($"Unknown ad mode \"{mode}\"; use {NormalMode}, {NoneMode} or {SlowMode}.", nameof(mode)),
    };

    internal void Validate()
    {
        if (!float.IsFinite(LoadLatencySeconds) || LoadLatencySeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(LoadLatencySeconds), LoadLatencySeconds.ToString(CultureInfo.InvariantCulture), "The load latency must be zero or more seconds.");
        if (double.IsNaN(FillRate) || FillRate is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate.ToString(CultureInfo.InvariantCulture), "The fill rate lies between 0 and 1.");
    }
}
