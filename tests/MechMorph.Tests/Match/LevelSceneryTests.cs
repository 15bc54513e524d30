/*
 * Builds each level theme with a fixed seed and compares the drawn scenery with the collision
 * boxes. One walk gathers meshes under "Environment" and another gathers boxes under "Solids". The
 * window test probes points just in front of and behind each pane against those boxes. Mesh
 * vertices are used untransformed next to world positions, so both must share one space.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Levels;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

/// <summary>The drawn scenery of the shipped levels against their solids.</summary>
public class LevelSceneryTests
{
    private const int WindowSubmesh = 8;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i <= LevelThemes.Levels.Length; i++) data.Add(i); // the last one: the open world
        return data;
    }

    /// <summary>
    /// The index one past the array stands for the open world, so Levels can hand out plain
    /// integers for every theme.
    /// </summary>
    private static LevelTheme Theme(int i) => i < LevelThemes.Levels.Length ? LevelThemes.Levels[i] : LevelThemes.OpenWorld;

    // A window is a single pane, drawn from its front only: turned the wrong way it would be culled
    // and the building would show blank walls.
    [Theory, MemberData(nameof(Levels))]
    public void WindowPanes_FaceOutOfTheirWalls(int level)
    {
        var built = LevelBuilder.Build(new Headless().Scene, Theme(level), "Test", 4);
        var solids = Solids(built.Root);
        int panes = 0;
        foreach (var mesh in EnvironmentMeshes(built.Root))
        {
            // A mesh with eight submeshes or fewer has no index 8, so it carries no panes.
            if (mesh.SubmeshCount <= WindowSubmesh) continue;
            var tris = mesh.Submeshes[WindowSubmesh];
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = mesh.Vertices[tris[t]], b = mesh.Vertices[tris[t + 1]], c = mesh.Vertices[tris[t + 2]];
                var front = Vector3.Normalize(Vector3.Cross(b - a, c - a)); // counter-clockwise seen from the front
                var middle = (a + b + c) / 3f;
                // A dot product above 0.99 allows about 8 degrees between the winding's front and
                // the stored normal.
                Assert.True(Vector3.Dot(front, mesh.Normals[tris[t]]) > 0.99f, $"pane at {middle} is lit from its back");
                Assert.True(solids.Any(s => s.Contains(middle - front * 0.2f)), $"pane at {middle} has no wall behind it");
                Assert.False(solids.Any(s => s.Contains(middle + front * 0.2f)), $"pane at {middle} faces into a wall");
                panes++;
            }
        }
        // Without this, a build that draws no windows would pass with nothing checked.
        Assert.True(panes > 0);
    }

    // The renderer can only skip what lies outside the view if the scenery comes in more than one piece.
    [Fact]
    public void OpenWorldScenery_ComesInPiecesThatEachCoverPartOfTheGround()
    {
        var theme = LevelThemes.OpenWorld;
        var built = LevelBuilder.Build(new Headless().Scene, theme, "Test", 4);
        // Pieces at least HalfSize wide in X are dropped, so one mesh spanning the ground cannot
        // count towards the nine.
        var meshes = EnvironmentMeshes(built.Root).Where(m => m.Bounds.Max.X - m.Bounds.Min.X < theme.HalfSize).ToList();
        Assert.True(meshes.Count >= 9, $"{meshes.Count} pieces");
    }

    private static List<Mesh> EnvironmentMeshes(SceneObject root)
    {
        var env = root.Transform.Find("Environment")!.Object;
        var found = new List<Mesh>();
        void Walk(SceneObject o)
        {
            if (o.GetComponent<MeshRenderer>()?.Mesh is { } m) found.Add(m);
            for (int i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).Object);
        }
        Walk(env);
        return found;
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        /// <summary>
        /// The comparisons are strict, so a point exactly on a face counts as outside.
        /// </summary>
        public bool Contains(Vector3 p) => p.X > Min.X && p.Y > Min.Y && p.Z > Min.Z && p.X < Max.X && p.Y < Max.Y && p.Z < Max.Z;
    }

    private static List<Box> Solids(SceneObject root)
    {
        var boxes = new List<Box>();
        var solids = root.Transform.Find("Solids")!;
        for (int i = 0; i < solids.ChildCount; i++)
        {
            var o = solids.GetChild(i).Object;
            if (o.GetComponent<BoxCollider>() is not { } box) continue;
            // Treats each box as axis-aligned, unscaled and centred on its object; a rotated solid
            // would need more than this.
            var c = o.Transform.Position;
            boxes.Add(new Box(c - box.Size * 0.5f, c + box.Size * 0.5f));
        }
        return boxes;
    }
}
