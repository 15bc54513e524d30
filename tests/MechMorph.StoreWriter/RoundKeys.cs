using MechMorph.Engine.Storage;

namespace MechMorph.StoreWriter;

/// <summary>The values of one round, derived from its number so a reader can tell a whole round from a mix.</summary>
public static class RoundKeys
{
    public const string Round = "round";
    public const string Third = "third";
    public const string Label = "label";
    public const string EvenOnly = "even";
    public const int FillerCount = 50;

    public static float ThirdOf(int round) => round / 3f;
    public static string LabelOf(int round) => $"round {round} 🤖 e\u0301 𝄞";
    public static string FillerKey(int i) => "filler" + i;

    public static void Write(IPreferenceStore store, int round)
    {
        store.SetInt(Round, round);
        store.SetFloat(Third, ThirdOf(round));
        store.SetString(Label, LabelOf(round));
        for (int i = 0; i < FillerCount; i++) store.SetInt(FillerKey(i), round + i);
        if (round % 2 == 0) store.SetInt(EvenOnly, round);
        else store.DeleteKey(EvenOnly);
    }

    /// <summary>Null when the store holds exactly one round's values, else what is off.</summary>
    public static string? CheckConsistent(IPreferenceStore store)
    {
        int round = store.GetInt(Round);
        if (store.GetFloat(Third, float.NaN) != ThirdOf(round)) return $"third is {store.GetFloat(Third)} in round {round}";
        if (store.GetString(Label) != LabelOf(round)) return $"label is \"{store.GetString(Label)}\" in round {round}";
        for (int i = 0; i < FillerCount; i++)
            if (store.GetInt(FillerKey(i), -1) != round + i) return $"{FillerKey(i)} is {store.GetInt(FillerKey(i), -1)} in round {round}";
        if (store.HasKey(EvenOnly) != (round % 2 == 0)) return $"even is {(store.HasKey(EvenOnly) ? "present" : "absent")} in round {round}";
        if (store.HasKey(EvenOnly) && store.GetInt(EvenOnly) != round) return $"even is {store.GetInt(EvenOnly)} in round {round}";
        return null;
    }
}
