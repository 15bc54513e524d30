using System.Numerics;

namespace MechMorph.Engine.Cameras;

/// <summary>
/// Casts a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the unit
/// <paramref name="direction"/> for up to <paramref name="maxDistance"/> metres against level geometry;
/// true with the distance travelled before touching, when something is in the way.
/// </summary>
public delegate bool CameraObstacleProbe(Vector3 origin, Vector3 direction, float maxDistance, float radius, out float hitDistance);
