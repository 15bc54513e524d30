using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>
/// Shorthands for scene builders: each makes a ready-styled UI object under a parent and returns its
/// main component (place it with <c>.Rect.Place(...)</c> or <c>.Rect.Fill()</c>). Handlers passed here
/// are bound as persistent listeners, as a scene's configuration would bind them.
/// </summary>
public static class UiBuild
{
    /// <summary>A full-window canvas at the root of <paramref name="scene"/>.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.Add(new UiRect()).Fill();
        // A square of the reference height stays on screen: 21:9 keeps the full height, portrait enough width.
        return o.Add(new Canvas { SortOrder = sortOrder, MinimumArea = new Vector2(1080, 1080) });
    }

    /// <summary>A plain or rounded rectangle; it catches pointers unless told otherwise.</summary>
    public static Image Image(SceneObject parent, string name, Rgba color, float cornerRadius = 0)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect());
        return o.Add(new Image { Color = color, CornerRadius = cornerRadius });
    }

    /// <summary>A dark translucent rounded panel.</summary>
    public static Image Panel(SceneObject parent, string name)
    {
        var img = Image(parent, name, UiTheme.Panel, UiTheme.PanelRadius);
        img.BorderWidth = 2;
        img.BorderColor = UiTheme.PanelBorder;
        return img;
    }

    public static Label Label(SceneObject parent, string name, string text, float fontSize = UiTheme.BodySize, TextAlign align = TextAlign.Center)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect());
        return o.Add(new Label { Text = text, FontSize = fontSize, Color = UiTheme.Text, Align = align });
    }

    /// <summary>
    /// A rounded button with a centred label in a child named "text" (dark text on light colours).
    /// Default colour: the amber action accent.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string text, Action? onClick = null, Rgba? color = null)
    {
        var fill = color ?? UiTheme.Accent;
        var img = Image(parent, name, fill, UiTheme.ControlRadius);
        img.Rect.Size = new Vector2(320, 96);
        var button = img.Object.Add(new Button { TargetGraphic = img });
        bool light = 0.2126f * fill.R + 0.7152f * fill.G + 0.0722f * fill.B > 128f;
        var label = Label(img.Object, "text", text, 36);
        label.Bold = true;
        label.Color = light ? UiTheme.AccentText : UiTheme.Text;
        label.Rect.Fill(8);
        if (onClick != null) button.OnClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: a track, an amber fill and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0, float max = 1, float value = 1, Action<float>? onChanged = null)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect()).Size = new Vector2(480, 48);
        o.Add(new Image { Color = Rgba.Transparent }); // catches pointers over the whole height
        var track = Image(o, "Track", UiTheme.Well, 8);
        track.RaycastTarget = false;
        track.Rect.AnchorMin = new Vector2(0, 0.5f);
        track.Rect.AnchorMax = new Vector2(1, 0.5f);
        track.Rect.Size = new Vector2(0, 14);
        var fill = Image(track.Object, "Fill", UiTheme.Accent, 8);
        fill.RaycastTarget = false;
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.Size = Vector2.Zero;
        var handle = Image(o, "Handle", UiTheme.Text, 22);
        handle.Rect.Size = new Vector2(44, 0);
        var slider = o.Add(new Slider { FillRect = fill.Rect, HandleRect = handle.Rect, TrackRect = track.Rect, TargetGraphic = handle });
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null) slider.OnValueChanged.AddPersistentListener(onChanged);
        return slider;
    }

    /// <summary>A switch-style toggle with a label to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string text, bool isOn = false, Action<bool>? onChanged = null)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect()).Size = new Vector2(420, 64);
        o.Add(new Image { Color = Rgba.Transparent });
        var box = Image(o, "Background", UiTheme.Well, 14);
        box.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        box.BorderWidth = 2;
        box.BorderColor = new Rgba(255, 255, 255, 64);
        var check = Image(box.Object, "Checkmark", UiTheme.Accent, 9);
        check.Rect.Fill(10);
        check.RaycastTarget = false;
        var label = Label(o, "Label", text, UiTheme.BodySize, TextAlign.Left);
        label.Rect.AnchorMin = new Vector2(0, 0);
        label.Rect.AnchorMax = new Vector2(1, 1);
        label.Rect.Pivot = new Vector2(0, 0.5f);
        label.Rect.Position = new Vector2(76, 0);
        label.Rect.Size = new Vector2(-76, 0);
        var toggle = o.Add(new Toggle { TargetGraphic = box, Checkmark = check });
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        if (onChanged != null) toggle.OnValueChanged.AddPersistentListener(onChanged);
        return toggle;
    }

    /// <summary>A vertical scroll list; add rows under <c>list.Content.Object</c> (they stack top to bottom).</summary>
    public static ScrollList ScrollList(SceneObject parent, string name)
    {
        var viewport = Image(parent, name, UiTheme.Well, UiTheme.ControlRadius);
        viewport.Rect.Size = new Vector2(480, 400);
        viewport.Rect.ClipChildren = true;
        var content = viewport.Object.AddChild("Content");
        var rect = content.Add(new UiRect
        {
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(1, 0),
            Pivot = new Vector2(0.5f, 0),
            Size = new Vector2(0, 0),
        });
        content.Add(new VerticalStack());
        return viewport.Object.Add(new ScrollList { Content = rect });
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", int characterLimit = 0)
    {
        var bg = Image(parent, name, UiTheme.Well, UiTheme.ControlRadius);
        bg.Rect.Size = new Vector2(520, 84);
        bg.BorderWidth = 2;
        bg.BorderColor = new Rgba(255, 255, 255, 46);
        return bg.Object.Add(new InputField { Placeholder = placeholder, CharacterLimit = characterLimit, TargetGraphic = bg });
    }
}
