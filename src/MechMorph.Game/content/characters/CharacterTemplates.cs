/*
 * Turns a character style and a set of scene links into a template for a playable character.
 * Create wraps Build in a lambda; when the template runs it, Build makes the robot, the croc and
 * one morph model under the root, switches them off and then connects them. Both forms refer to
 * the same morph object, the croc also refers to the robot, and PlayerManagment on the root
 * receives the lot. Order matters: rigs must exist before muzzle joints are looked up, and both
 * forms before the melee hook runs.
 */
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Player;

namespace MechMorph.Game.Content.Characters;

/// <summary>What a character template needs from the scene it is spawned in (its HUD, effects and sounds).</summary>
public sealed class CharacterSceneLinks
{
    public SceneObject? StompButton { get; init; }
    public SceneObject? SweepButton { get; init; }
    public ObjectTemplate? Bullet { get; init; }
    public ObjectTemplate? Missile { get; init; }
    public ObjectTemplate? MuzzleFlash { get; init; }
    public ObjectTemplate? MissileFlash { get; init; }
    public ObjectTemplate? StompEffect { get; init; }
    public ObjectTemplate? SweepWave { get; init; }
    /// <summary>Builds the kick, whack, flame and charge hit volumes and effects under a form.</summary>
    public Action<SceneObject, CharacterParts>? AddMeleeVolumes { get; init; }
    public AudioClip[] FootSteps { get; init; } = Array.Empty<AudioClip>();
    /// <summary>
    /// Build calls this once per character and passes the first clip to otherConvertionSound and
    /// the second to robotConvertionSound; either clip, or the whole delegate, may be null.
    /// </summary>
    public Func<CharacterStyle, (AudioClip? ToCroc, AudioClip? ToRobot)>? MorphSounds { get; init; }
}

/// <summary>The objects of one spawned character that the melee set-up wires together.</summary>
public sealed class CharacterParts
{
    public required PlayerShootingControls Robot { get; init; }
    public required CrocShootingControls Croc { get; init; }
}

