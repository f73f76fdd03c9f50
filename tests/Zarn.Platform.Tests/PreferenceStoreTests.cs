using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zarn-prefs-").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private FilePreferenceStore Open(MemoryLog? log = null) => new(PrefsPath, log ?? new MemoryLog());

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_empty()
    {
        var store = Open();
        store.SetInt("Setcoins", 1250);
        store.SetInt("Music", 0);
        store.SetString("Username", "Ann \"the\" ünïcödé\n");
        store.SetString("Loginscreen", "");
        store.SetInt("Negative", int.MinValue);

        var again = Open();
        Assert.Equal(1250, again.GetInt("Setcoins"));
        Assert.True(again.HasKey("Music"));
        Assert.Equal(0, again.GetInt("Music"));
        Assert.Equal("Ann \"the\" ünïcödé\n", again.GetString("Username"));
        Assert.True(again.HasKey("Loginscreen"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.False(again.HasKey("FirsttimeUser"));
        Assert.Equal(0, again.GetInt("FirsttimeUser"));
        Assert.Equal("", again.GetString("DateInitialized"));
    }

    [Theory]
    [InlineData("Userid", "UserId")]
    [InlineData("Username", "username")]
    [InlineData("MOBILEID", "mobileid")]
    [InlineData("MobileID", "MOBILEID")]
    public void Keys_are_case_sensitive(string one, string other)
    {
        var store = Open();
        store.SetString(one, "a");
        Assert.False(store.HasKey(other));
        store.SetString(other, "b");
        var again = Open();
        Assert.Equal("a", again.GetString(one));
        Assert.Equal("b", again.GetString(other));
    }

    [Fact]
    public void Setting_a_value_already_stored_writes_nothing()
    {
        var store = Open();
        store.SetInt("Setcoins", 10);
        store.SetString("Username", "Ann");
        var writes = store.WriteCount;
        var stamp = DateTime.UnixEpoch.AddYears(20);
        File.SetLastWriteTimeUtc(PrefsPath, stamp);
        for (var frame = 0; frame < 100; frame++)
        {
            store.SetInt("Setcoins", 10);
            store.SetString("Username", "Ann");
        }
        Assert.Equal(writes, store.WriteCount);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PrefsPath));
        store.SetInt("Setcoins", 11);
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(PrefsPath));
    }

    // The day's tasks are written from the frame of a card's play: once the store has written its file, a change
    // (of a value, or a key coming and going) is on disk again without a byte allocated, and reads back whole.
    [Fact]
    public void A_change_allocates_nothing_once_the_store_has_written_its_file()
    {
        var store = Open();
        store.SetString("Username", "Ann \"the\" ünïcödé");
        store.SetInt("Setcoins", 1250);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("DailyTask:ThreeSevens", i);
            store.DeleteKey("DailyTask:ThreeSevens");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 20; i++)
        {
            store.SetInt("DailyTask:ThreeSevens", i);
        }
        store.DeleteKey("Setcoins");
        store.SetInt("Setcoins", 1300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var again = Open();
        Assert.Equal(20, again.GetInt("DailyTask:ThreeSevens"));
        Assert.Equal(1300, again.GetInt("Setcoins"));
        Assert.Equal("Ann \"the\" ünïcödé", again.GetString("Username"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(0, allocated);
        }
    }

    [Fact]
    public void The_file_lists_its_keys_in_order_whatever_order_they_were_set_in()
    {
        var store = Open();
        foreach (var key in new[] { "b", "A", "c", "a", "B" })
        {
            store.SetInt(key, key[0]);
        }
        store.SetString("z", "last");
        store.SetString("y", "first");
        store.SetString("c", "now a text");
        store.DeleteKey("B");
        var text = File.ReadAllText(PrefsPath);
        var ints = text.IndexOf("\"ints\"", StringComparison.Ordinal);
        var texts = text.IndexOf("\"texts\"", StringComparison.Ordinal);
        int At(string key) => text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
        Assert.True(ints < At("A") && At("A") < At("a") && At("a") < At("b") && At("b") < texts, text);
        Assert.True(texts < At("c") && At("c") < At("y") && At("y") < At("z"), text);
        Assert.Equal(-1, At("B"));
        var again = Open();
        Assert.Equal("now a text", again.GetString("c"));
        Assert.Equal(0, again.GetInt("c"));
        Assert.Equal('b', again.GetInt("b"));
    }

    [Fact]
    public void A_key_changes_type_when_set_with_the_other_type()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "5");
        var again = Open();
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal("5", again.GetString("k"));
    }

    [Fact]
    public void Writes_replace_the_file_atomically_and_leave_no_temporary_file()
    {
        var store = Open();
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
        }
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_old_values()
    {
        var store = Open();
        store.SetInt("Setcoins", 500);
        // What a crash leaves behind: a half-written temporary file beside the real one.
        var torn = Path.Combine(_dir, ".prefs.json.99999.tmp");
        File.WriteAllText(torn, "{\"version\":1,\"ints\":{\"Setcoins\":");

        var again = Open();
        Assert.Equal(500, again.GetInt("Setcoins"));
        again.SetInt("Setcoins", 600);
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(600, Open().GetInt("Setcoins"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"Setcoins\":")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"ints\":{\"Setcoins\":\"many\"},\"texts\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Setcoins\":99999999999},\"texts\":{}}")]
    [InlineData("{\"version\":1,\"texts\":{}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new MemoryLog();
        var store = Open(log);
        Assert.False(store.HasKey("Setcoins"));
        Assert.Contains(log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        var aside = Directory.GetFiles(_dir).Where(f => f != PrefsPath).ToArray();
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        store.SetInt("Setcoins", 1);
        Assert.Equal(1, Open().GetInt("Setcoins"));
    }

    [Fact]
    public void Two_damaged_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        var kept = Directory.GetFiles(_dir).Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void DeleteAll_empties_the_store_for_good()
    {
        var store = Open();
        store.SetInt("FirsttimeUser", 1);
        store.SetString("DateInitialized", "2024-01-01");
        store.SetString("p_profile_name", "avatar_3");
        store.DeleteAll();
        Assert.False(store.HasKey("FirsttimeUser"));
        var again = Open();
        foreach (var key in new[] { "FirsttimeUser", "DateInitialized", "p_profile_name" })
        {
            Assert.False(again.HasKey(key));
        }
        var writes = again.WriteCount;
        again.DeleteAll();
        Assert.Equal(writes, again.WriteCount);
    }

    [Fact]
    public void The_memory_store_follows_the_same_rules()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetString("A", "x");
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("", store.GetString("a"));
        store.DeleteAll();
        Assert.False(store.HasKey("A"));
    }
}
