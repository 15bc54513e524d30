namespace MechMorph.Engine.Services;

/// <summary>Receives named custom events (one per started level, and the like).</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name);
}
