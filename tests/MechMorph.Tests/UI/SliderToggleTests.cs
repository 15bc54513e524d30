/*
 * Checks that sliders and toggles keep their value rules whether they are changed from code, by
 * pointer or by a click on a named object. Each test builds the control on a UiRig canvas and
 * compares its value with the list of notifications its listener collected, so both missing and
 * surplus events show up. Pointer tests place the control and step once first, because a press is
 * resolved against the laid-out rect.
 */
using System.Numerics;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class SliderToggleTests
{
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 100f, true, 42.5f, 43f)]
    [InlineData(0f, 100f, true, 99.6f, 100f)]
    [InlineData(-5f, 5f, true, -2.4f, -2f)]
    [InlineData(0.5f, 3.5f, true, 3.5f, 3f)] // rounding up would leave the range
    [InlineData(0f, 1f, false, float.NaN, 1f)] // NaN ignored: the value stays
    public void Value_IsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        var rig = new UiRig();
        // The slider starts at max, which is why the NaN row expects 1. In the whole-number rows a
        // half goes up, 42.5 to 43, where .NET's default rounding to even would give 42.
        var slider = UiBuild.Slider(rig.Root, "S", min, max, max);
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void OnValueChanged_FiresOncePerChange_AndNotForSilentSets()
    {
        var rig = new UiRig();
        var slider = UiBuild.Slider(rig.Root, "Volume", 0, 1, 0.5f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.75f;
        slider.Value = 0.75f;
        // 9 is clamped before the listener hears of it, so it reports 1. The repeated 0.75 and the
        // silent 0.1 add nothing to the list.
        slider.Value = 9f;
        slider.SetValueWithoutNotify(0.1f);

        Assert.Equal(new[] { 0.75f, 1f }, seen);
        Assert.Equal(0.1f, slider.Value, 4);
    }

    [Fact]
    public void Drag_SetsValueFromPointerX_AndMovesFillAndHandle()
    {
        var rig = new UiRig();
        var slider = UiBuild.Slider(rig.Root, "Volume", 0, 100, 0);
        slider.WholeNumbers = true;
        slider.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 48)); // track: x 100..500
        rig.Step();

        rig.MouseDown(new Vector2(200, 124));
        // The value is the pointer's share of the track times the range: (200 - 100) / 400 of 100
        // is 25, and x 420 gives 320 / 400, or 80. At x 900 the share is past 1 and the value
        // stops at 100.
        Assert.Equal(25f, slider.Value);
        rig.MouseMove(new Vector2(420, 300)); // dragging off the slider still tracks x
        Assert.Equal(80f, slider.Value);
        rig.MouseMove(new Vector2(900, 124));
        rig.MouseUp();
        Assert.Equal(100f, slider.Value);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Toggle_RaisesValueChangedOnClick_AndShowsItsCheckmark()
    {
        var rig = new UiRig();
        var toggle = UiBuild.Toggle(rig.Root, "Music", "Music", isOn: false);
        toggle.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 64));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        rig.Step();

        rig.Tap(new Vector2(120, 130));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        // Clicking by object name needs no pointer position and raises the same event, here
        // turning the toggle off again.
        Assert.True(UiSystem.Click(rig.Runtime, "Music"));
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn_AndTheOnToggleStaysOnWhenClickedAgain()
    {
        var rig = new UiRig();
        var group = rig.Root.Add(new ToggleGroup());
        var a = UiBuild.Toggle(rig.Root, "A", "A", isOn: true);
        var b = UiBuild.Toggle(rig.Root, "B", "B");
        a.Group = group;
        b.Group = group;
        rig.Step();

        b.Click();
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        b.Click();
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // Until this is set, clicking the toggle that is on changes nothing; afterwards the group
        // may end up with none on.
        group.AllowSwitchOff = true;
        b.Click();
        Assert.Equal((false, false), (a.IsOn, b.IsOn));
    }
}
