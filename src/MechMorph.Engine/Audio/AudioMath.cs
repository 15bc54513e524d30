using MechMorph.Engine.Core;

namespace MechMorph.Engine.Audio;

/// <summary>Checks shared by everything that takes a volume or a pitch from game code.</summary>
internal static class AudioMath
{
    /// <summary>Pitch limits (playback speed): below this a sound just rumbles, above it aliases.</summary>
    public const float MinPitch = 0.05f, MaxPitch = 4f;

    public static float SanitiseVolume(float value, float fallback, Log log, string what)
    {
        if (float.IsNaN(value))
        {
            log.Warning($"{what} was NaN; using {fallback}.");
            return fallback;
        }
        return Math.Clamp(value, 0f, 1f);
    }

    public static float SanitisePitch(float value, Log log)
    {
        if (float.IsNaN(value))
        {
            log.Warning("Audio pitch was NaN; using 1.");
            return 1f;
        }
        return Math.Clamp(value, MinPitch, MaxPitch);
    }
}
