using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// The key printed on a HUD button: the first key (or mouse button) the binding table gives its
/// action, read again every frame so a rebinding shows at once. Names are made once per key.
/// </summary>
public class KeyCap : Component
{
    internal string action = "";
    internal Label? label;
    private static readonly Dictionary<(BindingSource, int), string> names = new();

    protected override void OnLateFrame()
    {
        if (label == null) return;
        string text = NameOf(Runtime.Input().Bindings.Find(action));
        if (!ReferenceEquals(text, label.Text)) label.Text = text;
    }

    /// <summary>The short name of the binding's first key or mouse button; "" when it has none.</summary>
    public static string NameOf(InputBinding? binding)
    {
        if (binding == null) return "";
        foreach (var b in binding.Sources)
        {
            if (b.Source is not (BindingSource.Key or BindingSource.MouseButton)) continue;
            lock (names)
            {
                if (!names.TryGetValue((b.Source, b.Code), out var n))
                    names[(b.Source, b.Code)] = n = b.Source == BindingSource.Key ? KeyName((Key)b.Code) : MouseName((MouseButton)b.Code);
                return n;
            }
        }
        return "";
    }

    private static string KeyName(Key k) => k switch
    {
        Key.Escape => "Esc",
        Key.Space => "Space",
        _ => k.ToString(),
    };

    private static string MouseName(MouseButton m) => m switch
    {
        MouseButton.Left => "LMB",
        MouseButton.Right => "RMB",
        _ => "MMB",
    };
}
