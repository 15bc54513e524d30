namespace MechMorph.Engine.Core;

/// <summary>
/// Object layers (0..31), their names and masks built from them. The engine names only the layers
/// it needs itself; a game adds its own with <see cref="Name"/> at start.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    public const int AllMask = ~0;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
    }

    /// <summary>Gives a layer its name (the same name again is harmless).</summary>
    public static void Name(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        lock (names) names[layer] = name;
    }

    /// <summary>The index of a layer name, or -1 when no layer has it.</summary>
    public static int IndexOf(string name) => Array.IndexOf(names, name);

    public static string? NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"No layer is named '{n}'.", nameof(layerNames));
            mask |= 1 << i;
        }
        return mask;
    }

    public static int MaskOf(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }
}
