namespace MechMorph.Engine.Physics;

/// <summary>Which of the 32 layers collide with which (and meet as triggers). All pairs collide until the game says otherwise.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] collisions = new uint[32];

    public LayerMatrix() => Array.Fill(collisions, uint.MaxValue);

    public bool Collide(int a, int b) => (collisions[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), $"Layers are 0..31, got {a} and {b}.");
        if (collide) { collisions[a] |= 1u << b; collisions[b] |= 1u << a; }
        else { collisions[a] &= ~(1u << b); collisions[b] &= ~(1u << a); }
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int MaskOf(int layer) => (int)collisions[layer & 31];
}
