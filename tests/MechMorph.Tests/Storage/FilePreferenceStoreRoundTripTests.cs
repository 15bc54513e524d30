/*
 * Checks that values saved by a FilePreferenceStore come back the same from a new store on the
 * same folder. A test sets values, calls Save, then reads through Reopen, which loads the file
 * into a separate store and fails if loading logged a warning. The live store's memory therefore
 * can't hide a value that was lost on disk. Later tests cover what a reader gets for a wrong type
 * or a deleted key, and values that the file does not take: those stay in memory, with a warning
 * in the log.
 */
using System.Globalization;
using System.Text;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

public sealed class FilePreferenceStoreRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases share no files and
    /// can't see one another's saves.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Values that lose bits in a careless text format: both zeros, the range ends, the smallest
    /// subnormals, and fractions with no exact binary form. The bit patterns give the largest
    /// subnormal and the next float above 1, about 1.0000001, which printing with too few digits
    /// would turn into 1.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        -0f, 0f, float.MaxValue, float.MinValue, float.Epsilon, -float.Epsilon, 0.1f, 1f / 3f, 1e-38f, -123456.79f,
        BitConverter.Int32BitsToSingle(0x007FFFFF), BitConverter.Int32BitsToSingle(0x3F800001),
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_ReadsBackBitForBit_AfterRestart(float value)
    {
        var (store, _) = folder.Open();
        store.SetFloat("f", value);
        store.Save();

        // The default 42 is not among the cases, so a key that was lost on the way fails instead
        // of passing by luck.
        float read = folder.Reopen().GetFloat("f", 42f);

        // Compares bits because -0f equals 0f as a number, so a dropped sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Int_ReadsBackExactly_AfterRestart(int value)
    {
        var (store, _) = folder.Open();
        store.SetInt("i", value);
        store.Save();

        // 7 is not a case either. Falling back on 0 would make the zero case pass with the key
        // missing.
        Assert.Equal(value, folder.Reopen().GetInt("i", 7));
    }

    [Theory]
    [InlineData("")]
    [InlineData("no name")]
    [InlineData("🤖🐊 mech")]                      // beyond the BMP: surrogate pairs
    [InlineData("e\u0301 a\u0308\u0323 \u1100\u1161")] // combining marks, Hangul jamo
    [InlineData("𝄞 Ünïcödé 名前 اسم имя")]
    [InlineData("quote \" backslash \\ tab \t newline \n nul \0 del \u007f")]
    [InlineData("\u2028\u2029 \uFEFF \uFFFF")]       // separators, BOM and a noncharacter inside the text
    public void Text_ReadsBackExactly_AfterRestart(string value)
    {
        var (store, _) = folder.Open();
        store.SetString("t", value);
        store.SetString("key 🤖 e\u0301", value); // keys may hold any text too
        store.Save();

        var reopened = folder.Reopen();
        // A non-empty default separates a stored "" from a key that is missing.
        Assert.Equal(value, reopened.GetString("t", "default"));
        Assert.Equal(value, reopened.GetString("key 🤖 e\u0301", "default"));
    }

    [Fact]
    public void Floats_AreWrittenInvariantly_WhenCultureUsesCommaAndOtherMinus()
    {
        // Invariant globalisation is on, so a named culture such as de-DE is unavailable; a hand-made
        // culture with a decimal comma and a Unicode minus is just as hostile to a careless formatter.
        var hostile = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Under this culture 0.5 would be formatted as "0,5" and -1.25 with U+2212 in place of the
        // ASCII minus.
        hostile.NumberFormat.NumberDecimalSeparator = ",";
        hostile.NumberFormat.NumberGroupSeparator = ".";
        hostile.NumberFormat.NegativeSign = "\u2212";
        var before = CultureInfo.CurrentCulture;
        // The culture belongs to the running thread, so the finally block has to put it back or
        // later tests on that thread would inherit it.
        CultureInfo.CurrentCulture = hostile;
        try
        {
            var (store, _) = folder.Open();
            store.SetFloat("sound", 0.5f);
            store.SetFloat("neg", -1.25f);
            store.SetFloat("zero", -0f);
            store.Save();

            // Looks at the raw text first: if writer and reader both used the current culture, the
            // round trip alone would still pass.
            string text = File.ReadAllText(folder.PrefsFile, Encoding.UTF8);
            Assert.Contains("\"sound\": 0.5", text);
            Assert.Contains("\"neg\": -1.25", text);
            Assert.Contains("\"zero\": -0", text);
            var reopened = folder.Reopen();
            Assert.Equal(0.5f, reopened.GetFloat("sound"));
            Assert.Equal(-1.25f, reopened.GetFloat("neg"));
            // Checks the sign itself, since 0 and -0 compare equal; the default 1 is positive, so
            // a missing key fails too.
            Assert.True(float.IsNegative(reopened.GetFloat("zero", 1f)));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Getters_ReturnDefault_WhenKeyHoldsAnotherType()
    {
        var (store, _) = folder.Open();
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        // Text that would parse as a number: GetInt must still return its default, because getters
        // do not convert between types.
        store.SetString("s", "7");
        store.Save();

        // Runs on the live store and the reloaded one, which shows that the type is saved along
        // with the value.
        foreach (var s in new[] { store, folder.Reopen() })
        {
            Assert.Equal(-1f, s.GetFloat("i", -1f));
            Assert.Equal("d", s.GetString("i", "d"));
            Assert.Equal(-1, s.GetInt("f", -1));
            Assert.Equal(-1, s.GetInt("s", -1));
            // HasKey asks only whether the key exists, whatever type it holds.
            Assert.True(s.HasKey("i"));
        }
    }

    [Fact]
    public void Key_TakesNewType_WhenSetWithAnother()
    {
        var (store, _) = folder.Open();
        // Saved as an int first, so the second save has an older entry of another type on disk to
        // displace.
        store.SetInt("k", 1);
        store.Save();
        store.SetString("k", "now text");
        store.Save();

        var reopened = folder.Reopen();
        Assert.Equal("now text", reopened.GetString("k"));
        // A key has one type at a time. If the int entry survived in the file, this would return
        // 1.
        Assert.Equal(-1, reopened.GetInt("k", -1));
    }

    [Fact]
    public void DeletedKey_IsAbsentAfterRestart()
    {
        var (store, _) = folder.Open();
        store.SetInt("LastReward", 3);
        store.SetString("LastRewardTime", "2026-01-01T00:00:00.0000000Z");
        // The key has to reach the disk before it is deleted; otherwise the test would not show
        // that a save removes an existing entry.
        store.Save();
        store.DeleteKey("LastReward");
        store.Save();

        var reopened = folder.Reopen();
        Assert.False(reopened.HasKey("LastReward"));
        Assert.Equal(0, reopened.GetInt("LastReward"));
        // A longer key that starts with the deleted name must stay.
        Assert.True(reopened.HasKey("LastRewardTime"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloat_StaysInMemoryButIsNotSaved(float value)
    {
        var (store, log) = folder.Open();
        store.SetFloat("sound", 0.5f);
        // Puts 0.5 on disk, so there is an older value that could wrongly survive the next save.
        store.Save();
        store.SetFloat("sound", value);
        store.SetInt("Coins", 3);
        store.Save();
        // A second save with the same bad value must not add a second warning.
        store.Save();

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("sound")));
        Assert.Single(StoreFolder.Warnings(log), w => w.Contains("\"sound\"") && w.Contains("finite"));
        var reopened = folder.Reopen();
        Assert.False(reopened.HasKey("sound")); // the next run starts from the default, not from a stale or poisoned value
        // One value that can't be saved does not hold back the others in the same save.
        Assert.Equal(3, reopened.GetInt("Coins"));
    }

    [Fact]
    public void OversizedKeyAndText_StayInMemoryButAreNotSaved()
    {
        var (store, log) = folder.Open();
        // Both limits are tested one past the maximum, and "fits" sits exactly on it, so the text
        // limit is inclusive.
        string longKey = new('k', PreferenceLimits.MaxKeyLength + 1);
        string longText = new('t', PreferenceLimits.MaxTextLength + 1);
        store.SetInt(longKey, 1);
        store.SetString("bio", longText);
        store.SetString("fits", new string('t', PreferenceLimits.MaxTextLength));
        store.Save();

        Assert.Equal(1, store.GetInt(longKey));
        // One warning for the key and one for the text.
        Assert.Equal(2, StoreFolder.Warnings(log).Count);
        var reopened = folder.Reopen();
        Assert.False(reopened.HasKey(longKey));
        Assert.False(reopened.HasKey("bio"));
        Assert.Equal(PreferenceLimits.MaxTextLength, reopened.GetString("fits").Length);
    }

    [Fact]
    public void LoneSurrogate_BecomesReplacementCharacter_InMemoryAndOnDisk()
    {
        var (store, _) = folder.Open();
        // Half of a surrogate pair has no valid UTF-8 form. It is replaced when set, not when
        // saved, so a running game and the next run see the same text.
        store.SetString("name", "ab\uD83E");
        store.SetInt("\uDD16key", 1);
        store.Save();

        Assert.Equal("ab\uFFFD", store.GetString("name"));
        var reopened = folder.Reopen();
        Assert.Equal("ab\uFFFD", reopened.GetString("name"));
        Assert.Equal(1, reopened.GetInt("\uDD16key")); // the lookup is normalised the same way
        // Both spellings reach the same entry, so keys that differ only in their lone surrogates
        // collide.
        Assert.Equal(1, reopened.GetInt("\uFFFDkey"));
    }

    [Fact]
    public void NullText_IsStoredAsEmpty()
    {
        var (store, _) = folder.Open();
        // The null-forgiving mark only quiets the compiler; at run time the store really gets
        // null, and the read below must give "" and not the default.
        store.SetString("n", null!);
        store.Save();

        Assert.Equal("", folder.Reopen().GetString("n", "default"));
    }
}
