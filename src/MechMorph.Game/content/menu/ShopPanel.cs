/*
 * Builds the character shop in one pass: a 3D stand with one hidden model per style, the panel's
 * widgets, then the CharacterManager that drives both. The view is created before the manager,
 * because the back button needs its Close method, so its shop field is filled in afterwards.
 * Clicks on the arrows and on the buy, watch-ad and select buttons go to the manager;
 * ShopPanelInfo is handed the same manager with the labels, dots and buttons. Stand and panel are
 * separate objects in the scene, so each is switched off by itself before Build returns.
 */
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Menus;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Menu;

/// <summary>What the menu needs of the shop once it is built.</summary>
public sealed class ShopPanelParts
{
    public required CharacterManager Manager { get; init; }
    /// <summary>
    /// MainMenuScene adds the objects to hide to this view's hideWhileOpen list after Build, and
    /// passes its Open to the SHOP button.
    /// </summary>
    public required ShopPanelView View { get; init; }
    /// <summary>The display stand with one model per character (hidden while the shop is closed).</summary>
    public required SceneObject Stand { get; init; }
}

/// <summary>
/// The character shop: a stand in the 3D scene that turns the model on display, and a panel with
/// browse arrows, the character's name and state, the coin balance, and the buy, watch-ad and
/// select buttons. The panel starts closed; <see cref="ShopPanelView.Open"/> opens it.
/// </summary>
public static class ShopPanel
{
    /// <summary>Prices in coins, in shop order; the first character is free.</summary>
    public static readonly int[] Prices = { 0, 500, 1000, 2000 };
    /// <summary>Rewarded ads that unlock each character instead, in shop order.</summary>
    public static readonly int[] AdsToUnlock = { 0, 3, 4, 5 };

    /// <param name="canvasRoot">The menu canvas (or any full-window UI object) the panel goes under.</param>
    /// <param name="standPosition">Where the stand stands, in front of the menu camera.</param>
    /// <param name="menuChar">The menu's showcase character, which the shop reveals after the first run.</param>
    /// <param name="closed">Called when the player leaves the shop.</param>
    public static ShopPanelParts Build(Scene scene, SceneObject canvasRoot, Vector3 standPosition, SceneObject? menuChar = null, Action? closed = null)
    {
        // Comes first because the models below are parented to the turntable it hands back.
        var stand = BuildStand(scene, standPosition, out var turntable);
        var sounds = GameSounds.Shared;
        var styles = CharacterStyles.All;
        var characters = new List<CharacterInfo>(styles.Length);
        // One index picks style, price, ad count and hum, so shop order is the order of
        // CharacterStyles.All. The price tables wrap: a fifth style (i = 4) would read entry 4 % 4
        // = 0 and cost 0 coins and 0 ads, so a new style needs its own entry in both.
        for (int i = 0; i < styles.Length; i++)
        {
            var model = turntable.AddChild("ShopModel " + styles[i].Name);
            RobotModel.Build(model.AddChild("Rig"), styles[i]);
            // The models get no offset, so they share the turntable's centre and two shown
            // together would overlap.
            model.SetActive(false);
            characters.Add(new CharacterInfo
            {
                charName = styles[i].Name,
                model = model,
                price = Prices[i % Prices.Length],
                numberOfAdToUnlock = AdsToUnlock[i % AdsToUnlock.Length],
                transformationSound = sounds.DisplayHum(i),
            });
        }

        var panel = canvasRoot.AddChild("ShopPanel");
        panel.Add(new UiRect()).Fill();
        // Showcase.AddToMenu finds the manager through this object's name, so a rename here must
        // be made there too. It is not a child of the panel, so hiding the panel leaves it active.
        var shopObject = scene.Create("CharacterShop");
        shopObject.Add(new AudioSource { Volume = 0.6f });
        var view = panel.Add(new ShopPanelView { stand = stand, closed = closed });

        var title = UiBuild.Label(panel, "ShopTitle", "CHARACTERS", UiTheme.TitleSize);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(800, 90));
        // Between the banners where there is room, else below the back button and the coins.
        title.Rect.Reflow = (r, area) => r.Position = new Vector2(0, MainMenuPanel.LogoBetweenBanners(area) ? 44 : MainMenuPanel.BelowBanners + 120);
        var back = UiBuild.Button(panel, "ShopBackButton", "BACK", view.Close, UiTheme.Neutral);
        back.Rect.Place(Vector2.Zero, new Vector2(40, MainMenuPanel.BelowBanners + 10), new Vector2(220, 96)); // under the ad banner
        var coins = CoinCounter(panel);

