namespace Gloomkeep.Engine.Services.Ads;

/// <summary>Whether ad requests are to be treated as aimed at children.</summary>
public enum ChildDirectedSetting
{
    Unspecified,
    ChildDirected,
    NotChildDirected,
}

/// <summary>The network-wide rules that go with every ad request.</summary>
public sealed record AdRequestRules
{
    public ChildDirectedSetting ChildDirected { get; init; } = ChildDirectedSetting.Unspecified;
}
