/*
 * Assembles the daily-reward window out of UI objects and wires it to the components that run it.
 * Build makes the reward list, the full frame with one cell per reward, the small countdown card
 * and the prize panel, then passes them to DailyRewards and DailyRewardsInterface on a separate
 * holder object. AddToMenu calls Build, then adds what depends on the menu: the button, the popups
 * and the return of the showcase character. Cells and rewards share one index, so their order and
 * number must stay equal.
 */
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>What the menu needs of the daily rewards once they are built.</summary>
public sealed class DailyRewardsPanelParts
{
    /// <summary>
    /// Sits on a scene object of its own, not under Canvas, so hiding the window does not
    /// deactivate it.
    /// </summary>
    public required DailyRewards Rewards { get; init; }
    /// <summary>
    /// Shares the holder object with Rewards. AddToMenu completes it after Build by setting popups
    /// and listening to its close buttons.
    /// </summary>
    public required DailyRewardsInterface Window { get; init; }
    /// <summary>The window object; active while the window is open.</summary>
    public required SceneObject Canvas { get; init; }
    /// <summary>The small countdown's close button (the menu binds the showcase to it as to the others).</summary>
    public required Button CompactClose { get; init; }
}

/// <summary>
/// The daily-reward window: a week of growing coin prizes in a row of cells, the countdown, the
/// claim and close buttons, and a panel that shows what was just won. It opens by itself at menu
/// start; <see cref="DailyRewardsInterface.OpenWindow"/> opens it again from a menu button.
/// </summary>
public static class DailyRewardsPanel
{
    /// <summary>Coins of each day, day 1 first; the seventh day is the big one.</summary>
    public static readonly int[] Amounts = { 50, 100, 150, 200, 300, 500, 1000 };

    /// <summary>
    /// The step leaves a gap of 18 between cells. Seven cells take 6 * 218 + 200 = 1508 of the
    /// frame's 1640; an eighth would need 1726 and stick out, so a longer Amounts calls for new
    /// sizes here.
    /// </summary>
    private const float CellWidth = 200, CellHeight = 280, CellStep = 218;

