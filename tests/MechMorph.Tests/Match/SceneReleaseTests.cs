using System.Runtime.CompilerServices;
using MechMorph.Engine.Core;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

/// <summary>
/// A scene that has been left must be collectable: nothing that lives for the whole run (the runtime's
/// systems, the published managers, the ad networks) may keep reaching it, or every match adds its
/// whole scene to the heap.
/// </summary>
[Collection("Match")]
public class SceneReleaseTests
{
    [Theory]
    [InlineData(false, "Gameplay,Gameplay,Gameplay,Gameplay")]
    [InlineData(true, "Gameplay,Gameplay,Gameplay,Gameplay")]
    [InlineData(false, "Gameplay,MainMenu")] // the published match manager and the match camera outlive the match
    [InlineData(false, "MainMenu,Gameplay")] // the menu's focused text field and daily calendar outlive the menu
    [InlineData(true, "Gameplay,MainMenu,Gameplay")]
    public void ALeftScene_IsCollected_AfterAFullCollection(bool openWorld, string scenes)
    {
        GameStatics.Reset();
        CommonInfo.openWorldLevel = openWorld;
        var runtime = new GameRuntime(3);
        TestGame.Install(runtime);
        var names = scenes.Split(',');
        var first = LoadAndWatch(runtime, names[0]);
        foreach (var name in names.Skip(1)) Load(runtime, name);

        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        var alive = first.Where(w => w.Ref.IsAlive).Select(w => w.Name).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of {first.Count} objects of the first scene are still reachable, e.g. {string.Join(", ", alive.Take(5))}");
        GC.KeepAlive(runtime);
    }

    private static void Load(GameRuntime runtime, string scene)
    {
        runtime.Scenes.LoadNow(scene);
        for (int f = 0; f < 120; f++) runtime.Step(Headless.Frame);
    }

    // Not inlined, so no local of the test method holds the first scene's objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Ref)> LoadAndWatch(GameRuntime runtime, string scene)
    {
        Load(runtime, scene);
        var watched = new List<(string, WeakReference)>();
        foreach (var root in runtime.Scenes.Active!.Roots) watched.Add((root.Name, new WeakReference(root)));
        if (GameManager.instance is { } gm) watched.Add(("GameManager", new WeakReference(gm)));
        Assert.NotEmpty(watched);
        return watched;
    }
}
