namespace MechMorph.Engine.Storage;

/// <summary>
/// The game's persistent key-value memory: integer, float and text values under string keys.
/// Writes go to memory; the store writes itself back to disk on its own schedule, at pause and quit,
/// and at once on <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes everything to storage now.</summary>
    void Save();
    /// <summary>Called by the runtime every frame with real seconds; a store may write back when dirty.</summary>
    void Tick(float unscaledDelta) { }
}
