namespace MechMorph.Engine.Core;

/// <summary>A named set of root objects, built by a registered recipe and replaced as a whole.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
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
