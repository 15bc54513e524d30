using MechMorph.Engine.Core;

namespace MechMorph.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: spatial sources are attenuated and panned
/// relative to its position and right axis. The most recently enabled listener is the one heard.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Runtime.Audio().SetListener(this);

    protected internal override void OnDisabled() => Runtime.Audio().ClearListener(this);
}
