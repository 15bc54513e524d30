using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// The controls, shown once on a short card at the start of the player's first match, over the level's
/// intro. Any key, mouse button or pad button (pressed after the card came up) puts it away for good.
/// It does not stop time: scripted and recorded runs play on under it, and the first key a player
/// presses to move both puts it away and moves.
/// </summary>
public class ControlsCard : Component
{
    /// <summary>Saved int: 1 once the card has been put away.</summary>
    public const string ShownKey = "controlsCardShown";

    private bool armed;

    protected override void OnStart()
    {
        bool first = Runtime.Prefs.GetInt(ShownKey, 0) == 0;
        Object.SetActive(first);
    }

    protected override void OnEnabled() => armed = false;

    protected override void OnFrame()
    {
        bool held = Runtime.Input().AnyDeviceButtonHeld;
        // A key already down when the card came up (W held from the menu) does not count: wait for a press.
        if (!armed)
        {
            armed = !held;
            return;
        }
        if (held) Dismiss();
    }

    /// <summary>Puts the card away and remembers it; the button on the card calls this too.</summary>
    public void Dismiss()
    {
        Runtime.Prefs.SetInt(ShownKey, 1);
        Object.SetActive(false);
        // The press that put the card away is not also a shot or a step.
        var input = Runtime.Input();
        input.HoldBackUntilReleased(Common.InputNames.FireBullets);
        input.HoldBackUntilReleased(Common.InputNames.FireMissile);
    }
}
