using System.Globalization;
using System.Text;

namespace MechMorph.Engine.Input;

/// <summary>
/// The table of every binding, by virtual name. It is data: it reads from and writes to a text form
/// (<see cref="Parse"/>, <see cref="ToText"/>), one line a name, so a settings file can rebind
/// anything without code changes:
/// <code>
/// FireBullets  button  mouse:Left key:Space pad:RightTrigger
/// Horizontal   axis    keys:A/D keys:Left/Right pad:LeftX deadzone:0.2
/// LookX        axis    mouse:X*0.05 pad:RightX
/// </code>
/// Tokens: <c>key:K</c>, <c>keys:NEG/POS</c>, <c>mouse:Left|Right|Middle|X|Y|Wheel</c>,
/// <c>pad:BUTTON</c> or <c>pad:AXIS</c> (a leading '-' inverts an axis), an optional <c>*scale</c>
/// after any of them, and <c>deadzone:0..1</c>. '#' starts a comment.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, InputBinding> byName = new(StringComparer.Ordinal);
    private readonly List<InputBinding> ordered = new();

    public IReadOnlyList<InputBinding> All => ordered;
    public InputBinding? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Adds or replaces the binding of a name.</summary>
    public InputBinding Set(InputBinding binding)
    {
        if (byName.TryGetValue(binding.Name, out var old)) ordered.Remove(old);
        byName[binding.Name] = binding;
        ordered.Add(binding);
        return binding;
    }

    public InputBinding Button(string name, params Binding[] sources) => Add(name, false, sources);
    public InputBinding Axis(string name, params Binding[] sources) => Add(name, true, sources);

    public bool Remove(string name)
    {
        if (!byName.Remove(name, out var old)) return false;
        ordered.Remove(old);
        return true;
    }

    private InputBinding Add(string name, bool isAxis, Binding[] sources)
    {
        var b = new InputBinding(name, isAxis);
        b.Sources.AddRange(sources);
        return Set(b);
    }

    /// <summary>
    /// Reads a table from its text form. Bad lines and tokens are skipped and described in
    /// <paramref name="errors"/> ("line 3: unknown key 'Foo'"); the rest of the table still loads.
    /// </summary>
    public static InputBindings Parse(string text, List<string>? errors = null)
    {
        var table = new InputBindings();
        var lines = (text ?? "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            if (tokens.Length < 2 || (tokens[1] != "button" && tokens[1] != "axis"))
            {
                errors?.Add($"line {n + 1}: expected 'NAME button|axis BINDINGS...', got '{line.Trim()}'");
                continue;
            }
            var binding = new InputBinding(tokens[0], tokens[1] == "axis");
            bool anyProblem = false;
            for (int t = 2; t < tokens.Length; t++)
            {
                string? problem = ParseToken(tokens[t], binding);
                if (problem == null) continue;
                anyProblem = true;
                errors?.Add($"line {n + 1}: {problem}");
            }
            // A line whose every binding was bad is dropped rather than unbinding the name.
            if (anyProblem && binding.Sources.Count == 0) continue;
            table.Set(binding);
        }
        return table;
    }

    /// <summary>The text form; <see cref="Parse"/> of it gives an equal table.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var b in ordered)
        {
            sb.Append(b.Name).Append(' ').Append(b.IsAxis ? "axis" : "button");
            foreach (var s in b.Sources) sb.Append(' ').Append(FormatToken(s));
            if (b.IsAxis) sb.Append(" deadzone:").Append(b.DeadZone.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string? ParseToken(string token, InputBinding into)
    {
        int colon = token.IndexOf(':');
        if (colon <= 0) return $"'{token}' is not 'kind:value'";
        string kind = token[..colon], value = token[(colon + 1)..];
        float scale = 1f;
        int star = value.IndexOf('*');
        if (star >= 0)
        {
            if (!float.TryParse(value[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !float.IsFinite(scale))
                return $"bad scale in '{token}'";
            value = value[..star];
        }
        bool negate = value.StartsWith('-');
        if (negate) { value = value[1..]; scale = -scale; }

        switch (kind)
        {
            case "deadzone":
                if (negate || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dz) || dz is < 0 or >= 1)
                    return $"dead zone must be a number from 0 to below 1, got '{value}'";
                into.DeadZone = dz;
                return null;
            case "key":
                if (!TryEnum(value, out Key key)) return $"unknown key '{value}'";
                into.Sources.Add(new Binding(BindingSource.Key, (int)key, 0, scale));
                return null;
            case "keys":
                var pair = value.Split('/');
                if (pair.Length != 2 || !TryEnum(pair[0], out Key neg) || !TryEnum(pair[1], out Key pos))
                    return $"'{token}' should be keys:NEGATIVE/POSITIVE with two known keys";
                into.Sources.Add(new Binding(BindingSource.KeyPair, (int)neg, (int)pos, scale));
                return null;
            case "mouse":
                if (TryEnum(value, out MouseButton mb)) into.Sources.Add(new Binding(BindingSource.MouseButton, (int)mb, 0, scale));
                else if (TryEnum(value, out MouseAxis ma)) into.Sources.Add(new Binding(BindingSource.MouseAxis, (int)ma, 0, scale));
                else return $"unknown mouse control '{value}'";
                return null;
            case "pad":
                if (TryEnum(value, out GamepadAxis ga)) into.Sources.Add(new Binding(BindingSource.GamepadAxis, (int)ga, 0, scale));
                else if (TryEnum(value, out GamepadButton gb)) into.Sources.Add(new Binding(BindingSource.GamepadButton, (int)gb, 0, scale));
                else return $"unknown gamepad control '{value}'";
                return null;
            default:
                return $"unknown binding kind '{kind}' (key, keys, mouse, pad, deadzone)";
        }
    }

    private static string FormatToken(Binding b)
    {
        string scale = MathF.Abs(b.Scale) == 1f ? "" : "*" + MathF.Abs(b.Scale).ToString(CultureInfo.InvariantCulture);
        string sign = b.Scale < 0 ? "-" : "";
        return b.Source switch
        {
            BindingSource.Key => $"key:{sign}{(Key)b.Code}{scale}",
            BindingSource.KeyPair => $"keys:{sign}{(Key)b.Code}/{(Key)b.Code2}{scale}",
            BindingSource.MouseButton => $"mouse:{sign}{(MouseButton)b.Code}{scale}",
            BindingSource.MouseAxis => $"mouse:{sign}{(MouseAxis)b.Code}{scale}",
            BindingSource.GamepadButton => $"pad:{sign}{(GamepadButton)b.Code}{scale}",
            _ => $"pad:{sign}{(GamepadAxis)b.Code}{scale}",
        };
    }

    // Names only: a number such as "65" is not a key name.
    private static bool TryEnum<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: true, out value) && !char.IsAsciiDigit(text.Length > 0 ? text[0] : '0') && Enum.IsDefined(value);

    /// <summary>
    /// <paramref name="defaults"/> with a player's bindings file laid over it: every name the file binds
    /// replaces the default binding of that name, the rest stay. A missing file gives the defaults; an
    /// unreadable one, or bad lines in it, are logged as warnings and skipped, never thrown.
    /// </summary>
    public static InputBindings WithOverrides(InputBindings defaults, string? path, Core.Log log)
    {
        var table = defaults;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return table;
        string text;
        // A pipe or a device in its place is refused, never waited on; a bindings file is a few lines.
        try { text = Storage.RegularFile.ReadAllText(path, 256 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Input bindings file '{path}' could not be read ({e.Message}); using the default bindings.");
            return table;
        }
        var errors = new List<string>();
        var overrides = Parse(text, errors);
        foreach (var error in errors) log.Warning($"Input bindings file '{path}', {error}; that part is skipped.");
        foreach (var binding in overrides.All) table.Set(binding);
        return table;
    }
}
