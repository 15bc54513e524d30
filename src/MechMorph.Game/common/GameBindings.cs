using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Common;

/// <summary>
/// The bindings a fresh install starts with: WASD/arrows and the left stick to walk, the mouse or the
/// right stick to look, mouse buttons or triggers to fire, one key and one pad button per attack.
/// The car drives on the same keys and stick, with the triggers as throttle and brake (while driving
/// they leave the guns to the bumpers, see CarInputLayer); V or the d-pad's down gets in and out.
/// </summary>
public static class GameBindings
{
    public const string Text = """
        # name        kind    bindings
        Horizontal    axis    keys:A/D keys:Left/Right pad:LeftX deadzone:0.2
        Vertical      axis    keys:S/W keys:Down/Up pad:-LeftY deadzone:0.2
        LookX         axis    mouse:X*0.05 pad:RightX deadzone:0.15
        LookY         axis    mouse:-Y*0.05 pad:-RightY deadzone:0.15
        TurnPad       axis    pad:RightX deadzone:0.15
        TiltPad       axis    pad:-RightY deadzone:0.15
        FireBullets   button  mouse:Left key:Space pad:RightTrigger pad:RightBumper
        FireMissile   button  mouse:Right key:X pad:LeftTrigger pad:LeftBumper
        ForwardCar    button  key:W key:Up pad:-LeftY pad:RightTrigger
        backCar       button  key:S key:Down pad:LeftY pad:LeftTrigger
        rightCar      button  key:D key:Right pad:LeftX
        leftCar       button  key:A key:Left pad:-LeftX
        Car           button  key:V pad:DpadDown
        Jump          button  key:J pad:RightFaceDown
        Transform     button  key:T pad:RightFaceUp
        Kick          button  key:Q pad:RightFaceLeft
        Whack         button  key:E pad:RightFaceRight
        Stomp         button  key:R pad:RightStick
        Sweep         button  key:F pad:DpadLeft
        Charge        button  key:C pad:DpadUp
        Flame         button  key:G pad:DpadRight
        Pause         button  key:Escape key:P pad:Start
        MenuUp        button  pad:DpadUp pad:-LeftY
        MenuDown      button  pad:DpadDown pad:LeftY
        MenuLeft      button  pad:DpadLeft pad:-LeftX
        MenuRight     button  pad:DpadRight pad:LeftX
        MenuAccept    button  pad:RightFaceDown
        MenuBack      button  pad:RightFaceRight
        """;

    /// <summary>The gamepad buttons that move the focus of menus and panels.</summary>
    public static readonly NavigationButtons Navigation = new(
        InputNames.MenuUp, InputNames.MenuDown, InputNames.MenuLeft, InputNames.MenuRight, InputNames.MenuAccept, InputNames.MenuBack);

    public static InputBindings Create() => InputBindings.Parse(Text);

    /// <summary>The player's bindings file beside the saves: names it binds replace the defaults.</summary>
    public const string OverridesFileName = "bindings.txt";

    /// <summary>
    /// Puts the game's table, with the player's bindings file laid over it when a path is given, on the
    /// runtime's input. A missing file gives the defaults; bad lines are logged and skipped.
    /// </summary>
    public static void Install(GameRuntime runtime, string? overridesPath = null)
    {
        runtime.Input().Bindings = InputBindings.WithOverrides(Create(), overridesPath, runtime.Log);
        UiSystem.Of(runtime).NavigationButtons = Navigation;
    }
}
