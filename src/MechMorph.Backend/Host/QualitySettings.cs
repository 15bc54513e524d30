using MechMorph.Backend.Rendering;
using MechMorph.Engine.Core;
using MechMorph.Engine.Diagnostics;
using MechMorph.Engine.Storage;

namespace MechMorph.Backend.Host;

/// <summary>
/// Keeps the window's drawing quality on the saved preset (low, medium, high) and render scale (0.5..1;
/// without it the preset's own scale), under the keys the game names, checking them every frame so a
/// change from the settings panel shows on the next frame. A preset given on the command line holds for
/// the run and is not saved.
///
/// On the first run (no saved preset, none given) the game draws at medium and, after its first seconds,
/// picks the preset from their median frame time and saves it: under 12 ms high, under 22 ms medium,
/// else low (low draws about a quarter of medium's 3D pixels' cost and no shadows).
/// </summary>
public sealed class QualitySettings : RuntimeSystem
{
    /// <summary>Frames skipped before the first-run measure (window and first scene settling), then frames measured.</summary>
    public const int PickAfterFrames = 30, PickFrames = 120;
    public const double HighBelowMs = 12, MediumBelowMs = 22;

    private readonly FrameHistory frames;
    private readonly RaylibHost? window;
    private readonly Action<RenderQuality> apply;
    private readonly RenderQuality? forced;
    private readonly SavedWindowKeys keys;
    private bool picking;
    private string appliedName = "";
    private float appliedScale = float.NaN;

    /// <summary>Steers a window.</summary>
    public QualitySettings(GameRuntime runtime, RaylibHost window, SavedWindowKeys keys, string? forcedPreset)
        : this(runtime, window.Frames, q => window.Quality = q, keys, forcedPreset) => this.window = window;

    /// <param name="frames">The drawn frames' history (the first-run pick reads it).</param>
    /// <param name="apply">Hands a changed quality to the renderer.</param>
    public QualitySettings(GameRuntime runtime, FrameHistory frames, Action<RenderQuality> apply, SavedWindowKeys keys, string? forcedPreset) : base(runtime)
    {
        this.frames = frames;
        this.apply = apply;
        this.keys = keys;
        forced = RenderQuality.Named(forcedPreset);
        picking = forced == null && RenderQuality.Named(Runtime.Prefs.GetString(keys.Quality)) == null;
        Apply();
    }

    /// <summary>The quality handed to the renderer last.</summary>
    public RenderQuality? Current { get; private set; }
    /// <summary>True until a first run has picked its preset.</summary>
    public bool Picking => picking;

    /// <summary>What the overlay shows: the preset and the 3D view's size.</summary>
    public string Describe()
    {
        var q = Current;
        if (q == null) return "";
        string size = window != null ? $"{window.ViewSize.Width}x{window.ViewSize.Height} " : "";
        return $"quality {q.Name}{(picking ? " (measuring)" : "")}   3D {size}at {q.RenderScale:0.##}x";
    }

    /// <summary>The preset the window opens with: the one given, else the saved one, else medium.</summary>
    public static RenderQuality LaunchPreset(IPreferenceStore prefs, SavedWindowKeys keys, string? forcedPreset) =>
        RenderQuality.Named(forcedPreset) ?? RenderQuality.Named(prefs.GetString(keys.Quality)) ?? RenderQuality.Medium;

    /// <summary>The preset a first run settles on for a median frame time at medium.</summary>
    public static RenderQuality Pick(double medianFrameMs) =>
        medianFrameMs < HighBelowMs ? RenderQuality.High : medianFrameMs < MediumBelowMs ? RenderQuality.Medium : RenderQuality.Low;

    public override void FrameStart()
    {
        if (picking && frames.Count >= PickAfterFrames + PickFrames)
        {
            picking = false;
            double median = frames.FrameMsPercentile(0.5, PickFrames);
            var chosen = Pick(median);
            Runtime.Prefs.SetString(keys.Quality, chosen.Name);
            Runtime.Log.Info($"First run: frames took {median:F1} ms at medium quality; quality set to {chosen.Name}.");
        }
        Apply();
    }

    private void Apply()
    {
        var preset = LaunchPreset(Runtime.Prefs, keys, forced?.Name);
        float scale = Runtime.Prefs.HasKey(keys.RenderScale) ? Runtime.Prefs.GetFloat(keys.RenderScale, float.NaN) : float.NaN;
        if (preset.Name == appliedName && (scale.Equals(appliedScale))) return;
        appliedName = preset.Name;
        appliedScale = scale;
        Current = float.IsFinite(scale) ? preset.WithScale(scale) : preset;
        apply(Current);
    }
}
