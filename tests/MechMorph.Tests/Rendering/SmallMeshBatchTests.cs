using System.Numerics;
using MechMorph.Backend.Host;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using SkiaSharp;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Rendering;

/// <summary>Tiny meshes (shatter pieces) drawn as one stream per material look as they would one by one.</summary>
[Collection("Window")]
public sealed class SmallMeshBatchTests(PrivateDisplay display, ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new("batch");
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private static readonly WindowSettings Small = new() { Width = 640, Height = 360, VSync = false, Shadows = false, Msaa = 0 };

    // A sunlit scene with a camera at eye looking at target.
    private static GameRuntime LitScene(Vector3 eye, Vector3 target)
    {
        var runtime = new GameRuntime(1);
        RenderWorld.Of(runtime).Lighting = new SceneLighting { SunDirection = Vector3.Normalize(new Vector3(0.3f, -1, -0.4f)) };
        var cam = runtime.CreateObject("camera");
        cam.Transform.LocalPosition = eye;
        cam.Transform.LookAt(target);
        cam.Add<Camera>();
        return runtime;
    }

    /// <summary>
    /// Pieces as a break makes them (both windings, scale 2, any turn) and one-sided triangles, half of
    /// which face away, in two materials, one of them double-sided. With <paramref name="batched"/> false
    /// the same triangles draw one by one: each mesh is padded past the batch's vertex limit, and a
    /// two-faced piece gets its back face as corners of its own with the normal turned, which is how the
    /// batch lights a piece seen from behind (drawn once without culling). At <paramref name="scale"/> 0.5
    /// the pieces are a few pixels across, so the batch lights them per corner and leaves out those
    /// between pixel centres.
    /// </summary>
    private static GameRuntime Pieces(bool batched, float scale = 2f)
    {
        var runtime = LitScene(new Vector3(0, 6, 11), new Vector3(0, 4, 0));
        var orange = new Material("orange", Material.Rgb(0xD08030)) { Gloss = 0.4f };
        var teal = new Material("teal", Material.Rgb(0x30A0A0)) { DoubleSided = true };
        var rng = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            bool bothFaces = i % 2 == 0;
            var corners = new[] { new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0, 0), new Vector3(0, 0.4f, 0.05f) };
            var normal = Vector3.UnitZ;
            Mesh mesh;
            if (batched)
            {
                mesh = new Mesh("piece") { Vertices = corners, Normals = new[] { normal, normal, normal } };
                mesh.Submeshes.Add(bothFaces ? new[] { 0, 1, 2, 2, 1, 0 } : new[] { 0, 1, 2 });
            }
            else
            {
                var vertices = corners.Concat(corners).Concat(Enumerable.Repeat(Vector3.Zero, 3)).ToArray();
                var normals = new[] { normal, normal, normal, -normal, -normal, -normal, normal, normal, normal };
                mesh = new Mesh("piece") { Vertices = vertices, Normals = normals };
                mesh.Submeshes.Add(bothFaces ? new[] { 0, 1, 2, 5, 4, 3 } : new[] { 0, 1, 2 });
            }
            var o = runtime.CreateObject("Triangle " + i);
            o.Transform.LocalPosition = new Vector3((i % 20 - 9.5f) * 0.9f, 0.3f + (i / 20) * 0.4f, -(i % 7) * 0.3f);
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, (float)rng.NextDouble() * 6.28f, 0);
            o.Transform.LocalScale = new Vector3(scale);
            var r = o.Add<MeshRenderer>();
            r.CastShadows = false;
            r.Mesh = mesh;
            r.Material = i % 3 == 0 ? teal : orange;
        }
        return runtime;
    }

    private (SKBitmap Image, int DrawCalls, int CornerLit, int Hidden) Draw(bool batched, float scale, bool shadows)
    {
        var runtime = Pieces(batched, scale);
        var shot = Path.Combine(folder, $"pieces-{batched}-{scale}-{shadows}.png");
        int calls, cornerLit, hidden;
        using (var host = new RaylibHost(Small with { Shadows = shadows }, log) { FixedDelta = 1 / 60f })
        {
            host.Run(runtime, maxFrames: 2, screenshotPath: shot);
            calls = host.Frames.Latest.DrawCalls;
            cornerLit = host.CornerLitPieces;
            hidden = host.HiddenPieces;
        }
        runtime.Shutdown();
        return (SKBitmap.Decode(shot), calls, cornerLit, hidden);
    }

    // Small pieces also with the sun's shadows on, whose lookups then run per corner (nothing shades them here).
    [Theory]
    [InlineData(2f, 5000, false)]
    [InlineData(0.5f, 1500, false)]
    [InlineData(0.5f, 1500, true)]
    public void Pieces_DrawInAFewCalls_AndLookAsTheyDoOneByOne(float scale, int leastCovered, bool shadows)
    {
        Assert.SkipUnless(display.Available, display.Reason);
        var errors = new MemoryLogSink();
        log.AddSink(errors);
        var (batched, batchedCalls, cornerLit, hidden) = Draw(batched: true, scale, shadows);
        var (single, singleCalls, _, _) = Draw(batched: false, scale, shadows);
        Assert.DoesNotContain(errors.Lines, l => l.Level == LogLevel.Error);
        output.WriteLine($"draw calls: batched {batchedCalls}, one by one {singleCalls}; {cornerLit} pieces lit per corner, {hidden} left out");
        // Two materials, with and without both windings, each lit per pixel or per corner.
        Assert.InRange(batchedCalls, 1, 6);
        Assert.True(singleCalls >= 400);
        if (scale < 1) Assert.True(cornerLit >= 150, $"only {cornerLit} of the 200 two-faced pieces were lit per corner");

        int differing = 0, covered = 0;
        for (int y = 0; y < batched.Height; y++)
            for (int x = 0; x < batched.Width; x++)
            {
                SKColor a = batched.GetPixel(x, y), b = single.GetPixel(x, y), sky = single.GetPixel(0, y); // the sky changes by row only
                if (a != sky || b != sky) covered++;
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 12) differing++;
            }
        output.WriteLine($"{covered} pixels covered, {differing} differ");
        Assert.True(covered > leastCovered, $"the pieces should fill a good part of the view ({covered} pixels)");
        Assert.True(differing < covered / 100, $"{differing} of {covered} pixels differ from drawing one by one");
        batched.Dispose();
        single.Dispose();
    }

    // Pieces at rest are sent once; a single piece that moves sends the stream again, and shows moved.
    [Fact]
    public void ThePieceStream_IsSentOnlyWhenAPieceMoved()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        var runtime = Pieces(batched: true);
        var mover = runtime.FindByName("Triangle 0")!.Transform;
        var start = mover.LocalPosition;
        int frame = 0;
        using var host = new RaylibHost(Small, log) { FixedDelta = 1 / 60f };
        host.BeforeStep = () => { if (++frame > 5) mover.LocalPosition = start + new Vector3(0, 0.1f * frame, 0); };
        host.Run(runtime, maxFrames: 5);
        Assert.Equal(1, host.PieceStreamUploads);
        host.Run(runtime, maxFrames: 3);
        Assert.Equal(4, host.PieceStreamUploads);
        runtime.Shutdown();
    }

    // The stream keeps each piece mesh's corners and last place: a mesh shared by renderers in different
    // places, and one edited after it was drawn, must still draw as fresh separate copies would.
    [Fact]
    public void PieceMeshesSharedOrEdited_DrawAsFreshCopies()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        var before = new[] { new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0, 0), new Vector3(0, 0.4f, 0) };
        var after = new[] { new Vector3(-0.4f, -0.2f, 0), new Vector3(0.4f, 0.1f, 0), new Vector3(0.1f, 0.5f, 0) };
        Mesh Piece(Vector3[] corners)
        {
            var mesh = new Mesh("piece") { Vertices = (Vector3[])corners.Clone(), Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ } };
            mesh.Submeshes.Add(new[] { 0, 1, 2, 2, 1, 0 });
            return mesh;
        }
        SKBitmap Shot(bool sharedAndEdited)
        {
            var runtime = LitScene(new Vector3(0, 4, 9), new Vector3(0, 3, 0));
            var material = new Material("orange", Material.Rgb(0xD08030));
            var shared = Piece(before);
            for (int i = 0; i < 12; i++)
            {
                var o = runtime.CreateObject("Triangle " + i);
                o.Transform.LocalPosition = new Vector3((i % 6 - 2.5f) * 1.6f, 2 + i / 6 * 1.6f, 0);
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
                o.Transform.LocalScale = new Vector3(i % 2 == 0 ? 2f : 0.5f);
                var r = o.Add<MeshRenderer>();
                r.CastShadows = false;
                r.Mesh = sharedAndEdited ? shared : Piece(after);
                r.Material = material;
            }
            var path = Path.Combine(folder, $"shared-{sharedAndEdited}.png");
            using (var host = new RaylibHost(Small, log) { FixedDelta = 1 / 60f })
            {
                host.Run(runtime, maxFrames: 2);
                after.CopyTo(shared.Vertices, 0);
                shared.MarkChanged();
                host.Run(runtime, maxFrames: 2, screenshotPath: path);
            }
            runtime.Shutdown();
            return SKBitmap.Decode(path);
        }
        using var edited = Shot(sharedAndEdited: true);
        using var fresh = Shot(sharedAndEdited: false);
        int differing = 0, covered = 0;
        for (int y = 0; y < fresh.Height; y++)
            for (int x = 0; x < fresh.Width; x++)
            {
                SKColor a = edited.GetPixel(x, y), b = fresh.GetPixel(x, y);
                if (b != fresh.GetPixel(0, y)) covered++;
                if (a != b) differing++;
            }
        Assert.True(covered > 2000, $"the pieces should show ({covered} pixels)");
        Assert.Equal(0, differing);
    }
}
