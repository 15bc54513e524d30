using MechMorph.Engine.Core;
using MechMorph.Engine.Minimap;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Enemies;

/// <summary>Reports a soldier's death (the kill count, its map marks, the kill effect, the match) and shows its lock marker.</summary>
public class EnemyDead : Component
{
    public SceneObject? lockImage;

    public void LockMissile() => lockImage?.SetActive(true);

    public void Dead()
    {
        SavedCounters.Add(Runtime.Prefs, CommonInfo.KILLS, 1);
        var marker = GetComponent<MinimapMarker>();
        if (marker != null) marker.IsActive = false;
        var indicator = GetComponent<OffscreenIndicatorTarget>();
        if (indicator != null) Object.RemoveComponent(indicator);
        if (!GameManager.instance.Exists()) return;
        if (UIManager.instance.Exists()) UIManager.instance!.KillEffect(Transform.Position);
        GameManager.instance!.EnemyDown();
    }
}
