/*
 * Runs the replay controls from two window callbacks. Install hooks the frame step, where Update
 * handles input before the pacer advances the replay, and registers the viewer as a draw pass.
 * Update compares the pacer's player with the one being watched and calls Switch when it changes,
 * which resets the pace and the camera. Layout rebuilds the button list for both Update and Draw,
 * so clicks and pixels use the same boxes. The free camera lives in eye, yaw and pitch, and
 * reaches the renderer as a view override.
 */
using System.Globalization;
using System.Numerics;
using MechMorph.Backend.Host;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Input.Replays;
using MechMorph.Engine.Rendering;
using Raylib_cs;

namespace MechMorph.Backend.Replays;

/// <summary>
/// The window's replay controls, shown while a replay plays: a bar with pause, the speeds 0.25x to 8x,
/// a 10-second skip, the camera choice and exit, and a free camera (WASD and Q/E to move, the right
/// mouse button held to look, Shift faster). It reads the window's mouse and keys itself, every drawn
/// frame, so it answers while the replay is paused; the game meanwhile gets only the recording.
/// </summary>
public sealed class ReplayViewer : IDrawPass
{
    private const float SkipSeconds = 10f;
    private readonly GameRuntime runtime;
    private readonly ReplayPacer pacer;
    /// <summary>
    /// Boxes are in render pixels, and each action runs when its box is clicked.
    /// </summary>
    private readonly List<(Rectangle Box, string Label, bool Lit, Action Act)> buttons = new();
    /// <summary>
    /// The player seen by the last Update; while it is null, Draw shows nothing.
    /// </summary>
    private ReplayPlayer? watching;
    /// <summary>
    /// Switch leaves this alone, so the camera choice carries over to the next replay.
    /// </summary>
    private bool freeCamera = true;
    private Vector3 eye;
    /// <summary>
    /// Radians; with both at zero the camera looks along -Z.
    /// </summary>
    private float yaw, pitch;

    private ReplayViewer(GameRuntime runtime, ReplayPacer pacer)
    {
        this.runtime = runtime;
        this.pacer = pacer;
    }

    /// <summary>Paces the window's frames through <paramref name="pacer"/> and draws the controls.</summary>
    public static ReplayViewer Install(GameRuntime runtime, RaylibHost window, ReplayPacer pacer)
    {
        var viewer = new ReplayViewer(runtime, pacer);
        window.AddPass(viewer);
        window.StepFrame = dt =>
        {
            // Input goes first, so a pause, skip or speed change already applies to the frame the
            // pacer is about to run.
            viewer.Update(dt);
            pacer.Frame(dt);
        };
        return viewer;
    }

    public DrawPhase Phase => DrawPhase.Screen;
    public int Order => 10_000; // over the HUD and ad overlays

    /// <summary>A line shown above the bar (a replay from another version).</summary>
    public string? Notice { get; set; }

