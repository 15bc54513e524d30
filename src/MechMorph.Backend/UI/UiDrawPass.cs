using System.Numerics;
using MechMorph.Backend.Pictures;
using MechMorph.Backend.Rendering;
using MechMorph.Backend.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using Raylib_cs;
using Image = MechMorph.Engine.UI.Image;

namespace MechMorph.Backend.UI;

/// <summary>
/// Draws every enabled canvas on top of the 3D view, lowest sort order first, each tree in hierarchy
/// order (children over their parent, later siblings over earlier ones). Clipping rects become nested
/// scissor rects. The layout is refreshed against the frame's size first, so what moved during the
/// frame is drawn where it now is. Allocation-free per frame once text and picture textures are cached.
/// </summary>
public sealed class UiDrawPass : IDrawPass, IDisposable
{
    private const int MaxClipDepth = 16;
    /// <summary>Opacity of the contents of a non-interactable button or toggle (its label, icon); sliders used as bars stay bright.</summary>
    private const float DisabledContentOpacity = 0.6f;

    private readonly UiShapeShader shapes;
    private readonly ScreenRect[] clips = new ScreenRect[MaxClipDepth];
    private int clipDepth;
    private SceneObject? focusRing;

    private readonly TextTextures? ownedText;
    private readonly PictureTextures? pictures, ownedPictures;

    /// <summary>
    /// Needs the window's GL context. Text draws through <paramref name="text"/> and sprites' pictures
    /// through <paramref name="pictures"/> (without them: raylib's bitmap font, and sprites as their
    /// tint colour). With <paramref name="owns"/> the pass frees both on dispose.
    /// </summary>
    public UiDrawPass(Log log, TextTextures? text = null, PictureTextures? pictures = null, bool owns = false)
    {
        shapes = new UiShapeShader(log);
        if (text != null) Text = new ShapedTextDrawer(text);
        this.pictures = pictures;
        if (owns)
        {
            ownedText = text;
            ownedPictures = pictures;
        }
    }

    public DrawPhase Phase => DrawPhase.Screen;
    /// <summary>After other screen passes (HUD markers, minimap) so menus cover them; ad overlays use a higher order.</summary>
    public int Order => 100;

    internal IUiTextDrawer Text { get; set; } = new DefaultFontTextDrawer();


