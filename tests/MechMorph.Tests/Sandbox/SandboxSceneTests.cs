/*
 * Builds the physics sandbox scene in a bare runtime, drives it for about five simulated seconds
 * and checks the outcome. The constructor attaches the log and loads the scene; Run then advances
 * the runtime in fixed steps. The single test first lets the scene rest, then holds the walker and
 * car controls, releases them, and looks at movement, the trigger pad, fallen crates, camera,
 * minimap and particles.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Input;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Rendering;
using MechMorph.Sandbox;

namespace MechMorph.Tests.Sandbox;

public class SandboxSceneTests
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime runtime = new(seed: 9);
    private readonly MemoryLogSink log = new();

    public SandboxSceneTests()
    {
        // Attached before the scene is built, so errors logged while building count too.
        runtime.Log.AddSink(log);
        runtime.Input();
        runtime.Scenes.Register("sandbox", PhysicsSandboxScene.Build);
        runtime.Scenes.LoadNow("sandbox");
    }

    private void Run(float seconds)
    {
        // The cast drops the fraction, so rounding in the division can leave the count one step
        // short of seconds times 60. The distances and times tested leave room for that.
        for (int i = 0; i < (int)(seconds / Frame); i++) runtime.Step(Frame);
    }

    [Fact]
    public void Sandbox_RunsWithoutErrors_AndItsPartsDoWhatTheySay()
    {
        var walker = runtime.FindByName("Walker")!;
        var car = runtime.FindByName("Car")!;
        var lamp = runtime.FindByName("Trigger Pad")!.GetComponentInChildren<TriggerLamp>()!;
        // Vector3 is a value type, so these are copies that stay put while the objects move.
        Vector3 walkerStart = walker.Transform.Position, carStart = car.Transform.Position;

        Run(1f);
        Assert.Equal(0, lamp.TimesEntered); // nothing touches the pad at rest
        runtime.Input().SetAxis(InputNames.Vertical, 1f);
        runtime.Input().Press(InputNames.ForwardCar);
        Run(2.5f);
        // Input stays held until released; the 1.5 s that follow let things run on without it
        // before the checks.
        runtime.Input().ReleaseAll();
        Run(1.5f);

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(Vector3.Distance(walker.Transform.Position, walkerStart) > 5f);
        Assert.True(Vector3.Distance(car.Transform.Position, carStart) > 3f);
        Assert.True(lamp.TimesEntered >= 1);

        // The crates that fell from the sky came to rest on something, not through the ground.
        var crates = new List<SceneObject>();
        foreach (var o in runtime.Objects)
            if (!o.IsDestroyed && o.Name == "Falling Crate") crates.Add(o);
        // Assert.All passes on an empty list, so without this line a scene with no crates would
        // pass the height check.
        Assert.NotEmpty(crates);
        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, 0.4f, 14f));

        Assert.Same(runtime.FindByName("Walker Camera")!.GetComponent<VirtualCamera>(), runtime.Cameras().Live);
        Assert.NotEmpty(MinimapWorld.Of(runtime).Markers);
        Assert.True(ParticleWorld.Of(runtime).TotalParticles > 0);
        Assert.NotNull(RenderWorld.Of(runtime).ActiveCamera);
    }
}
