using System.Collections;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Enemies;

/// <summary>
/// Breaks its object's mesh into flying triangles. This first version only hides the object;
/// the pieces come with the shatter work.
/// </summary>
public class TriangleExplosion : Component
{
    public IEnumerator SplitMesh(bool destroy)
    {
        Object.SetActive(false);
        if (destroy) Runtime.Destroy(Object);
        yield break;
    }
}
