using System.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>One keyboard action the player can move to another key, and the bindings that follow it.</summary>
/// <param name="Label">What the settings panel calls it.</param>
/// <param name="Targets">Binding name and which key of it: for an axis's first key pair 0 is the negative key and 1 the positive; for a button, its first key.</param>
public sealed record RebindableAction(string Label, params (string Binding, int Slot)[] Targets);

/// <summary>
/// Key rebinding: every keyboard action of the game with its key, moved to another key on request and
/// written to the player's bindings file (the names it binds replace the defaults when the game starts).
/// A key already used by another action is swapped with it, so no action is left without a key and
/// no key does two things. The mouse and gamepad bindings of an action are kept. Reset deletes the file.
/// </summary>
public sealed class KeyRebinding
{
    public const int Button = 0, Negative = 0, Positive = 1;

    /// <summary>The rebindable actions, in the order the panel lists them. Walking also moves the car.</summary>
    public static readonly IReadOnlyList<RebindableAction> Actions = new RebindableAction[]
    {
        new("Move forward", ("Vertical", Positive), ("ForwardCar", Button)),
        new("Move back", ("Vertical", Negative), ("backCar", Button)),
        new("Move left", ("Horizontal", Negative), ("leftCar", Button)),
        new("Move right", ("Horizontal", Positive), ("rightCar", Button)),
        new("Fire bullets", ("FireBullets", Button)),
        new("Fire missile", ("FireMissile", Button)),
        new("Transform", (InputNames.Transform, Button)),
        new("Kick", (InputNames.Kick, Button)),
        new("Whack", (InputNames.Whack, Button)),
        new("Stomp", (InputNames.Stomp, Button)),
        new("Sweep", (InputNames.Sweep, Button)),
        new("Charge", (InputNames.Charge, Button)),
        new("Flame", (InputNames.Flame, Button)),
        new("Jump", ("Jump", Button)),
        new("Car in / out", ("Car", Button)),
        new("Pause", (InputNames.Pause, Button)),
    };

    private readonly GameRuntime runtime;

    public KeyRebinding(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The bindings file beside the saves; null without a data folder (tests), where changes stay in memory.</summary>
    public string? FilePath => runtime.DataDirectory is { } dir ? Path.Combine(dir, GameBindings.OverridesFileName) : null;

    /// <summary>The key an action answers to now; <see cref="Key.None"/> when it has none.</summary>
    public Key KeyOf(RebindableAction action) => KeyAt(runtime.Input().Bindings, action.Targets[0]);

    /// <summary>
    /// Moves <paramref name="action"/> to <paramref name="key"/> (an action that had it takes the old key),
    /// then saves. Returns false, changing nothing, for <see cref="Key.None"/>.
    /// </summary>
    public bool Rebind(RebindableAction action, Key key)
    {
        if (key == Key.None) return false;
        var table = runtime.Input().Bindings;
        var old = KeyOf(action);
        if (old == key) return true;
        foreach (var other in Actions)
            if (!ReferenceEquals(other, action) && KeyOf(other) == key)
                foreach (var t in other.Targets) SetKey(table, t, old);
        foreach (var t in action.Targets) SetKey(table, t, key);
        Save(table);
        return true;
    }

    /// <summary>Back to the game's own bindings: the file goes, the table is rebuilt.</summary>
    public void ResetToDefaults()
    {
        if (FilePath is { } path)
        {
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Warning($"Could not delete the bindings file '{path}': {e.Message}");
            }
        }
        GameBindings.Install(runtime);
    }

    /// <summary>A readable name for a key ("Space", "Left Shift", "7").</summary>
    public static string KeyName(Key key)
    {
        if (key == Key.None) return "—";
        if (key >= Key.D0 && key <= Key.D9) return ((int)key - (int)Key.D0).ToString();
        var name = key.ToString();
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    private static Key KeyAt(InputBindings table, (string Binding, int Slot) target)
    {
        var b = table.Find(target.Binding);
        if (b == null) return Key.None;
        foreach (var s in b.Sources)
        {
            if (b.IsAxis && s.Source == BindingSource.KeyPair) return (Key)(target.Slot == Positive ? s.Code2 : s.Code);
            if (!b.IsAxis && s.Source == BindingSource.Key) return (Key)s.Code;
        }
        return Key.None;
    }

    private static void SetKey(InputBindings table, (string Binding, int Slot) target, Key key)
    {
        var b = table.Find(target.Binding);
        if (b == null) return;
        var sources = b.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (b.IsAxis && s.Source == BindingSource.KeyPair)
            {
                sources[i] = target.Slot == Positive ? s with { Code2 = (int)key } : s with { Code = (int)key };
                return;
            }
            if (!b.IsAxis && s.Source == BindingSource.Key)
            {
                if (key == Key.None) sources.RemoveAt(i);
                else sources[i] = s with { Code = (int)key };
                return;
            }
        }
        if (key == Key.None) return;
        if (b.IsAxis) sources.Insert(0, target.Slot == Positive ? Binding.OfKeys(Key.None, key) : Binding.OfKeys(key, Key.None));
        else sources.Insert(0, Binding.OfKey(key));
    }

    /// <summary>Writes every binding that differs from the game's own, so the defaults of the rest can still change with an update.</summary>
    private void Save(InputBindings table)
    {
        if (FilePath is not { } path) return;
        var defaults = GameBindings.Create();
        var changed = new InputBindings();
        foreach (var b in table.All)
        {
            var d = defaults.Find(b.Name);
            if (d == null || !d.Sources.SequenceEqual(b.Sources) || d.IsAxis != b.IsAxis) changed.Set(b);
        }
        var text = "# Key bindings changed in the settings; delete this file for the defaults.\n" + changed.ToText();
        try
        {
            // Whole or not at all: a half-written file would lose bindings at the next start.
            string temp = path + ".new";
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Could not save the key bindings to '{path}': {e.Message}; they last until the game closes.");
        }
    }
}
