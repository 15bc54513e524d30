/*
 * Gives UI tests a runtime without a window, a canvas and shorthand for input. The helpers for
 * mouse, keys and text first write to the shared UiInput and then run one frame, so their effect
 * is visible as soon as they return. Input set directly on the rig takes effect only at the next
 * Step.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.UI;

/// <summary>A headless runtime with one canvas at 1920x1080 (scale 1), and pointer helpers.</summary>
public sealed class UiRig
{
    /// <summary>
    /// The screen size is set before the canvas is made, and the closing step runs one frame so
    /// that tests start from a canvas already processed.
    /// </summary>
    public UiRig(int width = 1920, int height = 1080)
    {
        Ui = UiSystem.Of(Host.Runtime);
        Ui.SetScreenSize(width, height);
        Canvas = UiBuild.Canvas(Host.Scene, "Canvas");
        Root = Canvas.Object;
        Host.Step();
    }

    public Headless Host { get; } = new();
    public GameRuntime Runtime => Host.Runtime;
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public SceneObject Root { get; }
    public UiInput Input => Ui.Input;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>An image-backed object at a fixed rect (top-left at <paramref name="x"/>, <paramref name="y"/>, reference units).</summary>
    public Image Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var img = UiBuild.Image(parent ?? Root, name, UiTheme.Panel);
        img.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public void MouseDown(Vector2 at)
    {
        Input.MousePosition = at;
        Input.MouseDown = true;
        Step();
    }

    public void MouseMove(Vector2 to)
    {
        Input.MousePosition = to;
        Step();
    }

    public void MouseUp()
    {
        Input.MouseDown = false;
        Step();
    }

    public void Tap(Vector2 at)
    {
        // Press and release take a frame each; set within a single frame, the button would end up
        // unpressed and no press would be seen.
        MouseDown(at);
        MouseUp();
    }

    public void Keys(params UiKey[] keys)
    {
        foreach (var k in keys) Input.PressKey(k);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }
}
