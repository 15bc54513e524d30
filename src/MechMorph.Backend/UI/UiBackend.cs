using MechMorph.Backend.Host;
using MechMorph.Backend.Pictures;
using MechMorph.Backend.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Backend.UI;

/// <summary>Wires the UI to the window: device input, the clipboard, shaped text, pictures and the drawing pass.</summary>
public static class UiBackend
{
    /// <summary>
    /// Call once after the window opened. When the runtime has virtual input, the UI takes its mouse
    /// and touches from there (one pointer truth for UI and on-screen controls); else from the window.
    /// Text and pictures come from caches the pass creates and owns: dispose the returned pass before
    /// the window closes (or let the process end with it).
    /// </summary>
    public static UiDrawPass Install(GameRuntime runtime, RaylibHost host, bool readTouches = false)
    {
        var ui = UiSystem.Of(runtime);
        var virtualInput = runtime.GetSystem<VirtualInput>();
        ui.InputSource = virtualInput != null
            ? new PointerStateFeed(virtualInput.Pointers, new RaylibUiInput(ui, host.Events) { ReadPointers = false })
            : new RaylibUiInput(ui, host.Events) { ReadTouches = readTouches };
        ui.Clipboard = new RaylibClipboard();
        var text = new TextTextures(RaylibTextureStore.Instance, runtime.Log);
        var pictures = new PictureTextures(RaylibTextureStore.Instance, runtime.Log);
        ui.TextMeasurer = text;
        var pass = new UiDrawPass(runtime.Log, text, pictures, owns: true);
        host.AddPass(pass);
        return pass;
    }
}
