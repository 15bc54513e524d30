/*
 * Keeps one list per kind of minimap component for a runtime: components add themselves in
 * OnEnabled and leave in OnDisabled, and readers such as OffscreenIndicators.Collect walk the
 * lists.
 */
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Minimap;

/// <summary>The enabled minimaps, markers and off-screen indicator targets of a runtime.</summary>
public sealed class MinimapWorld : RuntimeSystem
{
    private readonly List<MinimapController> maps = new();
    private readonly List<MinimapMarker> markers = new();
    private readonly List<OffscreenIndicatorTarget> indicators = new();

    private MinimapWorld(GameRuntime runtime) : base(runtime) { }

    /// <summary>
    /// Creates the system on first request, so whichever component is enabled first brings it into
    /// being.
    /// </summary>
    public static MinimapWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new MinimapWorld(r));

    /// <summary>
    /// Live views, not copies: disabling a component while looping by index shifts later entries
    /// down.
    /// </summary>
    public IReadOnlyList<MinimapController> Maps => maps;
    public IReadOnlyList<MinimapMarker> Markers => markers;
    public IReadOnlyList<OffscreenIndicatorTarget> Indicators => indicators;

    /// <summary>
    /// The Contains check keeps a repeated add from listing one map twice.
    /// </summary>
    internal void Add(MinimapController m) { if (!maps.Contains(m)) maps.Add(m); }
    internal void Remove(MinimapController m) => maps.Remove(m);
    internal void Add(MinimapMarker m) { if (!markers.Contains(m)) markers.Add(m); }
    internal void Remove(MinimapMarker m) => markers.Remove(m);
    internal void Add(OffscreenIndicatorTarget t) { if (!indicators.Contains(t)) indicators.Add(t); }
    internal void Remove(OffscreenIndicatorTarget t) => indicators.Remove(t);
}
