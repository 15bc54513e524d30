using System.Numerics;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// The six planes of a view (perspective or orthographic) from its System.Numerics view-projection
/// matrix, with depth from 0 to 1 as System.Numerics builds it. Used to skip meshes wholly outside.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 left, right, bottom, top, near, far;

    private ViewVolume(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        left = l; right = r; bottom = b; top = t; near = n; far = f;
    }

    public static ViewVolume From(in Matrix4x4 m)
    {
        // Row vectors: clip = v * M, so each clip coordinate is v dotted with a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewVolume(Norm(w + x), Norm(w - x), Norm(w + y), Norm(w - y), Norm(z), Norm(w - z));
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Touches(Vector3 centre, float radius) =>
        Side(left, centre) >= -radius && Side(right, centre) >= -radius &&
        Side(bottom, centre) >= -radius && Side(top, centre) >= -radius &&
        Side(near, centre) >= -radius && Side(far, centre) >= -radius;

    private static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }
}
