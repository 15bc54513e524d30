using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.PicturePalette;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// Daily-reward pictures, 96 x 96 design units: coin stacks that grow day by day
/// (<see cref="CoinStacks"/>, smallest first) and a treasure chest for the big day.
/// </summary>
public static class RewardIcons
{
    public const float Size = 96;
    private const float Line = 3.5f;

    /// <summary>Coins per stack, stack by stack, for each level of reward.</summary>
    private static readonly int[][] Layouts =
    {
        new[] { 1 },
        new[] { 3 },
        new[] { 2, 5 },
        new[] { 3, 6, 4 },
        new[] { 5, 8, 6 },
        new[] { 6, 9, 7, 4 },
    };

    private static readonly Lazy<Picture[]> stacks = new(() => Layouts.Select((l, i) => BuildStack($"reward.coins-{i + 1}", l)).ToArray());
    private static readonly Lazy<Picture> chest = new(BuildChest);

    /// <summary>Six coin pictures, growing: one coin, a short stack, then ever more and taller stacks.</summary>
    public static IReadOnlyList<Picture> CoinStacks => stacks.Value;
    public static Picture Chest => chest.Value;

    public static IEnumerable<Picture> All => CoinStacks.Append(Chest);

    private static Picture BuildStack(string name, int[] layout)
    {
        var b = new PictureBuilder(name, Size, Size);
        b.FillEllipse(48, 84, 40, 7, Rgba.Black.WithAlpha(60));
        if (layout.Length == 1 && layout[0] == 1)
        {
            Icons.DrawCoin(b, 48, 48, 34, Line);
            return b.Build();
        }
        // Sized so the outermost stacks, outline included, stay inside the picture.
        float coinR = layout.Length switch { 1 => 26, 2 => 21, 3 => 16.5f, _ => 13 };
        float spacing = coinR * 1.5f;
        float startX = 48 - spacing * (layout.Length - 1) / 2f;
        // Tallest stack in the middle is drawn last so it overlaps its neighbours.
        var order = Enumerable.Range(0, layout.Length).OrderBy(i => layout[i]).ToArray();
        foreach (int i in order) Stack(b, startX + i * spacing, 82 - (i % 2) * 2, coinR, layout[i]);
        return b.Build();
    }

    /// <summary>A column of <paramref name="count"/> coins seen from the side, bottom at <paramref name="bottom"/>.</summary>
    private static void Stack(PictureBuilder b, float cx, float bottom, float r, int count)
    {
        float ry = r * 0.42f, thick = r * 0.32f;
        float top = bottom - ry - count * thick;
        var column = new PathShape(new PicturePath()
            .MoveTo(cx - r, top).LineTo(cx - r, bottom - ry).Arc(cx, bottom - ry, r, ry, 180, -180)
            .LineTo(cx + r, top).Close());
        b.Stroke(column, Ink, new StrokeStyle(Line * 2));
        b.Stroke(new EllipseShape(new(cx, top), new(r, ry)), Ink, new StrokeStyle(Line * 2));
        b.Fill(column, Paint.Linear(cx - r, 0, cx + r, 0, Gold, GoldDark));
        for (int k = 1; k <= count; k++)
        {
            float y = bottom - ry - k * thick + thick;
            b.StrokePath(new PicturePath().Arc(cx, y, r, ry, 180, -180), Rgba.Hex(0xB86E00), new StrokeStyle(1.4f, LineCap.Butt));
        }
        b.FillEllipse(cx, top, r, ry, Paint.Vertical(top - ry, top + ry, GoldLight, Gold));
        b.StrokeEllipse(cx, top, r * 0.7f, ry * 0.62f, GoldDark, 1.6f);
        b.FillRect(cx - r * 0.8f, top + ry * 0.6f, r * 0.18f, count * thick, Rgba.White.WithAlpha(120), r * 0.09f);
    }

    private static Picture BuildChest()
    {
        var b = new PictureBuilder("reward.chest", Size, Size);
        b.FillEllipse(48, 86, 40, 7, Rgba.Black.WithAlpha(60));
        // Glow from the open chest.
        b.FillCircle(48, 40, 40, Paint.Radial(48, 40, 40, AmberLight.WithAlpha(200), AmberLight.WithAlpha(0)));
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + (i - 2) * 0.42f;
            b.FillPolygon(AmberLight.WithAlpha(150), 48, 44, 48 + 46 * MathF.Cos(a - 0.08f), 44 + 46 * MathF.Sin(a - 0.08f), 48 + 46 * MathF.Cos(a + 0.08f), 44 + 46 * MathF.Sin(a + 0.08f));
        }
        // Lid tipped back.
        b.Outlined(new PathShape(new PicturePath().MoveTo(16, 40).LineTo(22, 16).QuadTo(48, 6, 74, 16).LineTo(80, 40).Close()),
            Paint.Vertical(10, 40, Wood, WoodDark), Line);
        b.FillRect(44, 10, 8, 30, Gold);
        // Coins heaped in the opening.
        b.Outlined(new EllipseShape(new(48, 44), new(32, 8)), GoldDark, Line);
        foreach (var (x, y) in new[] { (34f, 40f), (48f, 37f), (62f, 40f), (41f, 44f), (55f, 44f) })
        {
            b.FillEllipse(x, y, 7, 4, Gold);
            b.StrokeEllipse(x, y, 7, 4, GoldDark, 1.2f);
        }
        // Body with gold bands and a lock plate.
        b.Outlined(new RectShape(14, 44, 68, 38, 5), Paint.Vertical(44, 82, Wood, WoodDark), Line);
        b.FillRect(14, 44, 68, 6, Paint.Vertical(44, 50, Gold, GoldDark));
        b.FillRect(22, 44, 7, 38, Gold);
        b.FillRect(67, 44, 7, 38, Gold);
        b.Outlined(new RectShape(40, 52, 16, 16, 3), Paint.Vertical(52, 68, GoldLight, Gold), 2);
        b.FillCircle(48, 58, 2.6f, Ink);
        b.FillRect(47, 58, 2, 6, Ink);
        b.Fill(PictureKit.Polygon(PictureKit.StarPoints(76, 22, 6, 2.4f)), Rgba.White);
        b.Fill(PictureKit.Polygon(PictureKit.StarPoints(20, 28, 4, 1.6f)), Rgba.White);
        return b.Build();
    }
}
