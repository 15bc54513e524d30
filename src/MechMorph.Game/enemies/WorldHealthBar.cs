using MechMorph.Game.Content.Enemies;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Enemies;

/// <summary>Shows a slider's value as a bar in the world: the fill quad scales with the value, green to red.</summary>
public sealed class WorldHealthBar : Component
{
    public Slider? Slider { get; set; }
    public Transform? Fill { get; set; }
    public Material? FillMaterial { get; set; }
    private float shown = -1;

    protected override void OnLateFrame()
    {
        if (Slider == null || Fill == null) return;
        float v = Slider.NormalizedValue;
        if (v == shown) return;
        shown = v;
        Fill.LocalScale = new Vector3(MathF.Max(v, 0.001f), 1, 1);
        Fill.LocalPosition = new Vector3(-(1 - v) * 0.5f, 0, -0.01f);
        if (FillMaterial != null)
            FillMaterial.Color = Vector4.Lerp(Material.Rgb(0xE5484D), Material.Rgb(0x3DDC84), v);
    }
}
