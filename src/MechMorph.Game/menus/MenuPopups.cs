using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Menus;

/// <summary>
/// One popup at a time: a window that wants to open by itself (the daily rewards at menu start)
/// waits until no other panel is on screen, so on the first run the name prompt comes first and the
/// calendar after it. Popups opened by the player's own buttons open at once, as before.
/// </summary>
public class MenuPopups : Component
{
    private readonly List<SceneObject> waiting = new();

    /// <summary>Opens <paramref name="popup"/> in the next frame update in which no other panel is shown.</summary>
    public void OpenWhenFree(SceneObject popup)
    {
        if (!waiting.Contains(popup)) waiting.Add(popup);
    }

    /// <summary>Drops a waiting popup (the player opened or closed it by hand meanwhile).</summary>
    public void Withdraw(SceneObject popup) => waiting.Remove(popup);

    /// <summary>Whether <paramref name="popup"/> is still waiting for its turn.</summary>
    public bool IsWaiting(SceneObject popup) => waiting.Contains(popup);

    // Frame updates run after every first-frame start step, so a panel another component opens at
    // start is already on screen when this decides.
    protected override void OnFrame()
    {
        if (waiting.Count == 0 || UiSystem.Of(Runtime).TopPanel != null) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        if (next.Exists()) next.SetActive(true);
    }
}
