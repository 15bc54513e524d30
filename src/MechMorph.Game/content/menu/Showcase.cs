using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Movement;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Menus;
using MechMorph.Game.Player;

namespace MechMorph.Game.Content.Menu;

/// <summary>What the menu needs of the showcase once it is built.</summary>
public sealed class ShowcaseParts
{
    /// <summary>The character's root (the shop's "menu character"): robot, croc and morph model under it.</summary>
    public required SceneObject Character { get; init; }
    public required MenuAnimationController Controller { get; init; }
    /// <summary>The name chip on the main screen, if there is one.</summary>
    public SceneObject? Chip { get; init; }
}

/// <summary>
/// The menu's showcase: the selected character strolls and then runs to and fro across the stage,
/// morphs into its croc and back, over and over, with its intro, footstep and morph sounds, and a
/// name chip on the main screen. The show runs from an object of its own, so hiding the character
/// (the shop, the daily-reward window) only hides it and never stalls the loop.
/// </summary>
public static class Showcase
{
    /// <summary>The ends of the parade line across the front of the stage, metres; the robot walks it to and fro.</summary>
    public static readonly Vector3 PathLeft = new(-5.2f, 0, -0.2f), PathRight = new(5.2f, 0, -0.2f);
    /// <summary>Where the robot stands, facing the camera, until it sets off (9 s in): mid-stage, clear of the menu's button column.</summary>
    public static readonly Vector3 StandPoint = new(0, 0, -0.2f);

    /// <param name="chipParent">UI object for the name chip (the menu's main screen); none when absent.</param>
    public static ShowcaseParts Build(Scene scene, SceneObject? chipParent = null)
    {
        var styles = CharacterStyles.All;
        int index = Math.Clamp(scene.Runtime.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX, 0), 0, styles.Length - 1);
        var style = styles[index];
        var sounds = GameSounds.Shared;

        var root = scene.Create("MenuCharacter");
        var robot = root.AddChild("Robot");
        robot.AddChild("FollowPoint").Transform.LocalPosition = new Vector3(0, CharacterTemplates.RobotFollowHeight * style.Height, 0);
        RobotModel.Build(robot.AddChild("Rig"), style);
        var path = new[] { PathLeft, PathRight };
        robot.Transform.Position = StandPoint;
        robot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing the camera
        robot.Add(new Animator { Graph = ShowcaseAnimations.Graph, ApplyRootMotion = false });
        robot.Add(new AudioSource { Spatial = false, Volume = 0.6f });
        robot.Add(new MenuShowcaseFootsteps { right = sounds.RobotFootstepRight, left = sounds.RobotFootstepLeft });
        // Sets off to the right first, away from the button column.
        robot.Add(new PathMover { Points = path, End = PathEnd.PingPong, TurnSpeed = 240f, Speed = 1.6f, TargetIndex = 1 }).Enabled = false;
        robot.Add<MenuShowcasePace>();

        var croc = root.AddChild("Croc");
        croc.AddChild("FollowPoint").Transform.LocalPosition = new Vector3(0, CharacterTemplates.CrocFollowHeight, 0);
        CrocModel.Build(croc.AddChild("Rig"), style);
        croc.Add(new Animator { Graph = CrocAnimations.Graph, ApplyRootMotion = false });
        croc.SetActive(false);
        var morph = CharacterTemplates.BuildMorph(root, style);
        morph.SetActive(false);

        SceneObject? chip = chipParent != null ? NameChip(chipParent, style.Name) : null;

        var show = scene.Create("MenuShowcase");
        var audio = show.Add(new AudioSource { Volume = 0.9f });
        var controller = show.Add(new MenuAnimationController
        {
            canvas = chip,
            robotPlayer = robot,
            crocPlayer = croc,
            transformAnim = morph,
            myAudio = audio,
            transformAudio = sounds.TransformationPair(index),
            startingAudio = sounds.ShowcaseStarting,
        });
        return new ShowcaseParts { Character = root, Controller = controller, Chip = chip };
    }

    /// <summary>
    /// Builds the showcase into the menu and hands its character to the menu's shop, which reveals
    /// it after the first run (the daily-reward window then hides it while it is open).
    /// </summary>
    public static ShowcaseParts AddToMenu(Scene scene, MenuSceneParts menu)
    {
        var parts = Build(scene, menu.MainScreen.Screen);
        var shop = scene.Find("CharacterShop")?.GetComponent<CharacterManager>();
        parts.Character.SetActive(false); // as the shop does with its menu character when it is created
        if (shop == null) return parts;
        shop.menuChar = parts.Character;
        // A new pick in the shop parades at once, under its own name, not from the next launch on.
        var current = parts;
        shop.SelectionChanged += _ =>
        {
            bool shown = current.Character.ActiveSelf;
            var runtime = scene.Runtime;
            runtime.Destroy(current.Character);
            runtime.Destroy(current.Controller.Object);
            if (current.Chip != null) runtime.Destroy(current.Chip);
            current = Build(scene, menu.MainScreen.Screen);
            current.Character.SetActive(shown);
            shop.menuChar = current.Character;
        };
        return parts;
    }

    private static SceneObject NameChip(SceneObject parent, string name)
    {
        var chip = UiBuild.Panel(parent, "ShowcaseChip");
        chip.RaycastTarget = false;
        chip.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 236), new Vector2(460, 62));
        var label = UiBuild.Label(chip.Object, "text", name.ToUpperInvariant() + "  ·  ON PARADE", 28);
        label.Bold = true;
        label.Color = UiTheme.Accent;
        label.Rect.Fill(6);
        chip.Object.SetActive(false);
        return chip.Object;
    }
}
