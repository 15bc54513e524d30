/*
 * Sets up a small stage around one shop panel: scene lighting, a floor, a camera, then a canvas
 * holding the menu panels. SandboxScenes registers Build under SceneName, so control enters when
 * that scene is loaded, and Build runs once from top to bottom. The canvas must exist before
 * either panel, because both are built under its object.
 */
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Menus;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Sandbox;

/// <summary>
/// The shop on its own, open, on a lit floor: for looking at it in a window without going through
/// the menu ("--scene shop-preview").
/// </summary>
public static class ShopPanelPreview
{
    public const string SceneName = "shop-preview";

    public static void Build(Scene scene)
    {
        RenderWorld.Of(scene.Runtime).Lighting = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.9f, -0.5f)),
            SunColor = new(1f, 0.92f, 0.8f),
            SunIntensity = 1.3f,
            SkyTop = new(0.04f, 0.07f, 0.16f),
            SkyHorizon = new(0.22f, 0.2f, 0.3f),
            AmbientSky = new(0.3f, 0.34f, 0.5f),
            AmbientGround = new(0.16f, 0.12f, 0.1f),
            FogStart = 20, FogEnd = 90,
        };
        var floor = scene.Create("Floor");
        // The box is 1 unit thick and centred at y = -0.5, so its top face lies at y = 0.
        floor.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(new(120, 1, 120), At(new(0, -0.5f, 0))).Build("preview floor"),
            Materials = new[] { new Material("preview floor", Material.Rgb(0x1E222B)) { Gloss = 0.3f } },
        });
        var cam = scene.Create("Main Camera");
        cam.Add<Camera>().FieldOfView = 40;
        cam.Transform.Position = new Vector3(0, 3.4f, 13.5f);
        // Dropping from 3.4 to 1.0 over 13.5 units tilts the view down by about 10 degrees.
        cam.Transform.LookAt(new Vector3(0, 1.0f, 0));

        var canvas = UiBuild.Canvas(scene, "MenuCanvas");
        var shop = ShopPanel.Build(scene, canvas.Object, Vector3.Zero);
        shop.View.Open();
        DailyRewardsPanel.Build(scene, canvas.Object);
    }
}
