using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

/// <summary>
/// A small banner at the top of the window that tells the player something happened outside the
/// game (a save that failed, and that it works again) without stopping play: one message at a time,
/// for a few real seconds each, later ones queued, the same text never queued twice. Pointers pass
/// through it. Its canvas is made when first needed and survives scene changes.
/// </summary>
public sealed class Notices : RuntimeSystem
{
    public const string BannerName = "NoticeBanner";
    /// <summary>Most messages waiting; older ones give way (a stuck disk must not fill memory).</summary>
    public const int MaxQueued = 8;

    private readonly Queue<(string Text, float Seconds)> queue = new();
    private SceneObject? root;
    private Label? label;
    private string? showing;
    private double hideAt;

    private Notices(GameRuntime runtime) : base(runtime) { }

    public static Notices Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new Notices(r));

    /// <summary>The message on screen now, or null.</summary>
    public string? Showing => showing;
    /// <summary>Every message shown in this run, in order (tests and reports read it).</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> real seconds, after any before it.</summary>
    public void Show(string text, float seconds = 6f)
    {
        if (string.IsNullOrWhiteSpace(text) || text == showing) return;
        foreach (var (queued, _) in queue)
            if (queued == text) return;
        if (queue.Count >= MaxQueued) queue.Dequeue();
        queue.Enqueue((text, float.IsFinite(seconds) && seconds > 0 ? seconds : 6f));
        if (showing == null) Next();
    }

    public override void FrameStart()
    {
        if (showing != null && Runtime.Clock.UnscaledTime >= hideAt) Next();
        else if (showing != null && !root.Exists()) Present(showing); // the scene it was built in went before it was kept
    }

    private void Next()
    {
        showing = null;
        if (queue.Count == 0)
        {
            root?.SetActive(false);
            return;
        }
        var (text, seconds) = queue.Dequeue();
        showing = text;
        Shown.Add(text);
        hideAt = Runtime.Clock.UnscaledTime + seconds;
        Present(text);
    }

    private void Present(string text)
    {
        if (!Build()) return; // no scene yet: shown once one is up
        label!.Text = text;
        root!.SetActive(true);
    }

    private bool Build()
    {
        if (root.Exists()) return true;
        var scene = Runtime.Scenes.Active;
        if (scene == null) return false;
        var canvas = UiBuild.Canvas(scene, "Notices", sortOrder: 2000);
        root = canvas.Object;
        Runtime.Scenes.KeepAcrossScenes(root);
        var banner = UiBuild.Panel(root, BannerName);
        banner.RaycastTarget = false;
        // Below the top corners and the top bars (banner ads, a match's health and objective), over the sky.
        banner.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1040, 124));
        banner.BorderColor = UiTheme.Accent;
        label = UiBuild.Label(banner.Object, "NoticeText", "", 34);
        label.Rect.Fill(14);
        label.AutoSize = true;
        label.MinFontSize = 20;
        return true;
    }
}
