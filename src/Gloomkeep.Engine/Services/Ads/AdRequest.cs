namespace Gloomkeep.Engine.Services.Ads;

/// <summary>One ad request. A plain request carries no keywords and no extras, so the network picks freely.</summary>
public sealed record AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    public bool IsPlain => Keywords.Count == 0 && Extras.Count == 0;
}
