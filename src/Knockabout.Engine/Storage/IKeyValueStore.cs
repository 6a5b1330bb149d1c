namespace Knockabout.Engine.Storage;

/// <summary>
/// The persistent typed key-value store (integers, floats, strings under string keys). Every set
/// writes through at once: every get sees it, and it is saved with no save step (a store on disk
/// may finish the write off the caller's thread). Implementations never throw into the game:
/// failures are logged.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();
}
