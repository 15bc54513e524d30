using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Match;

/// <summary>Sweeps a loading panel's bar from 0 to 100 and round again for as long as the panel is shown.</summary>
public class ForLoadingPanels : Component
{
    internal Slider? loadingSlider;
    /// <summary>Bar units per second.</summary>
    internal float sliderSpeed = 10f;
    public bool isOn;

    protected override void OnEnabled()
    {
        isOn = true;
        if (loadingSlider != null) loadingSlider.Value = 0;
    }

    protected override void OnDisabled() => isOn = false;

    protected override void OnFrame()
    {
        if (!isOn || loadingSlider == null) return;
        loadingSlider.Value += Clock.DeltaTime * sliderSpeed;
        if (loadingSlider.Value >= 100) loadingSlider.Value = 0;
    }
}
