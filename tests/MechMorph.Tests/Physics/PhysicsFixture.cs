using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

/// <summary>A headless runtime whose frames are exactly one physics step (0.02 s) long.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(bool gravity = true)
    {
        Runtime = new GameRuntime(seed: 1);
        World = Runtime.Physics();
        GameLayers.Configure(World); // the game's layer rules: pieces and shots pass through their own kind
        if (!gravity) World.Gravity = Vector3.Zero;
    }

    public GameRuntime Runtime { get; }
    public PhysicsWorld World { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Clock.FixedStep);
    }

    public SceneObject Object(string name, Vector3 position, int layer = Layers.Default)
    {
        var o = Runtime.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Rigidbody? body = null)
    {
        var o = Object(name, position);
        o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        if (body is not null) o.Add(body);
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false, bool gravity = true)
    {
        var o = Object(name, position);
        o.Add(new SphereCollider { Radius = radius });
        o.Add(new Rigidbody { IsKinematic = kinematic, UseGravity = gravity });
        return o;
    }

    /// <summary>A 20 x 1 x 20 static floor whose top face is at y = 0.</summary>
    public SceneObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
}

/// <summary>Counts the contact and trigger steps its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<Contact> Contacts = new();
    public readonly List<Component> Triggers = new();

    protected internal override void OnContactBegin(Contact contact) => Contacts.Add(contact);
    protected internal override void OnTriggerEnter(Component otherCollider) => Triggers.Add(otherCollider);
}
