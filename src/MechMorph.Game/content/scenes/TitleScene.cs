using MechMorph.Engine.Core;

namespace MechMorph.Game.Content.Scenes;

/// <summary>Stands in for the main menu until the menu is built: the title backdrop alone.</summary>
public static class TitleScene
{
    public static void Build(Scene scene) => TitleBackdrop.Build(scene);
}
