/*
 * Ties each fixed sound to a name, a render function, a target loudness and a loop flag, and
 * exposes the finished clips as properties. SoundId is the key to it all: its number is the index
 * into Recipes and also into the clips array, which Load fills by rendering each recipe, mastering
 * it to LoudnessDb and storing it at the recipe's own index. The constructor reads the Loop flags
 * by the same index to decide what IsLoop reports. A new sound therefore needs an id, a recipe at
 * the same position and a property.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

// The list of sounds: what each is called, how it is made and how loud it sits in the mix.
public sealed partial class GameSounds
{
    /// <summary>
    /// The numbers are used as array indexes, so leave them implicit: they must start at 0 and have
    /// no gaps.
    /// </summary>
    private enum SoundId
    {
        /// <summary>
        /// BulletShot is 0 and CarTyreLoop 37. A name inserted in the middle shifts all later ones,
        /// so its recipe must go in at the same place or the properties after it return the wrong
        /// clips.
        /// </summary>
        BulletShot, MinigunVolley, MissileLaunch, MissileHit, EnemyRifleShot, EnemyLauncher, BulletImpactMetal,
        ExplosionBig, ExplosionSmall, Kick, Whack, Stomp, Shatter,
        RobotFootstepRight, RobotFootstepLeft, CrocFootstepRight, CrocFootstepLeft,
        CrocBite, CrocSweep, FlameLoop, Charge, Hurt, Death,
        UiClick, UiBack, CoinPickup, CoinSpill, StarPop, DailyRewardClaim, AdCountdownTick,
        RewardFanfare, GameOverSting, ShowcaseIntro, ShowcaseReady,
        MenuTheme, GameplayTheme, CarEngineLoop, CarTyreLoop,
    }

    /// <param name="LoudnessDb">Loudest 50 ms, RMS dBFS: explosions near -6, interface ticks near -19, so the mix stays balanced.</param>
    private readonly record struct Recipe(SoundId Id, string Name, Func<SoundBuffer> Render, float LoudnessDb, bool Loop = false);

    // In SoundId order; a test checks the order.
    private static readonly Recipe[] Recipes =
    {
        new(SoundId.BulletShot, "bullet_shot", WeaponSounds.BulletShot, -9f),
        new(SoundId.MinigunVolley, "minigun_volley", WeaponSounds.MinigunVolley, -9f),
        new(SoundId.MissileLaunch, "missile_launch", WeaponSounds.MissileLaunch, -10f),
        new(SoundId.MissileHit, "missile_hit", ImpactSounds.MissileHit, -8f),
        new(SoundId.EnemyRifleShot, "enemy_rifle_shot", WeaponSounds.EnemyRifleShot, -11f),
        new(SoundId.EnemyLauncher, "enemy_launcher", WeaponSounds.EnemyLauncher, -11f),
        new(SoundId.BulletImpactMetal, "bullet_impact_metal", WeaponSounds.BulletImpactMetal, -14f),
        new(SoundId.ExplosionBig, "explosion_big", ImpactSounds.ExplosionBig, -6f),
        new(SoundId.ExplosionSmall, "explosion_small", ImpactSounds.ExplosionSmall, -8f),
        new(SoundId.Kick, "kick", ImpactSounds.Kick, -10f),
        new(SoundId.Whack, "whack", ImpactSounds.Whack, -10f),
        new(SoundId.Stomp, "stomp", ImpactSounds.Stomp, -7f),
        new(SoundId.Shatter, "shatter", ImpactSounds.Shatter, -10f),
        new(SoundId.RobotFootstepRight, "robot_footstep_right", () => CharacterSounds.RobotStep(rightFoot: true), -15f),
        new(SoundId.RobotFootstepLeft, "robot_footstep_left", () => CharacterSounds.RobotStep(rightFoot: false), -15f),
        new(SoundId.CrocFootstepRight, "croc_footstep_right", () => CharacterSounds.CrocStep(rightFoot: true), -18f),
        new(SoundId.CrocFootstepLeft, "croc_footstep_left", () => CharacterSounds.CrocStep(rightFoot: false), -18f),
        new(SoundId.CrocBite, "croc_bite", CharacterSounds.Bite, -11f),
        new(SoundId.CrocSweep, "croc_sweep", CharacterSounds.TailSweep, -12f),
        new(SoundId.FlameLoop, "flame_loop", CharacterSounds.FlameLoop, -14f, Loop: true),
        new(SoundId.Charge, "charge", CharacterSounds.Charge, -11f),
        new(SoundId.Hurt, "hurt", CharacterSounds.Hurt, -12f),
        new(SoundId.Death, "death", CharacterSounds.Death, -11f),
        new(SoundId.UiClick, "ui_click", InterfaceSounds.Click, -19f),
        new(SoundId.UiBack, "ui_back", InterfaceSounds.Back, -19f),
        new(SoundId.CoinPickup, "coin_pickup", InterfaceSounds.CoinPickup, -15f),
        new(SoundId.CoinSpill, "coin_spill", InterfaceSounds.CoinSpill, -15f),
        new(SoundId.StarPop, "star_pop", InterfaceSounds.StarPop, -14f),
        new(SoundId.DailyRewardClaim, "daily_reward_claim", InterfaceSounds.DailyRewardClaim, -14f),
        new(SoundId.AdCountdownTick, "ad_countdown_tick", InterfaceSounds.AdCountdownTick, -20f),
        new(SoundId.RewardFanfare, "reward_fanfare", InterfaceSounds.RewardFanfare, -11f),
        new(SoundId.GameOverSting, "game_over_sting", InterfaceSounds.GameOverSting, -11f),
        new(SoundId.ShowcaseIntro, "showcase_intro", InterfaceSounds.ShowcaseIntro, -14f),
        new(SoundId.ShowcaseReady, "showcase_ready", InterfaceSounds.ShowcaseReady, -12f),
        new(SoundId.MenuTheme, "menu_theme", MusicTracks.MenuTheme, -12f, Loop: true),
        new(SoundId.GameplayTheme, "gameplay_theme", MusicTracks.GameplayTheme, -15f, Loop: true),
        new(SoundId.CarEngineLoop, "car_engine_loop", CarSounds.EngineLoop, -16f, Loop: true),
        new(SoundId.CarTyreLoop, "car_tyre_loop", CarSounds.TyreLoop, -18f, Loop: true),
    };

    /// <summary>
    /// True when a cast from SoundId to int finds the matching recipe for every id. Nothing in Load
    /// checks this, and a mismatch would play wrong sounds without an error.
    /// </summary>
    internal static bool RecipesFollowIds()
    {
        // Catches swapped, doubled or misplaced recipes, such as Kick's recipe standing at index
        // 10, where Whack belongs.
        for (int i = 0; i < Recipes.Length; i++) if ((int)Recipes[i].Id != i) return false;
        // Catches a recipe missing at the end, which the loop can't see: without CarTyreLoop's
        // entry the other 37 still match, but 37 is not 38.
        return Recipes.Length == Enum.GetValues<SoundId>().Length;
    }

    /// <summary>One robot bullet: click plus noise crack.</summary>
    public AudioClip BulletShot => this[SoundId.BulletShot];
    /// <summary>The robot's volley of bullets from both barrels.</summary>
    public AudioClip MinigunVolley => this[SoundId.MinigunVolley];
    /// <summary>
    /// Like the other properties here, this returns the same clip object on each read; IsLoop
    /// compares by reference and relies on that.
    /// </summary>
    public AudioClip MissileLaunch => this[SoundId.MissileLaunch];
    /// <summary>
    /// Already contains a blast of its own (scale 0.7) under the clang, so playing an explosion
    /// with it doubles the boom.
    /// </summary>
    public AudioClip MissileHit => this[SoundId.MissileHit];
    public AudioClip EnemyRifleShot => this[SoundId.EnemyRifleShot];
    public AudioClip EnemyLauncher => this[SoundId.EnemyLauncher];
    public AudioClip BulletImpactMetal => this[SoundId.BulletImpactMetal];
    /// <summary>
    /// Has the highest loudness target in the table, -6 dB; the other recipes are set below it.
    /// </summary>
    public AudioClip ExplosionBig => this[SoundId.ExplosionBig];
    /// <summary>
    /// Made by the same routine as the big blast at scale 0.55, which raises the boom's starting
    /// pitch from 110 to about 148 Hz (110 / sqrt 0.55).
    /// </summary>
    public AudioClip ExplosionSmall => this[SoundId.ExplosionSmall];
    /// <summary>
    /// The thud comes 0.09 s into the clip, after a short swish, so start it that much before the
    /// contact it should match.
    /// </summary>
    public AudioClip Kick => this[SoundId.Kick];
    /// <summary>
    /// The smack comes at 0.15 s, later than the kick's, because the arm's swing is heard first.
    /// </summary>
    public AudioClip Whack => this[SoundId.Whack];
    /// <summary>
    /// Unlike the kick and whack it has no lead-in: the boom starts at time 0.
    /// </summary>
    public AudioClip Stomp => this[SoundId.Stomp];
    /// <summary>A breakable prop shattering (the match's destruction clip).</summary>
    public AudioClip Shatter => this[SoundId.Shatter];
    public AudioClip RobotFootstepRight => this[SoundId.RobotFootstepRight];
    /// <summary>
    /// Rendered at 0.93 of the right foot's pitch, so alternating steps don't sound identical.
    /// </summary>
    public AudioClip RobotFootstepLeft => this[SoundId.RobotFootstepLeft];
    /// <summary>
    /// Mastered 3 dB below the robot's step, to keep the croc form lighter on its feet.
    /// </summary>
    public AudioClip CrocFootstepRight => this[SoundId.CrocFootstepRight];
    public AudioClip CrocFootstepLeft => this[SoundId.CrocFootstepLeft];
    /// <summary>
    /// The jaws clack at 0.12 s and again at 0.16 s, over a growl that starts at once.
    /// </summary>
    public AudioClip CrocBite => this[SoundId.CrocBite];
    /// <summary>
    /// In stereo: the swish pans from -0.6 to 0.6 and the thud lands at 0.45 s, right of centre.
    /// </summary>
    public AudioClip CrocSweep => this[SoundId.CrocSweep];
    /// <summary>Loop: play with looping on while the flame is out.</summary>
    public AudioClip FlameLoop => this[SoundId.FlameLoop];
    /// <summary>
    /// The build-up has a fixed length with the crunch at 1.05 s, whatever the charge itself does.
    /// </summary>
    public AudioClip Charge => this[SoundId.Charge];
    /// <summary>The mechanical grunt when the player takes a hit.</summary>
    public AudioClip Hurt => this[SoundId.Hurt];
    /// <summary>
    /// The whine fades out by 1.8 s; the body's fall is heard at 1.7 s.
    /// </summary>
    public AudioClip Death => this[SoundId.Death];
    public AudioClip UiClick => this[SoundId.UiClick];
    public AudioClip UiBack => this[SoundId.UiBack];
    public AudioClip CoinPickup => this[SoundId.CoinPickup];
    public AudioClip CoinSpill => this[SoundId.CoinSpill];
    public AudioClip StarPop => this[SoundId.StarPop];
    public AudioClip DailyRewardClaim => this[SoundId.DailyRewardClaim];
    /// <summary>
    /// Has the lowest target in the table, -20 dB.
    /// </summary>
    public AudioClip AdCountdownTick => this[SoundId.AdCountdownTick];
    /// <summary>The win sting.</summary>
    public AudioClip RewardFanfare => this[SoundId.RewardFanfare];
    /// <summary>
    /// Shares the win sting's target of -11 dB, so both results sound equally loud.
    /// </summary>
    public AudioClip GameOverSting => this[SoundId.GameOverSting];
    /// <summary>The showcase's first intro sound (power-on).</summary>
    public AudioClip ShowcaseIntro => this[SoundId.ShowcaseIntro];
    /// <summary>The showcase's second intro sound (servo rev and lock).</summary>
    public AudioClip ShowcaseReady => this[SoundId.ShowcaseReady];
    /// <summary>Loop: the main menu's music, 30 s.</summary>
    public AudioClip MenuTheme => this[SoundId.MenuTheme];
    /// <summary>Loop: the match's music, 32 s, quieter under the fight.</summary>
    public AudioClip GameplayTheme => this[SoundId.GameplayTheme];
    /// <summary>Loop: the car's engine at idle, 2 s; the car plays it faster with speed.</summary>
    public AudioClip CarEngineLoop => this[SoundId.CarEngineLoop];
    /// <summary>Loop: tyres scrubbing, 1.5 s; heard while the car slides.</summary>
    public AudioClip CarTyreLoop => this[SoundId.CarTyreLoop];
}
