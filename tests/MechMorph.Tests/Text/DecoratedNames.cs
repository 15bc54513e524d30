namespace MechMorph.Tests.Text;

/// <summary>
/// Decorated player tags, one group per kind of character a ranking name may use. The system fonts
/// they need come from the Debian packages fonts-noto-core, fonts-dejavu-core and fonts-dejavu-extra,
/// plus fonts-noto-color-emoji (emoji) and fonts-symbola (rare combining marks).
/// </summary>
public static class DecoratedNames
{
    public static readonly (string Kind, string Name)[] ByKind =
    {
        ("plain", "One Man Army"),
        ("accented Latin", "Ðärk Łørd Ŝħàŕþ"),
        ("phonetic Latin", "ɢᴀᴍᴇ ᴄʜᴀɴɢᴇʀ ʃɐɯ"),
        ("Greek", "Ωmega Λόρδος"),
        ("Cyrillic", "Бοец Жёсткий Ѯ"),
        ("Armenian", "Սնայպեր Արքա"),
        ("Thai", "นักแม่นปืน ผู้ชี้"),
        ("Cherokee", "ᏚᎾᏓ ᏗᏆᏂ ᎠᏍᎦᏯ"),
        ("letter-like", "ℌℯ𝒶𝒹 ℭℏℜℑ™ №℗"),
        ("mathematical", "∑∏∆ ∞√≠ ⊕⊗"),
        ("ornaments", "★☆✪❦☠♛✞❤ ☾"),
        ("combining marks", "S̷n̷i̷p̷e̷r̷ Z̴̧͝a̵l̶g̸o̵ D͟e͟a͟d͟"),
        ("beyond the BMP", "𝕯𝖆𝖗𝖐 𝓖𝓸𝓵𝓭𝓮𝓷 𝔊𝔬𝔡 💀🔥"),
        ("rare marks", "A\u0489 B\u20DD C\u20E0 d\u1DC4 e\uFE20\uFE21 ҈ x\u1AB2"),
        ("emoji sequences", "👨‍👩‍👧 🇫🇷 1️⃣ 👍🏽 ❤️ ☠️"),
    };
}
