using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Match;

/// <summary>
/// Hides the active form while the camera is pressed up against it (a wall behind the player pulls the
/// camera in), so the form's own body does not fill the view and hide what it aims at.
/// </summary>
public class CloseCameraFade : Component
{
    internal SmoothFollow? follow;
    /// <summary>Closer than this to the follow point (metres), the form is hidden.</summary>
    internal float hideWithin = 2.6f;

    private Transform? shownFor;
    private readonly List<MeshRenderer> renderers = new();
    private bool hidden;

    public bool Hidden => hidden;

    protected override void OnLateFrame()
    {
        var form = follow?.mainObjectToRotate;
        var target = follow?.target;
        if (!ReferenceEquals(form, shownFor))
        {
            Show(true);
            renderers.Clear();
            shownFor = form;
            if (form.Exists()) form!.Object.GetComponentsInChildren(renderers);
        }
        var camera = CameraDirector.Of(Runtime).Output;
        if (!form.Exists() || !target.Exists() || camera == null || !CameraDirector.Of(Runtime).Live.Exists())
        {
            Show(true);
            return;
        }
        float d = Vector3.Distance(camera.Transform.Position, target!.Position);
        Show(d >= hideWithin);
    }

    private void Show(bool show)
    {
        if (hidden == !show) return;
        hidden = !show;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Exists()) renderers[i].Enabled = show;
    }

    protected override void OnDisabled() => Show(true);
}
