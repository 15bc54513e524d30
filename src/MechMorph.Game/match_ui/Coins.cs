using System.Collections;
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// A coin pickup: once the player comes near it flies to the player; on touch it pays its value,
/// sparkles, chimes and, when the chime is over, deactivates itself back into the pool.
/// Coins nobody comes near never expire (hundreds lie about after a long fight), so a far coin costs
/// almost nothing: beyond <see cref="WakeMargin"/> of its reach no overlap query, trigger or body; beyond
/// <see cref="SpinRadius"/>, where it is a speck, it stands still; beyond <see cref="SleepRadius"/> it
/// sleeps in the <see cref="CoinField"/>, switched off. Its sparkle system is switched on only for the sparkle.
/// </summary>
public class Coins : Component
{
    internal ParticleSystem? particle;
    internal MeshRenderer? meshRenderer;
    /// <summary>The disc's spin, held still while the coin is too far to be seen turning.</summary>
    internal CoinSpin? spin;
    /// <summary>Lowest value of one coin (0..100).</summary>
    internal int minCoinsValue = 5;
    /// <summary>Highest value of one coin, inclusive (0..100).</summary>
    internal int maxCoinsValue = 10;
    internal int playerLayer = Layers.MaskOf(GameLayers.Player);
    /// <summary>Radius within which the coin notices the player, units.</summary>
    internal float gotoPlayerRadius = 10f;
    /// <summary>Flight speed toward the player, units per second.</summary>
    internal float gotoPlayerSpeed = 20f;
    private Transform? player;
    private Vector3 lookOffset;
    private readonly List<Component> found = new();

    public Transform? Player => player;

    protected override void OnEnabled()
    {
        lookOffset = new Vector3(0, 5, 0);
        // The sparkle plays only when the coin is taken; until then its system is off and costs nothing.
        if (particle != null && !particle.IsAlive) particle.Enabled = false;
    }

    protected override void OnDisabled() => player = null;

    /// <summary>
    /// Units beyond <see cref="gotoPlayerRadius"/>, measured from the active form's origin, within which a
    /// coin keeps its trigger and looks for the player's colliders; farther, it only waits (a form's
    /// colliders reach a few units from its origin, and the form moves well under this in a frame).
    /// </summary>
    public const float WakeMargin = 8f;

    /// <summary>
    /// Units from the active form's origin within which a coin's disc spins. Farther it is a few pixels
    /// across and stands still (it spins again as the player closes in, long before it can fly).
    /// </summary>
    public const float SpinRadius = 45f;

    /// <summary>Units from the active form beyond which a coin goes to sleep (a little past <see cref="SpinRadius"/>, so it does not flicker awake and asleep).</summary>
    public const float SleepRadius = SpinRadius + 5f;

    /// <summary>Where the coin field keeps this coin while it sleeps; -1 while awake.</summary>
    internal int FieldSlot { get; set; } = -1;

    /// <summary>True while the coin sleeps far from the player, switched off.</summary>
    public bool Asleep => FieldSlot >= 0;

    private Collider? trigger;
    private Rigidbody? body;
    private bool idle;

    /// <summary>True while the coin waits far from the player: no overlap query, no trigger, no body in the physics world.</summary>
    public bool Idle => idle;

    protected override void OnFrame()
    {
        // Coins nobody comes near (hundreds after a long fight) cost nothing but this distance check.
        float distance2 = player.Exists() ? 0f : SquaredDistanceToForm();
        float reach = gotoPlayerRadius + WakeMargin;
        bool far = distance2 > reach * reach;
        SetIdle(far);
        if (spin != null) spin.Enabled = distance2 <= SpinRadius * SpinRadius;
        if (distance2 > SleepRadius * SleepRadius)
        {
            CoinField.Of(Runtime).Sleep(this);
            return;
        }
        if (far) return;
        found.Clear();
        Runtime.Physics().OverlapSphere(Transform.Position, gotoPlayerRadius, playerLayer, found);
        if (found.Count > 0)
        {
            player = found[0].Transform;
            // Aim at the middle of the body that was found, not 5 units over its feet: that point is
            // inside the robot's reach (2.7 tall) but far above the croc's (1.4), which never got a coin.
            if (found[0] is Collider c) lookOffset = Vector3.Transform(c.Center, player.Rotation);
        }
        if (!player.Exists()) return;
        Transform.LookAt(player!.Position + lookOffset);
        Transform.Position += Transform.Forward * gotoPlayerSpeed * Clock.DeltaTime;
    }

    /// <summary>Squared distance to the active form; 0 without a form (nothing to measure from: look the usual way).</summary>
    private float SquaredDistanceToForm()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm!.activePlayer.Exists()) return 0f;
        return Vector3.DistanceSquared(Transform.Position, gm.activePlayer!.Transform.Position);
    }

    private void SetIdle(bool value)
    {
        if (value == idle) return;
        idle = value;
        trigger ??= GetComponent<Collider>();
        body ??= GetComponent<Rigidbody>();
        if (trigger != null) trigger.Enabled = !value;
        if (body != null) body.Enabled = !value;
    }

    protected override void OnTriggerEnter(Component otherCollider)
    {
        var other = otherCollider.Object;
        if (!other.CompareTag(GameTags.Player)) return;
        if (UIManager.instance.Exists())
        {
            int v = Runtime.Rng.Range(minCoinsValue, maxCoinsValue + 1);
            SavedCounters.Add(Runtime.Prefs, CommonInfo.COINS, v);
            UIManager.instance!.coinsCollected += v;
        }
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (particle != null)
        {
            particle.Enabled = true;
            particle.Play();
        }
        Runtime.Log.Info(other.Name);
        GetComponent<AudioSource>()?.Play();
        StartSequence(WaitThenHide());
    }

    public IEnumerator WaitThenHide()
    {
        yield return Wait.Seconds(GetComponent<AudioSource>()?.Clip?.Length ?? 0f);
        Object.SetActive(false);
        if (meshRenderer != null) meshRenderer.Enabled = true;
    }
}
