using MechMorph.Backend.Input;
using MechMorph.Backend.Rendering;
using System.Diagnostics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Diagnostics;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Host;

/// <summary>
/// The game window: opens it, runs the frame loop and draws each frame.
///
/// A frame: measure real time since the last; take the input events that arrived since the previous
/// frame (<see cref="Events"/>) and the window's own keys; <see cref="BeforeStep"/>; <c>runtime.Step(dt)</c>; then draw:
/// sun shadow map, opaque scene meshes, the sky (where nothing covers it), <see cref="DrawPhase.World"/> passes, transparent scene
/// meshes, <see cref="DrawPhase.WorldTransparent"/> passes (all inside the 3D view), then
/// <see cref="DrawPhase.Screen"/> passes in screen pixels.
///
/// The loop ends when the window is closed, the runtime asks to quit, or after maxFrames frames.
/// The caller owns the runtime and calls <c>runtime.Shutdown()</c> after <see cref="Run"/> returns,
/// then disposes the host (which closes the window and frees what the GPU holds).
/// </summary>
public sealed partial class RaylibHost : IDisposable
{
    private readonly Log log;
    private readonly List<IDrawPass> passes = new();
    private readonly SceneRenderer scene;
    private bool disposed;

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> if no window or GL 3.3 context can be had.</summary>
    public RaylibHost(WindowSettings settings, Log log)
    {
        this.log = log;
        Settings = (settings ?? new WindowSettings()).Sanitized(log);
        var flags = ConfigFlags.ResizableWindow;
        if (Settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (NoopDriver.PrepareEnvironment()) log.Info("No-op GL driver: its threaded context is off.");
        // The window opens without samples first: a CPU renderer clears, blends and resolves every sample
        // of a multisampled window even with multisampled rasterising off (about 8 ms a frame at 1280x720
        // before anything is drawn), so only a GPU gets them, in a window opened again. (The library's
        // window flags only ever add up, so the window without them must come first.)
        Open(flags);
        RendererName = GlNative.RendererName();
        SoftwareRenderer = IsSoftware(RendererName);
        if (Settings.Msaa > 0 && SoftwareRenderer)
        {
            Settings = Settings with { Msaa = 0 };
            log.Info($"Software renderer ({RendererName}): the window has no multisampling.");
        }
        else if (Settings.Msaa > 0)
        {
            Raylib.CloseWindow();
            Open(flags | ConfigFlags.Msaa4xHint);
        }
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus.
        EventsQueued = WindowEventHook.TryInstall(Events, log);
        ApplyStartSettings();
        scene = new SceneRenderer(log, Settings.Shadows, Settings.ShadowMapSize) { SingleSampled = Settings.Msaa == 0 };
    }

    /// <summary>The settings the window was opened with (sanitised; no multisampling on a software renderer).</summary>
    public WindowSettings Settings { get; private set; }

    private void Open(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Settings.Width, Settings.Height, Settings.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open the game window (no display, or no OpenGL 3.3).");
    }
    /// <summary>The GL renderer's name, "" when it cannot be read.</summary>
    public string RendererName { get; }
    /// <summary>True on a CPU renderer (llvmpipe, softpipe, SwiftShader): heavy effects are better kept off.</summary>
    public bool SoftwareRenderer { get; }
    /// <summary>Render size in pixels, updated as the window is resized.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();
    /// <summary>Frames drawn by the last <see cref="Run"/>.</summary>
    public int FramesDrawn { get; private set; }
    /// <summary>Lit instanced drawing; also handed to passes through <see cref="DrawContext.Instances"/>.</summary>
    public InstancedBatch Instances => scene.Instances;
    internal int PieceStreamUploads => scene.PieceStreamUploads;
    internal int HiddenPieces => scene.HiddenPieces;
    internal int CornerLitPieces => scene.CornerLitPieces;

    /// <summary>Sun shadows on or off while running.</summary>
    public bool Shadows { get => scene.ShadowsEnabled; set => scene.ShadowsEnabled = value; }

    /// <summary>
    /// What the 3D view costs: shadows and their map size, anti-aliasing, fog, and <see cref="RenderScale"/>
    /// (set from it, and settable alone), applied from the next frame. Null (the default) keeps the
    /// window's opening settings.
    /// </summary>
    public RenderQuality? Quality
    {
        get => quality;
        set
        {
            quality = value;
            if (value == null) return;
            scene.ShadowSize = value.ShadowMapSize;
            scene.ShadowsEnabled = value.Shadows;
            scene.ShadowTaps = value.ShadowTaps;
            scene.FogEnabled = value.Fog;
            RenderScale = value.RenderScale;
            // Multisampling only exists if the window was opened with it; a software renderer keeps it off.
            if (!SoftwareRenderer && Settings.Msaa > 0) GlNative.SetMultisample(value.Antialiasing);
        }
    }
    private RenderQuality? quality;
    private RenderTexture2D viewTarget;

    /// <summary>The size the 3D view was last drawn at (the window's size at full scale).</summary>
    public (int Width, int Height) ViewSize { get; private set; }

    /// <summary>Seconds every frame counts instead of the measured time (reproducible screenshots and tests); null: real time.</summary>
    public float? FixedDelta { get; set; }

    internal SceneRenderer Scene => scene;

    /// <summary>The last frames' timings (the frame-time overlay draws from it).</summary>
    public FrameHistory Frames { get; } = new();

    /// <summary>Called once per drawn frame with its timings, when the next frame begins (so its frame time is whole).</summary>
    public event Action<FrameRecord>? FrameDone;
    /// <summary>Runs the frame's steps instead of one <c>runtime.Step(dt)</c> (a replay's pace: none while paused, several when fast); gets the frame's delta.</summary>
    public Action<float>? StepFrame { get; set; }

    /// <summary>Called every frame just before the runtime steps: poll input devices here.</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Adds a pass; passes draw by phase, then by <see cref="IDrawPass.Order"/>, then in the order added.</summary>
    public void AddPass(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        int i = passes.Count;
        while (i > 0 && Later(passes[i - 1], pass)) i--;
        passes.Insert(i, pass);

        static bool Later(IDrawPass a, IDrawPass b) => a.Phase > b.Phase || (a.Phase == b.Phase && a.Order > b.Order);
    }

    public bool RemovePass(IDrawPass pass) => passes.Remove(pass);

    /// <summary>
    /// Runs frames until the window closes, the runtime asks to quit, or <paramref name="maxFrames"/>
    /// frames were drawn (0: no limit). The final frame is saved as a PNG to <paramref name="screenshotPath"/>
    /// if given. Returns the number of frames drawn.
    /// </summary>
    public int Run(GameRuntime runtime, int maxFrames = 0, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ObjectDisposedException.ThrowIf(disposed, this);
        var timer = new FrameTimer();
        var context = new DrawContext { Runtime = runtime, Instances = scene.Instances };
        var focus = new FocusWatcher();
        FramesDrawn = 0;
        long frameStarted = 0;
        double stepMs = 0, physicsMs = 0, drawMs = 0;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            if (FramesDrawn > 0) Record(Stopwatch.GetElapsedTime(frameStarted, now).TotalMilliseconds, stepMs, physicsMs, drawMs);
            frameStarted = now;
            bool closing = Raylib.WindowShouldClose();
            float measured = timer.Next();
            float dt = FixedDelta is { } fixedDt && float.IsFinite(fixedDt) && fixedDt >= 0 ? fixedDt : measured;
            stepMs = physicsMs = 0;
            if (!closing)
            {
                if (focus.Changed(Raylib.IsWindowFocused(), out bool paused)) runtime.SetPaused(paused);
                CollectEvents();
                HandleWindowKeys();
                BeforeStep?.Invoke();
                long stepStarted = Stopwatch.GetTimestamp();
                if (StepFrame != null) StepFrame(dt);
                else runtime.Step(dt);
                stepMs = Stopwatch.GetElapsedTime(stepStarted).TotalMilliseconds;
                physicsMs = runtime.LastPhysicsMilliseconds;
            }
            bool last = closing || runtime.QuitRequested || (maxFrames > 0 && FramesDrawn + 1 >= maxFrames);
            long drawStarted = Stopwatch.GetTimestamp();
            DrawFrame(runtime, context, last ? screenshotPath : null);
            drawMs = Stopwatch.GetElapsedTime(drawStarted).TotalMilliseconds;
            FramesDrawn++;
            if (last)
            {
                Record(Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds, stepMs, physicsMs, drawMs);
                break;
            }
        }
        return FramesDrawn;
    }

