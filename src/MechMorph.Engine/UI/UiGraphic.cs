using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>A component of a UI object that uses the object's rect (adding one if the builder left it out).</summary>
public abstract class UiComponent : Component
{
    private UiRect? rect;

    /// <summary>The object's rect; one is added the first time it is asked for if the object has none.</summary>
    public UiRect Rect => rect is not null && !rect.IsDestroyed ? rect : rect = Object.UiRect();

    protected UiSystem Ui => UiSystem.Of(Runtime);
}

/// <summary>Something drawn in a UI rect, with a colour and a flag for whether it catches pointers.</summary>
public abstract class UiGraphic : UiComponent
{
    /// <summary>Default opaque white.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>
    /// Multiplied onto <see cref="Color"/> when drawn: the look a button or toggle gives its graphic.
    /// Default white (no change).
    /// </summary>
    public Vector4 StateTint { get; set; } = Vector4.One;

    /// <summary>Whether pointers over this graphic hit its object (and stop there). Images default to true, labels to false.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="StateTint"/>, clamped.</summary>
    public Rgba EffectiveColor => UiColor.Tint(Color, StateTint);
}
