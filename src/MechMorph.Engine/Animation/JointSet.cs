using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Animation;

/// <summary>The joints an animator drives: transforms, rest pose, and which channels any clip keys.</summary>
internal sealed class JointSet
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    public readonly List<string> Names = new();
    public readonly List<Transform> Transforms = new();
    public readonly List<string> Missing = new();
    private readonly SceneObject owner;
    private readonly Rig? rig;

    public JointSet(SceneObject owner)
    {
        this.owner = owner;
        rig = owner.GetComponent<Rig>();
    }

    public Vector3[] RestPosition = Array.Empty<Vector3>();
    public Quaternion[] RestRotation = Array.Empty<Quaternion>();
    public Vector3[] RestScale = Array.Empty<Vector3>();
    public bool[] WritesPosition = Array.Empty<bool>(), WritesRotation = Array.Empty<bool>(), WritesScale = Array.Empty<bool>();

    public int Count => Names.Count;

    /// <summary>The joint index for a name, finding the transform the first time; -1 when there is none.</summary>
    public int Resolve(string name)
    {
        if (index.TryGetValue(name, out int i)) return i;
        var t = rig?.Joint(name) ?? (owner.Name == name ? null : owner.Transform.FindDeep(name));
        if (t == null)
        {
            if (!Missing.Contains(name)) Missing.Add(name);
            index[name] = -1;
            return -1;
        }
        index[name] = i = Names.Count;
        Names.Add(name);
        Transforms.Add(t);
        return i;
    }

    /// <summary>Records the rest pose as it stands now and sizes the channel flags.</summary>
    public void Seal()
    {
        int n = Count;
        RestPosition = new Vector3[n];
        RestRotation = new Quaternion[n];
        RestScale = new Vector3[n];
        WritesPosition = new bool[n];
        WritesRotation = new bool[n];
        WritesScale = new bool[n];
        for (int i = 0; i < n; i++)
        {
            RestPosition[i] = Transforms[i].LocalPosition;
            RestRotation[i] = Transforms[i].LocalRotation;
            RestScale[i] = Transforms[i].LocalScale;
        }
    }
}
