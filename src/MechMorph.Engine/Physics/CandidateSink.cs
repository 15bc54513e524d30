using Jitter2.Collision;
using Jitter2.DataStructures;

namespace MechMorph.Engine.Physics;

/// <summary>Collects what a broad-phase tree query finds into a reusable list.</summary>
internal struct CandidateSink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> List;
    public void Add(in IDynamicTreeProxy item) => List.Add(item);
}
