using System.Collections;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Movement;
using MechMorph.Game.Match;

namespace MechMorph.Game.Player;

/// <summary>
/// The menu's looping show of one character (34 s a cycle): two intro sounds, the interface object
/// appears and the robot sets off along its path, breaks into a run, morphs into the croc, morphs
/// back, and the cycle starts again. The follow camera, if the scene has one, tracks the shown form.
/// </summary>
public class MenuAnimationController : Component
{
    /// <summary>Seconds of the morph, from hiding the leaving form to showing the arriving one.</summary>
    public const float MorphSeconds = 6f;

    private Animator? anim;
    public SceneObject? canvas;
    public SceneObject? robotPlayer;
    public SceneObject? crocPlayer;
    public SceneObject? transformAnim;
    public AudioSource? myAudio;
    /// <summary>Element 0 plays when switching to the croc, element 1 when switching to the robot.</summary>
    public AudioClip[] transformAudio = Array.Empty<AudioClip>();
    /// <summary>The two intro sounds.</summary>
    public AudioClip[] startingAudio = Array.Empty<AudioClip>();
    public bool isTransforming;
    private int player_num;
    /// <summary>The camera follow to point at the shown form; found in the scene at start when not set.</summary>
    public SmoothFollow? follow;

    private PathMover? mover;

    protected override void OnStart()
    {
        anim = robotPlayer?.GetComponent<Animator>();
        mover = robotPlayer?.GetComponent<PathMover>();
        follow ??= Runtime.FindComponent<SmoothFollow>();
        StartSequence(isRunPlay());
    }

    public IEnumerator isRunPlay()
    {
        if (startingAudio.Length < 1) yield break;
        myAudio?.PlayOneShot(startingAudio[0]);
        yield return Wait.Seconds(2f);
        if (startingAudio.Length < 2) yield break;
        myAudio?.PlayOneShot(startingAudio[1]);
        yield return Wait.Seconds(7f);
        canvas?.SetActive(true);
        if (mover != null) mover.Enabled = true;
        yield return Wait.Seconds(5f);
        anim?.SetBool("isRun", true);
        yield return Wait.Seconds(7f);
        Transformation(0);
        yield return Wait.Seconds(7f);
        Transformation(1);
        yield return Wait.Seconds(6f);
        if (mover != null) mover.Enabled = false;
        StartSequence(isRunPlay());
    }

    public void Transformation(int player)
    {
        player_num = player;
        if (player < 0 || player >= transformAudio.Length) return;
        myAudio?.PlayOneShot(transformAudio[player]);
        if (player == 0 || player == 1)
        {
            var leaving = player == 1 ? crocPlayer : robotPlayer;
            isTransforming = true;
            if (leaving != null && transformAnim != null)
            {
                transformAnim.Transform.Position = leaving.Transform.Position;
                transformAnim.Transform.Rotation = leaving.Transform.Rotation;
            }
            leaving?.SetActive(false);
            transformAnim?.SetActive(true);
            transformAnim?.GetComponent<Animator>()?.SetTrigger(player == 1 ? "RobotTrans" : "CrocTrans");
        }
        StartSequence(Conversion());
    }

    public IEnumerator Conversion()
    {
        yield return Wait.Seconds(MorphSeconds);
        int form = player_num; // read now: a newer switch decides what arrives
        if (form == 0) Arrive(crocPlayer);
        else if (form == 1) Arrive(robotPlayer);
        isTransforming = false;
    }

    private void Arrive(SceneObject? form)
    {
        if (form == null) return;
        if (transformAnim != null)
        {
            form.Transform.Position = transformAnim.Transform.Position;
            form.Transform.Rotation = transformAnim.Transform.Rotation;
            transformAnim.SetActive(false);
        }
        form.SetActive(true);
        if (follow != null && form.Transform.ChildCount > 0) follow.target = form.Transform.GetChild(0);
        isTransforming = false;
    }
}
