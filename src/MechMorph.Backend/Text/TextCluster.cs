namespace MechMorph.Backend.Text;

/// <summary>What a cluster of the text is, for fonts, shaping and line breaking.</summary>
internal enum ClusterKind
{
    /// <summary>A visible grapheme (base plus its combining marks); shaped with a font.</summary>
    Glyphs,
    /// <summary>A space a line may break after; shaped like glyphs.</summary>
    Space,
    /// <summary>A tab: a gap of four spaces that a line may break after.</summary>
    Tab,
    /// <summary>A zero-width format character on its own (zero-width space, direction marks); drawn as nothing.</summary>
    Invisible,
    /// <summary>Ends the line (line feed, carriage return, CR LF, line or paragraph separator).</summary>
    LineBreak,
    /// <summary>Drawn as the replacement box: control characters, unpaired surrogates, noncharacters, and
    /// graphemes no installed font covers.</summary>
    Replacement,
}

/// <summary>One grapheme cluster: <see cref="Length"/> UTF-16 units from <see cref="Start"/>.</summary>
internal struct TextCluster
{
    public int Start;
    public int Length;
    public ClusterKind Kind;
    /// <summary>First code point of the cluster (the base character).</summary>
    public int BaseCodepoint;
    /// <summary>Whether a line may break after this cluster.</summary>
    public readonly bool BreaksAfter => Kind switch
    {
        ClusterKind.Space => BaseCodepoint is not (0x00A0 or 0x2007 or 0x202F), // no-break spaces hold words together
        ClusterKind.Tab => true,
        ClusterKind.Invisible => BaseCodepoint == 0x200B, // zero-width space marks a break chance
        _ => false,
    };
}