    /// <summary>
    /// Creates the whole window under canvasRoot and the logic in the scene, and returns with the
    /// window inactive. The full frame, the countdown card and the prize panel are siblings under
    /// the window, so each can be shown without the others.
    /// </summary>
    public static DailyRewardsPanelParts Build(Scene scene, SceneObject canvasRoot)
    {
        var sprites = GameSprites.DailyRewards;
        var rewards = new List<Reward>(Amounts.Length);
        // With fewer sprites than days the last sprite serves the remaining days: given five, days
        // 5, 6 and 7 share the fifth. The list needs at least one entry.
        for (int i = 0; i < Amounts.Length; i++)
            rewards.Add(new Reward { unit = "coins", reward = Amounts[i], sprite = sprites[Math.Min(i, sprites.Count - 1)] });

        var window = canvasRoot.AddChild("DailyRewardsWindow");
        window.Add(new UiRect()).Fill();
        var dim = UiBuild.Image(window, "Dim", new Rgba(6, 8, 14, 170));
        dim.Rect.Fill(); // catches pointers, so the menu behind cannot be clicked
        var frame = UiBuild.Panel(window, "DailyRewardsFrame");
        frame.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1640, 800));
        // Lets the 1640 by 800 frame shrink where the window is too small for it.
        frame.Rect.FitInParent = true;
        var f = frame.Object;

        Picture(f, "Calendar", Icons.Calendar, new Vector2(0.5f, 0), new Vector2(-250, 44), new Vector2(76, 76));
        var title = UiBuild.Label(f, "Title", "DAILY REWARDS", UiTheme.TitleSize);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(50, 40), new Vector2(520, 84));
        var subtitle = UiBuild.Label(f, "Subtitle", "Come back every day - miss one and the week starts again.", 28);
        subtitle.Color = UiTheme.MutedText;
        subtitle.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(1200, 40));
        // Made without a click action, as are the claim and close buttons below; all of them are
        // handed to DailyRewardsInterface, and AddToMenu adds a listener to the two that close.
        var closeWindow = UiBuild.Button(f, "DailyCloseWindowButton", "X", null, UiTheme.Neutral);
        closeWindow.Rect.Place(new Vector2(1, 0), new Vector2(-28, 28), new Vector2(84, 84));

        var cells = new SceneObject[rewards.Count];
        // One cell per reward, in the same order, since the interface receives them as a plain
        // array.
        for (int i = 0; i < cells.Length; i++) cells[i] = Cell(f, i, cells.Length);

        var due = UiBuild.Label(f, "DailyTimeDue", "", 36);
        due.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(1200, 56));
        var claim = UiBuild.Button(f, "DailyClaimButton", "CLAIM", null, UiTheme.Reward);
        claim.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(420, 104));
        // Has exactly the same place and size as the claim button, so the layout works only while
        // one of the two is visible.
        var close = UiBuild.Button(f, "DailyCloseButton", "CLOSE", null, UiTheme.Neutral);
        close.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(420, 104));

        var compact = CompactCard(window, out var compactDue, out var compactOk, out var compactCalendar);
        var won = WonPanel(window, out var wonText, out var wonImage, out var collect);
        // Default and cancel are both the collect button, so backing out of the prize panel does
        // the same as accepting it.
        won.Add(new UiPanel { DefaultButton = collect, CancelButton = collect });
        // Confirm claims and cancel closes; keyboard focus starts on the claim button.
        window.Add(new UiPanel { DefaultButton = claim, CancelButton = closeWindow, FirstFocus = claim });

        // A separate object because the window is switched off below, and components placed on it
        // would be switched off too.
        var holder = scene.Create("DailyRewards");
        holder.Add(new AudioSource { Volume = 0.8f });
        // Belongs to the menu scene: the window is built again, and opens again, on each menu visit.
        var logic = holder.Add(new DailyRewards { rewards = rewards, isSingleton = false, keepOpen = true });
        var ui = holder.Add(new DailyRewardsInterface
        {
            canvas = window,
            dailyRewardCells = cells,
            panelReward = won,
            textReward = wonText,
            buttonCloseReward = collect,
            imageReward = wonImage,
            buttonClaim = claim,
            buttonClose = close,
            buttonCloseWindow = closeWindow,
            textTimeDue = due,
            claimSound = GameSounds.Shared.DailyRewardClaim,
            fullFrame = f,
            compactCard = compact,
            compactTimeDue = compactDue,
        });
        // The countdown card's buttons are wired here, since the interface gets only the card and
        // its time label: OK closes the whole window, Calendar swaps the card for the full frame.
        compactOk.OnClick.AddPersistentListener(ui.CloseWindow);
        compactCalendar.OnClick.AddPersistentListener(() => ui.ShowCompact(false));
        // Hidden last, once the components hold their references. The two inner panels are
        // switched off separately so that activating the window later does not bring them up with
        // it.
        compact.SetActive(false);
        won.SetActive(false);
        window.SetActive(false);
        return new DailyRewardsPanelParts { Rewards = logic, Window = ui, Canvas = window, CompactClose = compactOk };
    }

    /// <summary>Builds the window into the menu, with a DAILY button in the main screen's column that opens it again.</summary>
    public static DailyRewardsPanelParts AddToMenu(Scene scene, MenuSceneParts menu)
    {
        var parts = Build(scene, menu.Root);
        menu.AddMenuButton("DailyButton", "Daily", Icons.Calendar, parts.Window.OpenWindow);
        parts.Window.popups = menu.Popups; // on the first run the name prompt comes first
        // Closing the window brings the showcase character back, except on the first run, which
        // keeps it hidden: read now, since the window itself marks the first run over 1.2 s in.
        bool firstRun = scene.Runtime.Prefs.GetInt(Common.CommonInfo.IS_FIRST_TIME, 0) == 0;
        // Attached to the three buttons that close the window: both on the full frame and the
        // countdown's OK. It uses the captured firstRun, so the answer stays the same for this
        // menu visit even after the stored value changes. Without a living CharacterManager it
        // does nothing.
        void ShowShowcase()
        {
            if (!firstRun && CharacterManager.instance.Exists()) CharacterManager.instance!.ShowMenuCharacter();
        }
        // The interface declares its buttons as nullable, hence the checks; Build sets both.
        parts.Window.buttonClose?.OnClick.AddPersistentListener(ShowShowcase);
        parts.Window.buttonCloseWindow?.OnClick.AddPersistentListener(ShowShowcase);
        parts.CompactClose.OnClick.AddPersistentListener(ShowShowcase);
        return parts;
    }

    /// <summary>
    /// Builds one day's cell with its overlays hidden and its texts empty. DailyRewardUI on the
    /// cell's object receives the parts that change with the reward and its state; the rest stays
    /// as made here.
    /// </summary>
    private static SceneObject Cell(SceneObject frame, int index, int count)
    {
        // The last cell gets a warm background and border, whatever the number of days, to mark
        // the largest prize.
        bool big = index == count - 1;
        var bg = UiBuild.Image(frame, "Day" + (index + 1), big ? Rgba.Hex(0x2A2416, 235) : UiTheme.Well, UiTheme.ControlRadius);
        bg.BorderWidth = 2;
        bg.BorderColor = big ? new Rgba(245, 165, 36, 120) : new Rgba(255, 255, 255, 40);
        bg.RaycastTarget = false;
        // Centres the row on the frame. With seven cells, index 0 lands at -654, index 3 at 0 and
        // index 6 at 654. Dividing by 2f keeps the half step, so an even count would be centred
        // too.
        bg.Rect.Place(new Vector2(0.5f, 0), new Vector2((index - (count - 1) / 2f) * CellStep, 196), new Vector2(CellWidth, CellHeight));
        var o = bg.Object;

        var glow = UiBuild.Image(o, "Available", Rgba.Transparent, UiTheme.ControlRadius + 6);
        glow.BorderWidth = 6;
        glow.BorderColor = UiTheme.Accent;
        glow.RaycastTarget = false;
        // The negative inset pushes the outline 6 beyond the cell on each side, matching its
        // border width, and the larger radius keeps the corners parallel to the cell's own.
        glow.Rect.Fill(-6);
        var day = UiBuild.Label(o, "DayText", "", 30);
        day.Bold = true;
        day.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(CellWidth, 40));
        var picture = UiBuild.Image(o, "Picture", Rgba.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(130, 130));
        var amount = UiBuild.Label(o, "RewardText", "", 32);
        amount.Bold = true;
        amount.Color = UiTheme.Accent;
        amount.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(CellWidth, 44));

        // A dark, see-through cover over the whole cell; the tick and the word are its children,
        // so one switch shows or hides all three.
        var claimed = UiBuild.Image(o, "Claimed", new Rgba(8, 10, 16, 190), UiTheme.ControlRadius);
        claimed.RaycastTarget = false;
        claimed.Rect.Fill();
        // A radius of 34 on a 68 square makes a circle.
        var tick = UiBuild.Image(claimed.Object, "Tick", UiTheme.Reward, 34);
        tick.RaycastTarget = false;
        tick.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(68, 68));
        var tickText = UiBuild.Label(tick.Object, "Mark", "OK", 28);
        tickText.Bold = true;
        tickText.Color = UiTheme.AccentText;
        tickText.Rect.Fill();
        var claimedText = UiBuild.Label(claimed.Object, "ClaimedText", "CLAIMED", 26);
        claimedText.Bold = true;
        claimedText.Color = UiTheme.Reward;
        claimedText.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 48), new Vector2(CellWidth, 36));

        o.Add(new DailyRewardUI
        {
            showRewardName = false,
            textDay = day,
            textReward = amount,
            claimedBG = claimed.Object,
            imageReward = picture,
            availableGlow = glow.Object,
        });
        // Both state marks start off, so a cell shows neither until its state is known.
        claimed.Object.SetActive(false);
        glow.Object.SetActive(false);
        return o;
    }

    /// <summary>The small form shown at menu start when nothing can be claimed: the time to the next reward.</summary>
    private static SceneObject CompactCard(SceneObject window, out Label due, out Button ok, out Button calendar)
    {
        // A child of the window and not of the frame, so it can stay visible while the full frame
        // is hidden.
        var card = UiBuild.Panel(window, "DailyCountdownCard");
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 440));
        var c = card.Object;
        Picture(c, "Calendar", Icons.Calendar, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(84, 84));
        var caption = UiBuild.Label(c, "Caption", "Next daily reward in", 34);
        caption.Color = UiTheme.MutedText;
        caption.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(700, 50));
        due = UiBuild.Label(c, "DailyCountdownText", "", 72);
        due.Bold = true;
        due.Color = UiTheme.Accent;
        due.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 182), new Vector2(700, 90));
        ok = UiBuild.Button(c, "DailyCountdownOkButton", "OK", null, UiTheme.Accent);
        // The 300 wide buttons sit 170 either side of the middle, which leaves 40 between them.
        ok.Rect.Place(new Vector2(0.5f, 1), new Vector2(170, -36), new Vector2(300, 96));
        calendar = UiBuild.Button(c, "DailyCalendarButton", "Calendar", null, UiTheme.Neutral);
        calendar.Rect.Place(new Vector2(0.5f, 1), new Vector2(-170, -36), new Vector2(300, 96));
        // Confirm and cancel both press OK, so either closes the countdown; the calendar needs a
        // deliberate choice.
        c.Add(new UiPanel { DefaultButton = ok, CancelButton = ok, FirstFocus = ok });
        return c;
    }

    /// <summary>
    /// Returns the full-window cover, not the card inside it, so switching the result off removes
    /// the dimming as well. The text and picture start blank and go out to the interface, which
    /// gets them with the collect button.
    /// </summary>
    private static SceneObject WonPanel(SceneObject window, out Label text, out Image image, out Button collect)
    {
        var cover = UiBuild.Image(window, "DailyRewardPanel", new Rgba(6, 8, 14, 150));
        // Like the dim layer, the cover keeps pointers from the buttons behind it, so the claim
        // button cannot be pressed while a prize is on show.
        cover.Rect.Fill();
        var card = UiBuild.Panel(cover.Object, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 580));
        card.BorderColor = new Rgba(61, 220, 132, 110);
        card.BorderWidth = 3;
        var heading = UiBuild.Label(card.Object, "Heading", "REWARD!", UiTheme.TitleSize);
        heading.Bold = true;
        heading.Color = UiTheme.Reward;
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(600, 80));
        // A circle, being 240 wide with radius 120. The prize picture is its child and inset by
        // 20, so it gets a 200 square.
        var halo = UiBuild.Image(card.Object, "Halo", new Rgba(245, 165, 36, 40), 120);
        halo.RaycastTarget = false;
        halo.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(240, 240));
        image = UiBuild.Image(halo.Object, "Picture", Rgba.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Rect.Fill(20);
        text = UiBuild.Label(card.Object, "Text", "", 44);
        text.Bold = true;
        text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 372), new Vector2(700, 60));
        collect = UiBuild.Button(card.Object, "DailyCollectButton", "COLLECT", null, UiTheme.Accent);
        collect.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(380, 100));
        return cover.Object;
    }

    /// <summary>
    /// Adds a decorative picture that keeps its proportions within the given size and lets clicks
    /// through to what lies behind.
    /// </summary>
    private static Image Picture(SceneObject parent, string name, Picture picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiBuild.Image(parent, name, Rgba.White);
        img.Sprite = GameSprites.Of(picture);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Rect.Place(anchor, position, size);
        return img;
    }
}
