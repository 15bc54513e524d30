using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Outcome;

/// <summary>
/// Every text the HUD draws over the match reads at 4.5:1 or better, composited through the plates and
/// buttons under it onto every level's ground and sky, lit to pure white or dimmed to black. (The bare
/// grey key legend read 1.07:1 on the open world's ground and 1.64:1 on sand.)
/// </summary>
[Collection("Match")]
public class HudContrastTests
{
    private static readonly string[] Screens = { "PausePanel", "RevivePanel", "GameOverPanel", "GameWinPanel", "LoadingPanel", "ControlsCard" };

    public static IEnumerable<(string Name, Rgba Color)> Grounds()
    {
        yield return ("white", Rgba.White);
        yield return ("black", new Rgba(0, 0, 0, 255));
        foreach (var t in LevelThemes.Levels.Append(LevelThemes.OpenWorld))
        {
            yield return (t.Name + " ground", Srgb(t.Ground));
            yield return (t.Name + " ground detail", Srgb(t.GroundDetail));
            yield return (t.Name + " horizon", Srgb(new Vector4(t.Lighting.SkyHorizon, 1)));
        }
    }

    // Level colours are kept linear (the hex to the power 2.2); back to screen bytes.
    private static Rgba Srgb(Vector4 linear)
    {
        static byte B(float v) => (byte)MathF.Round(255f * MathF.Pow(Math.Clamp(v, 0f, 1f), 1f / 2.2f));
        return new Rgba(B(linear.X), B(linear.Y), B(linear.Z), 255);
    }

    [Fact]
    public void HudText_KeepsFourAndAHalfToOne_OnEveryGround()
    {
        GameStatics.Reset();
        var h = new Headless(2);
        TestGame.Install(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        h.Run(0.5f);
        var hud = h.Runtime.FindByName("HUD", true)!;
        var labels = new List<Label>();
        hud.GetComponentsInChildren(labels, includeInactive: true);
        var failures = new List<string>();
        int checkedLabels = 0;
        foreach (var label in labels)
        {
            if (UnderAScreen(label.Transform) || label.Text.Length == 0 && label.Object.Name != "Key") continue;
            checkedLabels++;
            foreach (var (ground, color) in Grounds())
            {
                var back = Backdrop(label.Transform, color);
                var text = Over(label.Color, back);
                float ratio = Contrast(text, back);
                if (ratio < 4.5f) failures.Add($"{Path(label.Transform)} \"{label.Text}\" on {ground}: {ratio:0.00}:1");
            }
        }
        Assert.True(checkedLabels > 15, $"only {checkedLabels} labels looked at");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    private static bool UnderAScreen(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (Array.IndexOf(Screens, p.Object.Name) >= 0) return true;
        return false;
    }

    // The colour under a label: the ground, then every plain image above it on the way down to the label.
    private static Rgba Backdrop(Transform label, Rgba ground)
    {
        var chain = new List<Image>();
        for (var p = label.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<Image>() is { Sprite: null } img) chain.Add(img);
        var c = ground;
        for (int i = chain.Count - 1; i >= 0; i--) c = Over(chain[i].Color, c);
        return c;
    }

    private static Rgba Over(Rgba top, Rgba under)
    {
        float a = top.A / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
        return new Rgba(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), 255);
    }

    private static float Luminance(Rgba c)
    {
        static float L(byte v)
        {
            float s = v / 255f;
            return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    private static float Contrast(Rgba a, Rgba b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static string Path(Transform t) => t.Parent == null ? t.Object.Name : Path(t.Parent) + "/" + t.Object.Name;
}
