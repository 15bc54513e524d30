using System.Collections;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Match;

/// <summary>Shakes the follow camera for a while when a heavy attack lands. Lives on the main camera object.</summary>
public class ShakeObject : Component
{
    /// <summary>Noise amplitude gain while shaking.</summary>
    public const float ShakeGain = 15f;

    /// <summary>Duration of the latest shake request, seconds.</summary>
    public float shakeTimer;
    /// <summary>Kept for configuration; the shake strength is fixed.</summary>
    public float shakeAmount;
    /// <summary>The virtual camera whose noise is driven.</summary>
    internal VirtualCamera? VirtualCamera;

    /// <summary>Shakes at full strength for <paramref name="shakeDuration"/> scaled seconds; the power is ignored.</summary>
    public void ShakeCamera(float shakePower, float shakeDuration)
    {
        shakeTimer = shakeDuration;
        SetGain(ShakeGain);
        StartSequence(WaitThenStopShake());
    }

    /// <summary>Every call has its own stop: overlapping shakes end when the first of them ends.</summary>
    public IEnumerator WaitThenStopShake()
    {
        float wait = shakeTimer;
        yield return Wait.Seconds(wait);
        SetGain(0f);
    }

    // Every virtual camera shakes, not only the follow camera: the live one may be another (the car's),
    // and one that stops being live mid-shake must not go on shaking.
    private void SetGain(float gain)
    {
        var noise = VirtualCamera.Exists() ? VirtualCamera!.GetComponent<CameraNoise>() : null;
        if (noise != null) noise.AmplitudeGain = gain;
        var all = CameraDirector.Of(Runtime).Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i].Noise;
            if (other != null) other.AmplitudeGain = gain;
        }
    }
}
