/*
 * Checks the text form of input bindings: the built-in defaults, writing and reading back, error
 * messages, and a player's file laid over the defaults. InputBindings.Parse turns text into a
 * table that Find searches by name, and adds a message to the error list for each bad line instead
 * of giving up. WithOverrides starts from a complete table and replaces only the names the file
 * binds properly.
 */
using MechMorph.Game.Common;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void Defaults_BindEveryGameName()
    {
        var errors = new List<string>();
        var table = InputBindings.Parse(GameBindings.Text, errors);
        Assert.Empty(errors);
        foreach (var name in new[] { "FireBullets", "FireMissile", "Horizontal", "Vertical", "ForwardCar", "backCar", "rightCar", "leftCar",
                                     InputNames.Transform, InputNames.Kick, InputNames.Stomp, InputNames.Whack, InputNames.Sweep,
                                     InputNames.Charge, InputNames.Flame, InputNames.Pause, InputNames.LookX, InputNames.LookY })
            Assert.NotNull(table.Find(name));
        Assert.True(table.Find("Horizontal")!.IsAxis);
        Assert.False(table.Find("FireBullets")!.IsAxis);
    }

    [Fact]
    public void TextForm_RoundTrips()
    {
        var table = GameBindings.Create();
        var again = InputBindings.Parse(table.ToText());
        // Comparing text with text covers the whole table at once; the two checks after it look at
        // parsed values, which equal text alone would not prove correct.
        Assert.Equal(table.ToText(), again.ToText());
        Assert.Equal(table.Find("LookY")!.Sources, again.Find("LookY")!.Sources);
        Assert.Equal(0.15f, again.Find("LookX")!.DeadZone);
    }

    [Theory]
    [InlineData("Fire button key:Nope", "unknown key 'Nope'")]
    [InlineData("Fire button key:65", "unknown key '65'")]
    [InlineData("Fire trigger key:A", "expected 'NAME button|axis")]
    [InlineData("Move axis keys:A", "keys:NEGATIVE/POSITIVE")]
    [InlineData("Move axis pad:LeftX deadzone:1.5", "dead zone")]
    [InlineData("Move axis mouse:X*fast", "bad scale")]
    [InlineData("Move axis joystick:1", "unknown binding kind 'joystick'")]
    public void Parse_DescribesBadInputWithItsLine_AndKeepsTheRest(string badLine, string message)
    {
        var errors = new List<string>();
        var table = InputBindings.Parse("Jump button key:J\n" + badLine, errors);
        Assert.Contains(errors, e => e.StartsWith("line 2:") && e.Contains(message));
        Assert.NotNull(table.Find("Jump"));
    }

    [Fact]
    public void PlayerFile_OverridesTheNamesItBinds_AndReportsBadLinesWithoutThrowing()
    {
        // The random part of the name keeps test runs that overlap from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"mechmorph-bindings-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "FireBullets button key:K\nKick button key:Nope\nthis is not a binding\n");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        try
        {
            var table = InputBindings.WithOverrides(GameBindings.Create(), path, log);
            // The file's binding replaces the default sources and is not added to them: K is the
            // only source left.
            Assert.Equal(new[] { Binding.OfKey(Key.K) }, table.Find("FireBullets")!.Sources);
            Assert.Equal(GameBindings.Create().Find("Horizontal")!.Sources, table.Find("Horizontal")!.Sources);
            Assert.Equal(GameBindings.Create().Find("Kick")!.Sources, table.Find("Kick")!.Sources); // its bad line changed nothing
            // Two of the three lines are bad, the unknown key and the line that is no binding, and
            // each gives one warning.
            Assert.Equal(2, sink.Lines.Count(l => l.Level == LogLevel.Warning));
            Assert.True(sink.Contains("unknown key 'Nope'"));
        }
        finally { File.Delete(path); }

        // The file has been deleted by now, so this covers the missing-file case: the defaults
        // come back unchanged and nothing is thrown.
        Assert.Equal(GameBindings.Create().ToText(), InputBindings.WithOverrides(GameBindings.Create(), path, log).ToText()); // gone: defaults
    }
}
