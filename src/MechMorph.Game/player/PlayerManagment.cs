/*
 * Swaps a character between its two forms by way of a third object, the model that plays the
 * morph. Transform hides the leaving form and starts Conversion, which waits, shows the arriving
 * form where the model stands and then points the UI and the game manager at it. The remaining
 * methods hand out settings or forward attacks to the two forms' control components, doing nothing
 * when that component is not set.
 */
using System.Collections;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Player;

/// <summary>
/// One playable character: its robot form, its croc form and the transformation model that plays
/// the morph between them. Form numbers: 0 switches to the croc form, 1 to the robot form.
/// </summary>
public class PlayerManagment : Component
{
    internal SceneObject? robotPlayer;
    internal SceneObject? otherPlayer;
    internal SceneObject? transformAnim;
    /// <summary>Seconds the transformation model stays before the arriving form is shown.</summary>
    internal float convertionAnimTime = 6f;
    internal AudioClip? otherConvertionSound;
    internal AudioClip? robotConvertionSound;
    internal float playerHealth;
    internal PlayerShootingControls? shootingControls;
    internal CrocShootingControls? crocShooting;

    /// <summary>
    /// Hides the inherited Transform property, so inside this class the bare name means this
    /// method. A number other than 0 or 1 changes nothing: no form leaves, and Conversion ends
    /// after its wait.
    /// </summary>
    public new void Transform(int player)
    {
        SceneObject? leaving = player switch { 1 => otherPlayer, 0 => robotPlayer, _ => null };
        if (leaving != null)
        {
            string trigger = player == 1 ? "RobotTrans" : "CrocTrans";
            // The pose is copied before the model is shown, so the morph begins where the form
            // stood; transformAnim must be set.
            transformAnim!.Transform.Position = leaving.Transform.Position;
            transformAnim.Transform.Rotation = leaving.Transform.Rotation;
            leaving.SetActive(false);
            transformAnim.SetActive(true);
            transformAnim.GetComponent<Animator>()?.SetTrigger(trigger);
        }
        StartSequence(Conversion(player));
    }

    public IEnumerator Conversion(int player_num)
    {
        yield return Wait.Seconds(convertionAnimTime);
        SceneObject? arriving = player_num switch { 0 => otherPlayer, 1 => robotPlayer, _ => null };
        if (arriving == null) yield break;
        arriving.Transform.Position = transformAnim!.Transform.Position;
        arriving.Transform.Rotation = transformAnim.Transform.Rotation;
        transformAnim.SetActive(false);
        arriving.SetActive(true);
        if (UIManager.instance.Exists()) UIManager.instance!.SetPlayer(arriving.Transform);
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            // The arriving form needs at least one child: the first is handed over as a target
            // beside the form itself.
            gm!.SetTarget(arriving.Transform.GetChild(0), arriving.Transform);
            if (player_num == 0) gm.EnableCrocControls();
            else gm.EnableRobotControls();
            gm.activePlayer = arriving;
        }
    }

    public AudioClip? GetConvertionAudio(int converTionIndex) => converTionIndex != 0 ? robotConvertionSound : otherConvertionSound;
    public SceneObject? GetRobotPlayer() => robotPlayer;
    public SceneObject? GetOtherPlayer() => otherPlayer;
    public float GetPlayerHealth() => playerHealth;

    public void Kick() => shootingControls?.KickAnim();
    public void Stomp() => shootingControls?.StompAnim();
    public void Whack() => shootingControls?.WhackAnim();
    public void Sweep() => crocShooting?.Sweep();
    public void Charge() => crocShooting?.Charge();
    public void Flame() => crocShooting?.Flame();
}
