using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Enemies;

/// <summary>
/// An enemy soldier: turns to the player's active form, walks as its animation says, fires volleys
/// while the player is in range, shows its health, and dies when its health runs out.
/// </summary>
public class EnemyFireGrounded : Component, IRootMotionReceiver
{
    /// <summary>Seconds after the start until the soldier stops advancing ("Shoot" goes false).</summary>
    public const float AdvanceSeconds = 7f;

    public ObjectTemplate? bullet;
    public Transform? target;
    public Transform[] bulletSpawnLocation = Array.Empty<Transform>();
    /// <summary>Seconds between two volleys.</summary>
    public float fireRate = 1.2f;
    /// <summary>Squared distance: the player is in range while closer than its square root (400 = 20 units).</summary>
    public float maxRange = 400f;
    public float enemyHealth = 100f;
    public SceneObject? mainCanvas;
    public Slider? healthSlider;
    public Animator? anime;
    public Vector3 playerPos;
    public bool dead;
    public bool lockToY = true;
    public bool triggerAnime = true;
    private double nextFireTime;
    /// <summary>Called once when the soldier dies; the templates bind the death report here.</summary>
    public UiEvent onDead = new();
    public Rigidbody? rb;
    private CharacterMover? mover;
    private SoldierCrowd? crowd;
    /// <summary>Where the crowd keeps this soldier; -1 while it is not in it.</summary>
    internal int CrowdSlot { get; set; } = -1;

    public double NextFireTime => nextFireTime;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        anime = GetComponent<Animator>();
        mover = GetComponent<CharacterMover>();
        CallLater(nameof(StopMovement), AdvanceSeconds);
    }

    protected override void OnEnabled() => (crowd ??= SoldierCrowd.Of(Runtime)).Add(this);
    protected override void OnDisabled() => crowd?.Remove(this);

    /// <summary>The animation decides the walking speed ("WalkSpeed", units per second); its own root motion is not used.</summary>
    /// <remarks>With a <see cref="CharacterMover"/> the walk is swept through the physics world and stops at walls and props.</remarks>
    public void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        if (anime == null || dead) return;
        float dt = Clock.DeltaTime;
        var step = Transform.Forward * anime.GetFloat(Parameter(ref walkSpeedId, "WalkSpeed")) * dt;
        if (crowd != null)
        {
            var push = crowd.Separation(this, step, dt, out bool blocked);
            step = blocked ? push : step + push;
        }
        // The step put off last frame comes first, so a soldier that has stopped still finishes it.
        step += owedStep;
        owedStep = Vector3.Zero;
        // A push of under a millimetre is a crowd at rest: no sweep for it.
        if (step.LengthSquared() < 1e-6f) return;
        if (mover is not { Enabled: true })
        {
            Transform.Position += step;
            return;
        }
        // Away from the player a walk is swept every other frame, two frames' steps at once (by slot, so
        // half a crowd sweeps each frame): a couple of centimetres later, where nobody looks closely.
        if (playerPos.LengthSquared() > SweepEveryFrameWithin * SweepEveryFrameWithin && ((Clock.FrameCount + CrowdSlot) & 1) != 0)
        {
            owedStep = step;
            return;
        }
        mover.Move(step);
    }

    /// <summary>Units from the player within which a soldier sweeps its walk every frame.</summary>
    public const float SweepEveryFrameWithin = 12f;
    private Vector3 owedStep;

    protected override void OnFrame()
    {
        if (mainCanvas != null && target.Exists())
            Face(mainCanvas.Transform, target!.Position + new Vector3(0, 1.5f, 0) - mainCanvas.Transform.Position);
        var gm = GameManager.instance;
        target = gm.Exists() && gm!.activePlayer.Exists() ? gm.activePlayer!.Transform : null;
        if (target == null) return;
        playerPos = target.Position - Transform.Position;

        if (playerPos.LengthSquared() < maxRange) anime?.SetBool(Parameter(ref fireId, "Fire"), true);
        else
        {
            anime?.SetBool(Parameter(ref fireId, "Fire"), false);
            StopAnimation();
            return;
        }
        if (dead) return;

        // Upright unless the player is straight above or below (then it looks up or down at them).
        var flat = new Vector3(playerPos.X, 0, playerPos.Z);
        Face(Transform, lockToY && flat.LengthSquared() > 1e-6f * playerPos.LengthSquared() ? flat : playerPos);

        if (!(gm!.gameOver && gm.isTransforming) && Clock.Time > nextFireTime && (crowd == null || crowd.TakeShots(bulletSpawnLocation.Length)))
        {
            nextFireTime = Clock.Time;
            foreach (var muzzle in bulletSpawnLocation)
            {
                muzzle.LookAt(target.Position);
                if (bullet != null) FiredProjectiles.Fire(Runtime, bullet, muzzle, Object);
            }
            nextFireTime += fireRate;
        }

        if (triggerAnime)
        {
            triggerAnime = false;
            StartAnimation();
        }
    }

    private int fireId = -1, walkSpeedId = -1;

    /// <summary>A parameter's id, looked up by name once (-1 until the graph knows it).</summary>
    private int Parameter(ref int id, string name) => id >= 0 ? id : id = anime!.ParameterId(name);

    /// <summary>Turns a transform to look along <paramref name="direction"/>; unchanged facings are not written (a write re-poses the whole rig).</summary>
    private static void Face(Transform t, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        var rotation = Quaternion.Normalize(Engine.Core.Transform.LookRotation(direction, Vector3.UnitY));
        if (rotation != t.Rotation) t.Rotation = rotation;
    }

    public void StartAnimation() => anime?.SetBool("Shoot", true);
    public void StopAnimation() => triggerAnime = true;
    public void StopMovement() => anime?.SetBool("Shoot", false);

    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (healthSlider != null) healthSlider.Value = enemyHealth;
        if (enemyHealth > 0 || dead) return;

        if (GameManager.instance.Exists()) GameManager.instance!.killingGangstarCount();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).Object.CompareTag(GameTags.SparkEffect))
        {
            Transform.GetChild(0).Object.SetActive(true);
            Explode();
            if (anime != null) anime.Enabled = false;
        }
        dead = true;
        if (anime != null)
        {
            anime.SetTrigger("Dead");
            onDead.Invoke();
        }
        mainCanvas?.SetActive(false);
        Transform.SetParent(null);
        if (rb != null) Object.RemoveComponent(rb);
        Runtime.Destroy(Object, 2f);
    }

    private readonly List<Rigidbody> bodies = new();
    private readonly List<BoxCollider> boxes = new();

    /// <summary>The parts fall apart: every body turns dynamic and every box collider comes on.</summary>
    public void Explode()
    {
        bodies.Clear();
        boxes.Clear();
        Object.GetComponentsInChildren(bodies);
        Object.GetComponentsInChildren(boxes);
        foreach (var b in bodies) b.IsKinematic = false;
        foreach (var c in boxes) c.Enabled = true;
    }
}
