namespace MechMorph.Engine.Storage;

/// <summary>
/// Bounds on what the preference file may hold. The file is untrusted input, so the reader refuses
/// anything beyond these, and the writer leaves out anything it could not read back.
/// </summary>
public static class PreferenceLimits
{
    /// <summary>Largest preference file accepted or written (bytes).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Longest key kept in the file (UTF-16 code units).</summary>
    public const int MaxKeyLength = 1024;

    /// <summary>Longest text value kept in the file (UTF-16 code units).</summary>
    public const int MaxTextLength = 16 * 1024;

    /// <summary>Why a value cannot go to the file, or null when it can.</summary>
    public static string? WhyNotPersistable(string key, PreferenceValue value)
    {
        if (key.Length > MaxKeyLength) return $"the key is longer than {MaxKeyLength} characters";
        if (value.Kind == PreferenceKind.Float && !float.IsFinite(value.FloatValue)) return "the float is not a finite number";
        if (value.Kind == PreferenceKind.Text && value.TextValue!.Length > MaxTextLength) return $"the text is longer than {MaxTextLength} characters";
        return null;
    }
}
