using System.Collections;
using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Game.Match;

/// <summary>
/// The level-select screen: one button per level with its lock, its stars and its label, a
/// background dealt to each button without repeats, the open-world button, and the loading panel
/// that covers the screen while the gameplay scene loads.
/// </summary>
public class LevelManager : Component
{
    /// <summary>Shown while the gameplay scene loads, and for a second when the screen starts.</summary>
    internal SceneObject? loadingPanel;
    /// <summary>One button object per level, in level order.</summary>
    internal List<SceneObject> levelButtons = new();
    /// <summary>Backgrounds dealt to the level buttons.</summary>
    internal List<Sprite> bgImages = new();
    /// <summary>The gameplay scene's name, also the stem of the level keys.</summary>
    public string levelToLoad = "Gameplay";
    /// <summary>Indices of <see cref="bgImages"/> not yet dealt in this pass.</summary>
    internal List<int> indexs = new();
    public static LevelManager? instance;

    // Each button's click handler, made once so a second layout can remove exactly what it added.
    private readonly Dictionary<SceneObject, Action> clickHandlers = new();

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
    }

    // Published only while alive: a scene that has gone is not kept in memory through this field.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        indexs = new List<int>();
        ProcessLevels();
        StartSequence(SetLoadingPanel());
    }

    public IEnumerator SetLoadingPanel()
    {
        loadingPanel?.SetActive(true);
        yield return Wait.Seconds(1f);
        loadingPanel?.SetActive(false);
    }

    public void ProcessLevels()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(SavedKeys.LevelUnlock(levelToLoad, 0), 1);
        for (int i = 0; i < levelButtons.Count; i++)
        {
            var btn = levelButtons[i];
            btn.Name = i.ToString(CultureInfo.InvariantCulture);
            var image = btn.GetComponent<Image>();
            if (image != null && bgImages.Count > 0) image.Sprite = GetRandomSprite();
            var button = btn.GetComponent<Button>();
            if (button != null && clickHandlers.TryGetValue(btn, out var old)) button.OnClick.RemoveListener(old);

            var t = btn.Transform;
            var starsBG = t.Find("starsBG")?.Object;
            var lockIcon = t.Find("lock")?.Object;
            var textBG = t.Find("levelTextBG")?.Object;
            if (prefs.GetInt(SavedKeys.LevelUnlock(levelToLoad, i), 0) != 0)
            {
                ShowStars(starsBG, prefs.GetInt(SavedKeys.LevelStars(levelToLoad, i), 0));
                lockIcon?.SetActive(false);
                textBG?.SetActive(true);
                var label = textBG?.Transform.Find("text")?.Object.GetComponent<Label>();
                if (label != null) label.Text = "level " + (i + 1).ToString(CultureInfo.InvariantCulture);
                if (button != null)
                {
                    var handler = clickHandlers.TryGetValue(btn, out var h) ? h : clickHandlers[btn] = () => LevelButtonClick(btn);
                    button.OnClick.AddListener(handler);
                }
            }
            else
            {
                starsBG?.SetActive(false);
                lockIcon?.SetActive(true);
                textBG?.SetActive(false);
            }
        }
    }

    // 3, 2 or 1 stars light that many; any other count hides the row and leaves the stars as they were.
    private static void ShowStars(SceneObject? row, int stars)
    {
        if (row == null) return;
        if (stars is < 1 or > 3)
        {
            row.SetActive(false);
            return;
        }
        row.SetActive(true);
        for (int s = 1; s <= 3; s++) row.Transform.Find(s.ToString(CultureInfo.InvariantCulture))?.Object.SetActive(s <= stars);
    }

    /// <summary>A background not dealt yet in this pass; a new pass starts when every one has been dealt.</summary>
    public Sprite GetRandomSprite()
    {
        if (indexs.Count == 0)
            for (int i = 0; i < bgImages.Count; i++) indexs.Add(i);
        int v = indexs[Runtime.Rng.Range(0, indexs.Count)];
        indexs.Remove(v);
        return bgImages[v];
    }

    public void LevelButtonClick(SceneObject btn)
    {
        if (!int.TryParse(btn.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            Runtime.Log.Warning($"Level select: button '{btn.Name}' does not name a level.");
            return;
        }
        CommonInfo.levelToLoad = level;
        CommonInfo.openWorldLevel = false;
        LoadLevel(levelToLoad);
    }

    public void OpenWorld()
    {
        CommonInfo.openWorldLevel = true;
        LoadLevel(levelToLoad);
    }

    public void LoadLevel(string levelName)
    {
        if (!Runtime.Scenes.Has(levelName))
        {
            Runtime.Log.Warning($"Level select: no scene is called '{levelName}'.");
            return;
        }
        loadingPanel?.SetActive(true);
        Runtime.Scenes.LoadAsync(levelName);
    }
}
