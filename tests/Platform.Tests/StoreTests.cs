/*
 * Checks that stored preferences reach the disk and come back, and that a whole-file write either
 * replaces its target or leaves it alone. The tests set values through PlayerPrefs, then call
 * ResetForTests so that the getters after it have to read prefs.json again. Values are written in
 * two ways: by Save, which has finished when it returns, or at the end of a frame run by
 * Engine.Step. IsDirty tells whether a change is still waiting for either.
 */
using Platform.Runtime;
using Platform.Storage;
using JsonText = Platform.Json.Json;

namespace Platform.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because PlayerPrefs
/// and Engine are static and shared.
/// </summary>
[Collection("runtime")]
public sealed class StoreTests : RuntimeTest
{
    private string PrefsFile => Path.Combine(DataDir, "prefs.json");

    [Fact]
    public void ValuesSurviveASaveAndAFreshRead()
    {
        PlayerPrefs.SetString("name", "Zoë \"q\"");
        PlayerPrefs.SetInt("count", -7);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        Assert.Contains("0.1", File.ReadAllText(PrefsFile));
        // Widened to a double, 0.1f would print as 0.10000000149011612, so this holds only while
        // the float is written in its own short form.
        Assert.DoesNotContain("0.100000", File.ReadAllText(PrefsFile));
        PlayerPrefs.ResetForTests();

        Assert.Equal("Zoë \"q\"", PlayerPrefs.GetString("name"));
        Assert.Equal(-7, PlayerPrefs.GetInt("count"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(5, PlayerPrefs.GetInt("name", 5)); // a string key read as an int gives the default
        Assert.Equal("d", PlayerPrefs.GetString("missing", "d"));
    }

    [Fact]
    public void OnlyASetThatChangesSomethingLeavesAWriteToDo()
    {
        PlayerPrefs.SetString("language", "english");
        PlayerPrefs.SetInt("count", 0);
        PlayerPrefs.Save();
        // The order of the rows matters, since each starts from what the rows before it left. The
        // key "count" goes from int 0 to float 0 to an empty string.
        var writes = new (Action Set, bool Changes)[]
        {
            (() => PlayerPrefs.SetString("language", "english"), false),
            (() => PlayerPrefs.SetInt("count", 0), false),
            (() => PlayerPrefs.SetFloat("count", 0f), true), // same number, other kind
            (() => PlayerPrefs.SetString("count", ""), true),
            (() => PlayerPrefs.SetString("language", "English"), true),
            (() => PlayerPrefs.SetInt("new", 0), true),
        };
        foreach (var (set, changes) in writes)
        {
            set();
            Assert.Equal(changes, PlayerPrefs.IsDirty);
            PlayerPrefs.Save();
        }
        PlayerPrefs.ResetForTests();
        // A stored empty string is a value like any other, so the default "x" is not used.
        Assert.Equal("", PlayerPrefs.GetString("count", "x"));
        Assert.Equal("English", PlayerPrefs.GetString("language"));
        Assert.Equal(0, PlayerPrefs.GetInt("new", 5));
    }

    [Fact]
    public void ChangesAreFlushedAtTheEndOfTheFrameAsOneWholeFile()
    {
        PlayerPrefs.SetString("token", "abc");
        // Setting a value changes memory alone; the file appears with the end of the frame.
        Assert.False(File.Exists(PrefsFile));
        Engine.Step();
        Assert.False(PlayerPrefs.IsDirty); // taken for writing by the frame's end
        PlayerPrefs.ResetForTests(); // once that write is on disk: what follows is read back from the file
        Assert.Equal("abc", PlayerPrefs.GetString("token"));
        // A temporary file left over from the write would show up in this list.
        Assert.Equal(["prefs.json"], Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void TheNewestCopyIsWhatStaysOnDiskAfterManyFramesOfChanges()
    {
        for (var i = 1; i <= 50; i++)
        {
            PlayerPrefs.SetInt("count", i);
            Engine.Step();
        }
        PlayerPrefs.Save(); // when it returns, the file holds the last value, whatever the frames' writes are doing
        var cell = Assert.IsType<Dictionary<string, object?>>(
            Assert.IsType<Dictionary<string, object?>>(JsonText.Deserialize(File.ReadAllText(PrefsFile)))["count"]);
        // The int is compared with 50.0 because this reader returns JSON numbers as double.
        Assert.Equal(50.0, cell["i"]);

        PlayerPrefs.ResetForTests(); // no later write of an older copy replaced it
        Assert.Equal(50, PlayerPrefs.GetInt("count"));
    }

    [Fact]
    public void AFrameWriteThatFailsIsDoneAgainOnceTheDiskTakesIt()
    {
        Directory.CreateDirectory(PrefsFile); // the file's name is taken: every write fails
        PlayerPrefs.SetString("name", "Ada");
        Engine.Step();
        // The failure is noticed apart from the Step call, so the test has to wait for the store
        // to be marked dirty again.
        Assert.True(SpinWait.SpinUntil(() => PlayerPrefs.IsDirty, TimeSpan.FromSeconds(10)), "the failed write left nothing to do");

        Directory.Delete(PrefsFile);
        // No value is set again: the dirty mark alone makes this frame write "Ada".
        Engine.Step();
        PlayerPrefs.ResetForTests();
        Assert.Equal("Ada", PlayerPrefs.GetString("name"));
    }

    [Fact]
    public void CorruptFileIsKeptAsideAndTheStoreStartsEmpty()
    {
        File.WriteAllText(PrefsFile, "{\"name\": {\"s\": \"half");
        // This first read is what loads the file, so the logged error and the copy set aside exist
        // from here on.
        Assert.Equal("", PlayerPrefs.GetString("name"));
        Assert.True(Log.Contains("is corrupt", LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Assert.Equal("{\"name\": {\"s\": \"half", File.ReadAllText(aside));

        PlayerPrefs.SetInt("fresh", 1);
        PlayerPrefs.Save();
        PlayerPrefs.ResetForTests();
        Assert.Equal(1, PlayerPrefs.GetInt("fresh"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void AtomicWriteReplacesWholeOrLeavesTheOldFile()
    {
        var target = Path.Combine(DataDir, "data.json");
        AtomicFile.WriteAllText(target, "old");
        AtomicFile.WriteAllText(target, "new");
        Assert.Equal("new", File.ReadAllText(target));

        // A write that cannot be completed (the name is taken by a folder) leaves no partial or temporary file.
        var blocked = Path.Combine(DataDir, "blocked");
        Directory.CreateDirectory(blocked);
        // ThrowsAny also accepts derived types, so the test does not depend on which exception the
        // folder in the way causes.
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(blocked, "x"));
        // GetFiles does not list folders, so "blocked" itself is not expected here.
        Assert.Equal(["data.json"], Directory.GetFiles(DataDir).Select(Path.GetFileName));
        Assert.Equal("new", File.ReadAllText(target));
    }
}
