using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// The menu's building blocks in one style: buttons that click audibly, icons, modal cards over a
/// dimmed screen, the ad badge. Lengths are reference units of the 1920x1080 canvas, y down.
/// </summary>
public sealed class MenuKit
{
    private readonly AudioSource clickSource;
    private readonly AudioClip click;

    public MenuKit(AudioSource clickSource, AudioClip click)
    {
        this.clickSource = clickSource;
        this.click = click;
    }

    /// <summary>Plays the interface click (bound to every menu button).</summary>
    public void Click()
    {
        if (clickSource.Exists()) clickSource.PlayOneShot(click);
    }

    /// <summary>A button with the click sound bound before <paramref name="onClick"/>; default colour amber.</summary>
    public Button Button(SceneObject parent, string name, string text, Action? onClick, Rgba? color = null)
    {
        var b = UiBuild.Button(parent, name, text, null, color);
        b.OnClick.AddPersistentListener(Click);
        if (onClick != null) b.OnClick.AddPersistentListener(onClick);
        return b;
    }

    /// <summary>A button with an icon left of its label.</summary>
    public Button IconButton(SceneObject parent, string name, string text, Picture icon, Action? onClick, Rgba? color = null, float fontSize = 34)
    {
        var b = Button(parent, name, text, onClick, color);
        var label = LabelOf(b);
        label.FontSize = fontSize;
        label.Align = TextAlign.Left;
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = Vector2.One;
        label.Rect.Position = new Vector2(44, 0);
        label.Rect.Size = new Vector2(-108, -8);
        var img = Icon(b.Object, "Icon", icon, 56);
        img.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(56, 56));
        return b;
    }

    /// <summary>A picture that lets pointers through.</summary>
    public static Image Icon(SceneObject parent, string name, Picture picture, float size)
    {
        var img = UiBuild.Image(parent, name, Rgba.White);
        img.Sprite = GameSprites.Of(picture);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Rect.Size = new Vector2(size, size);
        return img;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = UiBuild.Label(parent, name, text, size, align);
        label.Bold = bold;
        label.Rect.Place(anchor, position, box);
        return label;
    }

    /// <summary>A hidden full-screen dim layer with a centred card, a title and a close button; the layer catches stray clicks and keys.</summary>
    public (SceneObject Screen, SceneObject Card) Modal(SceneObject root, string name, Vector2 size, string title, string closeName)
    {
        var dim = UiBuild.Image(root, name, new Rgba(6, 8, 14, 190));
        dim.Rect.Fill();
        var card = UiBuild.Panel(dim.Object, "Card");
        card.Rect.Size = size;
        card.Rect.FitInParent = true; // a narrow or portrait window shrinks the card instead of cutting it
        var t = Text(card.Object, "Title", title, 60, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(size.X - 240, 84), bold: true);
        t.ShadowOffset = new Vector2(0, 4);
        var screen = dim.Object;
        var x = Button(card.Object, closeName, "✕", () => screen.SetActive(false), UiTheme.Neutral);
        x.Rect.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(84, 84));
        LabelOf(x).FontSize = 40;
        screen.Add(new UiPanel { CancelButton = x }); // Escape (B) closes it; the keyboard stays inside
        dim.Object.SetActive(false);
        return (dim.Object, card.Object);
    }

    /// <summary>"AD" with a play triangle in the button's top-right corner.</summary>
    public static void AdBadge(SceneObject button)
    {
        var badge = Icon(button, "AdBadge", Icons.AdBadge, 46);
        badge.Rect.Place(new Vector2(1, 0), new Vector2(-6, 6), new Vector2(70, 46));
    }

    public static Label LabelOf(Button b) => b.Object.Transform.GetChild(0).Object.GetComponent<Label>()!;
}
