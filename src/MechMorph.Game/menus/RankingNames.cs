namespace MechMorph.Game.Menus;

/// <summary>
/// The opponents' names on the ranking board: 60 gamer tags in a fixed order, a dozen of them
/// dressed up in letters and symbols from many scripts, so the labels must show every one.
/// "Sniper" is in twice on purpose: two players can share a tag.
/// </summary>
public static class RankingNames
{
    public static readonly IReadOnlyList<string> Pool = new[]
    {
        "Sniper", "Dark Lord", "One Man Army", "Headshot King", "Noobs Club",
        "Battle King", "Game Changer", "Sharp Shooter", "Golden Warrior", "Dead Eye",
        "Omega", "Iron Fist", "Steel Rain", "Night Hawk", "Silent Killer",
        "Rocket Man", "Ghost Rider", "Bullet Storm", "Mad Max", "Shadow Hunter",
        "Captain Chaos", "Lone Wolf", "Thunder Bolt", "Viper", "Red Baron",
        "Scrap Metal", "Turbo Croc", "Gear Grinder", "Last Man Standing", "Wild Card",
        "Sniper", "Blaze", "Frost Bite", "Big Boss", "Rust Bucket",
        "No Mercy", "King Of Kings", "Lucky Shot", "Tank Buster", "Cyber Ninja",
        "Steel Jaw", "Mega Bot", "Bolt Breaker", "Dragon Slayer", "Pro Gamer",
        "Ŝĥàđøŵ Ŧĥɾêàƭ",
        "Ωμέγα Λύκος",
        "Железный Волк",
        "Արծիվ Ռոբոտ",
        "นักรบ เหล็ก",
        "ᏣᎳᎩ Ꮳ Warrior",
        "ℌ𝔢𝔞𝔡𝔰𝔥𝔬𝔱 ℜ𝔢𝔵",
        "𝕯𝖊𝖆𝖉 𝕰𝖞𝖊",
        "★ Star Killer ★",
        "Z̤̈ä̃l̥g̊o B̸o̵t̷",
        "☠ Ɽɇɍ Ðɇȼȼø ☠",
        "✿ Ƥɐɯ Ǥoð ✿",
        "∑ Μaτh Ωιzaʀd ∞",
        "🤖 Robo Rampage 🔥",
        "ʃɐrk ʍɐɳ",
    };
}
