/*
 * Builds small scenes, runs them in a real raylib window for a few frames and checks what came
 * out, often by decoding a saved screenshot and reading pixels from it. Yard gives a bare scene
 * with known positions, so a test can ask the camera's WorldToScreen which pixel shows a given
 * point; Demo loads the fuller demo scene. The host owns the window, so counters on its Scene are
 * read inside its using scope, while screenshots are decoded after that scope closes. Each test
 * begins with SkipWithoutDisplay, because a host needs a display to open on. Log messages go to a
 * memory sink that some tests search.
 */
using MechMorph.TestSupport;
using System.Numerics;
using MechMorph.Backend.Host;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using SkiaSharp;

namespace MechMorph.Tests.Rendering;

/// <summary>The real window under a private Xvfb: what reaches the screen.</summary>
[Collection("Window")]
public sealed class WindowRenderingTests : IDisposable
{
    private readonly PrivateDisplay display;
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case a folder
    /// of its own. The constructor does not create it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-render-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    /// <summary>
    /// The sink joins the log before a host is built, so messages from opening the window are
    /// captured too.
    /// </summary>
    public WindowRenderingTests(PrivateDisplay display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
        log.AddSink(lines);
    }

    /// <summary>
    /// A skipped test or one without a screenshot may leave no folder, and Directory.Delete throws
    /// when the folder is missing.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The size is tied to the pixel positions below: WorldToScreen calls pass 640 by 360, and so
    /// do fixed samples such as (320, 4). Changing it here means changing those as well. With VSync
    /// off the short runs do not wait for the screen's refresh.
    /// </summary>
    private static readonly WindowSettings Small = new() { Width = 640, Height = 360, VSync = false };

    /// <summary>Reports the test skipped (not passed) when there is no display to draw on.</summary>
    private void SkipWithoutDisplay() => Assert.SkipUnless(display.Available, display.Reason);

    [Fact]
    public void Demo_ShowsSkyAboveLitGround_WithManyShades()
    {
        SkipWithoutDisplay();
        var runtime = Demo();
        // The test does not create the "nested" folder, so decoding the shot also proves that Run
        // makes missing parent folders.
        var shot = Path.Combine(folder, "nested", "demo.png");
        using (var host = new RaylibHost(Small, log) { FixedDelta = 1 / 60f })
        {
            // Run returns the number of frames it drew, here stopped by maxFrames and not by the
            // game.
            Assert.Equal(8, host.Run(runtime, maxFrames: 8, screenshotPath: shot));
            Assert.True(host.Scene.OpaqueCount > 10);
            Assert.True(host.Scene.TransparentCount >= 1);
        }
        runtime.Shutdown();

        using var image = SKBitmap.Decode(shot);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // Row 4 is at the top centre of the frame. Comparing blue with red, not with an exact
        // colour, leaves room for fog and lighting changes.
        var sky = image.GetPixel(320, 4);
        Assert.True(sky.Blue > sky.Red + 40, $"top of the frame should be blue sky, got {sky}");
        var ground = image.GetPixel(40, 340);
        Assert.True(ground.Red > ground.Blue + 30, $"bottom left should be sunlit sand, got {ground}");
        Assert.True(DistinctColours(image) > 300, "a lit, fogged scene has many shades, not a flat fill");
    }

    // A software renderer pays for every sample of a multisampled window (clearing, blending, resolving)
    // whether or not it rasterises them, so it gets a window without any.
    [Fact]
    public void SoftwareRenderer_OpensTheWindowWithoutSamples_AndDrawsInIt()
    {
        SkipWithoutDisplay();
        var runtime = Demo();
        var shot = Path.Combine(folder, "msaa.png");
        // Four samples are asked for on purpose: the zero expected below can then only come from
        // the host changing the request.
        using (var host = new RaylibHost(Small with { Msaa = 4 }, log) { FixedDelta = 1 / 60f })
        {
            // The renderer's name is known only once a window is open, so this skip has to sit
            // inside the using block, which still closes the host.
            Assert.SkipUnless(host.SoftwareRenderer, $"{host.RendererName} keeps its samples");
            Assert.Equal(0, host.Settings.Msaa);
            Assert.Equal(0, GlNative.Samples());
            Assert.Equal(3, host.Run(runtime, maxFrames: 3, screenshotPath: shot));
        }
        runtime.Shutdown();
        using var image = SKBitmap.Decode(shot);
        Assert.True(DistinctColours(image) > 300, "the reopened window shows the lit scene");
    }

