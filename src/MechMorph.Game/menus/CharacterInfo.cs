using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Menus;

/// <summary>One character of the shop's list, as the menu scene configures it.</summary>
public class CharacterInfo
{
    /// <summary>Shown name; also the saved key of its unlock flag, so each name is unique.</summary>
    public string charName = "";
    /// <summary>The model in the shop, active while the character is on display.</summary>
    public SceneObject? model;
    /// <summary>Price in coins; 0 or less makes the character free.</summary>
    public int price;
    /// <summary>Rewarded ads needed to unlock it.</summary>
    public int numberOfAdToUnlock;
    /// <summary>Looped while the character is on display; may be absent.</summary>
    public AudioClip? transformationSound;
}
