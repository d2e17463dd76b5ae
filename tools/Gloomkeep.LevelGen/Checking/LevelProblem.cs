namespace Gloomkeep.LevelGen.Checking;

/// <summary>One broken rule of one map, printed as "map: rule: what is wrong".</summary>
public sealed record LevelProblem(string Map, string Rule, string Detail)
{
    public override string ToString() => $"{Map}: {Rule}: {Detail}";
}
