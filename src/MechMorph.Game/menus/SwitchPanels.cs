using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Menus;

/// <summary>Shows one of two panels from the toggle on its own object: on shows the menu, off the panel.</summary>
public class SwitchPanels : Component
{
    public SceneObject? Menu;
    public SceneObject? Panel;

    protected override void OnCreated() => GetComponent<Toggle>()?.OnValueChanged.AddListener(OnToggleClick);

    public void OnToggleClick(bool isActive)
    {
        Menu?.SetActive(isActive);
        Panel?.SetActive(!isActive);
    }
}
