/*
 * Builds one centred panel on a canvas and fills it through a helper for each group of elements,
 * which all receive the panel's object as parent. Positions are fixed offsets from the panel's top
 * left corner with y growing downwards, in columns starting at x = 56, 440, 870 and 1350. Helpers
 * share no state with each other; what reacts to the user lives in closures over local labels and
 * fields. The only work done per frame is in FillAnimator, a component that BuildFills attaches
 * and hands its targets.
 */
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;

namespace MechMorph.Sandbox;

/// <summary>
/// A panel with one of every interface element, for looking at the toolkit in a window and for
/// trying it by hand: buttons (one disabled), a radial and a bar fill that animate, a master-volume
/// slider, toggles, a scroll list, a text field and a label with samples of many scripts.
/// </summary>
public static class UiSandboxScene
{
    /// <summary>Every script the ranking names use, so a missing font shows here first.</summary>
    public const string ScriptSamples =
        "Ĉàfé Ŵœrđ ŋ ʃ ɐ ə  ·  Ελληνικά  ·  Кириллица  ·  Հայերեն  ·  ภาษาไทย  ·  ᏣᎳᎩ\n" +
        "ℌℜ ℵ ∑ ∞ ≠ √ ∫  ·  ★ ☠ ✿ ❤  ·  Z̤̈ä̃l̥g̊o  ·  𝔄𝔟𝔠 𝕭𝖔𝖑𝖉 😀 🤖";

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas(scene, "UiSandbox");
        canvas.Scaling = CanvasScaling.Fit; // the whole panel stays on screen at any aspect
        var root = canvas.Object;
        var backdrop = UiBuild.Image(root, "Backdrop", Rgba.Hex(0x1A2030));
        backdrop.Rect.Fill();
        // The backdrop covers the whole canvas, so it is taken out of pointer hit testing.
        backdrop.RaycastTarget = false;

