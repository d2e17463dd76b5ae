namespace Gloomkeep.Engine.Platform;

/// <summary>Preferences kept in memory only: tests and throwaway runs.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    /// <summary>Stores a finite float; an infinity or NaN is refused, as no file could hold it.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{key}\" can only hold a finite number.");
        Set(key, value);
    }
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>Every stored key with its value (an int, a float or a string).</summary>
    public IReadOnlyDictionary<string, object> Entries => Values;

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public virtual void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Values[key] = value;
        Changed();
    }

    /// <summary>Called after every change; a persistent store writes itself here.</summary>
    protected virtual void Changed() { }
}