/// <summary>
/// Builds each playable character: a root carrying <see cref="PlayerManagment"/> with three
/// children, the robot form (active at match start), the croc form and the transformation model
/// (both held inactive). Each form's first child is the follow point the camera tracks.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Height of the follow point above the robot's feet, metres.</summary>
    public const float RobotFollowHeight = 2.4f;
    /// <summary>
    /// Unlike the robot's follow height, this is used as it stands: BuildCroc does not multiply it
    /// by the style's Height.
    /// </summary>
    public const float CrocFollowHeight = 1.4f;

    /// <summary>
    /// The lambda captures the style object itself, so characters built from one style share its
    /// lazily made materials.
    /// </summary>
    public static Template<PlayerManagment> Create(CharacterStyle style, CharacterSceneLinks links) =>
        new(style.Name, root => Build(root, style, links));

    private static void Build(SceneObject root, CharacterStyle style, CharacterSceneLinks links)
    {
        // Added before its fields are known and filled in at the end of this method, so code that
        // runs on adding must not count on them.
        var pm = root.Add<PlayerManagment>();
        var robot = BuildRobot(root, style, links);
        var croc = BuildCroc(root, style, links);
        var morph = BuildMorph(root, style);
        croc.Object.SetActive(false);
        morph.SetActive(false);
        robot.Object.SetActive(false); // the match manager shows it at match start
        robot.transformAnim = morph;
        croc.transformAnim = morph;
        croc.robotPlayer = robot.Object;
        // Runs after the forms are linked and switched off, so the hook can reach finished rigs
        // through root and the controls through CharacterParts. A null hook skips the step.
        links.AddMeleeVolumes?.Invoke(root, new CharacterParts { Robot = robot, Croc = croc });

        var sounds = links.MorphSounds?.Invoke(style) ?? (null, null);
        pm.robotPlayer = robot.Object;
        pm.otherPlayer = croc.Object;
        pm.transformAnim = morph;
        pm.playerHealth = style.Health;
        pm.shootingControls = robot;
        pm.crocShooting = croc;
        pm.otherConvertionSound = sounds.ToCroc;
        pm.robotConvertionSound = sounds.ToRobot;
    }

    private static PlayerShootingControls BuildRobot(SceneObject root, CharacterStyle style, CharacterSceneLinks links)
    {
        var form = root.AddChild("Robot");
        form.Tag = GameTags.Player;
        form.Layer = GameLayers.Player;
        // Added before the rig because the camera follows a form's first child. A style Height of
        // 1.05 puts it at 2.4 * 1.05 = 2.52.
        form.AddChild("FollowPoint").Transform.LocalPosition = new Vector3(0, RobotFollowHeight * style.Height, 0);
        var rig = form.AddChild("Rig");
        RobotModel.Build(rig, style);
        form.AddChild("HitVolumes");
        form.AddChild("StompPoint").Transform.LocalPosition = new Vector3(0, 0.05f, -1.1f);

        form.Add(new Rigidbody { Mass = 250f, FrozenRotation = FrozenRotation.All });
        // Height and centre scale by the same factor, which keeps the centre at half the height:
        // at a style Height of 1.05 the capsule is 2.835 tall, centred at 1.4175.
        form.Add(new CapsuleCollider { Radius = 0.65f, Height = 2.7f * style.Height, Center = new Vector3(0, 1.35f * style.Height, 0) });
        form.Add(new Animator { Graph = RobotAnimations.Graph, ApplyRootMotion = false });
        form.Add<AudioSource>();
        form.Add<ThirdPersonUserControl>();
        form.Add<ThirdPersonCharacter>();

        // Searches the rig by joint name, so RobotModel.Build must already have run; the ! only
        // quiets the compiler and checks nothing at run time.
        Transform Find(string name) => rig.Transform.FindDeep(name)!;
        return form.Add(new PlayerShootingControls
        {
            stomp_effect = links.StompEffect,
            stompButton = links.StompButton,
            player_Bullet = links.Bullet,
            bulletEffect = links.MuzzleFlash,
            missile = links.Missile,
            bullets_spawnPoints = new[] { Find(RobotModel.MuzzleL), Find(RobotModel.MuzzleR) },
            missile_spawnPoint = Find(RobotModel.MissileMuzzle),
            footAudio = links.FootSteps,
        });
    }

    private static CrocShootingControls BuildCroc(SceneObject root, CharacterStyle style, CharacterSceneLinks links)
    {
        var form = root.AddChild("Croc");
        form.Tag = GameTags.Player;
        form.Layer = GameLayers.Player;
        form.AddChild("FollowPoint").Transform.LocalPosition = new Vector3(0, CrocFollowHeight, 0);
        var rig = form.AddChild("Rig");
        CrocModel.Build(rig, style);

        form.Add(new CharacterMover { Radius = 0.7f, Height = 1.4f, Center = new Vector3(0, 0.7f, 0) });
        // Shifted back by 0.2 on a body that faces -Z: the box spans z from -1.6 to 2.0 and y from
        // 0.15 to 1.25.
        form.Add(new BoxCollider { Size = new Vector3(1.3f, 1.1f, 3.6f), Center = new Vector3(0, 0.7f, 0.2f) });
        form.Add(new Animator { Graph = CrocAnimations.Graph, ApplyRootMotion = false });
        form.Add<AudioSource>();

        Transform Find(string name) => rig.Transform.FindDeep(name)!;
        // Left gun first, the same order as bullets_spawnPoints below, so an index means the same
        // side in both arrays.
        var shells = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var gun = Find(i == 0 ? CrocModel.GunL : CrocModel.GunR).Object;
            // The cache key carries no style name because the two small cylinders use no style
            // value, so one mesh serves every character.
            shells[i] = RigParts.Joint(gun, "Shells", new Vector3(0, 0.16f, 0.05f),
                RigParts.Cached("shells", () => new Engine.Rendering.MeshBuilder()
                    .Cylinder(0.05f, 0.16f, 6, Engine.Rendering.MeshBuilder.At(new(-0.06f, 0, 0)), 0)
                    .Cylinder(0.05f, 0.16f, 6, Engine.Rendering.MeshBuilder.At(new(0.06f, 0, 0)), 0)
                    .Build()),
                new[] { new Engine.Rendering.Material("brass", Engine.Rendering.Material.Rgb(0xD9A63A)) { Gloss = 0.8f } });
            shells[i].SetActive(false);
        }
        return form.Add(new CrocShootingControls
        {
            sweep = links.SweepWave,
            sweepButton = links.SweepButton,
            player_Bullet = links.Bullet,
            bulletEffect = links.MuzzleFlash,
            missile = links.Missile,
            missileEffect = links.MissileFlash,
            bullet_shells = shells,
            bullets_spawnPoints = new[] { Find(CrocModel.MuzzleL), Find(CrocModel.MuzzleR) },
        });
    }

    /// <summary>
    /// Puts another copy of both models under one object, so that a single Animator can move the
    /// two together. The rig names come from MorphAnimations, which also supplies the graph, so
    /// rename them there.
    /// </summary>
    internal static SceneObject BuildMorph(SceneObject root, CharacterStyle style)
    {
        var morph = root.AddChild("Transformation");
        RobotModel.Build(morph.AddChild(MorphAnimations.RobotRig), style);
        CrocModel.Build(morph.AddChild(MorphAnimations.CrocRig), style);
        morph.Add(new Animator { Graph = MorphAnimations.Graph, ApplyRootMotion = false });
        // Sparks fly off the sliding plates for as long as the morph runs.
        var sparks = morph.AddChild("MorphSparks");
        sparks.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        // At 45 particles a second living at most 0.6 s, about 27 are alive at once, well under
        // the cap of 160.
        sparks.Add(new ParticleSystem
        {
            Looping = true, EmissionRate = 45, MaxParticles = 160, Lifetime = new FloatRange(0.25f, 0.6f),
            StartSpeed = new FloatRange(3f, 8f), StartSize = new FloatRange(0.05f, 0.12f),
            Shape = ParticleShape.Sphere, ShapeRadius = 0.9f, Sprite = ParticleSprite.Glow, VelocityStretch = 0.04f,
            Gravity = new Vector3(0, -9.81f, 0),
            ColorOverLife = new ColorGradient((0f, new Vector4(1f, 0.95f, 0.7f, 1f)), (0.5f, new Vector4(1f, 0.6f, 0.2f, 0.9f)), (1f, new Vector4(0.8f, 0.3f, 0.1f, 0f))),
        });
        morph.Add<MorphEffects>();
        return morph;
    }
}