    // Four filtered taps (medium) and one (high) are separate shader variants; each must shade.
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    public void Shadows_DarkenTheGroundBesideACaster_OnlyWhenOn(int taps)
    {
        SkipWithoutDisplay();
        // The sun shines along +X, so the tall box's shadow lies on the ground to its right, in full view.
        int LumaAt(bool shadows)
        {
            var runtime = Yard(tallBox: true);
            var shot = Path.Combine(folder, $"shadows-{shadows}-{taps}.png");
            // The sun falls at 45 degrees along +X, so the ray from (-2, 0, 0) back towards it
            // rises one unit per unit of -X. It meets the box's right side, x = -3.5, at height
            // 1.5, well below the top at 3.5, so this point lies in shadow.
            var spot = runtime.FindComponent<Camera>()!.WorldToScreen(new Vector3(-2, 0, 0), 640, 360);
            using (var host = new RaylibHost(Small with { Shadows = shadows }, log))
            {
                // Shadows is set both in the window settings and in the quality, so the two agree
                // in each run. The tap count picks the shader variant under test.
                host.Quality = RenderQuality.Medium with { Shadows = shadows, ShadowTaps = taps, RenderScale = 1f };
                host.Run(runtime, maxFrames: 2, screenshotPath: shot);
            }
            using var image = SKBitmap.Decode(shot);
            return Luma(image.GetPixel((int)spot.X, (int)spot.Y));
        }
        int off = LumaAt(false), on = LumaAt(true);
        output.WriteLine($"ground luma beside the box: {off} unshadowed, {on} shadowed");
        // With 100 unshadowed, the shadowed value must be 74 or less.
        Assert.True(on < off * 0.75, "the tall box should throw a clear shadow");
    }

    // Fog and shadows are compiled out of the shader variants drawn without them: the near ground must
    // come out the same from every variant, the far ground fogged only by those with fog.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fog_HidesTheFarGround_OnlyWhenOn_AndLeavesTheNearGroundAlone(bool shadows)
    {
        SkipWithoutDisplay();
        (SKColor Near, SKColor Far) Shot(bool fog)
        {
            var runtime = Yard();
            var lighting = RenderWorld.Of(runtime).Lighting!;
            // The camera stands at (0, 5, 6). The near point (2, 0, 2) is about 6.7 units away,
            // short of the fog's start at 8; the far point (0, 0, -12) is about 18.7 away, past
            // its end at 14. One should get no fog and the other the full colour.
            lighting.FogStart = 8;
            lighting.FogEnd = 14;
            // Magenta does not occur elsewhere in this scene: the ground is grey, with equal
            // channels, so high red and blue with little green can only be fog.
            lighting.FogColor = new Vector3(1, 0, 1);
            var camera = runtime.FindComponent<Camera>()!;
            // This point is also clear of the box's shadow, which ends near x = -2.5, so turning
            // shadows on should not darken it.
            var near = camera.WorldToScreen(new Vector3(2, 0, 2), 640, 360);
            var far = camera.WorldToScreen(new Vector3(0, 0, -12), 640, 360);
            var shot = Path.Combine(folder, $"fog-{fog}-{shadows}.png");
            using (var host = new RaylibHost(Small, log))
            {
                host.Quality = RenderQuality.High with { Fog = fog, Shadows = shadows, Antialiasing = false };
                host.Run(runtime, maxFrames: 2, screenshotPath: shot);
            }
            runtime.Shutdown();
            using var image = SKBitmap.Decode(shot);
            return (image.GetPixel((int)near.X, (int)near.Y), image.GetPixel((int)far.X, (int)far.Y));
        }
        var on = Shot(fog: true);
        var off = Shot(fog: false);
        output.WriteLine($"fog on: near {on.Near} far {on.Far}; off: near {off.Near} far {off.Far}");
        // A difference of two luma steps is allowed for rounding between shader variants.
        Assert.True(Math.Abs(Luma(on.Near) - Luma(off.Near)) <= 2, "the near ground is out of the fog either way");
        Assert.True(Luma(off.Near) > 60, "the near ground is sunlit");
        Assert.True(on.Far.Red > 200 && on.Far.Blue > 200 && on.Far.Green < 60, $"the far ground should be in the magenta fog, got {on.Far}");
        Assert.True(Math.Abs(off.Far.Red - off.Far.Green) < 20, $"without fog the far ground is grey, got {off.Far}");
    }

