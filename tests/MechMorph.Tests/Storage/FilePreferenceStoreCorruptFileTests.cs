using System.Text;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

public sealed class FilePreferenceStoreCorruptFileTests : IDisposable
{
    private const string AsidePattern = FilePreferenceStore.FileName + ".corrupt-*";
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Files a crash, a disk fault or a curious player could leave; each must be refused as a whole.</summary>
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
        { "text where int belongs", Utf8("{\"version\": 1, \"int\": {\"Coins\": \"12\"}}") },
        { "int beyond 32 bits", Utf8("{\"version\": 1, \"int\": {\"Coins\": 2147483648}}") },
        { "fraction as int", Utf8("{\"version\": 1, \"int\": {\"Coins\": 1.5}}") },
        { "NaN as bare word", Utf8("{\"version\": 1, \"float\": {\"sound\": NaN}}") },
        { "NaN as text", Utf8("{\"version\": 1, \"float\": {\"sound\": \"NaN\"}}") },
        { "float overflows to infinity", Utf8("{\"version\": 1, \"float\": {\"sound\": 1e39}}") },
        { "number where text belongs", Utf8("{\"version\": 1, \"text\": {\"playerName\": 5}}") },
        { "nested object as value", Utf8("{\"version\": 1, \"int\": {\"Coins\": {\"a\": 1}}}") },
        { "duplicate key", Utf8("{\"version\": 1, \"int\": {\"Coins\": 1, \"Coins\": 2}}") },
        { "key in two sections", Utf8("{\"version\": 1, \"int\": {\"Coins\": 1}, \"text\": {\"Coins\": \"1\"}}") },
        { "duplicate section", Utf8("{\"version\": 1, \"int\": {}, \"int\": {}}") },
        { "trailing data", Utf8("{\"version\": 1}{\"version\": 1}") },
        { "comment", Utf8("{\"version\": 1 /* hi */}") },
        { "lone surrogate escape", Utf8("{\"version\": 1, \"text\": {\"playerName\": \"\\ud800\"}}") },
        { "invalid UTF-8 in text", [.. Utf8("{\"version\": 1, \"text\": {\"playerName\": \""), 0xC3, 0x28, .. Utf8("\"}}")] },
        { "key too long", Utf8($"{{\"version\": 1, \"int\": {{\"{new string('k', PreferenceLimits.MaxKeyLength + 1)}\": 1}}}}") },
        { "text too long", Utf8($"{{\"version\": 1, \"text\": {{\"t\": \"{new string('t', PreferenceLimits.MaxTextLength + 1)}\"}}}}") },
        { "huge file", Utf8("{\"version\": 1, \"int\": {\"Coins\": 12}}" + new string(' ', PreferenceLimits.MaxFileBytes)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsKeptAsideDefaultsStandAndNextWriteIsReadable(string name, byte[] content)
    {
        folder.WritePrefs(content);

        var (store, log) = folder.Open();

        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal(1f, store.GetFloat("sound", 1f));
        Assert.Equal("no name", store.GetString("playerName", "no name"));
        Assert.Single(StoreFolder.Warnings(log));
        var aside = Assert.Single(folder.Leftovers(AsidePattern));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(folder.PrefsFile), name);

        store.SetInt("Coins", 30);
        store.Save();
        Assert.Equal(30, folder.Reopen().GetInt("Coins"));
        Assert.Single(StoreFolder.Warnings(log));
    }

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

        store.SetInt("wins", 1);
        store.Save();

        Assert.Single(StoreFolder.Warnings(log));
        Assert.Single(folder.Leftovers(AsidePattern));
        var reopened = folder.Reopen();
        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.Equal("Ana", reopened.GetString("playerName"));
        Assert.Equal(1, reopened.GetInt("wins"));
    }

    [Fact]
    public void FileWithByteOrderMark_IsAccepted()
    {
        folder.WritePrefs([0xEF, 0xBB, 0xBF, .. Utf8("{\"version\": 1, \"int\": {\"Coins\": 12}}")]);

        Assert.Equal(12, folder.Reopen().GetInt("Coins"));
    }
}
