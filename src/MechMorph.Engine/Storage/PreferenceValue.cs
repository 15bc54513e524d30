/*
 * Carries a value as a kind plus one slot per type. Each factory fills the slot its kind names and
 * leaves the others at zero or null, so equality and hashing can take in every slot without
 * branching on the kind. Code that reads a slot checks the kind first.
 */
namespace MechMorph.Engine.Storage;

/// <summary>
/// Int comes first, so default(PreferenceValue) equals OfInt(0).
/// </summary>
public enum PreferenceKind : byte { Int, Float, Text }

/// <summary>One saved value: a key holds exactly one of an int, a float or a text.</summary>
public readonly record struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        IntValue = i;
        FloatValue = f;
        TextValue = s;
    }

    public PreferenceKind Kind { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public string? TextValue { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue OfText(string value) => new(PreferenceKind.Text, 0, 0f, value);

    /// <summary>Bitwise equality for floats, so -0 and 0 (and NaN payloads) count as different values.</summary>
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(TextValue, other.TextValue, StringComparison.Ordinal);

    /// <summary>
    /// Combines the same four parts that Equals compares, so equal values hash alike; 0f goes in as
    /// bits 0, -0f as 0x80000000.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, IntValue, BitConverter.SingleToInt32Bits(FloatValue), TextValue);

    /// <summary>
    /// The invariant culture keeps the decimal point in every locale: 0.5f gives "float 0.5".
    /// </summary>
    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => $"int {IntValue}",
        PreferenceKind.Float => $"float {FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"text \"{TextValue}\"",
    };
}
