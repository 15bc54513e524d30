/*
 * Checks how a prop with TriangleExplosion breaks: into one physical piece per mesh triangle, or,
 * in its other mode, by simply being switched off. Build sets up the scene, the prop and a weapon
 * and steps once, which lets the prop make its pieces in advance; Hit then breaks it by a weapon
 * contact. The tests find pieces and coins by name among the runtime's objects, so the names
 * "Triangle " and "TestCoin" tie the checks to the code that makes them. Later tests run the clock
 * past the pieces' lives and break the same prop again to see them reused.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Enemies;
using MechMorph.Game.Player;

namespace MechMorph.Tests.Combat;

[Collection("Match")]
public class ShatterTests
{
    /// <summary>
    /// What one test needs of its scene. It is created before the coin template and the weapon,
    /// because the template's callback captures it and the weapon is stored in it.
    /// </summary>
    private sealed class Shatter
    {
        public required CombatScene Scene;
        public required SceneObject Prop;
        public int CoinsMade;
        public CombatDamage Weapon = null!;

        /// <summary>Pieces in the world; one whose life is over is switched off and kept for the next break.</summary>
        public List<SceneObject> Pieces() => Scene.H.Runtime.Objects.Where(o => o.Exists() && o.ActiveInHierarchy && o.Name.StartsWith("Triangle ")).ToList();
        /// <summary>
        /// Matches the name Build gives the coin template; coins that are switched off do not
        /// count.
        /// </summary>
        public int CoinsShown => Scene.H.Runtime.Objects.Count(o => o.Exists() && o.Name == "TestCoin" && o.ActiveSelf);

        public void Hit() => CombatScene.Touch(Weapon, Prop);
    }

    /// <summary>
    /// The two materials are told apart by name in the checks, as pieces are asked for their
    /// material's name.
    /// </summary>
    private static readonly Material Red = new("red", Material.Rgb(0xFF0000));
    private static readonly Material Blue = new("blue", Material.Rgb(0x0000FF));

    /// <summary>
    /// The prop has its own renderer and collider by default. With hiddenInstead the mesh sits on a
    /// child named in objectThatHaveMeshAndCol, and that makes the prop vanish whole when hit.
    /// </summary>
    private static Shatter Build(Mesh mesh, Material[] materials, bool hiddenInstead = false)
    {
        var c = new CombatScene();
        var s = new Shatter { Scene = c, Prop = c.H.Runtime.CreateObject("Crate") };
        // Replaces the match's coin with a bare one that the tests can find by name.
        c.Match.Hud!.coin = new ObjectTemplate("TestCoin", _ => s.CoinsMade++);
        c.Manager.destroyClip = new AudioClip("crash", new float[4800], 1);
        var prop = s.Prop;
        // Moved and turned away from the defaults, so a piece left at the origin or unrotated
        // would be noticed.
        prop.Transform.SetPositionAndRotation(new Vector3(4, 1, -6), Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0));
        // Differs from the pieces' expected scale of 2, so a piece that copied the prop's scale of
        // 3 would fail.
        prop.Transform.LocalScale = new Vector3(3f);
        if (hiddenInstead)
        {
            var visual = prop.AddChild("Visual");
            visual.Add(new MeshRenderer { Mesh = mesh, Materials = materials });
            prop.Add(new BoxCollider());
            prop.Add(new TriangleExplosion { objectThatHaveMeshAndCol = visual });
        }
        else
        {
            prop.Add(new MeshRenderer { Mesh = mesh, Materials = materials });
            prop.Add(new BoxCollider());
            prop.Add<TriangleExplosion>();
        }
        s.Weapon = c.H.Runtime.CreateObject("Weapon").Add(new CombatDamage { damage = 10f });
        // Needed before any hit: the pieces and their parked bodies are expected to exist by the
        // time Build returns.
        c.H.Step();
        return s;
    }

    private static Mesh Cube() => new MeshBuilder().Box(Vector3.One).Build("cube");

    [Fact]
    public void Cube_BreaksIntoTwelveTwoSidedPieces_AtTheCubesPose_TwiceTheMeshsSize()
    {
        var mesh = Cube();
        Assert.Equal(12, mesh.TriangleCount);
        var s = Build(mesh, new[] { Red });
        var pose = (s.Prop.Transform.Position, s.Prop.Transform.Rotation);
        var physics = s.Scene.H.Runtime.Physics();
        Assert.True(physics.ParkedBodyCount >= 12, "the pieces' physics bodies are made while the level loads");
        int parked = physics.ParkedBodyCount;

        s.Hit();
        // The 12 pieces take their bodies from the parked ones, so the break itself builds none.
        Assert.Equal(parked - 12, physics.ParkedBodyCount);

        var pieces = s.Pieces();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "Triangle " + i), pieces.Select(p => p.Name));
        var tris = mesh.GetTriangles(0);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            Assert.Equal(new Vector3(2f), p.Transform.LocalScale);
            Assert.Equal(GameLayers.Particle, p.Layer);
            Assert.True(Vector3.Distance(pose.Position, p.Transform.Position) < 1e-4f);
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, p.Transform.Rotation)) > 0.9999f);
            var r = p.GetComponent<MeshRenderer>()!;
            // The same three corners in both windings, so that the piece is visible from either
            // side.
            Assert.Equal(new[] { 0, 1, 2, 2, 1, 0 }, r.Mesh!.GetTriangles(0));
            // Piece i holds the corners of triangle i in the model's own space: piece 1 uses
            // indices 3, 4 and 5.
            Assert.Equal(new[] { mesh.Vertices[tris[3 * i]], mesh.Vertices[tris[3 * i + 1]], mesh.Vertices[tris[3 * i + 2]] }, r.Mesh.Vertices);
            Assert.Equal(3, r.Mesh.Normals.Length);
            Assert.Equal(3, r.Mesh.Uvs.Length);
            Assert.Equal("red", r.MaterialFor(0)!.Name);
            Assert.NotNull(p.GetComponent<BoxCollider>());
            Assert.NotNull(p.GetComponent<Rigidbody>());
        }
    }

    [Fact]
    public void Pieces_FollowTheModel_WhenItChangedAfterThePropWasBuilt()
    {
        var mesh = Cube();
        var s = Build(mesh, new[] { Red });
        var moved = mesh.Vertices.Select(v => v + new Vector3(0, 5, 0)).ToArray();
        // The pieces must read the mesh at the break; corners copied at load would lie 5 units too
        // low.
        mesh.Vertices = moved; // after the pieces were made at load

        s.Hit();

        var pieces = s.Pieces();
        var tris = mesh.GetTriangles(0);
        for (int i = 0; i < pieces.Count; i++)
            Assert.Equal(new[] { moved[tris[3 * i]], moved[tris[3 * i + 1]], moved[tris[3 * i + 2]] }, pieces[i].GetComponent<MeshRenderer>()!.Mesh!.Vertices);
    }

    [Fact]
    public void TwoSubmeshes_NumberTheirPiecesFromZero_AndTakeTheirOwnMaterial()
    {
        var mesh = new MeshBuilder().Box(Vector3.One).Box(new Vector3(0.5f), MeshBuilder.At(new Vector3(0, 1, 0)), submesh: 1).Build("two parts");
        int first = mesh.GetTriangles(0).Length / 3, second = mesh.GetTriangles(1).Length / 3;
        var s = Build(mesh, new[] { Red, Blue });

        s.Hit();

        var pieces = s.Pieces();
        Assert.Equal(first + second, pieces.Count);
        // Numbering restarts with each submesh. Two boxes of 12 triangles give 0 to 11 and then 0
        // to 11 again, so a name alone does not identify a piece.
        var names = Enumerable.Range(0, first).Concat(Enumerable.Range(0, second)).Select(i => "Triangle " + i);
        Assert.Equal(names, pieces.Select(p => p.Name));
        Assert.All(pieces.Take(first), p => Assert.Equal("red", p.GetComponent<MeshRenderer>()!.MaterialFor(0)!.Name));
        Assert.All(pieces.Skip(first), p => Assert.Equal("blue", p.GetComponent<MeshRenderer>()!.MaterialFor(0)!.Name));
    }

    [Fact]
    public void Shatter_HidesTheProp_StopsItsCollider_PlaysItsSound_SpillsCoins_AndEveryPieceIsGoneWithinTenSeconds()
    {
        var s = Build(Cube(), new[] { Red });
        s.Hit();
        Assert.False(s.Prop.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(s.Prop.GetComponent<BoxCollider>()!.Enabled);
        // Only the renderer and collider are switched off; the prop stays active and carries the
        // source that plays the crash.
        Assert.True(s.Prop.ActiveSelf);
        Assert.True(s.Prop.GetComponent<AudioSource>()!.IsPlaying);
        Assert.InRange(s.CoinsShown, 5, 10);
        s.Scene.H.Run(4.9f);
        Assert.Equal(12, s.Pieces().Count); // none before 5 s
        // Brings the time since the hit to about 10.05 s, just past the longest life.
        s.Scene.H.Run(5.15f);
        Assert.Empty(s.Pieces());
    }

    [Fact]
    public void PiecesWhoseLivesEnded_ServeTheNextBreak_AsIfNew()
    {
        var s = Build(Cube(), new[] { Red });
        var runtime = s.Scene.H.Runtime;
        // Counts switched-off pieces too, unlike Pieces, so it shows whether a break built more
        // than it reused.
        int ObjectsMade() => runtime.Objects.Count(o => o.Exists() && o.Name.StartsWith("Triangle"));
        int made = ObjectsMade();
        Assert.True(made >= 12, "the pieces are made while the level loads");
        s.Hit();
        var first = s.Pieces();
        first[3].GetComponent<MeshRenderer>()!.Enabled = false; // game code spoilt one: it is not handed out again
        s.Scene.H.Run(10.1f);
        Assert.Empty(s.Pieces());

        // Moved between the breaks, so pieces still at the first pose would be caught.
        s.Prop.Transform.Position += new Vector3(3, 0, 0);
        s.Hit();

        var again = s.Pieces();
        // Reused pieces may be listed in any order. The ordinal sort puts "Triangle 10" before
        // "Triangle 2"; the stable sort by length then moves the one-digit names to the front and
        // keeps their order.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "Triangle " + i), again.Select(p => p.Name).Order(StringComparer.Ordinal).OrderBy(n => n.Length));
        Assert.Equal(made, ObjectsMade()); // the spoilt piece was destroyed, and one new made in its place
        Assert.DoesNotContain(first[3], again);
        Assert.All(again, p =>
        {
            Assert.True(Vector3.Distance(s.Prop.Transform.Position, p.Transform.Position) < 1e-4f);
            Assert.True(p.GetComponent<MeshRenderer>()!.Enabled);
            // Read straight after the hit with no step between, so the speed comes from this
            // break's throw.
            Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Length() > 0.1f, "thrown by this break");
        });
    }

    [Fact]
    public void HiddenInsteadProp_TurnsInactive_SpillsCoins_WithoutPiecesOrSound()
    {
        var s = Build(Cube(), new[] { Red }, hiddenInstead: true);
        s.Hit();
        s.Scene.H.Step();
        Assert.False(s.Prop.ActiveSelf);
        Assert.Empty(s.Pieces());
        Assert.InRange(s.CoinsShown, 5, 10);
        Assert.False(s.Prop.GetComponent<AudioSource>()!.IsPlaying);
    }
}