    public void Draw(DrawContext context)
    {
        var ui = UiSystem.Of(context.Runtime);
        ui.SetScreenSize(context.Width, context.Height);
        ui.Layout();
        var canvases = ui.Canvases;
        focusRing = ui.FocusRingTarget?.Object;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            clipDepth = 0;
            DrawTree(canvas.Object, 1f, 1f);
        }
        Raylib.EndScissorMode();
    }

    // visualScale: the product of the press-feedback scales on the way down, so pictures are
    // rasterized at their resting size and a button's press animation reuses one texture.
    private void DrawTree(SceneObject o, float opacity, float visualScale)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<UiRect>();
        if (rect != null && rect.Scale > 0 && float.IsFinite(rect.Scale)) visualScale *= rect.Scale;
        var comps = o.Components;
        float childOpacity = opacity;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Image image: DrawImage(image, opacity, visualScale); break;
                case Label label: DrawLabel(label, opacity, visualScale); break;
                case InputField field: DrawField(field, opacity); break;
                case Button { Interactable: false }:
                case Toggle { Interactable: false }:
                    childOpacity = opacity * DisabledContentOpacity;
                    break;
            }
        }

        bool clip = rect != null && rect.ClipChildren && PushClip(rect.Rect);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i).Object, childOpacity, visualScale);
        if (clip) PopClip();

        var list = o.GetComponent<ScrollList>();
        if (list != null && list.IsActiveAndEnabled && list.ShowScrollbar) DrawScrollbar(list, opacity);
        if (ReferenceEquals(o, focusRing) && rect != null) DrawFocusRing(rect);
    }

    /// <summary>The keyboard focus: a bright ring with a dark edge just outside the control, legible on light and dark ground.</summary>
    private void DrawFocusRing(UiRect rect)
    {
        float scale = rect.ScaleFactor;
        var r = rect.Rect;
        float radius = (CornerOf(rect) + 8) * scale;
        float pad = 7 * scale;
        var outer = new ScreenRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        shapes.Draw(outer, Rgba.Transparent, radius, 7 * scale, new Rgba(10, 12, 18, 200));
        var inner = new ScreenRect(outer.X + 1.5f * scale, outer.Y + 1.5f * scale, outer.Width - 3 * scale, outer.Height - 3 * scale);
        shapes.Draw(inner, Rgba.Transparent, radius - 1.5f * scale, 4 * scale, UiTheme.Accent);

        static float CornerOf(UiRect rect) => rect.Object.GetComponent<Image>() is { } img ? img.CornerRadius : 0;
    }

    private void DrawImage(Image image, float opacity, float visualScale)
    {
        var color = Fade(image.EffectiveColor, opacity);
        if (color.A == 0 && image.BorderWidth <= 0) return; // invisible hit areas
        var r = image.DrawRect;
        float scale = image.Rect.ScaleFactor;
        Texture2D? texture = null;
        var sprite = image.Sprite;
        if (sprite != null)
        {
            if (sprite.IsSolid) color = Fade(UiColor.Tint(sprite.Color, ToTint(image.EffectiveColor)), opacity);
            else if (pictures != null)
            {
                var tex = pictures.Get(sprite, (int)MathF.Ceiling(r.Width / visualScale), (int)MathF.Ceiling(r.Height / visualScale));
                if (tex.Id == 0) return; // nothing to show (zero size, or a picture that failed: logged once there)
                texture = tex;
            }
        }
        shapes.Draw(r, color, image.CornerRadius * scale, image.BorderWidth * scale, Fade(image.BorderColor, opacity),
            image.FillMethod, image.FillAmount, image.FillReversed, texture);
    }

    private void DrawLabel(Label label, float opacity, float visualScale)
    {
        if (label.Text.Length == 0) return;
        var rect = label.Rect;
        bool clip = label.Clip && PushClip(rect.Rect);
        Text.DrawLabel(label, rect.Rect, rect.ScaleFactor, visualScale, opacity);
        if (clip) PopClip();
    }

    private void DrawField(InputField field, float opacity)
    {
        var box = field.TextRect;
        float scale = field.Rect.ScaleFactor;
        float px = field.FontSize * scale;
        float centerY = box.Y + box.Height * 0.5f;
        bool focused = field.IsFocused;
        if (focused)
        {
            var outline = field.Rect.Rect;
            var radius = field.TargetGraphic is Image bg ? bg.CornerRadius * scale : 0;
            shapes.Draw(outline, Rgba.Transparent, radius, 3 * scale, Fade(field.CaretColor, opacity));
        }

        bool clip = PushClip(box);
        float x0 = box.X - field.ScrollX * scale;
        if (field.Text.Length == 0)
        {
            if (!focused && field.Placeholder.Length > 0) Text.DrawLine(field.Placeholder, box.X, centerY, px, Fade(field.PlaceholderColor, opacity));
        }
        else
        {
            if (focused && field.HasSelection)
            {
                float a = x0 + field.SelectionStartX * scale, b = x0 + field.SelectionEndX * scale;
                shapes.Draw(new ScreenRect(a, centerY - px * 0.65f, b - a, px * 1.3f), Fade(field.SelectionColor, opacity), 3 * scale, 0, default);
            }
            Text.DrawLine(field.Text, x0, centerY, px, Fade(field.TextColor, opacity));
        }
        if (field.CaretVisible)
        {
            float cx = x0 + field.CaretX * scale;
            shapes.Draw(new ScreenRect(cx - scale, centerY - px * 0.6f, MathF.Max(2, 3 * scale), px * 1.2f), Fade(field.CaretColor, opacity), scale, 0, default);
        }
        if (clip) PopClip();
    }

    private void DrawScrollbar(ScrollList list, float opacity)
    {
        float view = list.ViewFraction;
        if (view >= 1f) return;
        var r = list.Rect.Rect;
        float scale = list.Rect.ScaleFactor;
        float w = 6 * scale, inset = 6 * scale;
        float trackH = r.Height - 2 * inset;
        float h = MathF.Max(trackH * view, 24 * scale);
        float y = r.Y + inset + (trackH - h) * list.NormalizedPosition;
        shapes.Draw(new ScreenRect(r.Right - inset - w, y, w, h), Fade(new Rgba(255, 255, 255, 90), opacity), w * 0.5f, 0, default);
    }

    private bool PushClip(ScreenRect r)
    {
        if (clipDepth >= MaxClipDepth) return false;
        var clip = clipDepth > 0 ? clips[clipDepth - 1].Intersect(r) : r;
        clips[clipDepth++] = clip;
        Scissor(clip);
        return true;
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(ScreenRect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static Rgba Fade(Rgba c, float opacity) => opacity >= 1f ? c : c.Faded(opacity);

    private static Vector4 ToTint(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        shapes.Dispose();
        ownedText?.Dispose();
        ownedPictures?.Dispose();
    }
}
