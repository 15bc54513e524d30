using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Game.MatchUi;

/// <summary>The kill confirmation: a cross at the middle of the view and "KILL", for a moment after each kill.</summary>
public class KillMarker : Component
{
    /// <summary>Seconds of scaled time the marker stays.</summary>
    public const float Seconds = 0.7f;
    internal SceneObject? marker;
    private float left;

    public bool Showing => left > 0;
    public int Kills { get; private set; }

    public void Show()
    {
        Kills++;
        left = Seconds;
        marker?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (left <= 0) return;
        left -= Clock.DeltaTime;
        if (left <= 0) marker?.SetActive(false);
    }
}
