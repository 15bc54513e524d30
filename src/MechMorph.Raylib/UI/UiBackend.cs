using MechMorph.Backend.Host;
using MechMorph.Backend.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Backend.UI;

/// <summary>Wires the UI to the window: device input, the clipboard, shaped text and the drawing pass.</summary>
public static class UiBackend
{
    /// <summary>
    /// Call once after the window opened. When the runtime has virtual input, the UI takes its mouse
    /// and touches from there (one pointer truth for UI and on-screen controls); else from the window. Text comes from <paramref name="text"/> when given (shared with
    /// other passes), else from a cache the pass owns. Dispose the returned pass before the window closes.
    /// </summary>
    public static UiDrawPass Install(GameRuntime runtime, RaylibHost host, TextTextures? text = null, bool readTouches = false)
    {
        var ui = UiSystem.Of(runtime);
        var virtualInput = runtime.GetSystem<VirtualInput>();
        ui.InputSource = virtualInput != null
            ? new PointerStateFeed(virtualInput.Pointers, new RaylibUiInput(ui) { ReadPointers = false })
            : new RaylibUiInput(ui) { ReadTouches = readTouches };
        ui.Clipboard = new RaylibClipboard();
        bool owned = text == null;
        text ??= new TextTextures(RaylibTextureStore.Instance, runtime.Log);
        ui.TextMeasurer = text;
        var pass = new UiDrawPass(runtime.Log, text, owned);
        host.AddPass(pass);
        return pass;
    }
}
