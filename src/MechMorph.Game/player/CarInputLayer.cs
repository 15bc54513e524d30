using MechMorph.Engine.Input;
using MechMorph.Game.Common;

namespace MechMorph.Game.Player;

/// <summary>
/// While someone drives, the car buttons own the gamepad controls they are bound to: the trigger that
/// is the throttle must not also fire. <see cref="On"/> puts a copy of the table in use on the input in
/// which the fire buttons have lost those pad controls (mouse, keys and bumpers still fire);
/// <see cref="Off"/> puts the very table back, so nothing the player set is lost.
/// </summary>
public sealed class CarInputLayer
{
    private static readonly string[] CarButtons = { InputNames.ForwardCar, InputNames.BackCar, InputNames.RightCar, InputNames.LeftCar };
    private static readonly string[] FireButtons = { InputNames.FireBullets, InputNames.FireMissile };

    private InputBindings? onFoot, driving;

    public bool IsOn => onFoot != null;

    public void On(VirtualInput input)
    {
        if (onFoot != null) return;
        onFoot = input.Bindings;
        driving = WhileDriving(onFoot);
        input.Bindings = driving;
    }

    public void Off(VirtualInput input)
    {
        if (onFoot == null) return;
        // Someone else may have replaced the table meanwhile (a settings screen): theirs stays.
        if (ReferenceEquals(input.Bindings, driving)) input.Bindings = onFoot;
        onFoot = driving = null;
    }

    /// <summary>A copy of <paramref name="table"/> whose fire buttons skip the pad controls that drive the car.</summary>
    public static InputBindings WhileDriving(InputBindings table)
    {
        var copy = InputBindings.Parse(table.ToText());
        var taken = new List<Binding>();
        foreach (var name in CarButtons)
            if (copy.Find(name) is { } car)
                foreach (var s in car.Sources)
                    if (s.Source is BindingSource.GamepadAxis or BindingSource.GamepadButton) taken.Add(s);
        foreach (var name in FireButtons)
            copy.Find(name)?.Sources.RemoveAll(s => taken.Exists(t => SameControl(s, t)));
        return copy;
    }

    // The same stick direction, trigger or pad button, whatever the scale.
    private static bool SameControl(Binding a, Binding b) =>
        a.Source == b.Source && a.Code == b.Code && MathF.Sign(a.Scale) == MathF.Sign(b.Scale);
}
