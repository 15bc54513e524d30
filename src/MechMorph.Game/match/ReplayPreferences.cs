using MechMorph.Engine.Storage;

namespace MechMorph.Game.Match;

/// <summary>
/// The saves as a replay sees them: the real store read through, every write kept in memory and
/// dropped afterwards, so watching a won match does not pay its coins a second time.
/// </summary>
public sealed class ReplayPreferences(IPreferenceStore real) : IPreferenceStore
{
    private readonly Dictionary<string, object?> changed = new(StringComparer.Ordinal);

    public IPreferenceStore Real { get; } = real;

    public int GetInt(string key, int defaultValue = 0) =>
        changed.TryGetValue(key, out var v) ? v is int i ? i : defaultValue : Real.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) =>
        changed.TryGetValue(key, out var v) ? v is float f ? f : defaultValue : Real.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") =>
        changed.TryGetValue(key, out var v) ? v is string s ? s : defaultValue : Real.GetString(key, defaultValue);
    public void SetInt(string key, int value) => changed[key] = value;
    public void SetFloat(string key, float value) => changed[key] = value;
    public void SetString(string key, string value) => changed[key] = value ?? "";
    public bool HasKey(string key) => changed.TryGetValue(key, out var v) ? v != null : Real.HasKey(key);
    public void DeleteKey(string key) => changed[key] = null;
    /// <summary>Nothing of a replay is ever written.</summary>
    public void Save() { }
}
