/*
 * Covers the integer preferences store: its JSON file, the backup beside it, when saves happen and
 * what loading does with damaged or unreadable files. Most tests write or prepare files in a
 * temporary folder, act on one store and then open a second PrefsStore on the same path, since
 * only a fresh load shows what reached the disk. Warnings are read from the captured log, which
 * the constructor clears before each test. WatchedStoreFiles stands between store and disk where a
 * test needs denied reads, missing hard links or a view of single file steps.
 */
using System.Text;
using System.Text.Json;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Storage;

/// <summary>
/// xUnit does not run classes of one collection at the same time, so the allocation measurement
/// here does not overlap with others in the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PrefsStoreTests : IDisposable
{
    readonly StorageTempDir _dir = new();

    public PrefsStoreTests()
    {
        Log.ClearCapture();
    }

    public void Dispose() => _dir.Dispose();

    string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// Log capture is static and keeps growing until cleared, so the counts below cover everything
    /// since the last ClearCapture.
    /// </summary>
    static LogEntry[] Warnings() => Log.Snapshot().Where(e => e.Level == LogLevel.Warning).ToArray();

    [Fact]
    public void Values_survive_a_restart_and_the_file_is_plain_json()
    {
        // Quotes, a backslash and non-ASCII letters need escaping or encoding in JSON, so this key
        // shows that names survive the round trip, not just values.
        const string oddKey = "Größe \"7\" \\ end";
        var store = new PrefsStore(PrefsPath);
        store.SetInt("Cash", 250);
        store.SetInt("Activity", 3);
        store.SetInt("Low", int.MinValue);
        store.SetInt("High", int.MaxValue);
        store.SetInt(oddKey, -1);
        store.SetInt("Gone", 5);
        store.DeleteKey("Gone");

        Assert.True(store.IsDirty);
        Assert.False(File.Exists(PrefsPath)); // nothing reaches the disk before a save
        store.Save();
        Assert.False(store.IsDirty);

        var again = new PrefsStore(PrefsPath);
        Assert.Equal(250, again.GetInt("Cash"));
        Assert.Equal(3, again.GetInt("Activity"));
        Assert.Equal(int.MinValue, again.GetInt("Low"));
        Assert.Equal(int.MaxValue, again.GetInt("High"));
        Assert.Equal(-1, again.GetInt(oddKey));
        Assert.False(again.HasKey("Gone"));
        // Loading fills the store without marking it as changed, or each start would cause a
        // needless write.
        Assert.False(again.IsDirty);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(250, doc.RootElement.GetProperty("values").GetProperty("Cash").GetInt32());
        // The space after the colon is part of the check: the file is laid out for people to read,
        // not just valid.
        Assert.Contains("\"Cash\": 250", File.ReadAllText(PrefsPath));

        // The second write keeps the first as the backup.
        again.SetInt("Cash", 300);
        again.Save();
        // The backup has the same format as the main file, so a store can be opened on it
        // directly. It holds 250, the value from before the second save.
        Assert.Equal(250, new PrefsStore(PrefsPath + ".bak").GetInt("Cash"));
        Assert.Equal(300, new PrefsStore(PrefsPath).GetInt("Cash"));
        // The exact listing also proves that no temporary file is left behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], _dir.Names());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Unwritten_keys_read_the_default_and_a_stored_zero_beats_it()
    {
        var store = new PrefsStore(PrefsPath);
        Assert.Equal(0, store.GetInt("LevelStatus3"));
        Assert.Equal(7, store.GetInt("LevelStatus3", 7));
        // Reading with a default must not store that default, or the key would count as written
        // from then on.
        Assert.False(store.HasKey("LevelStatus3"));

        store.SetInt("LevelStatus3", 0);
        Assert.True(store.HasKey("LevelStatus3"));
        // A stored 0 is a real value, so presence decides whether the default applies, not the
        // number.
        Assert.Equal(0, store.GetInt("LevelStatus3", 7));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var store = new PrefsStore(PrefsPath);
        store.Save();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("Cash", 10);
        store.Save();
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        // The file's time is moved back an hour, so a rewrite would show clearly even on a file
        // system with coarse timestamps.
        File.SetLastWriteTimeUtc(PrefsPath, written.AddHours(-1));

        store.SetInt("Cash", 10); // same value: not a change
        store.DeleteKey("never there");
        Assert.False(store.IsDirty);
        store.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Fact]
    public void DeleteAll_erases_every_key_on_disk_too()
    {
        var store = new PrefsStore(PrefsPath);
        store.SetInt("Cash", 100);
        store.SetInt("Activity", 4);
        store.SetInt("LevelStatus5", 1);
        store.Save();

        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("Cash"));
        Assert.Equal(0, store.GetInt("Activity"));
        // The deletion has to be saved like any other change; until then the old values are still
        // on disk.
        store.Save();

        var again = new PrefsStore(PrefsPath);
        foreach (var key in new[] { "Cash", "Activity", "LevelStatus5" })
        {
            Assert.False(again.HasKey(key));
            Assert.Equal(0, again.GetInt(key));
        }
    }

    [Fact]
    public void SaveIfDue_waits_for_the_calm_interval_after_each_write()
    {
        var store = new PrefsStore(PrefsPath);
        // The argument is the current time in seconds. The test passes its own values, so no real
        // waiting is needed.
        store.SaveIfDue(0); // clean: nothing to write
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("Cash", 1);
        store.SaveIfDue(0.1); // first write is due at once
        Assert.False(store.IsDirty);

        store.SetInt("Cash", 2);
        // The write at 0.1 started an interval of 2 s, so 1.0 and 2.0 are too early and 2.1 is the
        // first time that is due.
        store.SaveIfDue(1.0);
        store.SaveIfDue(2.0);
        Assert.True(store.IsDirty);
        // A store opened now still reads 1, which shows that the change is held in memory and not
        // half written.
        Assert.Equal(1, new PrefsStore(PrefsPath).GetInt("Cash"));
        store.SaveIfDue(2.1);
        Assert.False(store.IsDirty);
        Assert.Equal(2, new PrefsStore(PrefsPath).GetInt("Cash"));

        // A forced save restarts the interval from the next frame.
        store.SetInt("Cash", 3);
        store.Save();
        store.SetInt("Cash", 4);
        // Save takes no time argument, so the interval can only start at the next SaveIfDue call,
        // here 10.0. That makes 11.9 too early and 12.0 due.
        store.SaveIfDue(10.0);
        store.SaveIfDue(11.9);
        Assert.True(store.IsDirty);
        store.SaveIfDue(12.0);
        Assert.False(store.IsDirty);
        Assert.Equal(4, new PrefsStore(PrefsPath).GetInt("Cash"));

        store.FlushIntervalSeconds = 0.5;
        store.SetInt("Cash", 5);
        // The last write was at 12.0, and with the interval shortened to 0.5 s the next is due at
        // exactly 12.5.
        store.SaveIfDue(12.5);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void SaveIfDue_allocates_nothing_when_there_is_nothing_to_do()
    {
        var store = new PrefsStore(PrefsPath);
        store.SetInt("Cash", 1);
        store.SaveIfDue(0); // written; the interval now runs
        store.SetInt("Cash", 2); // dirty but not due
        // These times stay below 0.1 s, within the interval that began at 0, so the warm-up takes
        // the "dirty but not due" path and does not save.
        for (int i = 0; i < 100; i++) store.SaveIfDue(0.001 * i); // warm up the JIT

        // A store without a path covers the other idle case, where nothing has changed at all.
        var clean = new PrefsStore();
        clean.SaveIfDue(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from 0.5 to just under 1.5 s, still short of the 2 s interval. A due save in
        // this loop would allocate and spoil the count.
        for (int i = 0; i < 10_000; i++) store.SaveIfDue(0.5 + 0.0001 * i);
        for (int i = 0; i < 10_000; i++) clean.SaveIfDue(i);
        long after = GC.GetAllocatedBytesForCurrentThread();

        // Still dirty means that no write happened during the measurement, so the idle path is
        // what was measured.
        Assert.True(store.IsDirty);
        Assert.Equal(before, after);
    }

    // Bad file contents with a piece of the warning's reason each must name.
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "empty", "", "empty" },
        { "truncated", "{\"format\":1,\"values\":{\"Cash\":25", "truncated or not JSON" },
        { "cut after a key", "{\"format\":1,\"values\":{\"Cash\"", "truncated or not JSON" },
        { "garbage", "\u0001\u00ff#!zz\u0000\u0000 not json at all", "truncated or not JSON" },
        { "trailing junk", "{\"format\":1,\"values\":{\"Cash\":25}} }", "truncated or not JSON" },
        { "null", "null", "not a JSON object" },
        { "array", "[1,2,3]", "not a JSON object" },
        { "no format", "{\"values\":{\"Cash\":25}}", "\"format\" is missing" },
        { "future format", "{\"format\":2,\"values\":{\"Cash\":25}}", "unsupported \"format\" 2" },
        { "no values", "{\"format\":1}", "\"values\" is missing" },
        { "values is a list", "{\"format\":1,\"values\":[25]}", "\"values\" is missing or not an object" },
        { "text value", "{\"format\":1,\"values\":{\"Cash\":\"lots\"}}", "\"Cash\" is not a 32-bit integer" },
        { "fraction", "{\"format\":1,\"values\":{\"Activity\":0,\"Cash\":1.5}}", "\"Cash\" is not a 32-bit integer" },
        { "too big", "{\"format\":1,\"values\":{\"Cash\":2147483648}}", "\"Cash\" is not a 32-bit integer" },
        { "null value", "{\"format\":1,\"values\":{\"Cash\":null}}", "\"Cash\" is not a 32-bit integer" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_set_aside_once_and_the_backup_or_defaults_are_used(string name, string content, string reason)
    {
        // The name only labels the case in the test output. The discard keeps the unused parameter
        // from being reported.
        _ = name;
        // Each bad content meets three situations: no backup, a sound one and a damaged one. Each
        // gets its own folder, so files set aside in one pass are not counted in the next.
        foreach (var backup in new[] { "none", "good", "bad" })
        {
            using var dir = new StorageTempDir();
            string path = dir.File("prefs.json");
            byte[] bad = Encoding.UTF8.GetBytes(content);
            File.WriteAllBytes(path, bad);
            if (backup == "good") File.WriteAllText(path + ".bak", "{\"format\":1,\"values\":{\"Cash\":40,\"Activity\":2}}");
            if (backup == "bad") File.WriteAllText(path + ".bak", "{\"format\":1,\"val");
            Log.ClearCapture();

            var store = new PrefsStore(path);

            // Several bad files hold a readable Cash of 25, yet the result is 40 or 0: a damaged
            // file is rejected whole and nothing is salvaged from it.
            Assert.Equal(backup == "good" ? 40 : 0, store.GetInt("Cash"));
            Assert.Equal(backup == "good" ? 2 : 0, store.GetInt("Activity"));
            // HasKey tells real defaults from stored zeros, which GetInt alone cannot do.
            Assert.Equal(backup == "good", store.HasKey("Cash"));

            // The bad file is moved, not copied, so the next save finds no main file to rotate
            // over the backup.
            Assert.False(File.Exists(path));
            var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");
            string setAside = Assert.Single(aside);
            // The suffix is exactly 14 digits, and the bytes are compared below because the
            // player's damaged data must be kept unchanged.
            Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", setAside);
            Assert.Equal(bad, File.ReadAllBytes(setAside));

            // One warning covers the whole load, even when the backup is damaged as well. It has
            // to name the file, where it went and the reason.
            var warning = Assert.Single(Warnings());
            Assert.Contains(path, warning.Message);
            Assert.Contains(setAside, warning.Message);
            Assert.Contains(reason, warning.Message);

            // The next save writes a sound file again, and the backup is not overwritten by the bad one.
            store.SetInt("Cash", store.GetInt("Cash") + 1);
            store.Save();
            // The new value builds on what was loaded: 40 + 1 from the good backup, or 0 + 1 from
            // defaults.
            Assert.Equal(backup == "good" ? 41 : 1, new PrefsStore(path).GetInt("Cash"));
            // Still the one warning from the first load, so neither the save nor the reload found
            // anything wrong.
            Assert.Single(Warnings());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_backup_is_set_aside_and_outlives_later_saves(bool mainDamagedToo)
    {
        // Cut off in the middle of the object. The Cash of 4 can be seen in the text but must not
        // be loaded.
        byte[] damaged = Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"Cash\":4");
        File.WriteAllBytes(PrefsPath + ".bak", damaged);
        // With false there is no main file at all, so the backup is tried because the main file is
        // missing rather than because it is bad.
        if (mainDamagedToo) File.WriteAllText(PrefsPath, "{");

        var store = new PrefsStore(PrefsPath);

        Assert.Equal(0, store.GetInt("Cash"));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.bak.corrupt-*"));
        var warning = Assert.Single(Warnings());
        Assert.Contains(aside, warning.Message);
        Assert.Contains("truncated or not JSON", warning.Message);

        // Three saves are enough to rotate the backup twice. The first creates the main file, the
        // second moves 1 into the backup and the third replaces it with 2, while the file set
        // aside keeps its damaged bytes.
        for (int cash = 1; cash <= 3; cash++)
        {
            store.SetInt("Cash", cash);
            store.Save();
        }
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(3, new PrefsStore(PrefsPath).GetInt("Cash"));
        Assert.Equal(2, new PrefsStore(PrefsPath + ".bak").GetInt("Cash"));
    }

    /// <summary>
    /// An unreadable main file makes the store fall back to the backup's 60. In the other case
    /// there is no main file and the backup is denied, so the store starts from 0.
    /// </summary>
    [Theory]
    [InlineData("main", 60)]
    [InlineData("backup", 0)]
    public void An_unreadable_file_is_not_treated_as_corrupt_and_no_save_replaces_it(string which, int cashLoaded)
    {
        const string main = "{\"format\":1,\"values\":{\"Cash\":70}}";
        const string backup = "{\"format\":1,\"values\":{\"Cash\":60}}";
        if (which == "main") File.WriteAllText(PrefsPath, main);
        File.WriteAllText(PrefsPath + ".bak", backup);
        var files = new WatchedStoreFiles();
        // Only reads made through this object are denied. The test's own File calls still see the
        // contents and can compare them afterwards.
        files.Unreadable.Add(which == "main" ? PrefsPath : PrefsPath + ".bak");

        var store = new PrefsStore(PrefsPath, files);

        Assert.Equal(cashLoaded, store.GetInt("Cash"));
        var warning = Assert.Single(Warnings());
        Assert.Contains("cannot be read", warning.Message);
        Assert.Contains("is denied", warning.Message);
        // The word belongs to the warning for damaged files. A denied read says nothing about the
        // contents, so it must not be reported as damage.
        Assert.DoesNotContain("unusable", warning.Message);

        for (int i = 0; i < 2; i++)
        {
            // Cash goes from 60 to 65 and 70 in the main case, and from 0 to 5 and 10 in the
            // backup case.
            store.SetInt("Cash", store.GetInt("Cash") + 5);
            store.Save();
            // The times 100 and 110 lie further apart than the interval, so the timed path gets a
            // real chance to write too.
            store.SaveIfDue(100 + 10 * i);
        }
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        // In both cases the backup keeps its bytes: no save may rotate over a copy that could not
        // be read or that was the source of the values.
        Assert.Equal(backup, File.ReadAllText(PrefsPath + ".bak"));
        if (which == "main")
        {
            // Its progress may be newer than anything we could read, so it is left exactly as it was.
            Assert.Equal(main, File.ReadAllText(PrefsPath));
            // The values could not be written, so the store must go on reporting them as unsaved.
            Assert.True(store.IsDirty);
        }
        else
        {
            // No main file existed, so writing one loses nothing and the saves go through,
            // although the backup stays untouched.
            Assert.Equal(10, new PrefsStore(PrefsPath).GetInt("Cash"));
        }
        Assert.Single(Warnings());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saving_rotates_the_last_good_file_into_the_backup(bool hardLinks)
    {
        var files = new WatchedStoreFiles { HardLinks = hardLinks };
        var store = new PrefsStore(PrefsPath, files);
        store.SetInt("Cash", 1);
        store.Save();

        // With hard links there is no moment, however short, without the main file.
        var gaps = new List<string>();
        // The hook is set after the first save, since before it there is no main file and each
        // step would look like a gap. It records the name of any file step after which the main
        // file is missing.
        files.AfterChange = step => { if (!File.Exists(PrefsPath)) gaps.Add(step); };
        for (int cash = 2; cash <= 4; cash++)
        {
            store.SetInt("Cash", cash);
            store.Save();
        }

        // Without hard links the rotation has to move the main file away before the new one takes
        // its place. Expecting gaps there also proves that the hook notices them.
        if (hardLinks) Assert.Empty(gaps);
        else Assert.NotEmpty(gaps);
        Assert.Equal(4, new PrefsStore(PrefsPath).GetInt("Cash"));
        Assert.Equal(3, new PrefsStore(PrefsPath + ".bak").GetInt("Cash"));
        Assert.Equal(["prefs.json", "prefs.json.bak"], _dir.Names());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_still_loads()
    {
        // The true argument makes the encoder write the byte order mark, and the odd spacing and
        // line break stand for what an editor or a person may leave.
        File.WriteAllText(PrefsPath, "{ \"format\" : 1 ,\n \"values\" : { \"Cash\" : 75 } }\n", new UTF8Encoding(true));
        Assert.Equal(75, new PrefsStore(PrefsPath).GetInt("Cash"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Only_a_backup_left_by_a_crash_mid_write_is_loaded()
    {
        File.WriteAllText(PrefsPath + ".bak", "{\"format\":1,\"values\":{\"Cash\":90}}");
        var store = new PrefsStore(PrefsPath);
        Assert.Equal(90, store.GetInt("Cash"));
        // A missing main file beside a sound backup is an expected state after a crash, so it
        // loads without a warning.
        Assert.Empty(Warnings());

        store.SetInt("Cash", 91);
        store.Save();
        Assert.Equal(91, new PrefsStore(PrefsPath).GetInt("Cash"));
        // There was no main file to rotate, so the first save must leave the backup at 90 rather
        // than remove or overwrite it.
        Assert.Equal(90, new PrefsStore(PrefsPath + ".bak").GetInt("Cash"));
    }

    [Fact]
    public void A_failing_save_warns_once_keeps_the_values_and_succeeds_later()
    {
        // A plain file where the directory should be makes every write fail.
        string blocked = _dir.File("data");
        File.WriteAllText(blocked, "not a directory");
        string path = Path.Combine(blocked, "prefs.json");
        var store = new PrefsStore(path);
        // A file that cannot be found counts as a first start and gives no warning. Only the
        // failing writes below do.
        Assert.Empty(Warnings());

        store.SetInt("Cash", 5);
        store.Save();
        store.SetInt("Activity", 2);
        store.Save();
        // Neither two forced saves nor a timed one may repeat the warning, or a full disk would
        // flood the log during play.
        store.SaveIfDue(100);

        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("Cash"));
        var warning = Assert.Single(Warnings());
        Assert.Contains(path, warning.Message);

        File.Delete(blocked);
        // With the blocking file gone the directory does not exist either, so this save has to
        // create it. Both values changed during the failures are written.
        store.Save();
        Assert.False(store.IsDirty);
        var again = new PrefsStore(path);
        Assert.Equal(5, again.GetInt("Cash"));
        Assert.Equal(2, again.GetInt("Activity"));
        Assert.Single(Warnings());
    }

    [Fact]
    public void Scripts_read_and_write_the_store_of_their_own_world()
    {
        // A store made without a path lives in memory and reports an empty path instead of null.
        Assert.Equal(string.Empty, new PrefsStore().FilePath);
        // One world gets a store on disk and the other gets none, so it falls back to its own.
        // Both scripts write the same key, and a shared store would make the two values collide.
        using var onFile = new World(prefs: new PrefsStore(PrefsPath));
        using var inMemory = new World();
        var a = new SceneObject("a", onFile).AddComponent<StoreUser>();
        var b = new SceneObject("b", inMemory).AddComponent<StoreUser>();

        a.Write("Cash", 12);
        b.Write("Cash", 3);

        Assert.Equal(12, onFile.Prefs.GetInt("Cash"));
        Assert.Equal(3, inMemory.Prefs.GetInt("Cash"));
        Assert.Equal(12, new PrefsStore(PrefsPath).GetInt("Cash"));
        // Saving an in-memory store succeeds without a file and clears the dirty mark, so scripts
        // can call Save without asking which kind they have.
        Assert.False(inMemory.Prefs.IsDirty);
    }

    /// <summary>
    /// Reaches the store only through the Prefs that GameScript gives it, the way a game's scripts
    /// do, so the test covers the path from script to world to store.
    /// </summary>
    sealed class StoreUser : GameScript
    {
        public void Write(string key, int value) { Prefs.SetInt(key, value); Prefs.Save(); }
    }
}