        var previous = Arrow(panel, "ShopPreviousButton", "<", new Vector2(0, 0.5f), new Vector2(90, -60));
        var next = Arrow(panel, "ShopNextCharacterButton", ">", new Vector2(1, 0.5f), new Vector2(-90, -60));

        var card = UiBuild.Panel(panel, "ShopCard");
        card.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1040, 270));
        var name = UiBuild.Label(card.Object, "ShopCharacterName", "", 64);
        name.Bold = true;
        name.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(700, 76));
        var lockIcon = UiBuild.Image(card.Object, "ShopLock", Rgba.White);
        lockIcon.Sprite = GameSprites.Of(Icons.Lock);
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        // Lock and status sit side by side: the lock covers x -110 to -74 from the card's centre,
        // the text -58 to 102.
        lockIcon.Rect.Place(new Vector2(0.5f, 0), new Vector2(-92, 92), new Vector2(36, 36));
        var status = UiBuild.Label(card.Object, "ShopCharacterStatus", "", 30);
        status.Bold = true;
        status.Rect.Place(new Vector2(0.5f, 0), new Vector2(22, 90), new Vector2(160, 40));
        var dots = Dots(card.Object, styles.Length);

        var buy = UiBuild.Button(card.Object, "ShopBuyButton", "Buy (0)");
        buy.Rect.Place(new Vector2(0.5f, 1), new Vector2(-250, -22), new Vector2(440, 100));
        var coinOnBuy = UiBuild.Image(buy.Object, "Coin", Rgba.White);
        coinOnBuy.Sprite = GameSprites.Of(Icons.Coin);
        // Lets clicks on the coin through to the buy button beneath it.
        coinOnBuy.RaycastTarget = false;
        coinOnBuy.Rect.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(56, 56));
        var watch = UiBuild.Button(card.Object, "ShopWatchAdButton", "watch ad to unlock", null, UiTheme.Reward);
        watch.Rect.Place(new Vector2(0.5f, 1), new Vector2(250, -22), new Vector2(440, 100));
        // The caption is the button's child named "text". If UiBuild.Button named it otherwise,
        // this would throw a null reference while the menu is built.
        var watchText = watch.Object.Transform.Find("text")!.Object.GetComponent<Label>()!;
        watchText.FontSize = 28;
        // Shifts the caption 30 units right to make room for the badge, which covers x 22 to 86.
        watchText.Rect.Fill(8).Position = new Vector2(30, 0);
        var badge = UiBuild.Image(watch.Object, "AdBadge", Rgba.White);
        badge.Sprite = GameSprites.Of(Icons.AdBadge);
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        badge.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(64, 48));
        var select = UiBuild.Button(card.Object, "ShopSelectButton", "SELECT", null, UiTheme.Reward);
        // Centred, it spans x -220 to 220 and overlaps both the buy button (-470 to -30) and the
        // watch-ad button (30 to 470), so the layout relies on SELECT not being shown together
        // with them.
        select.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(440, 100));

        // The manager's nextButton is the SELECT button, not the ">" arrow; the arrows reach the
        // manager through their click listeners below.
        var shop = shopObject.Add(new CharacterManager
        {
            characters = characters,
            nextButton = select.Object,
            buyButton = buy.Object,
            watchAdToUnlockButton = watch.Object,
            menuChar = menuChar,
            selectOnDisplay = false, // browsing shows SELECTED on the picked one and OWNED on the others
        });
        view.shop = shop;
        // The pick is registered ahead of Close, so that the manager takes the selection before
        // the shop shuts.
        select.OnClick.AddPersistentListener(shop.SelectButtonClick);
        select.OnClick.AddPersistentListener(view.Close);
        previous.OnClick.AddPersistentListener(shop.PreviousButtonClick);
        next.OnClick.AddPersistentListener(shop.NextButtonClick);
        buy.OnClick.AddPersistentListener(shop.BuyButtonClick);
        watch.OnClick.AddPersistentListener(shop.WatchAdToUnlockButtonClick);
        panel.Add(new ShopPanelInfo
        {
            shop = shop, nameLabel = name, statusLabel = status, lockIcon = lockIcon.Object, coinsLabel = coins, dots = dots,
            buyButton = buy.Rect, watchAdButton = watch.Object,
        });

        panel.Add(new UiPanel { CancelButton = back, FirstFocus = select });
        // Hidden last, once everything is wired. The stand is not under the panel and needs its
        // own call.
        panel.SetActive(false);
        stand.SetActive(false);
        return new ShopPanelParts { Manager = shop, View = view, Stand = stand };
    }

    /// <summary>A round stand with a glowing amber rim; the turning top carries the models.</summary>
    private static SceneObject BuildStand(Scene scene, Vector3 position, out SceneObject turntable)
    {
        // The last argument of each shape picks its entry in Materials: 0 is the dark body, 1 the
        // glowing rim. Shapes are placed by their middle, so the 0.3 high cylinder at y 0.15 rests
        // on the floor and its top is at 0.3.
        var stand = scene.Create("ShopStand");
        stand.Transform.Position = position;
        stand.Add(new MeshRenderer
        {
            Mesh = RigParts.Cached("shop stand", () => new MeshBuilder()
                .Cylinder(1.9f, 0.3f, 32, At(new(0, 0.15f, 0)), 0)
                .Ring(1.92f, 0.06f, 32, 4, At(new(0, 0.3f, 0)), 1)
                .Frustum(2.3f, 2.0f, 0.15f, 32, At(new(0, 0.075f, 0)), 0)
                .Build("shop stand")),
            Materials = new[]
            {
                new Material("shop stand", Material.Rgb(0x2C313B)) { Gloss = 0.55f },
                new Material("shop stand rim", Material.Rgb(0xFFB23A)) { Emission = new(1.4f, 0.75f, 0.15f) },
            },
        });
        turntable = stand.AddChild("Turntable");
        // Level with the cylinder's top, so models stand on the surface; change it along with the
        // cylinder's height.
        turntable.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // The component sits on this child, so the base and rim do not turn with the models.
        turntable.Add<ShopPanelTurntable>();
        return stand;
    }

    /// <summary>
    /// Made without a click action, since the manager does not exist yet; Build adds the listener
    /// later.
    /// </summary>
    private static Button Arrow(SceneObject panel, string name, string text, Vector2 anchor, Vector2 position)
    {
        var b = UiBuild.Button(panel, name, text, null, UiTheme.Neutral);
        b.Rect.Place(anchor, position, new Vector2(140, 140));
        var label = b.Object.Transform.Find("text")!.Object.GetComponent<Label>()!;
        label.FontSize = 72;
        return b;
    }

    /// <summary>
    /// Returns just the amount label, the part that changes; "0" stands there until the balance is
    /// written.
    /// </summary>
    private static Label CoinCounter(SceneObject panel)
    {
        var box = UiBuild.Panel(panel, "ShopCoins");
        box.RaycastTarget = false;
        box.Rect.Place(new Vector2(1, 0), new Vector2(-40, MainMenuPanel.BelowBanners + 10), new Vector2(300, 96));
        var icon = UiBuild.Image(box.Object, "Coin", Rgba.White);
        icon.Sprite = GameSprites.Of(Icons.Coin);
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(60, 60));
        var amount = UiBuild.Label(box.Object, "Amount", "0", 44, TextAlign.Right);
        amount.Bold = true;
        amount.Rect.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(190, 70));
        return amount;
    }

    /// <summary>
    /// Centres the row on the card at a 34-unit pitch: four dots land at x -51, -17, 17 and 51.
    /// Dividing by 2f keeps the half step that an even count needs.
    /// </summary>
    private static Image[] Dots(SceneObject card, int count)
    {
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            // A radius of 8 on a 16-unit square makes a circle. All dots start equally faint, with
            // none marked as current.
            dots[i] = UiBuild.Image(card, "Dot" + i, new Rgba(255, 255, 255, 60), 8);
            dots[i].RaycastTarget = false;
            dots[i].Rect.Place(new Vector2(0.5f, 0), new Vector2((i - (count - 1) / 2f) * 34, 130), new Vector2(16, 16));
        }
        return dots;
    }
}
