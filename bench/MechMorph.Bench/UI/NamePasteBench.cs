using System.Diagnostics;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Bench.UI;

/// <summary>
/// Pasting long text into the profile's name field (20 text elements, 64 code points) and into a
/// field without limits: the time of the one frame that takes the paste, against pastes ten times
/// shorter. Linear editing shows as a ratio near 10 or below; a quadratic one near 100.
/// </summary>
internal static class NamePasteBench
{
    public static void Run()
    {
        var runtime = new GameRuntime(3);
        InputField? limited = null, open = null;
        runtime.Scenes.Register("paste", scene =>
        {
            var canvas = UiBuild.Canvas(scene, "Canvas");
            limited = UiBuild.InputField(canvas.Object, "Name", "", PlayerNames.MaxElements);
            limited.CodePointLimit = PlayerNames.MaxCodePoints;
            limited.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(740, 88));
            open = UiBuild.InputField(canvas.Object, "Open", "");
            open.Rect.Place(Vector2.Zero, new Vector2(100, 300), new Vector2(740, 88));
        });
        runtime.Scenes.LoadNow("paste");
        var ui = UiSystem.Of(runtime);
        ui.SetScreenSize(1920, 1080);
        runtime.Step(1f / 60);

        foreach (var (name, field) in new[] { ("name field", limited!), ("unlimited field", open!) })
        {
            foreach (var (what, unit) in new[] { ("letters", "x"), ("stacked accents", "\u0301"), ("emoji", "👩‍👩‍👧‍👦") })
            {
                double shortMs = Paste(runtime, ui, field, unit, 4_000), longMs = Paste(runtime, ui, field, unit, 40_000);
                Console.WriteLine($"{name,-16} {what,-16} 4,000 chars {shortMs,8:0.00} ms   40,000 chars {longMs,8:0.00} ms   ratio {longMs / Math.Max(shortMs, 1e-3),6:0.0}   kept {field.Text.Length} chars");
            }
        }
    }

    private static double Paste(GameRuntime runtime, UiSystem ui, InputField field, string unit, int chars)
    {
        var text = new System.Text.StringBuilder(chars + 16).Insert(0, unit, Math.Max(1, chars / unit.Length)).ToString();
        double best = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            field.Text = "";
            ui.Clipboard.SetText(text);
            field.Focus();
            var watch = Stopwatch.StartNew();
            field.Paste();
            runtime.Step(1f / 60); // the frame that lays the new text out
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
