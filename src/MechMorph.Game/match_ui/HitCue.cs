using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// Tells the player a hit landed: the edges of the view flash red, and when the hit came from
/// somewhere (a bullet, a missile) an arrow on a ring round the middle points at where it came from,
/// seen from the camera (up is ahead). Both fade on scaled time, so a paused game holds them.
/// </summary>
public class HitCue : Component
{
    /// <summary>Seconds the flash and the arrow take to fade.</summary>
    public const float FadeSeconds = 0.8f;
    /// <summary>Radius of the arrow's ring round the middle of the view, reference units.</summary>
    public const float RingRadius = 230f;

    internal Image? flash;
    internal Image? arrow;
    /// <summary>The arrow's pictures, pointing up and then clockwise in equal steps.</summary>
    internal Sprite[] arrowSprites = Array.Empty<Sprite>();
    private float left;

    /// <summary>Direction of the latest hit's source on screen, degrees clockwise from up; NaN without a source.</summary>
    public float Bearing { get; private set; } = float.NaN;
    public int Hits { get; private set; }
    public bool Showing => left > 0;

    /// <summary>A hit; <paramref name="from"/> is where it came from, when known.</summary>
    public void Hit(Vector3? from)
    {
        Hits++;
        left = FadeSeconds;
        Bearing = from is { } f && View() is { } v ? BearingOf(v.Position, v.Forward, f) : float.NaN;
        if (arrow != null)
        {
            bool has = !float.IsNaN(Bearing);
            arrow.Object.SetActive(has);
            if (has) Place(arrow, Bearing);
        }
        Apply();
    }

    /// <summary>Screen bearing (degrees clockwise from up) of <paramref name="source"/> for a viewer at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static float BearingOf(Vector3 eye, Vector3 forward, Vector3 source)
    {
        var f = new Vector2(forward.X, forward.Z);
        var d = new Vector2(source.X - eye.X, source.Z - eye.Z);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        // Seen from above with -Z ahead, clockwise is towards +X: the angle from f to d, right positive.
        float a = MathF.Atan2(f.X * d.Y - f.Y * d.X, Vector2.Dot(f, d)) * 180f / MathF.PI;
        return (a + 360f) % 360f;
    }

    private Transform? View() => RenderWorld.Of(Runtime).ActiveCamera?.Transform;

    private void Place(Image image, float bearing)
    {
        float r = bearing * MathF.PI / 180f;
        image.Rect.Position = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * RingRadius;
        if (arrowSprites.Length > 0)
            image.Sprite = arrowSprites[(int)MathF.Round(bearing / 360f * arrowSprites.Length) % arrowSprites.Length];
    }

    protected override void OnFrame()
    {
        if (left <= 0) return;
        left = MathF.Max(0f, left - Clock.DeltaTime);
        Apply();
    }

    // The rim is a few strips of plain colour: each keeps its own strength, scaled by the fade.
    private readonly List<(Image Strip, byte Alpha)> rim = new();

    // Gathered as the match starts, not at the first hit: in a fresh process that first hit would also
    // compile the list's growth.
    protected override void OnStart()
    {
        if (flash != null) GatherRim(flash.Object);
    }

    private void GatherRim(SceneObject o)
    {
        if (rim.Count > 0) return;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Object.GetComponent<Image>() is { } img) rim.Add((img, img.Color.A));
    }

    private void SetRimAlpha(SceneObject o, float a)
    {
        GatherRim(o);
        for (int i = 0; i < rim.Count; i++) rim[i].Strip.Color = rim[i].Strip.Color.WithAlpha((byte)(rim[i].Alpha * a));
    }

    private void Apply()
    {
        float a = left / FadeSeconds;
        if (flash != null)
        {
            flash.Object.SetActive(a > 0);
            SetRimAlpha(flash.Object, a);
        }
        if (arrow != null)
        {
            if (a <= 0) arrow.Object.SetActive(false);
            arrow.Color = arrow.Color.WithAlpha((byte)(255 * MathF.Min(1f, a * 1.5f)));
        }
    }
}
