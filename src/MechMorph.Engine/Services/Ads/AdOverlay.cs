using System.Globalization;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Services.Ads;

/// <summary>
/// Shows a simulated ad over the whole window: a clearly fake advertisement, a countdown in real
/// seconds, and a button that skips (no reward) before the countdown ends and closes after it (the
/// reward of a rewarded ad is earned when the countdown ends). Also draws the banners. Its canvas is
/// made on first use and survives scene changes.
/// </summary>
public sealed class AdOverlay
{
    public const string CloseButtonName = "AdCloseButton";

    private readonly SimulatedAds ads;
    private SceneObject? root;
    private SceneObject? card;
    private Label? product, tagline, countdown;
    private Image? logo;
    private Button? close;
    private Label? closeText;
    private SceneObject? bannerLeft, bannerRight;
    private Action<bool>? onEnd;
    private bool rewarded;
    private double endsAt;
    private int shows;

    internal AdOverlay(SimulatedAds ads) => this.ads = ads;

    public bool IsShowing => onEnd != null;

    /// <summary>The fake products shown in turn, each "NAME|tagline"; a plain "ADVERTISEMENT" when empty.</summary>
    public IReadOnlyList<string> Products { get; set; } = Array.Empty<string>();

    /// <summary>Pictures of the fake products, shown in turn above the product name (plain discs when empty).</summary>
    public IReadOnlyList<Sprite> Artwork { get; set; } = Array.Empty<Sprite>();
    /// <summary>Real seconds left on the countdown of the ad being shown.</summary>
    public float SecondsLeft => IsShowing ? (float)Math.Max(0, endsAt - ads.Runtime.Clock.UnscaledTime) : 0;

    internal void Present(string adUnit, bool rewarded, Action<bool> ended)
    {
        if (IsShowing)
        {
            ended(false); // one ad at a time; a second request is refused as an unfinished show
            return;
        }
        Build();
        this.rewarded = rewarded;
        onEnd = ended;
        endsAt = ads.Runtime.Clock.UnscaledTime + ads.Fill.AdSeconds;
        var parts = Products.Count > 0 ? Products[shows % Products.Count].Split('|') : new[] { "ADVERTISEMENT", "" };
        shows++;
        product!.Text = parts[0];
        tagline!.Text = parts[1];
        if (Artwork.Count > 0)
        {
            logo!.Sprite = Artwork[shows % Artwork.Count];
            logo.Color = Rgba.White;
        }
        else logo!.Color = (shows % 3) switch { 0 => Rgba.Hex(0x3DDC84), 1 => Rgba.Hex(0xF5A524), _ => Rgba.Hex(0x58A8FF) };
        card!.SetActive(true);
        bannerLeft!.SetActive(false); // a full-screen ad covers the banners too
        bannerRight!.SetActive(false);
        root!.SetActive(true);
        ads.Runtime.Log.Info($"Showing a simulated {(rewarded ? "rewarded " : "")}ad ({adUnit}).");
        Tick();
    }

    /// <summary>Skips or closes the ad being shown, as its button does.</summary>
    public void Close()
    {
        if (onEnd == null) return;
        bool completed = SecondsLeft <= 0;
        var end = onEnd;
        onEnd = null;
        card?.SetActive(false);
        RefreshBanners();
        end(completed);
    }

    internal void Tick()
    {
        if (!IsShowing || countdown == null) return;
        float left = SecondsLeft;
        int whole = (int)MathF.Ceiling(left);
        countdown.Text = left > 0
            ? (rewarded ? "Reward in " : "Close in ") + whole.ToString(CultureInfo.InvariantCulture)
            : rewarded ? "Reward earned!" : "Thanks for watching";
        closeText!.Text = left > 0 ? (rewarded ? "Skip" : "Wait") : "Close";
        close!.Interactable = rewarded || left <= 0;
    }

    internal void RefreshBanners()
    {
        if (root == null && !AnyBannerShown()) return;
        Build();
        bool left = false, right = false;
        foreach (var b in ads.First.Banners)
        {
            if (!b.IsShown || !b.IsLoaded) continue;
            if (b.Corner == BannerCorner.TopLeft) left = true; else right = true;
        }
        bannerLeft!.SetActive(left);
        bannerRight!.SetActive(right);
        root!.SetActive(left || right || IsShowing);
    }

    private bool AnyBannerShown() => ads.First.Banners.Exists(b => b.IsShown && b.IsLoaded);

    private void Build()
    {
        if (root.Exists()) return;
        var runtime = ads.Runtime;
        var scene = runtime.Scenes.Active ?? throw new InvalidOperationException("An ad needs a running scene to show in.");
        var canvas = UiBuild.Canvas(scene, "AdOverlay", sortOrder: 1000);
        root = canvas.Object;
        runtime.Scenes.KeepAcrossScenes(root);

        var dim = UiBuild.Image(root, "AdScreen", new Rgba(6, 8, 14, 235));
        dim.Rect.Fill();
        card = dim.Object;
        var panel = UiBuild.Panel(card, "AdCard");
        panel.Rect.Size = new Vector2(1100, 720);
        var badge = UiBuild.Label(panel.Object, "AdBadge", "ADVERTISEMENT · SIMULATED", 26);
        badge.Color = UiTheme.MutedText;
        badge.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(900, 40));
        logo = UiBuild.Image(panel.Object, "AdLogo", UiTheme.Accent, 120);
        logo.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(240, 240));
        product = UiBuild.Label(panel.Object, "AdProduct", "", 72);
        product.Bold = true;
        product.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(1000, 90));
        tagline = UiBuild.Label(panel.Object, "AdTagline", "", 36);
        tagline.Color = UiTheme.MutedText;
        tagline.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(1000, 60));
        countdown = UiBuild.Label(panel.Object, "AdCountdown", "", 34);
        countdown.Rect.Place(new Vector2(0, 1), new Vector2(48, -40), new Vector2(500, 60));
        close = UiBuild.Button(panel.Object, CloseButtonName, "Close", Close, UiTheme.Neutral);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-40, -30), new Vector2(240, 84));
        closeText = close.Object.Transform.GetChild(0).Object.GetComponent<Label>();
        // While an ad shows, keys and the pad reach only its button (Enter or Escape skips or closes it),
        // never the screen underneath.
        card.Add(new UiPanel { DefaultButton = close, CancelButton = close, FirstFocus = close });
        card.SetActive(false);

        bannerLeft = Banner(root, "BannerTopLeft", new Vector2(0, 0));
        bannerRight = Banner(root, "BannerTopRight", new Vector2(1, 0));
    }

    private static SceneObject Banner(SceneObject root, string name, Vector2 corner)
    {
        var b = UiBuild.Image(root, name, Rgba.Hex(0xFFF4D6, 235), 10);
        b.Rect.Place(corner, new Vector2(corner.X < 0.5f ? 140 : -140, 8), new Vector2(468, 60));
        // A narrow window pulls the two banners out to its edges so they never meet.
        float side = corner.X < 0.5f ? 1 : -1;
        b.Rect.Reflow = (r, area) =>
        {
            float margin = area.X >= 1400 ? 140 : 16;
            r.Size = new Vector2(MathF.Min(468, (area.X - 3 * 16) / 2), 60);
            r.Position = new Vector2(side * margin, 8);
        };
        b.RaycastTarget = false;
        var text = UiBuild.Label(b.Object, "text", "AD · Gearhead Oil: servos that sing", 24);
        text.Color = Rgba.Hex(0x22170A);
        text.Rect.Fill(6);
        b.Object.SetActive(false);
        return b.Object;
    }
}

