using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Game.Match;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// Where coins far from the player sleep: switched off, out of every frame loop, a coin costs nothing
/// but a distance check here every <see cref="CheckEvery"/> frames (an eighth of them each frame, in the
/// order they fell asleep). When the active form comes within <see cref="Coins.SpinRadius"/> the coin is
/// switched on again and carries on as any coin does; the form would need 200 units a second to reach
/// a coin's pull unseen (at 60 frames a second; half that at 30). A sleeping coin moved elsewhere (a
/// pool handing it out again) is measured where it is now.
/// </summary>
public sealed class CoinField : RuntimeSystem
{
    /// <summary>Frames between two checks of one sleeping coin.</summary>
    public const int CheckEvery = 8;

    private readonly List<Coins> sleeping = new();
    private int cursor;

    private CoinField(GameRuntime runtime) : base(runtime) { }

    public static CoinField Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new CoinField(r));

    /// <summary>Coins asleep now.</summary>
    public int SleepingCount => sleeping.Count;

    internal void Sleep(Coins coin)
    {
        if (coin.FieldSlot >= 0) return;
        coin.FieldSlot = sleeping.Count;
        sleeping.Add(coin);
        coin.Enabled = false;
    }

    public override void FrameStart()
    {
        int n = sleeping.Count;
        if (n == 0) return;
        var gm = GameManager.instance;
        bool noForm = !gm.Exists() || !gm!.activePlayer.Exists();
        var form = noForm ? Vector3.Zero : gm!.activePlayer!.Transform.Position;
        int checks = noForm ? n : (n + CheckEvery - 1) / CheckEvery;
        for (int k = 0; k < checks && sleeping.Count > 0; k++)
        {
            if (cursor >= sleeping.Count) cursor = 0;
            var coin = sleeping[cursor];
            if (coin.IsDestroyed) { RemoveAt(cursor); continue; }
            // No form to measure from: every coin wakes and looks the usual way.
            bool wake = noForm || (coin.Object.ActiveInHierarchy
                && Vector3.DistanceSquared(coin.Transform.Position, form) <= Coins.SpinRadius * Coins.SpinRadius);
            if (!wake) { cursor++; continue; }
            RemoveAt(cursor);
            coin.Enabled = true;
        }
    }

    public override void SceneChanged(Scene scene)
    {
        for (int i = sleeping.Count - 1; i >= 0; i--)
            if (sleeping[i].IsDestroyed) RemoveAt(i);
    }

    // The last coin takes the leaver's slot; the check order still depends only on what happened.
    private void RemoveAt(int slot)
    {
        var leaving = sleeping[slot];
        var last = sleeping[^1];
        sleeping[slot] = last;
        last.FieldSlot = slot;
        sleeping.RemoveAt(sleeping.Count - 1);
        leaving.FieldSlot = -1;
    }
}
