using System.Numerics;

namespace MechMorph.Engine.Core;

/// <summary>
/// A recipe that builds a fresh object tree; instantiating runs it and brings the tree to life.
/// The recipe receives the unborn root (already named) and adds children and components to it.
/// </summary>
public class ObjectTemplate
{
    private readonly Action<SceneObject> recipe;
    private SceneObject? prototype;

    public ObjectTemplate(string name, Action<SceneObject> recipe)
    {
        Name = name;
        this.recipe = recipe;
    }

    public string Name { get; }

    /// <summary>
    /// Whether <see cref="ObjectPools.Spawn"/> may hand out a finished copy again instead of building a
    /// new one. Only for recipes whose components start afresh on their enable step (particle effects).
    /// Default false.
    /// </summary>
    public bool Pooled { get; init; }

    /// <summary>Builds an unborn copy of the tree; nothing of it runs until it is brought to life.</summary>
    public SceneObject Build(GameRuntime runtime)
    {
        var root = new SceneObject(runtime, Name);
        recipe(root);
        return root;
    }

    /// <summary>
    /// One unborn copy kept for reading the template's configuration (a character's health or sounds)
    /// without spawning it. Never brought to life; do not change it.
    /// </summary>
    public SceneObject Prototype(GameRuntime runtime)
    {
        if (prototype == null || prototype.Runtime != runtime) prototype = Build(runtime);
        return prototype;
    }

    public override string ToString() => $"template '{Name}'";
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>, the handle callers use.</summary>
public sealed class Template<T> : ObjectTemplate where T : Component
{
    public Template(string name, Action<SceneObject> recipe) : base(name, recipe) { }

    /// <summary>The root component of the configuration copy (see <see cref="ObjectTemplate.Prototype"/>).</summary>
    public T Peek(GameRuntime runtime) =>
        Prototype(runtime).GetComponent<T>() ?? throw new InvalidOperationException($"{this} has no {typeof(T).Name} on its root.");
}

public static class TemplateExtensions
{
    public static T Spawn<T>(this GameRuntime runtime, Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var root = runtime.Instantiate((ObjectTemplate)template, position, rotation, parent);
        return root.GetComponent<T>()!;
    }
}