    private void Update(float dt)
    {
        var player = pacer.Player;
        // Catches a replay ending as well as starting, so it must come before the null return or
        // the view override would outlive the replay.
        if (player != watching) Switch(player);
        if (player == null) return;
        Layout(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) pacer.Paused = !pacer.Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd)) pacer.Faster();
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract)) pacer.Slower();
        if (Raylib.IsKeyPressed(KeyboardKey.N) || Raylib.IsKeyPressed(KeyboardKey.PageDown)) pacer.Skip(SkipSeconds);
        if (Raylib.IsKeyPressed(KeyboardKey.C)) freeCamera = !freeCamera;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) { player.Stop(); return; }
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
        {
            var p = MouseInRenderPixels();
            foreach (var b in buttons)
                if (Raylib.CheckCollisionPointRec(p, b.Box)) { b.Act(); break; }
        }
        if (watching == null) return; // exit was clicked
        MoveCamera(dt);
        // Built again each frame from the current eye and angles; null drops the override when the
        // game camera is chosen.
        RenderWorld.Of(runtime).ViewOverride = freeCamera ? new ViewPose(eye, Forward(), 55f) : null;
    }

    /// <summary>
    /// Each replay starts unpaused at normal speed, whatever the last one was left at.
    /// </summary>
    private void Switch(ReplayPlayer? player)
    {
        watching = player;
        pacer.Paused = false;
        pacer.Speed = 1f;
        var world = RenderWorld.Of(runtime);
        world.ViewOverride = null;
        if (player == null) return;
        // The free camera starts where the game's camera is.
        var cam = world.ActiveCamera;
        eye = cam?.Transform.Position ?? SceneRenderer.DefaultEye;
        // Without an active camera, the view looks from the default eye towards the origin.
        var f = cam?.Transform.Forward ?? Vector3.Normalize(-SceneRenderer.DefaultEye);
        // The inverse of Forward: a camera facing +X gives atan2(-1, 0), a yaw of -π/2, which
        // Forward turns back into +X.
        yaw = MathF.Atan2(-f.X, -f.Z);
        // Rounding can push a unit vector's Y slightly past 1, where Asin returns NaN; the clamp
        // prevents that.
        pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
    }

    private Vector3 Forward() => new(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));

    private void MoveCamera(float dt)
    {
        if (!freeCamera) return;
        if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            // 0.004 radians a pixel, so a 100-pixel drag turns about 23 degrees.
            yaw -= d.X * 0.004f;
            // Stops short of vertical (about 1.571), where forward and up are parallel and the
            // cross product below has no direction to normalize.
            pitch = Math.Clamp(pitch - d.Y * 0.004f, -1.5f, 1.5f);
        }
        var forward = Forward();
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var move = Vector3.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.W)) move += forward;
        if (Raylib.IsKeyDown(KeyboardKey.S)) move -= forward;
        if (Raylib.IsKeyDown(KeyboardKey.D)) move += right;
        if (Raylib.IsKeyDown(KeyboardKey.A)) move -= right;
        if (Raylib.IsKeyDown(KeyboardKey.E)) move += Vector3.UnitY;
        if (Raylib.IsKeyDown(KeyboardKey.Q)) move -= Vector3.UnitY;
        float speed = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? 36f : 12f;
        // Key movement is scaled by the frame time; the wheel is not, since it reports notches:
        // each moves the eye 2 units along the view.
        eye += move * speed * dt + forward * Raylib.GetMouseWheelMove() * 2f;
    }

    /// <summary>
    /// The mouse is reported in window units, but the buttons are laid out in render pixels, which
    /// differ on high-density displays: with a 1280-wide window rendered at 2560, x = 100 becomes
    /// 200. The minimum of 1 avoids dividing by a zero size.
    /// </summary>
    private static Vector2 MouseInRenderPixels()
    {
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        return Raylib.GetMousePosition() * new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }

    /// <summary>
    /// Sizes are designed for a height of 720 and scaled: at 1080, s is 1.5, so buttons are 60 high
    /// and start at y = 1002. The scale stops changing below 432 and above 2160.
    /// </summary>
    private void Layout(int w, int h)
    {
        buttons.Clear();
        float s = Math.Clamp(h / 720f, 0.6f, 3f);
        float bh = 40 * s, y = h - bh - 12 * s, x = 16 * s, gap = 8 * s;
        void Add(string label, float width, bool lit, Action act)
        {
            buttons.Add((new Rectangle(x, y, width * s, bh), label, lit, act));
            // The local function shares x, so the order of the Add calls is the order from left to
            // right.
            x += width * s + gap;
        }
        Add(pacer.Paused ? "Play" : "Pause", 96, pacer.Paused, () => pacer.Paused = !pacer.Paused);
        foreach (float speed in ReplayPacer.Speeds)
        {
            float sp = speed;
            // The tolerance lights the current speed's button without needing exact float
            // equality.
            Add(sp.ToString("0.##", CultureInfo.InvariantCulture) + "x", 70, MathF.Abs(pacer.Speed - sp) < 0.01f, () => pacer.Speed = sp);
        }
        Add("+10 s", 90, pacer.IsSkipping, () => pacer.Skip(SkipSeconds));
        Add(freeCamera ? "Free camera" : "Game camera", 170, freeCamera, () => freeCamera = !freeCamera);
        Add("Exit", 80, false, () => watching?.Stop());
    }

    public void Draw(DrawContext context)
    {
        var player = watching;
        if (player == null) return;
        // Laid out again because input handled since the last layout may have changed labels and
        // highlights, and the boxes must fit this context's size.
        Layout(context.Width, context.Height);
        // Must match the scale in Layout, or the bar and text would not line up with the buttons.
        float s = Math.Clamp(context.Height / 720f, 0.6f, 3f);
        int font = (int)(20 * s);
        // 108 units tall: the buttons and their margin fill the lower 52, the text and progress
        // line the rest.
        var bar = new Rectangle(0, context.Height - 64 * s - 44 * s, context.Width, 64 * s + 44 * s);
        Raylib.DrawRectangleRec(bar, new Color(8, 10, 16, 200));
        foreach (var b in buttons)
        {
            Raylib.DrawRectangleRounded(b.Box, 0.3f, 6, b.Lit ? new Color(255, 170, 40, 255) : new Color(52, 58, 72, 255));
            int tw = Raylib.MeasureText(b.Label, font);
            Raylib.DrawText(b.Label, (int)(b.Box.X + (b.Box.Width - tw) / 2), (int)(b.Box.Y + (b.Box.Height - font) / 2), font, b.Lit ? Color.Black : Color.White);
        }
        // Progress: recorded seconds played of the whole, with a thin bar.
        double total = Math.Max(player.Replay.Seconds, 1e-3);
        float top = bar.Y + 10 * s, width = context.Width - 32 * s;
        string time = string.Create(CultureInfo.InvariantCulture, $"REPLAY  {player.SecondsPlayed:0.0} / {total:0.0} s");
        Raylib.DrawText(time, (int)(16 * s), (int)top, font, Color.White);
        Raylib.DrawRectangle((int)(16 * s), (int)(top + font + 6 * s), (int)width, (int)(4 * s), new Color(80, 86, 100, 255));
        Raylib.DrawRectangle((int)(16 * s), (int)(top + font + 6 * s), (int)(width * Math.Clamp(player.SecondsPlayed / total, 0, 1)), (int)(4 * s), new Color(255, 170, 40, 255));
        const string keys = "Space pause   Left/Right speed   N skip   C camera   WASD Q/E move, right mouse look   Esc exit";
        int kw = Raylib.MeasureText(keys, (int)(16 * s));
        Raylib.DrawText(keys, (int)(context.Width - kw - 16 * s), (int)top, (int)(16 * s), new Color(190, 196, 210, 255));
        // Going out of step takes precedence over Notice; with neither, no line is drawn.
        string? warning = player.OutOfStepAtFrame != null
            ? "This replay no longer plays the way it was recorded (it went out of step): what follows is not what happened."
            : Notice;
        if (warning != null)
            Raylib.DrawText(warning, (int)(16 * s), (int)(bar.Y - font - 10 * s), font, new Color(255, 110, 90, 255));
    }
}
