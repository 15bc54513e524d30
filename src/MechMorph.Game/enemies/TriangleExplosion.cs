using System.Collections;
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Enemies;

/// <summary>
/// Bursts a breakable object into its triangles when a weapon hits it: every triangle becomes a
/// two-sided piece with a box collider and a rigid body, thrown apart by an explosion and gone after
/// 5 to 10 seconds (back into the runtime's <see cref="ShatterPiecePool"/>). The object turns invisible,
/// stops colliding, plays the shatter sound and spills coins.
/// </summary>
public class TriangleExplosion : Component
{
    internal SceneObject? objectThatHaveMeshAndCol;
    private MeshRenderer? meshFilter;
    private MeshRenderer? meshRenderer;
    private Collider? col;
    private AudioSource? audioSource;

    /// <summary>Pieces made by the last shatter (read by tests and benchmarks).</summary>
    public int LastPieceCount { get; private set; }

    /// <summary>
    /// Most spin a piece leaves with about each axis (rad/s). The blast pushes through each piece's centre
    /// and turns none: without this, a prop's upright slivers (a stall's poles) flew and landed still
    /// upright, then toppled slowly for seconds.
    /// </summary>
    private const float PieceSpin = 8f;

    protected override void OnCreated()
    {
        if (objectThatHaveMeshAndCol != null)
        {
            meshFilter = meshRenderer = objectThatHaveMeshAndCol.GetComponent<MeshRenderer>();
            return;
        }
        meshFilter = meshRenderer = GetComponent<MeshRenderer>();
        col = GetComponent<Collider>();
        // The pieces and their physics bodies are made now, while the level loads, so the break itself only hands them out.
        if (meshFilter?.Mesh is { } model && IsWellFormed(model))
        {
            int count = ShatterPieces.Of(model).Count;
            ShatterPiecePool.Of(Runtime).Reserve(count);
            Runtime.Physics().ReserveBodies(count);
        }
    }

    protected override void OnStart()
    {
        audioSource = Object.Add(new AudioSource { Loop = false, PlayOnEnable = false });
        if (GameManager.instance.Exists()) audioSource.Clip = GameManager.instance!.destroyClip;
    }

    public IEnumerator SplitMesh(bool destroy)
    {
        if (objectThatHaveMeshAndCol != null)
        {
            Object.SetActive(false);
            if (UIManager.instance.Exists()) UIManager.instance!.SpawnCoins(Transform.Position);
            yield break;
        }
        if (meshFilter == null || meshRenderer == null) yield return null;
        if (col != null) col.Enabled = false;

        var mesh = meshFilter?.Mesh ?? new Mesh("empty");
        var materials = meshRenderer?.Materials ?? Array.Empty<Material>();
        var pieces = IsWellFormed(mesh) ? ShatterPieces.Of(mesh) : null;
        var rng = Runtime.Rng;
        var pose = (Transform.Position, Transform.Rotation);
        var pool = ShatterPiecePool.Of(Runtime);
        LastPieceCount = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var material = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
            // One material list for all pieces of a submesh. The piece mesh carries both faces, so the
            // material stays one-sided: culling draws each piece once from either side.
            var pieceMaterials = material == null ? Array.Empty<Material>() : new[] { material };
            int count = mesh.GetTriangles(s).Length / 3;
            for (int i = 0; i < count; i++)
            {
                var piece = pieces != null ? pieces.Pieces[s][i] : BuildPiece(mesh, s, i);
                var centre = pose.Position + new Vector3(rng.Range(-0.5f, 0.5f), rng.Range(0f, 0.5f), rng.Range(-0.5f, 0.5f));
                int strength = rng.Range(300, 500);
                float life = 5f + rng.Range(0f, 5f);
                var body = pool.Place(pieces != null ? pieces.Names[i] : "Triangle " + i, piece, pieceMaterials, pose.Position, pose.Rotation, life);
                body.AddExplosionForce(strength, centre, 5f);
                body.AngularVelocity = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * PieceSpin;
                LastPieceCount++;
            }
        }
        if (meshRenderer != null) meshRenderer.Enabled = false;
        audioSource?.Play();
        if (UIManager.instance.Exists()) UIManager.instance!.SpawnCoins(Transform.Position);
        yield return Wait.RealSeconds((audioSource?.Clip?.Length ?? 0f) + 0.3f);
    }

    /// <summary>Every triangle index points at a vertex; a broken model still throws at the break, as before, not while loading.</summary>
    private static bool IsWellFormed(Mesh model)
    {
        int n = model.Vertices.Length;
        foreach (var tris in model.Submeshes)
            foreach (int index in tris)
                if ((uint)index >= (uint)n) return false;
        return true;
    }

    // Only for a model with bad indices: throws as the piece is built.
    private static Mesh BuildPiece(Mesh model, int submesh, int triangle)
    {
        var tris = model.GetTriangles(submesh);
        int i = 3 * triangle;
        Vector3[] v = model.Vertices, n = model.Normals;
        Vector2[] uv = model.Uvs;
        int a = tris[i], b = tris[i + 1], c = tris[i + 2];
        var mesh = new Mesh("triangle")
        {
            Vertices = new[] { v[a], v[b], v[c] },
            Normals = n.Length > c ? new[] { n[a], n[b], n[c] } : Array.Empty<Vector3>(),
            Uvs = uv.Length > c ? new[] { uv[a], uv[b], uv[c] } : Array.Empty<Vector2>(),
        };
        mesh.Submeshes.Add(new[] { 0, 1, 2, 2, 1, 0 });
        return mesh;
    }
}