    private void Record(double frameMs, double stepMs, double physicsMs, double drawMs)
    {
        var record = new FrameRecord(FramesDrawn - 1, frameMs, Math.Max(0, stepMs - physicsMs), physicsMs, drawMs, scene.DrawCalls, scene.Triangles);
        Frames.Add(record);
        FrameDone?.Invoke(record);
    }

    private void DrawFrame(GameRuntime runtime, DrawContext context, string? screenshotPath)
    {
        int w = Math.Max(Width, 1), h = Math.Max(Height, 1);
        var (vw, vh) = RenderQuality.ViewSize(w, h, RenderScale);
        bool scaled = vw < w || vh < h;
        ViewSize = (vw, vh);
        var world = RenderWorld.Of(runtime);
        scene.Prepare(world, vw, vh);
        context.Width = w;
        context.Height = h;
        context.Camera = scene.Camera;
        context.View = scene.View;
        context.Projection = scene.Projection;

        Raylib.BeginDrawing();
        scene.DrawShadows(vw, vh);
        if (scaled) Raylib.BeginTextureMode(ViewTarget(vw, vh));
        var fog = world.Lighting.EffectiveFogColor;
        Raylib.ClearBackground(new Color(Encode(fog.X), Encode(fog.Y), Encode(fog.Z), (byte)255));
        scene.Begin3D();
        scene.DrawOpaque();
        scene.DrawSky();
        DrawPasses(DrawPhase.World, context);
        scene.DrawTransparent();
        DrawPasses(DrawPhase.WorldTransparent, context);
        scene.End3D();
        if (scaled)
        {
            // Stretch the smaller 3D view over the window (render textures are stored bottom-up), then
            // draw the screen passes over it at the window's own resolution.
            Raylib.EndTextureMode();
            // A framebuffer blit is the cheapest copy; GL allows it onto a multisampled window only at the same size.
            if (Settings.Msaa == 0 && GlNative.Available) GlNative.BlitToScreen(viewTarget.Id, vw, vh, w, h);
            else Raylib.DrawTexturePro(viewTarget.Texture, new Rectangle(0, 0, vw, -vh), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        }
        DrawPasses(DrawPhase.Screen, context);
        Rlgl.DrawRenderBatchActive();
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        scene.EndFrame();
    }

    /// <summary>The off-screen target of a scaled 3D view, made again when the size changes.</summary>
    private RenderTexture2D ViewTarget(int width, int height)
    {
        if (viewTarget.Id != 0 && viewTarget.Texture.Width == width && viewTarget.Texture.Height == height) return viewTarget;
        if (viewTarget.Id != 0) Raylib.UnloadRenderTexture(viewTarget);
        viewTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(viewTarget.Texture, TextureFilter.Bilinear);
        return viewTarget;
    }

    private void DrawPasses(DrawPhase phase, DrawContext context)
    {
        foreach (var pass in passes)
        {
            if (pass.Phase != phase) continue;
            try { pass.Draw(context); }
            catch (Exception e)
            {
                // A broken pass loses its frame, not the game.
                log.Error($"Draw pass {pass.GetType().Name} failed: {e.Message}");
            }
        }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            // The framebuffer's alpha is whatever blending left; a screenshot is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to {full}");
            else log.Error($"Could not write the screenshot to {full}.");
        }
        catch (Exception e)
        {
            log.Error($"Could not save the screenshot to '{path}': {e.Message}");
        }
    }

    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    private static byte Encode(float linear)
    {
        float c = Math.Clamp(linear, 0f, 1f);
        float s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (viewTarget.Id != 0) Raylib.UnloadRenderTexture(viewTarget);
        scene.Dispose();
        WindowEventHook.Uninstall();
        Raylib.CloseWindow();
    }
}
