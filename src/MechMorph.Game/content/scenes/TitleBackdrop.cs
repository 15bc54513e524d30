using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Content.Scenes;

/// <summary>The title screen's 3D backdrop: a lit stage with a camera.</summary>
public static class TitleBackdrop
{
    public static void Build(Scene scene)
    {
        RenderWorld.Of(scene.Runtime).Lighting = new SceneLighting();
        var cam = scene.Create("Main Camera");
        cam.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 2.2f, 7f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
    }
}
