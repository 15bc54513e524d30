using MechMorph.Engine.Storage;

namespace MechMorph.StoreWriter;

/// <summary>
/// The values of one round, derived from its number so a reader can tell a whole round from a mix.
/// Each writer puts its keys under its own prefix, so two writers on one file can be told apart.
/// </summary>
public sealed class RoundKeys(string prefix)
{
    public const int FillerCount = 50;

    public string Round => prefix + "round";
    private string Third => prefix + "third";
    private string Label => prefix + "label";
    private string EvenOnly => prefix + "even";
    private string Filler(int i) => prefix + "filler" + i;

    private static float ThirdOf(int round) => round / 3f;
    private static string LabelOf(int round) => $"round {round} 🤖 e\u0301 𝄞";

    public void Write(IPreferenceStore store, int round)
    {
        store.SetInt(Round, round);
        store.SetFloat(Third, ThirdOf(round));
        store.SetString(Label, LabelOf(round));
        for (int i = 0; i < FillerCount; i++) store.SetInt(Filler(i), round + i);
        if (round % 2 == 0) store.SetInt(EvenOnly, round);
        else store.DeleteKey(EvenOnly);
    }

    /// <summary>Null when the store holds exactly one round's values, else what is off.</summary>
    public string? CheckConsistent(IPreferenceStore store)
    {
        int round = store.GetInt(Round);
        if (store.GetFloat(Third, float.NaN) != ThirdOf(round)) return $"{Third} is {store.GetFloat(Third)} in round {round}";
        if (store.GetString(Label) != LabelOf(round)) return $"{Label} is \"{store.GetString(Label)}\" in round {round}";
        for (int i = 0; i < FillerCount; i++)
            if (store.GetInt(Filler(i), -1) != round + i) return $"{Filler(i)} is {store.GetInt(Filler(i), -1)} in round {round}";
        if (store.HasKey(EvenOnly) != (round % 2 == 0)) return $"{EvenOnly} is {(store.HasKey(EvenOnly) ? "present" : "absent")} in round {round}";
        if (store.HasKey(EvenOnly) && store.GetInt(EvenOnly) != round) return $"{EvenOnly} is {store.GetInt(EvenOnly)} in round {round}";
        return null;
    }
}
