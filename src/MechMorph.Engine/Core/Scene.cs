namespace MechMorph.Engine.Core;

/// <summary>A named set of root objects, built by a registered recipe and replaced as a whole.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    // Roots destroyed or given a parent since the list was last tidied. They are dropped in one pass when
    // the list is read or enough have piled up: a shatter's pieces die a few each frame among thousands.
    private int goneRoots;

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            Tidy();
            return roots;
        }
    }

    internal int GoneRoots => goneRoots;

    internal void NoteRootGone() => goneRoots++;

    /// <summary>Drops the roots that were destroyed or given a parent, keeping the others in order.</summary>
    internal void Tidy()
    {
        if (goneRoots == 0) return;
        goneRoots = 0;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(roots);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var o = span[i];
            if (o.IsDestroyed || o.Transform.Parent != null) continue;
            span[kept++] = o;
        }
        if (kept < span.Length) roots.RemoveRange(kept, span.Length - kept);
    }
    public bool IsLoaded { get; internal set; }

    /// <summary>Creates a root object of this scene; it comes to life with the scene (or at once if the scene runs).</summary>
    public SceneObject Create(string name)
    {
        var o = new SceneObject(Runtime, name) { Scene = this };
        roots.Add(o);
        if (IsLoaded) o.BringToLife();
        return o;
    }

    /// <summary>The first root with this name; a '/' path descends into children.</summary>
    public SceneObject? Find(string path)
    {
        Tidy();
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.IsDestroyed || r.Name != head) continue;
            if (slash < 0) return r;
            var hit = r.Transform.Find(path[(slash + 1)..]);
            if (hit != null) return hit.Object;
        }
        return null;
    }

    public override string ToString() => $"scene '{Name}'";
}

/// <summary>Builds a scene's content. A recipe may yield to let frames pass during a long build.</summary>
public delegate IEnumerable<object?> SceneRecipe(Scene scene);
