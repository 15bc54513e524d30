/*
 * Builds one headless menu and times it in two passes that must run in this order: warm-up frames,
 * then the measured runtime steps, then a bare recursive walk over the scene's transforms. Every
 * step goes through one helper that places the mouse from the frame number, so the input is the
 * same from run to run. Both timings are divided by the same frame count, which is what lets the
 * printed ratio compare them directly.
 */
using System.Diagnostics;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Bench.UI;

/// <summary>
/// A busy menu headless (a 30-row ranking board of five labels per row, 40 buttons, sliders, toggles
/// and a text field) with the mouse sweeping across it: the UI's share of a frame (layout, hit tests,
/// pointer routing, control looks) against a baseline that only walks the same objects' hierarchy.
/// </summary>
internal static class UiFrameBench
{
    /// <summary>
    /// Warm-up is 120 steps, two seconds of game time, so first layouts and first-call compilation
    /// stay out of the 2000 measured frames.
    /// </summary>
    private const int WarmFrames = 120, Frames = 2000;
    private const float Delta = 1f / 60;

    public static void Run()
    {
        var runtime = new GameRuntime(3);
        runtime.Scenes.Register("menu", Build);
        runtime.Scenes.LoadNow("menu");
        var ui = UiSystem.Of(runtime);
        ui.SetScreenSize(1920, 1080);
        for (int f = 0; f < WarmFrames; f++) Frame(runtime, ui, f);

        int objects = runtime.Objects.Count;
        var watch = Stopwatch.StartNew();
        // The counter covers this thread alone; work that a step hands to another thread would not
        // show in the byte figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) Frame(runtime, ui, f);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var roots = runtime.Scenes.Active!.Roots;
        // The sum is printed, so the walk has a result that is used; divided by the frame count it
        // gives the transforms met in one walk.
        long visited = 0;
        var baseline = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
            for (int i = 0; i < roots.Count; i++) visited += Walk(roots[i].Transform);
        baseline.Stop();

        double perFrame = watch.Elapsed.TotalMilliseconds / Frames;
        double basePerFrame = baseline.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"ui-frame: {objects} UI objects, {Frames} frames with the mouse moving (visited {visited / Frames} per walk)");
        Console.WriteLine($"  frame    {perFrame * 1000,8:F1} us per frame (whole runtime step: UI layout, routing, control looks)");
        Console.WriteLine($"  baseline {basePerFrame * 1000,8:F1} us per frame (a bare walk over the same hierarchy)");
        // The floor of 1e-9 ms keeps the division finite if the baseline measures as zero.
        Console.WriteLine($"  ratio    {perFrame / Math.Max(basePerFrame, 1e-9),8:F1}x the bare walk; {allocated} bytes allocated");
    }

    private static void Frame(GameRuntime runtime, UiSystem ui, int f)
    {
        // The two sines run at different rates, so the pointer weaves over the menu instead of
        // retracing one line. It stays within x 60 to 1860 and y 40 to 1040, inside the 1920x1080
        // screen.
        float t = f * 0.013f;
        ui.Input.MousePosition = new Vector2(960 + 900 * MathF.Sin(t), 540 + 500 * MathF.Sin(t * 1.7f));
        // Held for frames 0 to 29 of each 90 and released for 30 to 89, while the pointer keeps
        // moving, so drags are part of the load.
        ui.Input.MouseDown = f % 90 < 30;
        runtime.Step(Delta);
    }

    /// <summary>
    /// Counts the transform itself plus its descendants; a leaf returns 1.
    /// </summary>
    private static int Walk(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Walk(t.GetChild(i));
        return n;
    }

    private static void Build(Scene scene)
    {
        var root = UiBuild.Canvas(scene, "Menu").Object;
        var panel = UiBuild.Panel(root, "Panel");
        panel.Rect.Fill(40);
        var list = UiBuild.ScrollList(panel.Object, "Ranking");
        list.Rect.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(900, 900));
        string[] columns = { "SRText", "NameText", "KillsText", "WinsText ", "TottelText" };
        for (int r = 0; r < 30; r++)
        {
            var row = UiBuild.Image(list.Content!.Object, "Row" + r, UiTheme.Well, 10);
            row.Rect.Size = new Vector2(0, 64);
            row.RaycastTarget = false;
            for (int c = 0; c < columns.Length; c++)
            {
                var label = UiBuild.Label(row.Object, columns[c], (r * 7 + c).ToString());
                // The five labels share the row's width in fifths: column 2 is anchored from 0.4
                // to 0.6. The divisor is written out, so a sixth column needs it changed too.
                label.Rect.AnchorMin = new Vector2(c / 5f, 0);
                label.Rect.AnchorMax = new Vector2((c + 1) / 5f, 1);
                label.Rect.Size = Vector2.Zero;
            }
        }
        // Four columns by ten rows, using integer division for the row: button 39 lands in column
        // 3, row 9, at offset (1600, 850).
        for (int i = 0; i < 40; i++)
            UiBuild.Button(panel.Object, "Button" + i, "Go " + i).Rect.Place(Vector2.Zero, new Vector2(1000 + i % 4 * 200, 40 + i / 4 * 90), new Vector2(180, 80));
        for (int i = 0; i < 4; i++)
            UiBuild.Slider(panel.Object, "Slider" + i).Rect.Place(Vector2.Zero, new Vector2(1000, 960 + i * 10), new Vector2(760, 8));
        UiBuild.Toggle(panel.Object, "Toggle", "Music").Rect.Place(Vector2.Zero, new Vector2(1000, 930), new Vector2(300, 20));
        UiBuild.InputField(panel.Object, "Name", "Name").Rect.Place(Vector2.Zero, new Vector2(1400, 930), new Vector2(300, 20));
    }
}
