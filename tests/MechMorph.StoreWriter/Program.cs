using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;

namespace MechMorph.StoreWriter;

/// <summary>
/// Writes one consistent set of preferences per round, saves it, and prints the round number once
/// the save is on disk; runs until killed. The storage tests kill it at random moments and then
/// check that the file still reads cleanly and holds one whole round.
/// Usage: MechMorph.StoreWriter DATA_DIR [KEY_PREFIX]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: MechMorph.StoreWriter DATA_DIR [KEY_PREFIX]");
            return 2;
        }
        var log = new Log();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var store = new FilePreferenceStore(args[0], log);
        var keys = new RoundKeys(args.Length > 1 ? args[1] : "");

        for (int round = store.GetInt(keys.Round) + 1; ; round++)
        {
            keys.Write(store, round);
            // The other writer of a two-writer test may hold the lock past one Save's wait on a loaded machine.
            for (int tries = 0; tries < 10 && (tries == 0 || store.HasUnsavedChanges); tries++) store.Save();
            if (store.HasUnsavedChanges) return 1;
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }
}
