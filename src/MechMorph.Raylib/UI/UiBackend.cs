using MechMorph.Backend.Host;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Backend.UI;

/// <summary>Wires the UI to the window: device input, the clipboard and the drawing pass.</summary>
public static class UiBackend
{
    /// <summary>Call once after the window opened; returns the pass (the host keeps it; dispose it with the host).</summary>
    public static UiDrawPass Install(GameRuntime runtime, RaylibHost host, bool readTouches = false)
    {
        var ui = UiSystem.Of(runtime);
        ui.InputSource = new RaylibUiInput(ui) { ReadTouches = readTouches };
        ui.Clipboard = new RaylibClipboard();
        var pass = new UiDrawPass(runtime.Log);
        host.AddPass(pass);
        return pass;
    }
}
