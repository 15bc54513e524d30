namespace MechMorph.Engine.Core;

/// <summary>Named object layers (0..31) and masks built from them. "Particle" holds shatter pieces.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Ground = 10;
    public const int Particle = 11;
    public const int Projectile = 12;
    public const int Trigger = 13;
    public const int Pickup = 14;

    public const int AllMask = ~0;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        names[Ground] = "Ground";
        names[Particle] = "Particle";
        names[Projectile] = "Projectile";
        names[Trigger] = "Trigger";
        names[Pickup] = "Pickup";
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
