/*
 * Builds a small shop in a headless scene so that tests can drive CharacterManager and read the
 * results. The constructor does the work in a fixed order: reset the static game state, run the
 * caller's hook, register the optional ads, create the models, buttons and manager, then step the
 * runtime. Tests act through the exposed objects and check saved preferences with Saved and button
 * captions with TextOf.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Menus;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Shop;

/// <summary>
/// A shop of three characters with plain objects for models and buttons:
/// 0 "Rook" free, 1 "Knight" 500 coins or 3 ads, 2 "Queen" 100 coins or <c>adsForLast</c> ads.
/// </summary>
public sealed class ShopFixture
{
    public ShopFixture(bool withAds = false, int adsForLast = 1, Action<Headless>? beforeStart = null)
    {
        MechMorph.Game.GameStatics.Reset();
        // Runs before any shop object exists, so preferences that a test seeds here are already in
        // place when the manager is created.
        beforeStart?.Invoke(H);
        if (withAds)
        {
            TestAds.Register(H.Runtime, AdFill.Always);
            H.Scene.Create("AdManager").Add<AdManager>();
            H.Run(1f); // the networks load their first ads
        }
        Models = new[] { H.Scene.Create("Rook model"), H.Scene.Create("Knight model"), H.Scene.Create("Queen model") };
        foreach (var m in Models) m.SetActive(false);
        // Knight has no clip, which covers a character with a null transformation sound.
        Sounds = new[] { new AudioClip("rook", new float[64]), null, new AudioClip("queen", new float[64]) };
        Select = Button("Select");
        Buy = Button("Buy");
        WatchAd = Button("WatchAd");
        MenuChar = H.Scene.Create("MenuChar");
        var shopObject = H.Scene.Create("Shop");
        shopObject.Add<AudioSource>();
        Shop = shopObject.Add(new CharacterManager
        {
            characters =
            {
                new CharacterInfo { charName = "Rook", model = Models[0], price = 0, numberOfAdToUnlock = 0, transformationSound = Sounds[0] },
                new CharacterInfo { charName = "Knight", model = Models[1], price = 500, numberOfAdToUnlock = 3, transformationSound = Sounds[1] },
                new CharacterInfo { charName = "Queen", model = Models[2], price = 100, numberOfAdToUnlock = adsForLast, transformationSound = Sounds[2] },
            },
            nextButton = Select,
            buyButton = Buy,
            watchAdToUnlockButton = WatchAd,
            menuChar = MenuChar,
        });
        // The manager has been through two steps by the time a test gets the fixture.
        H.Step(2);
    }

    public Headless H { get; } = new();
    public CharacterManager Shop { get; }
    public SceneObject[] Models { get; }
    public AudioClip?[] Sounds { get; }
    public SceneObject Select { get; }
    public SceneObject Buy { get; }
    public SceneObject WatchAd { get; }
    public SceneObject MenuChar { get; }

    public int Saved(string key, int fallback = 0) => H.Runtime.Prefs.GetInt(key, fallback);
    /// <summary>
    /// Relies on the child named "text" that Button adds; an object without one throws here.
    /// </summary>
    public static string TextOf(SceneObject button) => button.Transform.Find("text")!.Object.GetComponent<Label>()!.Text;

    private SceneObject Button(string name)
    {
        var o = H.Scene.Create(name);
        o.AddChild("text").Add(new Label());
        return o;
    }
}
