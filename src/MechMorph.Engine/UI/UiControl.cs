using MechMorph.Engine.Core;
using System.Numerics;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

public enum ControlState { Normal, Hovered, Pressed, Disabled }

/// <summary>How a control shows its state on its graphic.</summary>
public enum LookMode
{
    /// <summary>Multiplies the graphic's colour by the state's tint.</summary>
    Tint,
    /// <summary>Shows the state's sprite on the target image (the image's own sprite when a state has none).</summary>
    SpriteSwap,
}

/// <summary>Tints multiplied onto a control's graphic in each state. Defaults: hover brightens, press darkens, disabled greys out.</summary>
public struct StateTints
{
    public Vector4 Normal, Hovered, Pressed, Disabled;

    public static StateTints Default => new()
    {
        Normal = Vector4.One,
        Hovered = new Vector4(1.15f, 1.15f, 1.15f, 1f),
        Pressed = new Vector4(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Vector4(0.55f, 0.55f, 0.58f, 0.6f),
    };

    public readonly Vector4 For(ControlState s) => s switch
    {
        ControlState.Hovered => Hovered,
        ControlState.Pressed => Pressed,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control that reacts to hover and press: each frame it works out its state and eases its
/// graphic's tint and its own scale towards that state's look, in real time (menus work while
/// the game's time is stopped).
/// </summary>
public abstract class UiControl : UiComponent
{
    private bool interactable = true;

    /// <summary>Whether it responds to the user; a non-interactable control shows its disabled look and ignores clicks.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether keyboard and gamepad navigation may focus it. Default true.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic that shows the state; the builder sets it, or the first image on the object is used.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public LookMode Look { get; set; } = LookMode.Tint;

    public StateTints Tints { get; set; } = StateTints.Default;

    /// <summary>Sprites for <see cref="LookMode.SpriteSwap"/>; null keeps the image's normal sprite in that state.</summary>
    public Sprite? HoveredSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    private Sprite? normalSprite, shownSprite;

    /// <summary>Scale of the control while pressed (1 keeps it still). Default 0.95.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Seconds (real time) to ease from one look to the next. Default 0.08.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public ControlState State { get; private set; }

    /// <summary>Whether a pointer holds it down right now.</summary>
    protected virtual bool IsHeld => Ui.IsPressed(this);

    protected internal override void OnStart() => ApplyLook(snap: true);

    protected internal override void OnFrame() => ApplyLook(snap: false);

    protected internal override void OnDisabled()
    {
        State = ControlState.Normal;
        var g = Graphic;
        if (g != null) g.StateTint = Tints.Normal;
        // Also runs while the object is being destroyed: touch the rect only if it is still there.
        var rect = Object.GetComponent<UiRect>();
        if (rect != null) rect.Scale = 1f;
    }

    private void SwapSprite(Image image)
    {
        // A sprite set by game code since the last swap becomes the new normal look.
        if (!ReferenceEquals(image.Sprite, shownSprite)) normalSprite = image.Sprite;
        var sprite = State switch
        {
            ControlState.Hovered => HoveredSprite,
            ControlState.Pressed => PressedSprite,
            ControlState.Disabled => DisabledSprite,
            _ => null,
        } ?? normalSprite;
        image.Sprite = shownSprite = sprite;
    }

    private UiGraphic? Graphic => TargetGraphic.Exists() ? TargetGraphic : TargetGraphic = Object.GetComponent<Image>();

    private void ApplyLook(bool snap)
    {
        State = !Interactable ? ControlState.Disabled
            : IsHeld ? ControlState.Pressed
            : Ui.IsHovered(Object) ? ControlState.Hovered
            : ControlState.Normal;

        float t = snap || FadeDuration <= 0 ? 1f : Math.Clamp(Clock.UnscaledDeltaTime / FadeDuration, 0f, 1f);
        var g = Graphic;
        if (g != null && Look == LookMode.Tint) g.StateTint = Vector4.Lerp(g.StateTint, Tints.For(State), t);
        else if (g is Image image && Look == LookMode.SpriteSwap) SwapSprite(image);
        float targetScale = State == ControlState.Pressed ? PressedScale : 1f;
        Rect.Scale += (targetScale - Rect.Scale) * t;
    }
}
