namespace MechMorph.Game.Menus;

/// <summary>
/// The device's local wall clock, as the daily rewards read it. Registered on the runtime as a
/// service so that tests (and a player's debug session) can set the date; absent, the system clock serves.
/// </summary>
public interface IDeviceClock
{
    /// <summary>Local date and time, with <see cref="DateTimeKind.Local"/>.</summary>
    DateTime LocalNow { get; }
}

/// <summary>The real local time of the machine.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Instance = new();
    public DateTime LocalNow => DateTime.Now;
}
