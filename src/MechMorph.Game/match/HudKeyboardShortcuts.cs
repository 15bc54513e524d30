using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Match;

/// <summary>
/// Keyboard and gamepad presses of the HUD's buttons: a bound virtual button clicks the on-screen
/// button of the same action, so shortcuts obey the same rules (hidden during a morph, not
/// interactable during a cooldown). Several buttons may share an action (the two transform buttons);
/// the first active one is clicked. While a match screen covers the HUD no shortcut acts: a key never
/// clicks a button the player cannot see.
/// </summary>
public class HudKeyboardShortcuts : Component
{
    private readonly List<(string Input, Button Target)> shortcuts = new();

    /// <summary>True while the HUD is covered (a match screen is up); null: never covered.</summary>
    internal Func<bool>? covered;

    public void Add(string virtualButton, Button target) => shortcuts.Add((virtualButton, target));

    protected override void OnFrame()
    {
        if (covered != null && covered()) return;
        // A key the UI's navigation just used (Escape closing the pause panel) is not a shortcut too.
        if (UiSystem.Of(Runtime).NavigationActedThisFrame) return;
        var input = Runtime.Input();
        string? done = null;
        for (int i = 0; i < shortcuts.Count; i++)
        {
            var (name, button) = shortcuts[i];
            if (name == done || !input.GetButtonDown(name)) continue;
            if (button.Click()) done = name;
        }
    }
}
