using MechMorph.Backend.Rendering;
using MechMorph.Engine.Diagnostics;
using Raylib_cs;

namespace MechMorph.Backend.Host;

/// <summary>
/// The frame-time overlay, shown and hidden with F3: frames a second, frame time (mean and p99 of the
/// last second), where the time goes (logic, physics, draw), draw calls and triangles, and a graph of
/// the last 240 frames, each bar split into physics, logic, draw and the rest (waiting, presenting),
/// with lines at 60 and 30 frames a second. Drawn last, in screen pixels, in the window's top-left
/// quarter. Its text is rebuilt four times a second, so it allocates little and stays readable.
/// </summary>
public sealed class FrameTimeOverlay : IDrawPass
{
    private const int GraphFrames = 240;
    private const float GraphFullMs = 50f;
    private static readonly Color Back = new(10, 12, 16, 190), Physics = new(240, 150, 40, 255), Logic = new(80, 160, 255, 255),
        DrawColor = new(90, 210, 110, 255), Rest = new(120, 120, 130, 255), Guide = new(255, 255, 255, 90), Text = new(235, 238, 242, 255);

    private static readonly float[] GuideMs = { 1000f / 60f, 1000f / 30f };

    private readonly FrameHistory frames;
    private readonly Func<string>? extra;
    private string[] lines = Array.Empty<string>();
    private double nextRefresh;
    private int textWidth, measuredFont;

    /// <param name="frames">The host's history.</param>
    /// <param name="extra">A last line (the quality in use), read when the text is rebuilt.</param>
    public FrameTimeOverlay(FrameHistory frames, Func<string>? extra = null)
    {
        this.frames = frames;
        this.extra = extra;
    }

    public DrawPhase Phase => DrawPhase.Screen;
    /// <summary>Above every canvas and overlay.</summary>
    public int Order => 10_000;
    public bool Visible { get; set; }

    public void Draw(DrawContext context)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Visible = !Visible;
        if (!Visible || frames.Count == 0) return;
        float scale = Math.Clamp(context.Height / 720f, 0.75f, 3f);
        int font = (int)(16 * scale), pad = (int)(8 * scale), lineGap = font + (int)(3 * scale);
        double now = Raylib.GetTime();
        int graphW = (int)(GraphFrames * scale), graphH = (int)(70 * scale);
        if (now >= nextRefresh || lines.Length == 0 || font != measuredFont)
        {
            lines = BuildLines();
            nextRefresh = now + 0.25;
            textWidth = 0;
            foreach (var line in lines) textWidth = Math.Max(textWidth, Raylib.MeasureText(line, font));
            measuredFont = font;
        }
        int width = Math.Max(graphW, textWidth) + 2 * pad, height = pad * 3 + lines.Length * lineGap + graphH;
        // Below the HUD's top row (health, pause), clear of the minimap on the right.
        int x0 = (int)(10 * scale), y0 = (int)(140 * scale);
        Raylib.DrawRectangle(x0, y0, width, height, Back);
        int y = y0 + pad;
        foreach (var line in lines)
        {
            Raylib.DrawText(line, x0 + pad, y, font, Text);
            y += lineGap;
        }
        DrawGraph(x0 + pad, y + pad, graphW, graphH, scale);
    }

    private void DrawGraph(int x, int y, int w, int h, float scale)
    {
        float perMs = h / GraphFullMs;
        int n = Math.Min(GraphFrames, frames.Count);
        float barW = w / (float)GraphFrames;
        for (int i = 0; i < n; i++)
        {
            var r = frames[frames.Count - n + i];
            float bx = x + (GraphFrames - n + i) * barW;
            float bottom = y + h;
            bottom = Bar(bx, bottom, barW, r.PhysicsMs * perMs, y, Physics);
            bottom = Bar(bx, bottom, barW, r.LogicMs * perMs, y, Logic);
            bottom = Bar(bx, bottom, barW, r.DrawMs * perMs, y, DrawColor);
            Bar(bx, bottom, barW, Math.Max(0, r.FrameMs - r.PhysicsMs - r.LogicMs - r.DrawMs) * perMs, y, Rest);
        }
        foreach (float ms in GuideMs)
            Raylib.DrawRectangle(x, (int)(y + h - ms * perMs), w, Math.Max(1, (int)scale), Guide);
    }

    private static float Bar(float x, float bottom, float width, double height, float top, Color color)
    {
        float hgt = (float)Math.Min(height, bottom - top);
        if (hgt <= 0) return bottom;
        Raylib.DrawRectangleRec(new Rectangle(x, bottom - hgt, Math.Max(1f, width), hgt), color);
        return bottom - hgt;
    }

    private string[] BuildLines()
    {
        var mean = frames.Mean(60);
        double p99 = frames.FrameMsPercentile(0.99, 60);
        var list = new List<string>(4)
        {
            $"{mean.Fps:F1} fps   {mean.FrameMs:F1} ms   p99 {p99:F1} ms",
            $"logic {mean.LogicMs:F2}  physics {mean.PhysicsMs:F2}  draw {mean.DrawMs:F2} ms",
            $"draw calls {mean.DrawCalls}   triangles {FormatCount(mean.Triangles)}",
        };
        var more = extra?.Invoke();
        if (!string.IsNullOrEmpty(more)) list.Add(more);
        return list.ToArray();
    }

    private static string FormatCount(long n) => n >= 10_000 ? $"{n / 1000.0:F1}k" : n.ToString();
}
