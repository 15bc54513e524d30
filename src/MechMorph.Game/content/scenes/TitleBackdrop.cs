/*
 * Sets up the 3D view behind the title screen: lighting, a round stage, a row of robots, a croc
 * and the camera. The robots are spaced from the number of character styles, so a longer list
 * widens the row by itself. Stage and camera stay out of the returned list, so a caller that hides
 * the roster still has a lit, empty stage to show another model on.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Characters;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Scenes;

/// <summary>The title screen's 3D backdrop: the roster of robots on a lit stage, a croc in front.</summary>
public static class TitleBackdrop
{
    /// <summary>Builds the backdrop; returns the roster (robots and croc), which the menu hides while its shop shows a character.</summary>
    public static IReadOnlyList<SceneObject> Build(Scene scene)
    {
        // Filled in style order with the croc last, so an index below the style count matches
        // CharacterStyles.All.
        var roster = new List<SceneObject>();
        // Replaces the whole lighting of the runtime's render world, not an object of the scene.
        RenderWorld.Of(scene.Runtime).Lighting = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.9f, -0.6f)),
            SunColor = new(1f, 0.9f, 0.75f),
            SunIntensity = 1.3f,
            SkyTop = new(0.05f, 0.12f, 0.32f),
            SkyHorizon = new(0.85f, 0.45f, 0.22f),
            AmbientSky = new(0.28f, 0.32f, 0.5f),
            AmbientGround = new(0.2f, 0.12f, 0.08f),
            FogStart = 30, FogEnd = 140,
        };

        // The last argument of each shape picks its entry in Materials, so the two lists must keep
        // the same order.
        var stage = scene.Create("Stage");
        stage.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder()
                .Cylinder(9f, 0.6f, 24, At(new(0, -0.3f, 0)), 0)
                .Ring(9.05f, 0.12f, 24, 4, At(new(0, 0.0f, 0)), 1)
                .Cylinder(7f, 0.1f, 24, At(new(0, 0.03f, 0)), 2)
                .Box(new(200, 1, 200), At(new(0, -0.9f, 0)), 3)
                .Build("stage"),
            Materials = new[]
            {
                new Material("stage", Material.Rgb(0x3A3F4A)) { Gloss = 0.4f },
                new Material("stage rim", Material.Rgb(0xFFB23A)) { Emission = new(1.2f, 0.6f, 0.1f) },
                new Material("stage top", Material.Rgb(0x4A505C)) { Gloss = 0.6f },
                new Material("floor", Material.Rgb(0x2A2420)),
            },
        });

        var styles = CharacterStyles.All;
        for (int i = 0; i < styles.Length; i++)
        {
            // Centres the row on x = 0: four styles would stand at -3.9, -1.3, 1.3 and 3.9.
            float x = (i - (styles.Length - 1) / 2f) * 2.6f;
            var robot = scene.Create("Robot " + styles[i].Name);
            // The row bends back at its ends: x = 3.9 gives z = -2.175, x = 1.3 gives -1.525.
            robot.Transform.LocalPosition = new Vector3(x, 0, -1.2f - MathF.Abs(x) * 0.25f);
            robot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - x * 0.12f); // face the camera
            RobotModel.Build(robot.AddChild("Rig"), styles[i]);
            roster.Add(robot);
        }
        // The croc wears the first style, so the style list must not be empty.
        var croc = scene.Create("Croc");
        croc.Transform.LocalPosition = new Vector3(1.5f, 0, 2.6f);
        croc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.4f);
        CrocModel.Build(croc.AddChild("Rig"), styles[0]);
        roster.Add(croc);

        var cam = scene.Create("Main Camera");
        cam.Add<Camera>().FieldOfView = 50;
        // Position comes before LookAt, which aims from where the camera stands.
        cam.Transform.Position = new Vector3(0, 2.6f, 9.5f);
        cam.Transform.LookAt(new Vector3(0, 1.6f, 0));
        return roster;
    }
}
