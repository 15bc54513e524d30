namespace MechMorph.Game.Common;

/// <summary>
/// The names of the game's virtual buttons and axes. The first eight are the names the gameplay code
/// reads; the rest are ours for the keyboard/gamepad equivalents of the on-screen attack buttons.
/// </summary>
public static class InputNames
{
    // Buttons read by the player's weapons and the car.
    public const string FireBullets = "FireBullets";
    public const string FireMissile = "FireMissile";
    public const string ForwardCar = "ForwardCar";
    public const string BackCar = "backCar";
    public const string RightCar = "rightCar";
    public const string LeftCar = "leftCar";
    public const string Jump = "Jump";

    // Axes, -1..1: Horizontal is right positive, Vertical is forward positive.
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>Look axes: right / up positive; mouse movement is scaled into -1..1 per frame.</summary>
    public const string LookX = "LookX";
    public const string LookY = "LookY";

    // Attacks and the form switch (the on-screen buttons do the same through their click handlers).
    public const string Transform = "Transform";
    public const string Kick = "Kick";
    public const string Stomp = "Stomp";
    public const string Whack = "Whack";
    public const string Sweep = "Sweep";
    public const string Charge = "Charge";
    public const string Flame = "Flame";
    public const string Pause = "Pause";
    /// <summary>Gets into the car the form stands next to, or out of the one being driven.</summary>
    public const string Car = "Car";

    // Menu and panel navigation by gamepad (the keyboard's arrows, Enter and Escape reach the UI directly).
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";
    public const string MenuAccept = "MenuAccept";
    public const string MenuBack = "MenuBack";

    /// <summary>The gamepad's turn axis (right stick, degrees per second through the follow camera).</summary>
    public const string TurnPad = "TurnPad";
    /// <summary>The gamepad's camera tilt axis (right stick up positive, degrees per second).</summary>
    public const string TiltPad = "TiltPad";
}
