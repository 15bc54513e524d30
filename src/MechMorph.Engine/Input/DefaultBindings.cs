namespace MechMorph.Engine.Input;

/// <summary>
/// The bindings a fresh install starts with: WASD/arrows and the left stick to walk, the mouse or the
/// right stick to look, mouse buttons or triggers to fire, one key and one pad button per attack.
/// Car buttons follow the arrows and the left stick, so a desktop player never needs a touch control.
/// </summary>
public static class DefaultBindings
{
    public const string Text = """
        # name        kind    bindings
        Horizontal    axis    keys:A/D keys:Left/Right pad:LeftX deadzone:0.2
        Vertical      axis    keys:S/W keys:Down/Up pad:-LeftY deadzone:0.2
        LookX         axis    mouse:X*0.05 pad:RightX deadzone:0.15
        LookY         axis    mouse:-Y*0.05 pad:-RightY deadzone:0.15
        FireBullets   button  mouse:Left key:Space pad:RightTrigger pad:RightBumper
        FireMissile   button  mouse:Right key:X pad:LeftTrigger pad:LeftBumper
        ForwardCar    button  key:Up pad:-LeftY
        backCar       button  key:Down pad:LeftY
        rightCar      button  key:Right pad:LeftX
        leftCar       button  key:Left pad:-LeftX
        Jump          button  key:J pad:RightFaceDown
        Transform     button  key:T pad:RightFaceUp
        Kick          button  key:Q pad:RightFaceLeft
        Whack         button  key:E pad:RightFaceRight
        Stomp         button  key:R pad:RightStick
        Sweep         button  key:F pad:DpadLeft
        Charge        button  key:C pad:DpadUp
        Flame         button  key:G pad:DpadRight
        Pause         button  key:Escape key:P pad:Start
        """;

    public static InputBindings Create() => InputBindings.Parse(Text);

    /// <summary>
    /// The defaults with a player's bindings file laid over them: every name the file binds replaces the
    /// default binding of that name, the rest stay. A missing file gives the defaults; an unreadable one,
    /// or bad lines in it, are logged as warnings and skipped, never thrown.
    /// </summary>
    public static InputBindings LoadWithOverrides(string? path, Core.Log log)
    {
        var table = Create();
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return table;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Input bindings file '{path}' could not be read ({e.Message}); using the default bindings.");
            return table;
        }
        var errors = new List<string>();
        var overrides = InputBindings.Parse(text, errors);
        foreach (var error in errors) log.Warning($"Input bindings file '{path}', {error}; that part is skipped.");
        foreach (var binding in overrides.All) table.Set(binding);
        return table;
    }
}
