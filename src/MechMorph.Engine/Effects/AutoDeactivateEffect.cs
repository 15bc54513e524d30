using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Effects;

/// <summary>
/// Returns a finished effect to its pool: every <see cref="CheckInterval"/> scaled seconds after it is
/// enabled it looks at the particle systems of its object and children, and once none is alive it
/// deactivates its object (or destroys it when <see cref="OnlyDeactivate"/> is false). Reactivating the
/// object replays its systems (they play on enable) and starts the checks again.
/// </summary>
public sealed class AutoDeactivateEffect : Component
{
    private readonly List<ParticleSystem> systems = new();
    private float sinceCheck;

    /// <summary>Added to the position the effect is placed at (<see cref="PlaceAt"/>), metres. Default none.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Deactivate, not destroy. Default true.</summary>
    public bool OnlyDeactivate { get; set; } = true;
    /// <summary>Seconds between checks. Default 0.5.</summary>
    public float CheckInterval { get; set; } = 0.5f;

    /// <summary>Moves the effect to <paramref name="position"/> plus <see cref="Offset"/>.</summary>
    public void PlaceAt(Vector3 position) => Transform.Position = position + Offset;

    protected internal override void OnEnabled()
    {
        sinceCheck = 0f;
        systems.Clear();
        Object.GetComponentsInChildren(systems, includeInactive: true);
    }

    protected internal override void OnFrame()
    {
        sinceCheck += Clock.DeltaTime;
        if (sinceCheck + 1e-5f < CheckInterval) return;
        sinceCheck -= CheckInterval;
        foreach (var s in systems)
            if (s.Exists() && s.IsActiveAndEnabled && s.IsAlive) return;
        if (OnlyDeactivate) Object.SetActive(false);
        else Runtime.Destroy(Object);
    }
}