    /// <summary>
    /// Counts gold pixels with and without the coin pass. The run without coins shows that the
    /// colour test does not pick up the yard itself, so the count in the other run belongs to the
    /// coins.
    /// </summary>
    [Fact]
    public void Instances_AppearLitInTheFrame_OnlyWhenDrawn()
    {
        SkipWithoutDisplay();
        int Gold(bool withCoins)
        {
            var runtime = Yard();
            var shot = Path.Combine(folder, $"coins-{withCoins}.png");
            using (var host = new RaylibHost(Small with { Shadows = false }, log) { FixedDelta = 0 })
            {
                if (withCoins) host.AddPass(new RenderDemoCoins(count: 40, centre: Vector3.Zero));
                host.Run(runtime, maxFrames: 3, screenshotPath: shot);
                // Forty coins must go out as one instanced draw. The counter is read while the
                // host is still open.
                if (withCoins) Assert.Equal(1, host.Instances.DrawsThisFrame);
            }
            using var image = SKBitmap.Decode(shot);
            int n = 0;
            // Looks at every second pixel both ways, a quarter of the frame, so 400 hits stand for
            // about 1600 pixels of coin.
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = image.GetPixel(x, y);
                    // Grey ground cannot pass: its channels are about equal, so red above 150
                    // rules out blue below 80.
                    if (c.Red > 150 && c.Green > 100 && c.Blue < 80 && c.Red > c.Blue * 2) n++;
                }
            return n;
        }
        int without = Gold(false), with = Gold(true);
        output.WriteLine($"gold pixels: {without} without coins, {with} with");
        Assert.True(without < 20);
        Assert.True(with > 400, "forty lit coins should cover a good patch of the frame");
    }

    /// <summary>
    /// Renders forty pieces twice, once with a threshold of 0, which must give no groups, and once
    /// with one low enough to group them, then compares the two frames pixel by pixel. The group
    /// count is checked first, otherwise two ungrouped frames would match and prove nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 24)]
    [InlineData(2, 16)] // two materials arriving interleaved: the renderer must sort them into runs
    public void AutoGrouping_DrawsTheSameFrameAsOneByOne_EvenForStretchedMirroredCopies(int materialCount, int groupAt)
    {
        SkipWithoutDisplay();
        SKBitmap Render(int threshold, out int groups)
        {
            var runtime = Yard();
            // One mesh object is shared by the forty pieces, so they differ only in transform and
            // material and can be grouped.
            var mesh = new MeshBuilder().Box(Vector3.One, bevel: 0.1f).Build("piece");
            var materials = new[]
            {
                new Material("piece", Material.Rgb(0xC06030)) { Gloss = 0.6f },
                new Material("other piece", Material.Rgb(0x30A060)) { Gloss = 0.2f },
            };
            for (int i = 0; i < 40; i++)
            {
                var o = runtime.CreateObject($"piece {i}");
                // Integer division lays the pieces out eight to a row in five rows: piece 0 is at
                // x -3.5, z -2 and piece 39 at x 3.5, z 2.
                o.Transform.LocalPosition = new Vector3(i % 8 - 3.5f, 0.6f, i / 8 - 2f);
                o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.5f, i * 0.3f, 0);
                // Stretched, and every third one mirrored: normals must survive both.
                o.Transform.LocalScale = new Vector3(i % 3 == 0 ? -0.5f : 0.5f, 0.25f, 0.7f);
                var r = o.Add<MeshRenderer>();
                r.Mesh = mesh;
                // With two materials, even pieces take the first and odd ones the second, 20 each,
                // which is enough for the threshold of 16. Of each 20, 7 are mirrored; groups
                // split by mirroring would hold 13 and 7 and fall short.
                r.Material = materials[i % materialCount];
            }
            var shot = Path.Combine(folder, $"group-{materialCount}-{threshold}.png");
            using (var host = new RaylibHost(Small with { Msaa = 0 }, log))
            {
                host.Scene.AutoInstanceThreshold = threshold;
                host.Run(runtime, maxFrames: 2, screenshotPath: shot);
                groups = host.Scene.AutoInstancedGroups;
            }
            // The bitmap passes to the caller, which disposes it.
            return SKBitmap.Decode(shot);
        }
        using var single = Render(0, out int none);
        using var grouped = Render(groupAt, out int some);
        // Yard's own ground and box have other meshes and materials, so they add no group to the
        // count.
        Assert.Equal((0, materialCount), (none, some));
        int differing = 0;
        for (int y = 0; y < single.Height; y++)
            for (int x = 0; x < single.Width; x++)
            {
                SKColor a = single.GetPixel(x, y), b = grouped.GetPixel(x, y);
                // The three channel differences are summed: (100, 80, 60) against (102, 82, 62)
                // gives 6 and passes, while one step more counts as differing. Up to 49 such
                // pixels of the 230,400 are accepted.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 6) differing++;
            }
        output.WriteLine($"{differing} pixels differ");
        Assert.True(differing < 50, $"{differing} pixels differ between grouped and single draws");
    }

    /// <summary>
    /// Looks through two half-transparent panes at one pixel. Drawn far to near, the result is half
    /// red, a quarter blue and a quarter ground; the wrong order swaps red and blue. The grey
    /// ground adds the same to both channels, so their difference gives the order away.
    /// </summary>
    [Fact]
    public void Transparent_BlendsBackToFront_WhateverOrderTheRenderersCameIn()
    {
        SkipWithoutDisplay();
        var runtime = Yard();
        // The near pane is enabled first, so drawing in arrival order would put the far one on top.
        Pane(runtime, "near", new Vector3(0, 1, 2), new Vector4(1, 0, 0, 0.5f));
        Pane(runtime, "far", new Vector3(0, 1, -1), new Vector4(0, 0, 1, 0.5f));
        // The line from the camera at (0, 5, 6) through this point reaches the far pane's z of -1
        // at a height of about 0.6. Both panes span heights -1 to 3, so they do overlap here.
        var spot = runtime.FindComponent<Camera>()!.WorldToScreen(new Vector3(0, 2.5f, 2), 640, 360);
        var c = Shoot(runtime, "panes", (int)spot.X, (int)spot.Y);
        Assert.True(c.Red > c.Blue + 30, $"the near red pane should dominate where both overlap, got {c}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DoubleSided_ShowsTheBackFace_OnlyWhenSet(bool doubleSided)
    {
        SkipWithoutDisplay();
        var runtime = Yard();
        // A quad whose front faces away from the camera.
        var o = runtime.CreateObject("sign");
        o.Transform.LocalPosition = new Vector3(2.5f, 1.2f, 0);
        var r = o.Add<MeshRenderer>();
        // A turn of -90 degrees about X takes +Y to -Z, away from the camera at z = 6.
        r.Mesh = new MeshBuilder().Plane(new Vector2(2, 2), MeshBuilder.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2))).Build("sign");
        r.Material = new Material("green", new Vector4(0, 0.8f, 0, 1)) { DoubleSided = doubleSided };
        var spot = runtime.FindComponent<Camera>()!.WorldToScreen(new Vector3(2.5f, 1.2f, 0), 640, 360);
        var c = Shoot(runtime, $"sign-{doubleSided}", (int)spot.X, (int)spot.Y);
        // When the back face is culled, the pixel shows the grey ground behind the sign, whose
        // green does not stand out from its red. One comparison therefore serves both cases.
        Assert.Equal(doubleSided, c.Green > c.Red + 40);
    }

    /// <summary>
    /// Renders the runtime with shadows and multisampling off, so neither alters the sampled
    /// colour, and returns one pixel. The position must lie within the 640 by 360 frame.
    /// </summary>
    private SKColor Shoot(GameRuntime runtime, string name, int x, int y)
    {
        var shot = Path.Combine(folder, name + ".png");
        using (var host = new RaylibHost(Small with { Shadows = false, Msaa = 0 }, log)) host.Run(runtime, maxFrames: 2, screenshotPath: shot);
        using var image = SKBitmap.Decode(shot);
        return image.GetPixel(x, y);
    }

    /// <summary>
    /// Unlit keeps the sun from changing the pane's colour, so only blending decides the pixel.
    /// Calling order is the order in which the renderers arrive.
    /// </summary>
    private static void Pane(GameRuntime runtime, string name, Vector3 at, Vector4 color)
    {
        var o = runtime.CreateObject(name);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = new MeshBuilder().Box(new Vector3(4, 4, 0.05f)).Build(name);
        r.Material = new Material(name, color) { Transparent = true, Unlit = true };
    }

    /// <summary>
    /// Run gets no frame limit here, so only the component's Quit ends it. The passes are added out
    /// of order, and one of them throws in every frame.
    /// </summary>
    [Fact]
    public void Run_StopsWhenTheGameQuits_AndDrawsPassesByPhaseThenOrder()
    {
        SkipWithoutDisplay();
        var runtime = Yard();
        runtime.CreateObject("quitter").Add<QuitOnFrame>().Frame = 4;
        var calls = new List<string>();
        using (var host = new RaylibHost(Small, log))
        {
            host.AddPass(new RecordingPass("screen", DrawPhase.Screen, 0, calls));
            host.AddPass(new RecordingPass("world-late", DrawPhase.World, 5, calls));
            host.AddPass(new RecordingPass("transparent", DrawPhase.WorldTransparent, -10, calls));
            host.AddPass(new RecordingPass("world-early", DrawPhase.World, -5, calls));
            host.AddPass(new RecordingPass("broken", DrawPhase.World, 0, calls, fail: true));
            int frames = host.Run(runtime);
            Assert.Equal(4, frames);
            Assert.Equal((640, 360), (host.Width, host.Height));
        }
        // Phase outranks order: "transparent" has the lowest order, -10, yet comes after the three
        // world passes.
        Assert.Equal(new[] { "world-early", "broken", "world-late", "transparent", "screen" }, calls.Take(5));
        // Four frames of five passes give 20 calls. The quitting frame is thus still drawn, and
        // the broken pass keeps being called after it has thrown.
        Assert.Equal(4 * 5, calls.Count);
        Assert.True(lines.Contains("RecordingPass failed"), "a throwing pass is logged and the frame goes on");
    }

    /// <summary>
    /// Follows the upload counter over two runs of one host. The second run may add a single
    /// upload, for the changed box, so the ground's copy must outlive the first run.
    /// </summary>
    [Fact]
    public void Meshes_UploadOnce_ReuploadWhenChanged_AndAreFreedWithTheWindow()
    {
        SkipWithoutDisplay();
        var runtime = Yard();
        var box = runtime.FindByName("box")!.GetComponent<MeshRenderer>()!.Mesh!;
        using (var host = new RaylibHost(Small with { Shadows = false }, log))
        {
            host.Run(runtime, maxFrames: 3);
            int uploads = host.Scene.Meshes.UploadCount;
            Assert.Equal(2, uploads); // ground and box, once each
            box.Vertices = box.Vertices.Select(v => v * 2).ToArray();
            box.MarkChanged();
            host.Run(runtime, maxFrames: 2);
            Assert.Equal(uploads + 1, host.Scene.Meshes.UploadCount);
            Assert.NotNull(box.GpuHandle);
        }
        // Checked after the using block, because closing the host is what must clear the handle.
        Assert.Null(box.GpuHandle);
    }

    /// <summary>
    /// Run has a fixed cost of its own, so one measurement cannot show what a frame costs.
    /// Subtracting a 5-frame run from a 45-frame run cancels that cost and leaves 40 frames.
    /// </summary>
    [Fact]
    public void Frames_AllocateNothing_OnceTheSceneIsUploaded()
    {
        SkipWithoutDisplay();
        var runtime = Demo();
        using var host = new RaylibHost(Small, log) { FixedDelta = 1 / 60f };
        host.AddPass(new RenderDemoCoins());
        // Warm-up: uploads and first-time allocations happen here, before measuring starts.
        host.Run(runtime, maxFrames: 5);
        long Allocated(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(runtime, maxFrames: frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long few = Allocated(5), many = Allocated(45);
        output.WriteLine($"allocated: {few} bytes over 5 frames, {many} over 45");
        // Run itself allocates a little once; forty more frames must add nothing.
        Assert.True(many - few < 512, $"steady frames allocate: {many - few} bytes over 40 frames");
    }

    [Fact]
    public void Meshes_NotDrawnForAWhile_AreFreed()
    {
        SkipWithoutDisplay();
        var runtime = Yard();
        var box = runtime.FindByName("box")!;
        using var host = new RaylibHost(Small with { Shadows = false }, log);
        host.Scene.Meshes.EvictAfterFrames = 60;
        host.Run(runtime, maxFrames: 2);
        Assert.Equal(2, host.Scene.Meshes.LiveCount);
        box.SetActive(false);
        // More than twice the limit of 60 frames, so the test does not depend on the exact frame
        // in which the mesh is freed.
        host.Run(runtime, maxFrames: 130);
        Assert.Equal(1, host.Scene.Meshes.LiveCount);
        Assert.Null(box.GetComponent<MeshRenderer>()!.Mesh!.GpuHandle);
        box.SetActive(true);
        // One frame is enough to bring the mesh back, so eviction must not stop a later upload.
        host.Run(runtime, maxFrames: 1);
        Assert.Equal(2, host.Scene.Meshes.LiveCount);
    }

    /// <summary>
    /// Two equal boxes stand behind the camera and differ only in CastShadows. Exactly one may be
    /// culled; the caster stays because its shadow could reach the view. Shadows are therefore left
    /// as the settings have them, not turned off as in other tests.
    /// </summary>
    [Fact]
    public void Culling_SkipsRenderersOutOfView_UnlessTheyShadowTheView()
    {
        SkipWithoutDisplay();
        var runtime = Yard();
        foreach (var (name, casts) in new[] { ("behind, no shadow", false), ("behind, casting", true) })
        {
            var o = runtime.CreateObject(name);
            o.Transform.LocalPosition = new Vector3(0, 0.5f, 9); // the camera is at z = 6 looking towards -z
            var r = o.Add<MeshRenderer>();
            r.Mesh = new MeshBuilder().Box(Vector3.One).Build(name);
            r.Material = new Material(name, Vector4.One);
            r.CastShadows = casts;
        }
        using var host = new RaylibHost(Small, log);
        host.Run(runtime, maxFrames: 1);
        Assert.Equal(1, host.Scene.Culled);
    }

    [Fact]
    public void Screenshot_ToAnUnwritablePath_LogsAnErrorInsteadOfThrowing()
    {
        SkipWithoutDisplay();
        Directory.CreateDirectory(folder);
        // An ordinary file stands where the path needs a folder, so writing below it fails
        // whatever rights the user has.
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        using (var host = new RaylibHost(Small, log)) host.Run(Yard(), maxFrames: 1, screenshotPath: Path.Combine(blocker, "shot.png"));
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("screenshot"));
    }

    private static GameRuntime Demo()
    {
        var runtime = new GameRuntime(1);
        runtime.Scenes.Register("demo", (Action<Scene>)RenderDemo.Build);
        runtime.Scenes.LoadNow("demo");
        return runtime;
    }

    /// <summary>Ground, one box, a camera looking down at the origin.</summary>
    private static GameRuntime Yard(bool tallBox = false)
    {
        var runtime = new GameRuntime(1);
        // The sun drops one unit for each unit along +X, so a shadow on level ground is as long as
        // its caster is high.
        RenderWorld.Of(runtime).Lighting = new SceneLighting { SunDirection = Vector3.Normalize(new Vector3(1, -1, 0)) };
        var ground = runtime.CreateObject("ground").Add<MeshRenderer>();
        // The slab is one unit thick and lowered by half, which puts its top at y = 0. Tests rely
        // on that when they project ground points.
        ground.Mesh = new MeshBuilder().Box(new Vector3(60, 1, 60), MeshBuilder.At(new Vector3(0, -0.5f, 0))).Build("ground");
        ground.Material = new Material("grey", Material.Rgb(0x707070));
        var box = runtime.CreateObject("box");
        box.Transform.LocalPosition = new Vector3(-4, 0.5f, 0);
        var r = box.Add<MeshRenderer>();
        // The box's centre stays at y = 0.5: the normal one stands on the ground from 0 to 1,
        // while the tall one runs from -2.5 to 3.5 and is partly buried.
        r.Mesh = new MeshBuilder().Box(tallBox ? new Vector3(1, 6, 1) : Vector3.One).Build("box");
        r.Material = new Material("blue", Material.Rgb(0x3050A0));
        var cam = runtime.CreateObject("camera");
        cam.Transform.LocalPosition = new Vector3(0, 5, 6);
        // Must follow the position, since the direction to the origin is worked out from where the
        // camera stands.
        cam.Transform.LookAt(Vector3.Zero);
        cam.Add<Camera>();
        return runtime;
    }

    /// <summary>
    /// Samples every third pixel both ways, 25,680 for a 640 by 360 frame, and counts distinct
    /// packed colours.
    /// </summary>
    private static int DistinctColours(SKBitmap image)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
                seen.Add((uint)image.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>
    /// The weights add up to 10, so a grey keeps its value: 0x707070, or 112 per channel, gives
    /// 112. Integer division drops the remainder.
    /// </summary>
    private static int Luma(SKColor c) => (c.Red * 3 + c.Green * 6 + c.Blue) / 10;

    /// <summary>
    /// Counts its own OnFrame calls and quits on the one numbered Frame, so 4 means the fourth. A
    /// Frame left at 0 quits on the first.
    /// </summary>
    private sealed class QuitOnFrame : Component
    {
        public int Frame { get; set; }
        private int seen;
        protected internal override void OnFrame()
        {
            if (++seen >= Frame) Runtime.Quit();
        }
    }

    /// <summary>
    /// Passes of one test share the calls list, so its order is the drawing order across them.
    /// </summary>
    private sealed class RecordingPass(string name, DrawPhase phase, int order, List<string> calls, bool fail = false) : IDrawPass
    {
        public DrawPhase Phase => phase;
        public int Order => order;
        public void Draw(DrawContext context)
        {
            // Recorded before anything can throw, so the failing pass shows up in the list too.
            calls.Add(name);
            Assert.Equal(640, context.Width);
            Assert.NotNull(context.Camera);
            if (fail) throw new InvalidOperationException("broken on purpose");
        }
    }
}