        var panel = UiBuild.Panel(root, "Panel");
        // Anchoring at (0.5, 0.5) with a zero offset keeps the panel centred. Its 1800 by 960 size
        // is the space every offset in the helpers is measured against, so shrinking it would push
        // the right column or the bottom text outside.
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1800, 960));
        var p = panel.Object;

        var title = UiBuild.Label(p, "Title", "Interface sandbox", UiTheme.TitleSize, TextAlign.Left);
        title.Bold = true;
        title.Rect.Place(Vector2.Zero, new Vector2(56, 40), new Vector2(900, 80));
        title.ShadowOffset = new Vector2(0, 4);

        var reward = UiBuild.Label(p, "RewardText", "+500 ★", 60, TextAlign.Left);
        reward.Bold = true;
        reward.Color = UiTheme.Reward;
        reward.OutlineWidth = 4;
        reward.OutlineColor = Rgba.Hex(0x0B2416);
        reward.ShadowOffset = new Vector2(0, 5);
        reward.Rect.Place(Vector2.Zero, new Vector2(56, 650), new Vector2(360, 90));

        BuildButtons(p);
        BuildFills(p);
        BuildSettings(scene, p);
        BuildList(p);
        BuildTextEntry(p);
        BuildPictures(p);

        var samples = UiBuild.Label(p, "ScriptSamples", ScriptSamples, 40, TextAlign.Left);
        samples.Rect.AnchorMin = new Vector2(0, 1);
        // The anchors span the full width at the bottom edge, so Size.X is relative to the panel:
        // -112 leaves 56 on each side, 1688 of 1800. With the pivot on the lower edge and an
        // offset of -40, the text occupies y = 790 to 920, below the columns, which end by 740.
        samples.Rect.AnchorMax = new Vector2(1, 1);
        samples.Rect.Pivot = new Vector2(0.5f, 1);
        samples.Rect.Position = new Vector2(0, -40);
        samples.Rect.Size = new Vector2(-112, 130);
        samples.VerticalAlign = VerticalAlign.Top;
    }

    private static void BuildButtons(SceneObject p)
    {
        var clicks = UiBuild.Label(p, "ClickCount", "Clicks: 0", UiTheme.BodySize, TextAlign.Left);
        clicks.Color = UiTheme.MutedText;
        clicks.Rect.Place(Vector2.Zero, new Vector2(56, 590), new Vector2(320, 50));
        int count = 0;
        // The local function captures count and the label, so all four buttons add to a single
        // total that starts again with each build. The increment comes first, so the first click
        // shows 1.
        void Count() => clicks.Text = $"Clicks: {++count}";

        // The three arrays are read with the same index and must keep equal lengths and order. The
        // name also forms the object name and selects the disabled button, while the text is only
        // what is displayed.
        string[] names = { "Play", "Claim", "Quit", "Locked" };
        string[] texts = { "Play", "Claim 500", "Quit", "Locked" };
        Rgba[] colors = { UiTheme.Accent, UiTheme.Reward, UiTheme.Danger, UiTheme.Neutral };
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiBuild.Button(p, names[i] + "Button", texts[i], Count, colors[i]);
            // Steps of 110 with a height of 90 leave gaps of 20: the tops are 150, 260, 370 and
            // 480, and the last button ends at 570, just above the click count at 590.
            b.Rect.Place(Vector2.Zero, new Vector2(56, 150 + i * 110), new Vector2(320, 90));
            if (names[i] == "Locked") b.Interactable = false;
        }
    }

    private static void BuildFills(SceneObject p)
    {
        // A corner radius of 90 on a 180 square makes a circle. The ring and the percentage are
        // children of this image and fill it, so moving it moves all three.
        var ringBack = UiBuild.Image(p, "CooldownBack", UiTheme.Well, 90);
        ringBack.Rect.Place(Vector2.Zero, new Vector2(440, 150), new Vector2(180, 180));
        var ring = UiBuild.Image(ringBack.Object, "Cooldown", UiTheme.Accent.WithAlpha(220), 90);
        ring.Rect.Fill();
        ring.FillMethod = FillMethod.Radial360;
        var percent = UiBuild.Label(ringBack.Object, "Percent", "0%", 40);
        percent.Bold = true;
        percent.Rect.Fill();

        var barBack = UiBuild.Image(p, "HealthBack", UiTheme.Well, 14);
        barBack.Rect.Place(Vector2.Zero, new Vector2(440, 370), new Vector2(380, 28));
        var bar = UiBuild.Image(barBack.Object, "Health", UiTheme.Reward, 14);
        bar.Rect.Fill();
        bar.FillMethod = FillMethod.Horizontal;

        var danger = UiBuild.Image(p, "DangerBack", UiTheme.Well, 14);
        danger.Rect.Place(Vector2.Zero, new Vector2(440, 420), new Vector2(380, 28));
        var hurt = UiBuild.Image(danger.Object, "Danger", UiTheme.Danger, 14);
        hurt.Rect.Fill();
        hurt.FillMethod = FillMethod.Horizontal;
        // This bar stays at 30 percent, since it is not handed to the animator.
        hurt.FillAmount = 0.3f;

        // The initializer sets the targets before Add runs, so the component already has them when
        // it is attached.
        ringBack.Object.Add(new FillAnimator { Ring = ring, Bar = bar, Percent = percent });
    }

    private static void BuildSettings(Scene scene, SceneObject p)
    {
        var heading = UiBuild.Label(p, "SettingsTitle", "Master volume", UiTheme.BodySize, TextAlign.Left);
        heading.Rect.Place(Vector2.Zero, new Vector2(440, 480), new Vector2(380, 44));
        // Shares the heading's rectangle; opposite alignments keep the two texts apart. The
        // initial "100%" is written by hand and has to match the slider's starting value of 1.
        var value = UiBuild.Label(p, "VolumeValue", "100%", UiTheme.BodySize, TextAlign.Right);
        value.Color = UiTheme.MutedText;
        value.Rect.Place(Vector2.Zero, new Vector2(440, 480), new Vector2(380, 44));

        var slider = UiBuild.Slider(p, "VolumeSlider", 0, 1, 1, v =>
        {
            // The audio system is looked up on every change rather than captured once, and a
            // missing one simply leaves the volume alone.
            var audio = scene.Runtime.GetSystem<AudioSystem>();
            if (audio != null) audio.MasterVolume = v; // headless runs have none
        });
        // A second listener updates the label, independently of whether audio exists. A value of
        // 0.456 shows as 46%.
        slider.OnValueChanged.AddPersistentListener(v => value.Text = $"{MathF.Round(v * 100)}%");
        slider.Rect.Place(Vector2.Zero, new Vector2(440, 530), new Vector2(380, 48));

        // No listener is attached to either toggle, so switching them affects nothing else in the
        // scene.
        UiBuild.Toggle(p, "MusicToggle", "Music", isOn: true).Rect.Place(Vector2.Zero, new Vector2(440, 600), new Vector2(380, 60));
        UiBuild.Toggle(p, "VibrationToggle", "Vibration").Rect.Place(Vector2.Zero, new Vector2(440, 670), new Vector2(380, 60));
    }

    private static void BuildList(SceneObject p)
    {
        var heading = UiBuild.Label(p, "ListTitle", "Ranking", UiTheme.BodySize, TextAlign.Left);
        heading.Rect.Place(Vector2.Zero, new Vector2(870, 100), new Vector2(420, 44));
        var list = UiBuild.ScrollList(p, "RankingList");
        list.Rect.Place(Vector2.Zero, new Vector2(870, 150), new Vector2(420, 580));
        // Some names mix Greek or Cyrillic letters with Latin ones, so a single row can need
        // glyphs from several scripts. Retyping them in plain Latin would lose that.
        string[] names = { "Sniper", "Dark Lord", "Ωmega", "Dead Eye", "Battle King", "Ѕharp Ѕhooter", "Golden Warrior", "Noobs Club" };
        // Twenty rows of 64 need at least 1280 units against a visible height of 580, so there is
        // something to scroll. With eight names the modulo wraps, and rank 9 shows the first name
        // again.
        for (int i = 0; i < 20; i++)
        {
            var row = UiBuild.Image(list.Content!.Object, $"Row{i}", i % 2 == 0 ? new Rgba(255, 255, 255, 14) : Rgba.Transparent, 10);
            row.Rect.Size = new Vector2(0, 64);
            row.RaycastTarget = false; // the list gets the drag
            var rank = UiBuild.Label(row.Object, "SRText", (i + 1).ToString(), UiTheme.BodySize, TextAlign.Left);
            rank.Color = i < 3 ? UiTheme.Accent : UiTheme.MutedText;
            rank.Bold = true;
            rank.Rect.Fill().Size = new Vector2(-32, 0);
            var name = UiBuild.Label(row.Object, "NameText", names[i % names.Length], UiTheme.BodySize, TextAlign.Left);
            name.Rect.Fill();
            name.Rect.Pivot = new Vector2(0, 0.5f);
            name.Rect.Position = new Vector2(72, 0); // after the rank, short of the score
            // The width is relative to the row: 72 is taken off for the rank and 130 for the
            // score. In a row 420 wide the name runs from 72 to 290, and longer text is clipped
            // there instead of wrapping.
            name.Rect.Size = new Vector2(-72 - 130, 0);
            name.Wrap = false;
            name.Clip = true;
            // Scores fall by 130 per row, from 2600 at rank 1 to 130 at rank 20, which keeps them
            // in ranking order.
            var score = UiBuild.Label(row.Object, "TottelText", ((20 - i) * 130).ToString(), UiTheme.BodySize, TextAlign.Right);
            score.Rect.Fill().Size = new Vector2(-32, 0);
        }
    }

    private static void BuildTextEntry(SceneObject p)
    {
        var heading = UiBuild.Label(p, "NameTitle", "Player name", UiTheme.BodySize, TextAlign.Left);
        heading.Rect.Place(Vector2.Zero, new Vector2(1350, 100), new Vector2(394, 44));
        var field = UiBuild.InputField(p, "NameInput", "Enter your name", characterLimit: 16);
        field.Rect.Place(Vector2.Zero, new Vector2(1350, 150), new Vector2(394, 84));
        var echo = UiBuild.Label(p, "NameEcho", "", UiTheme.BodySize, TextAlign.Left);
        echo.Color = UiTheme.Reward;
        echo.Rect.Place(Vector2.Zero, new Vector2(1350, 250), new Vector2(394, 50));
        // Submitting an empty field blanks the confirmation instead of showing "Saved: " with
        // nothing after it.
        field.OnSubmit.AddPersistentListener(t => echo.Text = t.Length > 0 ? $"Saved: {t}" : "");

        // Save raises the field's own submit event, so the button and a submit from the field
        // share one listener and cannot drift apart.
        var save = UiBuild.Button(p, "SaveNameButton", "Save", () => field.OnSubmit.Invoke(field.Text));
        save.Rect.Place(Vector2.Zero, new Vector2(1350, 320), new Vector2(187, 84));
        // Clears only the input; the last confirmation stays visible until the next submit.
        var cancel = UiBuild.Button(p, "ClearNameButton", "Clear", () => field.Text = "", UiTheme.Neutral);
        cancel.Rect.Place(Vector2.Zero, new Vector2(1557, 320), new Vector2(187, 84));
        // Added last because it refers to both buttons, which must exist by then.
        p.Add(new UiPanel { DefaultButton = save, CancelButton = cancel });
    }

    private static void BuildPictures(SceneObject p)
    {
        var heading = UiBuild.Label(p, "IconsTitle", "Pictures", UiTheme.BodySize, TextAlign.Left);
        heading.Rect.Place(Vector2.Zero, new Vector2(1350, 440), new Vector2(394, 44));
        Picture[] icons = { Icons.Coin, Icons.StarFilled, Icons.Heart, Icons.Lock, Icons.AdBadge };
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UiBuild.Image(p, "Icon" + i, Rgba.White);
            icon.Sprite = Sprite.Of(icons[i]);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // A step of 80 leaves 16 between icons; the fifth ends at 1734, inside the column's
            // right edge at 1744. A sixth would overrun it.
            icon.Rect.Place(Vector2.Zero, new Vector2(1350 + i * 80, 495), new Vector2(64, 64));
        }
        var avatar = UiBuild.Image(p, "Avatar", Rgba.White, 70); // the corner radius rounds the picture into a circle
        avatar.Sprite = Sprite.Of(Avatars.All[0]);
        avatar.BorderWidth = 4;
        avatar.BorderColor = UiTheme.Accent;
        avatar.Rect.Place(Vector2.Zero, new Vector2(1350, 580), new Vector2(140, 140));
        var locked = UiBuild.Image(p, "AvatarLocked", Rgba.Hex(0x808080), 24); // a tinted picture
        // The index is capped so that a list with one avatar reuses picture 0. An empty list is
        // not covered: the first avatar above already needs at least one entry.
        locked.Sprite = Sprite.Of(Avatars.All[Math.Min(1, Avatars.All.Count - 1)]);
        locked.Rect.Place(Vector2.Zero, new Vector2(1520, 580), new Vector2(140, 140));
    }

    /// <summary>Sweeps the radial cooldown and the bar round and round in real time.</summary>
    private sealed class FillAnimator : Component
    {
        public Image? Ring, Bar;
        public Label? Percent;
        /// <summary>
        /// Starts at -1, a value no computed percentage takes, so the first frame writes the label
        /// even at 0.
        /// </summary>
        private int shownPercent = -1;

        protected override void OnFrame()
        {
            float t = (float)Clock.UnscaledTime;
            // The product is taken before the remainder, giving a sweep of 4 seconds: t = 3 yields
            // 0.75, and t = 5 yields 1.25, which wraps to 0.25.
            float fill = t * 0.25f % 1f;
            if (Ring != null) Ring.FillAmount = fill;
            // The sine is shifted and halved from -1..1 into the 0..1 fill range, and one full
            // swing takes about 7.9 seconds.
            if (Bar != null) Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.8f);
            int percent = (int)(fill * 100);
            // The cast truncates, so the label runs from 0 to 99 and then restarts. Text is
            // assigned only when the whole number changes, about 25 times a second at most, which
            // avoids building a new string every frame.
            if (Percent != null && percent != shownPercent)
            {
                shownPercent = percent;
                Percent.Text = $"{percent}%";
            }
        }
    }
}
