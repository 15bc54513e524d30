namespace MechMorph.Engine.Core;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and components.
/// Built unborn by recipes; <see cref="GameRuntime.Instantiate"/> or scene loading brings it to life,
/// which is when component lifecycles start. A destroyed object compares equal to null.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Creates an unborn object with no parent. Prefer <see cref="AddChild"/> inside recipes.</summary>
    public SceneObject(GameRuntime runtime, string name = "Object")
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public GameRuntime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Layer index 0..31; names come from <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (attachedColliders > 0) Runtime.LayerEpoch++; // physics files colliders by layer
        }
    }
    private int layer;
    /// <summary>Colliders of this object now in the physics world (kept by the physics layer).</summary>
    internal int attachedColliders;
    public Transform Transform { get; }

    /// <summary>Whether this object has been brought to life in the runtime.</summary>
    public bool IsBorn { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool destroyQueued;
    /// <summary>At or past this object's place in the runtime's creation-ordered object list (places only move down).</summary>
    internal int registryHint;
    /// <summary>Bumped to cancel the timed destroys waiting for this object.</summary>
    internal int destroyTicket;

    /// <summary>The scene this object belongs to; null for objects that survive scene changes.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(Runtime, name) { Layer = Layer, Scene = Scene };
        child.Transform.SetParent(Transform, keepWorldPose: false);
        if (IsBorn) child.BringToLife();
        return child;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'.");
        component.Object = this;
        components.Add(component);
        if (IsBorn)
        {
            Runtime.Lifecycle.Create(component);
            RefreshComponentState(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsBorn) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var hit = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsBorn) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var hit = t.Object.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (IsBorn) UpdateHierarchyActivity();
    }

    /// <summary>Removes a component; it gets its disabled and destroyed steps at the end of the frame.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Object != this || component.destroyed) return;
        Runtime.Destroys.QueueDestroy(component);
    }

    public override string ToString() => $"SceneObject '{Name}'";

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aGone = a is null || a.IsDestroyed, bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    // Equals is identity, as the hash code is: a set or list holding one destroyed object must find
    // that one, not any other destroyed one. Only == and != read "destroyed" as absent.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
