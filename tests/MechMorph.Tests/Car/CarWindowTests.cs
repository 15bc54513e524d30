using System.Text.Json;
using MechMorph.Tests.Rendering;
using SkiaSharp;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Car;

/// <summary>The car in the real game window: walked to, got into and driven by an input script.</summary>
[Collection("Window")]
public sealed class CarWindowTests(ITestOutputHelper output, PrivateDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("car");

    public void Dispose() => folder.Dispose();

    private int Run(params string[] args) => GameProcess.Run(args, display.Display, output.WriteLine).Code;

    [Fact]
    public void Driving_ShowsTheCarFromBehind_UnderSkyAndOverGround()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        // Seed 5 starts the robot on the car's right, a couple of steps behind its doors.
        var script = Path.Combine(folder, "drive.txt");
        File.WriteAllText(script, """
            0 wait scene Gameplay
            0.2 call ControlsCard Dismiss
            0.5 axis Vertical 1
            1.6 axis Vertical 0
            1.8 hold Car
            2.0 release Car
            2.3 hold ForwardCar
            4.3 release ForwardCar
            4.5 quit
            """);
        string shot = Path.Combine(folder, "driving.png"), report = Path.Combine(folder, "report.json");
        Assert.Equal(0, Run("--scene", "Gameplay", "--open-world", "--seed", "5", "--window", "1280x720", "--mute",
            "--data-dir", folder, "--input-script", script, "--screenshot", shot, "--report", report));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Car", doc.RootElement.GetProperty("activeForm").GetString());
        float z = doc.RootElement.GetProperty("position")[2].GetSingle();
        Assert.True(z < 93f, $"the car should have driven up the street from z = 95, is at {z}");

        using var image = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var sky = image.GetPixel(640, 110); // under the objective, over the street's end
        // A hazy afternoon sky: pale, and bluer than red, unlike the olive ground.
        Assert.True(sky.Blue >= sky.Red + 5 && sky.Blue > 150, $"sky above the street, got {sky}");
        var ground = image.GetPixel(330, 640);
        Assert.True(ground.Red > ground.Blue + 30, $"sunlit ground beside the car, got {ground}");
        // The car's blue back in the middle of the lower half: the chase camera is behind it, not inside it.
        int paint = 0;
        for (int y = 400; y < 560; y += 8)
            for (int x = 560; x < 720; x += 8)
                if (image.GetPixel(x, y) is var c && c.Blue > c.Red + 50) paint++;
        Assert.True(paint > 60, $"the car's paint in the middle of the frame: {paint} samples");
        var shades = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 24)
            for (int x = 0; x < image.Width; x += 24)
                shades.Add((uint)image.GetPixel(x, y) & 0xF0F0F0F0);
        Assert.True(shades.Count > 40, $"not one flat colour: {shades.Count} shades");
    }
}
