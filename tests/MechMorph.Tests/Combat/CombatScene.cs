using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.Player;
using MechMorph.Tests.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Combat;

/// <summary>
/// A match with no wave of its own (so every kill is ours to count) and a still stand-in for the
/// player's active form, placed where a test wants it; soldiers come from the real templates.
/// </summary>
internal sealed class CombatScene
{
    public CombatScene(int seed = 5, bool robot = false)
    {
        Match = new MatchFixture(0, 0, seed: seed);
        Robot = Match.Manager.activePlayer!;
        GameLayers.Install(H.Runtime); // the game's rules: soldiers pass each other, so do shots
        var ground = H.Runtime.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(400, 1, 400) });
        if (robot)
        {
            Stand = Robot;
            return;
        }
        Robot.Transform.Root.Object.SetActive(false); // out of the line of fire
        Stand = H.Runtime.CreateObject("PlayerStandIn");
        Stand.Tag = GameTags.Player;
        Stand.Layer = GameLayers.Player;
        Stand.Transform.Position = new Vector3(0, 0, 0);
        Stand.Add(new SphereCollider { Radius = 0.5f });
        Match.Manager.SetPlayer(Stand);
    }

    public MatchFixture Match { get; }
    public Headless H => Match.H;
    public GameManager Manager => Match.Manager;
    public SceneObject Stand { get; }
    /// <summary>The character's robot form (inactive unless the scene was made with it).</summary>
    public SceneObject Robot { get; }

    /// <summary>A rifleman (index 0) or heavy gunner (1, two muzzles, breaks apart) at <paramref name="at"/>.</summary>
    public EnemyFireGrounded Soldier(Vector3 at, int template = 0)
    {
        var o = H.Runtime.Instantiate(EnemyTemplates.All()[template], at, Quaternion.Identity);
        return o.GetComponent<EnemyFireGrounded>()!;
    }

    public SceneObject Wall(Vector3 at, string tag = "Untagged")
    {
        var o = H.Runtime.CreateObject("Wall");
        o.Tag = tag;
        o.Transform.Position = at;
        o.Add(new BoxCollider { Size = new Vector3(10, 10, 1) });
        return o;
    }

    public List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        H.Runtime.FindComponents(list);
        return list;
    }

    public int Kills => H.Runtime.Prefs.GetInt(CommonInfo.KILLS, 0);

    /// <summary>Delivers a contact to <paramref name="receiver"/> as the physics step would.</summary>
    public static void Touch(Component receiver, SceneObject other) =>
        receiver.OnContactBegin(new Contact(other.GetComponent<Collider>()!, other.Transform.Position, Vector3.UnitY, Vector3.Zero));

    public static void Enter(Component receiver, SceneObject other) =>
        receiver.OnTriggerEnter(other.GetComponent<Collider>()!);
}
