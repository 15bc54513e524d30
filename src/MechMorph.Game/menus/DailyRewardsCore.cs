using MechMorph.Engine.Core;

namespace MechMorph.Game.Menus;

/// <summary>
/// Shared ground of a daily-reward calendar <typeparamref name="T"/>: one published instance per
/// concrete type, and the game's wall clock (<see cref="now"/>), read from the device at start and
/// on resume and advanced by real frame time in between.
/// </summary>
public abstract class DailyRewardsCore<T> : Component where T : DailyRewardsCore<T>, new()
{
    public bool isSingleton = true;
    public string errorMessage = "";
    public bool isErrorConnect;
    public DateTime now;
    /// <summary>Raised once when the clock is set: (error, message).</summary>
    public event Action<bool, string>? onInitialize;
    public bool isInitialized;
    public static T? _instance;

    /// <summary>The published instance; absent (null) when none exists or it was destroyed.</summary>
    public static T? instance => _instance.Exists() ? _instance : null;

    /// <summary>
    /// The published instance, else one found in the runtime's objects, else a new hidden object
    /// that belongs to no scene and carries a fresh <typeparamref name="T"/>.
    /// </summary>
    public static T InstanceIn(GameRuntime runtime)
    {
        if (instance is { } published) return published;
        var found = runtime.FindComponent<T>();
        if (found != null)
        {
            _instance = found;
            return found;
        }
        var holder = runtime.CreateObject(typeof(T).Name + " (created on demand)");
        runtime.Scenes.KeepAcrossScenes(holder);
        return holder.Add<T>();
    }

    protected IDeviceClock DeviceClock => Runtime.GetService<IDeviceClock>() ?? SystemDeviceClock.Instance;

    protected override void OnCreated()
    {
        if (isSingleton) Runtime.Scenes.KeepAcrossScenes(Object);
        if (!_instance.Exists()) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this)) Runtime.Destroy(Object);
    }

    // Published only while alive: the menu that held a calendar is not kept in memory through this field.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void InitializeDate()
    {
        now = DeviceClock.LocalNow;
        isInitialized = true;
    }

    public void RefreshTime() => now = DeviceClock.LocalNow;

    public void TickTime()
    {
        if (isInitialized) now = Shift(now, TimeSpan.FromSeconds(Clock.UnscaledDeltaTime));
    }

    /// <summary>"hh:mm:ss" from the span's hours component (whole days are not shown), minutes and seconds.</summary>
    public string GetFormattedTime(TimeSpan span) => string.Format("{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) RefreshTime();
    }

    protected void RaiseInitialize(bool error, string message) => onInitialize?.Invoke(error, message);

    /// <summary><paramref name="time"/> + <paramref name="offset"/>, held at the ends of the calendar instead of throwing.</summary>
    protected static DateTime Shift(DateTime time, TimeSpan offset)
    {
        long ticks = time.Ticks + Math.Clamp(offset.Ticks, DateTime.MinValue.Ticks - time.Ticks, DateTime.MaxValue.Ticks - time.Ticks);
        return new DateTime(ticks, time.Kind);
    }
}
