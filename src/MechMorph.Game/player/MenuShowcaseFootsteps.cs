using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Player;

/// <summary>Plays the showcase robot's footsteps on the walk clip's foot-plant events.</summary>
public sealed class MenuShowcaseFootsteps : Component
{
    public AudioClip? right;
    public AudioClip? left;
    /// <summary>Loudness of a step, 0 to 1. Default 0.5 (the menu music leads).</summary>
    public float volume = 0.5f;

    private AudioSource? source;

    protected override void OnStart() => source = GetComponent<AudioSource>();

    public void RightFoot() => source?.PlayOneShot(right, volume);
    public void LeftFoot() => source?.PlayOneShot(left, volume);
}
