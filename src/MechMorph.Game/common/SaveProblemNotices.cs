using MechMorph.Engine.Core;
using MechMorph.Engine.Services;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Common;

/// <summary>
/// Tells the player, in the game's own words, when their progress cannot be saved and when it is
/// saved again: once per spell of failure, on the notice banner. Only the save file and the
/// analytics matter to the player; the log's troubles stay in the log and on the console.
/// </summary>
public static class SaveProblemNotices
{
    public static void Install(GameRuntime runtime, WriteFailures failures)
    {
        var notices = Notices.Of(runtime);
        failures.Failed += problem =>
        {
            if (Wording(problem) is { } text) notices.Show(text, 8f);
        };
        failures.Recovered += subject =>
        {
            if (subject == FilePreferenceStore.Subject) notices.Show("Progress saved again.", 4f);
        };
    }

    /// <summary>What the player reads for a failed write, or null when it is not theirs to hear of.</summary>
    public static string? Wording(WriteProblem problem)
    {
        if (problem.Subject != FilePreferenceStore.Subject && problem.Subject != JsonLinesAnalytics.Subject) return null;
        string what = problem.Subject == FilePreferenceStore.Subject ? "Can't save your progress" : "Can't save play statistics";
        string why = problem.Kind switch
        {
            WriteProblemKind.DiskFull => "the disk is full",
            WriteProblemKind.ReadOnly => "the save folder is read-only",
            WriteProblemKind.NotAFile => "something in the save folder is in the way",
            _ => "the computer refused to write it",
        };
        return $"{what}: {why}.\nNothing is lost while you play; it is saved as soon as that works again.";
    }
}
