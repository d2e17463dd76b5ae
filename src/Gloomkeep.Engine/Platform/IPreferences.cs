namespace Gloomkeep.Engine.Platform;

/// <summary>
/// The persistent key/value store of small settings and progress. Every change is kept at once.
/// A key holds one kind of value; reading it as another kind gives the default.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}
