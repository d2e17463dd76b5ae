namespace Gloomkeep.Game;

/// <summary>A placeholder to find in a looked-up text (<see cref="Key"/>) and what replaces it (<see cref="Value"/>).</summary>
public sealed class TextFormation
{
    public TextFormation(string key, string value)
    {
        Key = key;
        Value = value;
    }

    public string Key { get; set; }
    public string Value { get; set; }
}
