/*
 * Gives FilePreferenceStore damaged preference files and checks what survives. A file that is
 * unusable as a whole is moved aside and the callers' defaults apply, whereas one bad value costs
 * only its own key and a copy of the file is kept. Tests work in a StoreFolder, open a store there
 * together with its log, and look at values, warnings and files set aside. Where a test goes on to
 * save, reopening shows that the new file can be read.
 */
using System.Text;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

public sealed class FilePreferenceStoreCorruptFileTests : IDisposable
{
    private const string AsidePattern = FilePreferenceStore.FileName + ".corrupt-*";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a StoreFolder of its
    /// own, disposed when the test ends.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Files of the wrong shape a crash, a disk fault or a curious player could leave; each is refused as a whole.</summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x9C, 0x42, 0x13, 0x37] },
        { "empty file", [] },
        { "truncated", Utf8("{\"version\": 1, \"int\": {\"Coins\": 12") },
        { "nul bytes after a crash", new byte[4096] },
        { "top level is an array", Utf8("[1, 2]") },
        { "missing version", Utf8("{\"int\": {\"Coins\": 12}}") },
        { "future version", Utf8("{\"version\": 2, \"int\": {\"Coins\": 12}}") },
        { "unknown entry", Utf8("{\"version\": 1, \"ints\": {\"Coins\": 12}}") },
        { "NaN as bare word", Utf8("{\"version\": 1, \"float\": {\"sound\": NaN}}") },
        { "duplicate section", Utf8("{\"version\": 1, \"int\": {}, \"int\": {}}") },
        { "trailing data", Utf8("{\"version\": 1}{\"version\": 1}") },
        { "comment", Utf8("{\"version\": 1 /* hi */}") },
        { "huge file", Utf8("{\"version\": 1, \"int\": {\"Coins\": 12}}" + new string(' ', PreferenceLimits.MaxFileBytes)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsKeptAsideDefaultsStandAndNextWriteIsReadable(string name, byte[] content)
    {
        folder.WritePrefs(content);

        var (store, log) = folder.Open();

        // Coins is 12 in several of the files, so getting the fallback 7 shows that nothing was
        // taken from a refused file.
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal(1f, store.GetFloat("sound", 1f));
        Assert.Equal("no name", store.GetString("playerName", "no name"));
        Assert.Single(StoreFolder.Warnings(log));
        var aside = Assert.Single(folder.Leftovers(AsidePattern));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The file has been moved, not copied, and nothing takes its place until a save.
        Assert.False(File.Exists(folder.PrefsFile), name);

        store.SetInt("Coins", 30);
        store.Save();
        Assert.Equal(30, folder.Reopen().GetInt("Coins"));
        // Still the one warning from opening: the save adds none.
        Assert.Single(StoreFolder.Warnings(log));
    }

    /// <summary>
    /// A folder in the file's place is moved with its contents, so inside.txt must turn up under
    /// the new name.
    /// </summary>
    [Fact]
    public void FolderNamedLikeTheFile_IsMovedAsideAndReplacedByFile()
    {
        Directory.CreateDirectory(folder.PrefsFile);
        File.WriteAllText(Path.Combine(folder.PrefsFile, "inside.txt"), "kept");

        var (store, log) = folder.Open();
        store.Save(); // nothing changed, yet the game needs a readable file again

        Assert.Single(StoreFolder.Warnings(log), w => w.Contains("folder"));
        var aside = Assert.Single(folder.Leftovers(AsidePattern));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.True(File.Exists(folder.PrefsFile));
        folder.Reopen();
    }

    [Fact]
    public void FileCorruptedWhileRunning_IsSetAsideAtNextWriteAndThisRunsValuesKept()
    {
        var (store, log) = folder.Open();
        store.SetInt("Coins", 5);
        store.SetString("playerName", "Ana");
        store.Save();
        File.WriteAllText(folder.PrefsFile, "{\"version\": 1, \"int\": {"); // someone else broke it

        // Only "wins" changes after the damage. Coins and playerName can no longer be read from
        // disk, so the save must write the values this store still holds, not just the changed
        // one.
        store.SetInt("wins", 1);
        store.Save();

        Assert.Single(StoreFolder.Warnings(log));
        Assert.Single(folder.Leftovers(AsidePattern));
        var reopened = folder.Reopen();
        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.Equal("Ana", reopened.GetString("playerName"));
        Assert.Equal(1, reopened.GetInt("wins"));
    }

    // One unusable value beside good ones; "bad" names the key that must fall back to its default.
    private static byte[] WithGoodValues(string ints, string floats, string texts) => Utf8(
        "{\"version\": 1, \"int\": {\"keptInt\": 4" + (ints.Length > 0 ? ", " + ints : "") + "}, " +
        "\"float\": {\"keptFloat\": 0.5" + (floats.Length > 0 ? ", " + floats : "") + "}, " +
        "\"text\": {\"keptText\": \"kept\"" + (texts.Length > 0 ? ", " + texts : "") + "}}");

    /// <summary>
    /// Each file differs from a good one in the "bad" key alone. 2147483648 is one above the
    /// largest int, 1e39 is beyond the largest float (about 3.4e38), and the long text is one
    /// character over MaxTextLength.
    /// </summary>
    public static TheoryData<string, byte[]> FilesWithOneBadValue => new()
    {
        { "text where int belongs", WithGoodValues("\"bad\": \"12\"", "", "") },
        { "int beyond 32 bits", WithGoodValues("\"bad\": 2147483648", "", "") },
        { "fraction as int", WithGoodValues("\"bad\": 1.5", "", "") },
        { "NaN as text", WithGoodValues("", "\"bad\": \"NaN\"", "") },
        { "float overflows to infinity", WithGoodValues("", "\"bad\": 1e39", "") },
        { "number where text belongs", WithGoodValues("", "", "\"bad\": 5") },
        { "object as value", WithGoodValues("\"bad\": {\"a\": 1}", "", "") },
        { "array as value", WithGoodValues("", "", "\"bad\": [\"a\", \"b\"]") },
        { "lone surrogate escape", WithGoodValues("", "", "\"bad\": \"\\ud800\"") },
        { "text too long", WithGoodValues("", "", $"\"bad\": \"{new string('t', PreferenceLimits.MaxTextLength + 1)}\"") },
        { "key in two sections", WithGoodValues("\"bad\": 1", "", "\"bad\": \"1\"") },
    };

    [Theory]
    [MemberData(nameof(FilesWithOneBadValue))]
    public void OneBadValue_CostsOnlyItsKey_WithAWarningNamingIt_AndACopyKept(string name, byte[] content)
    {
        folder.WritePrefs(content);

        var (store, log) = folder.Open();

        Assert.Equal(4, store.GetInt("keptInt"));
        Assert.Equal(0.5f, store.GetFloat("keptFloat"));
        Assert.Equal("kept", store.GetString("keptText"));
        var warning = Assert.Single(StoreFolder.Warnings(log));
        Assert.Contains("\"bad\"", warning);
        // The copy matches the damaged file byte for byte, so a value dropped from the store can
        // still be looked up there.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(folder.Leftovers(AsidePattern))));
        if (name != "key in two sections") // there the first (int) one is good and stays
        {
            // Asked for as int and as text, so that the bad value does not turn up under either
            // type.
            Assert.Equal(-1, store.GetInt("bad", -1));
            Assert.Equal("default", store.GetString("bad", "default"));
        }

        // The next write leaves the bad value out, so the warning does not come back.
        store.SetInt("Coins", 30);
        store.Save();
        var reopened = folder.Reopen();
        Assert.Equal(30, reopened.GetInt("Coins"));
        // keptText was not set in this run, so finding it shows that a save carries over loaded
        // values beside the new Coins.
        Assert.Equal("kept", reopened.GetString("keptText"));
    }

    /// <summary>
    /// "Coins" appears as 1 and then as 2: the store keeps 1 and warns once, naming the key. "wins"
    /// comes after the duplicate and must still be read as 3.
    /// </summary>
    [Fact]
    public void DuplicateKey_KeepsTheFirst()
    {
        folder.WritePrefs(Utf8("{\"version\": 1, \"int\": {\"Coins\": 1, \"Coins\": 2, \"wins\": 3}}"));

        var (store, log) = folder.Open();

        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(3, store.GetInt("wins"));
        Assert.Contains("\"Coins\"", Assert.Single(StoreFolder.Warnings(log)));
    }

    /// <summary>
    /// The key is one character over MaxKeyLength. Coins follows it in the same section, so 9 shows
    /// that reading goes on past the dropped key.
    /// </summary>
    [Fact]
    public void KeyTooLong_IsDropped_TheRestKept()
    {
        folder.WritePrefs(Utf8($"{{\"version\": 1, \"int\": {{\"{new string('k', PreferenceLimits.MaxKeyLength + 1)}\": 1, \"Coins\": 9}}}}"));

        var (store, log) = folder.Open();

        Assert.Equal(9, store.GetInt("Coins"));
        Assert.Single(StoreFolder.Warnings(log));
    }

    /// <summary>
    /// 0xEF 0xBB 0xBF is the UTF-8 byte order mark, which some editors put first. The store must
    /// read past it to the JSON and return 12.
    /// </summary>
    [Fact]
    public void FileWithByteOrderMark_IsAccepted()
    {
        folder.WritePrefs([0xEF, 0xBB, 0xBF, .. Utf8("{\"version\": 1, \"int\": {\"Coins\": 12}}")]);

        Assert.Equal(12, folder.Reopen().GetInt("Coins"));
    }
}
