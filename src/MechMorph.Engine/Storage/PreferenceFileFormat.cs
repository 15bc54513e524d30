using System.Text.Encodings.Web;
using System.Text.Json;

namespace MechMorph.Engine.Storage;

/// <summary>The file could not be read as a preference file; the message says why.</summary>
internal sealed class PreferenceFileException(string message) : Exception(message);

/// <summary>
/// The preference file's JSON shape, one section per value type:
/// <code>{ "version": 1, "int": { "Coins": 120 }, "float": { "sound": 0.5 }, "text": { "playerName": "Ana" } }</code>
/// Floats are written in their shortest exact round-trip form ("-0" included), independent of the
/// machine's locale. A file of the wrong shape is refused as a whole; a single unusable value costs only its own key.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML, so non-ASCII text may stay readable; the writer still escapes quotes and controls.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 3,
    };

    /// <summary>Writes the values, sorted by key so the file is stable from write to write.</summary>
    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        var sorted = values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            WriteSection(w, "int", sorted, PreferenceKind.Int);
            WriteSection(w, "float", sorted, PreferenceKind.Float);
            WriteSection(w, "text", sorted, PreferenceKind.Text);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, List<KeyValuePair<string, PreferenceValue>> values, PreferenceKind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case PreferenceKind.Int: w.WriteNumber(key, value.IntValue); break;
                case PreferenceKind.Float: w.WriteNumber(key, value.FloatValue); break;
                default: w.WriteString(key, value.TextValue); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file; throws <see cref="PreferenceFileException"/> when its shape is wrong (not JSON,
    /// no version, an unknown entry). A single unusable value (of the wrong type, out of range, too long,
    /// a key given twice) costs only its own key: it is left out and described in <paramref name="dropped"/>.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Parse(ReadOnlySpan<byte> utf8, List<string>? dropped = null)
    {
        if (utf8.Length > PreferenceLimits.MaxFileBytes) throw new PreferenceFileException($"the file is larger than {PreferenceLimits.MaxFileBytes} bytes");
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            return ParseFile(utf8, dropped ?? new List<string>());
        }
        catch (JsonException e) { throw new PreferenceFileException($"not valid JSON ({e.Message})"); }
        catch (InvalidOperationException e) { throw new PreferenceFileException($"unreadable text ({e.Message})"); }
    }

    private static Dictionary<string, PreferenceValue> ParseFile(ReadOnlySpan<byte> utf8, List<string> dropped)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        bool sawVersion = false;
        var r = new Utf8JsonReader(utf8, ReaderOptions);

        Expect(ref r, JsonTokenType.StartObject, "the file must hold one JSON object");
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndObject) break;
            string name = r.GetString()!;
            if (!seenSections.Add(name)) throw new PreferenceFileException($"\"{Shorten(name)}\" appears twice");
            switch (name)
            {
                case "version":
                    Expect(ref r, JsonTokenType.Number, "\"version\" must be a number");
                    if (!r.TryGetInt32(out int version) || version != Version)
                        throw new PreferenceFileException($"unsupported version {System.Text.Encoding.UTF8.GetString(r.ValueSpan)}");
                    sawVersion = true;
                    break;
                case "int": ReadSection(ref r, values, PreferenceKind.Int, dropped); break;
                case "float": ReadSection(ref r, values, PreferenceKind.Float, dropped); break;
                case "text": ReadSection(ref r, values, PreferenceKind.Text, dropped); break;
                default: throw new PreferenceFileException($"unknown entry \"{Shorten(name)}\"");
            }
        }
        if (r.Read()) throw new PreferenceFileException("data after the end of the object");
        if (!sawVersion) throw new PreferenceFileException("\"version\" is missing");
        return values;
    }

    private static void ReadSection(ref Utf8JsonReader r, Dictionary<string, PreferenceValue> values, PreferenceKind kind, List<string> dropped)
    {
        string section = kind switch { PreferenceKind.Int => "int", PreferenceKind.Float => "float", _ => "text" };
        Expect(ref r, JsonTokenType.StartObject, $"\"{section}\" must be an object");
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndObject) return;
            string? key = null;
            try { key = r.GetString()!; }
            catch (InvalidOperationException) { /* a lone surrogate: the key cannot be named or kept */ }
            Next(ref r);
            string? problem = key == null ? "the key is not valid text"
                : key.Length > PreferenceLimits.MaxKeyLength ? $"the key is longer than {PreferenceLimits.MaxKeyLength} characters"
                : null;
            PreferenceValue value = default;
            if (problem == null) problem = ReadValue(ref r, kind, out value);
            // Arrays and objects are skipped whole, so the rest of the section reads on.
            if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
            if (problem == null && values.ContainsKey(key!)) problem = "the key appears more than once; the first is kept";
            if (problem != null)
            {
                dropped.Add($"\"{Shorten(key ?? "?")}\" in \"{section}\": {problem}");
                continue;
            }
            values.Add(key!, value);
        }
    }

    /// <summary>The value at the reader, or why it cannot be one of <paramref name="kind"/>.</summary>
    private static string? ReadValue(ref Utf8JsonReader r, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int:
                if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int i)) return "not a 32-bit integer";
                value = PreferenceValue.OfInt(i);
                return null;
            case PreferenceKind.Float:
                // The reader accepts out-of-range numbers as infinity; only finite floats are ours.
                if (r.TokenType != JsonTokenType.Number || !r.TryGetSingle(out float f) || !float.IsFinite(f)) return "not a finite 32-bit float";
                value = PreferenceValue.OfFloat(f);
                return null;
            default:
                if (r.TokenType != JsonTokenType.String) return "not a text";
                string s;
                try { s = r.GetString()!; }
                catch (InvalidOperationException) { return "the text is not valid Unicode"; }
                if (s.Length > PreferenceLimits.MaxTextLength) return $"the text is longer than {PreferenceLimits.MaxTextLength} characters";
                value = PreferenceValue.OfText(s);
                return null;
        }
    }

    private static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new PreferenceFileException("the file ends early");
    }

    private static void Expect(ref Utf8JsonReader r, JsonTokenType type, string message)
    {
        Next(ref r);
        if (r.TokenType != type) throw new PreferenceFileException(message);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 40), "…");
}
