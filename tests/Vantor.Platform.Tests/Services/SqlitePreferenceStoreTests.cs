/*
 * Exercises the SQLite preference store against real files: values and deletions across a reopen,
 * commits tied to engine frames, and recovery from kills, damage, locks, a full disk and a
 * read-only folder. Each test works in its own TempFolder, usually writing through one store,
 * disposing it and opening a second one so that the answer comes from disk. ReadCommitted looks
 * through a separate connection, which tells committed rows from values the store still holds
 * pending. Where failures are expected, Log.Capture collects the log so that tests can check how
 * many lines were written as well as their content.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Services;

/// <summary>A temporary data folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps tests that run at the same time out of each other's folders.
    /// System.IO.Path is spelled out because this property hides the type's short name inside the
    /// class.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantor-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only joins the name to the folder; nothing is created, so a test can ask for the path of a
    /// store that does not exist yet.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so a cleanup problem does not turn a
        // passing test into a failing one.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so _dir starts empty each
/// time and is disposed after the case.
/// </summary>
public class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// The same file that Open(_dir.Path) uses, which lets tests damage it, lock it or read it from
    /// outside the store.
    /// </summary>
    private string StorePath => _dir.File(SqlitePreferenceStore.FileName);

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _dir.Dispose();
    }

    [Fact]
    public void Saved_values_of_every_kind_survive_a_reopen()
    {
        // The block ends before the second Open, so the first store is closed and the values below
        // can only come from the file.
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("pi", 3.14159274f);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            // Quotes and SQL text would break the statement, or run as part of it, if the value
            // were pasted into the command instead of bound.
            store.SetString("text", "日本語 ✓ \"quoted\" 'x'; DROP TABLE prefs;");
            store.SetString("empty", "");
            // Braces in both key and value show that neither is treated as a format string.
            store.SetString("ITEM_{0}_LEVEL", "{0}");
            store.SetInt("overwritten", 1);
            // The second write replaces the kind as well as the value: afterwards the key reads as
            // text, and GetInt falls back to its default of -5.
            store.SetString("overwritten", "now text");
            store.Save();
        }
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(3.14159274f, again.GetFloat("pi"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        // NaN is not equal to itself under ==, hence IsNaN. The default of 1 makes a missing key
        // fail here.
        Assert.True(float.IsNaN(again.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("日本語 ✓ \"quoted\" 'x'; DROP TABLE prefs;", again.GetString("text"));
        Assert.True(again.HasKey("empty"));
        // The default differs from the stored value, so a store that took an empty string for a
        // missing one would return "default" and fail.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("{0}", again.GetString("ITEM_{0}_LEVEL"));
        Assert.Equal("now text", again.GetString("overwritten"));
        Assert.Equal(-5, again.GetInt("overwritten", -5));
    }

    [Fact]
    public void Deletions_survive_a_reopen()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            // Saved first, so that the deletion has to remove a row already on disk and not merely
            // cancel a pending write.
            store.Save();
            store.DeleteKey("a");
            // Deleting a key that does not exist must neither throw nor spoil the commit that
            // follows.
            store.DeleteKey("never-there");
            store.Save();
        }
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            store.DeleteAll();
            // Written after DeleteAll within the same save, so order matters: if the wipe were
            // applied last, this key would vanish too.
            store.SetString("after", "x");
            store.Save();
        }
        using var last = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(["after"], last.Keys);
    }

    /// <summary>
    /// Each row holds a label, a write, a read and the expected result. The defaults differ from
    /// what a conversion would give: 5 read as a float must yield 1.5 and not 5, and the text "5"
    /// read as an int must yield 9. The last two rows write nothing and cover missing keys.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<IPreferenceStore, object>, object> WrongKindReads => new()
    {
        { "int read as float", s => s.SetInt("k", 5), s => s.GetFloat("k", 1.5f), 1.5f },
        { "int read as text", s => s.SetInt("k", 5), s => s.GetString("k", "d"), "d" },
        { "float read as int", s => s.SetFloat("k", 2f), s => s.GetInt("k", 9), 9 },
        { "float read as text", s => s.SetFloat("k", 2f), s => s.GetString("k", "d"), "d" },
        { "text read as int", s => s.SetString("k", "5"), s => s.GetInt("k", 9), 9 },
        { "text read as float", s => s.SetString("k", "2.5"), s => s.GetFloat("k", 1.5f), 1.5f },
        { "missing int", _ => { }, s => s.GetInt("k", 9), 9 },
        { "missing text", _ => { }, s => s.GetString("k"), "" },
    };

    [Theory]
    [MemberData(nameof(WrongKindReads))]
    public void A_value_read_with_the_wrong_kind_gives_the_default(string name, Action<IPreferenceStore> write, Func<IPreferenceStore, object> read, object expected)
    {
        // The name only labels the row in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        // The same rule holds in memory, on the open store and after a reopen from disk.
        var memory = new MemoryPreferenceStore();
        write(memory);
        Assert.Equal(expected, read(memory));
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            write(store);
            Assert.Equal(expected, read(store));
            store.Save();
        }
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(expected, read(again));
    }

    [Fact]
    public void Writes_are_committed_by_the_next_frame_and_not_before()
    {
        var engine = new Engine();
        try
        {
            using var store = SqlitePreferenceStore.Open(_dir.Path);
            SqlitePreferenceStore.RegisterWith(engine, store);
            store.SetInt("score", 10);
            Assert.True(store.HasUncommittedWrites);
            // ReadCommitted gives 0 for a missing row, so this shows that 10 has not reached the
            // file although the store already reports the write as pending.
            Assert.Equal(0, ReadCommitted("score"));

            engine.Frame(1f / 60f);
            Assert.False(store.HasUncommittedWrites);
            Assert.Equal(10, ReadCommitted("score"));

            // A frame with nothing pending must not commit again, so the count has to stay the
            // same across the second frame.
            int commits = store.CommitCount;
            engine.Frame(1f / 60f);
            Assert.Equal(commits, store.CommitCount);
        }
        finally { engine.Shutdown(); }
    }

    [Fact]
    public void Dispose_commits_what_was_not_saved()
    {
        var store = SqlitePreferenceStore.Open(_dir.Path);
        store.SetString("LANG", "JP");
        // Neither Save nor a frame comes before this, so Dispose alone has to write the value.
        store.Dispose();
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal("JP", again.GetString("LANG"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
    }

    [Theory]
    [InlineData("unsaved")]
    [InlineData("churn")]
    public void A_killed_process_keeps_what_it_saved_and_the_store_opens(string mode)
    {
        var child = StartChild(StorePath, mode);
        try
        {
            // The kill must come after READY, since the checks below count on the kept values
            // having been stored by then. A child that hangs or exits early gives null here and
            // fails the next assertion.
            var line = ReadLineWithin(child, TimeSpan.FromSeconds(60));
            Assert.Equal("READY", line);
            // Let the churning child get well into its commit loop before the kill.
            if (mode == "churn") Thread.Sleep(400);
        }
        finally
        {
            // In the finally block so that a failed assertion does not leave the child running.
            // The wait lets the process end and release the file before the store is opened here.
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }

        using var capture = Log.Capture();
        using var store = SqlitePreferenceStore.OpenFile(StorePath);
        Assert.Empty(capture.Errors);
        // Being killed is not damage: the file must be used as it stands, without being moved
        // aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        Assert.Equal(2.5f, store.GetFloat("kept_float"));
        Assert.Equal("saved", store.GetString("kept_text"));
        if (mode == "unsaved")
        {
            Assert.Equal(42, store.GetInt("kept_int"));
            Assert.False(store.HasKey("lost_text"));
        }
        else
        {
            // Each commit wrote the pair together, so both halves come from the same commit.
            Assert.True(store.GetInt("counter", -1) >= 0);
            // A kill between two commits may leave any counter value, so the test compares the
            // halves with each other: a counter of 17 requires the text "17".
            Assert.Equal(store.GetInt("counter").ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("counter_text"));
        }
        // And it takes new writes.
        store.SetInt("after_kill", 1);
        store.Save();
    }

    /// <summary>
    /// Each row leaves a file at the given path that the store must refuse. Some are not readable
    /// as SQLite at all; others are valid databases with a foreign table, the wrong columns or a
    /// version of 7. The corrupt page row overwrites bytes 4104 to 6103, leaving the file header
    /// intact, so the damage lies deeper than the first bytes.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "garbage bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray()) },
        { "empty header", path => File.WriteAllBytes(path, new byte[100]) },
        { "corrupt header", path => { MakeStore(path); Overwrite(path, 0, "not the magic!!!"u8.ToArray()); } },
        { "corrupt page", path => { MakeStore(path); Overwrite(path, 4096 + 8, Enumerable.Repeat((byte)0xA5, 2000).ToArray()); } },
        { "wrong schema", path => { using var c = new SqliteConnection($"Data Source={path};Pooling=False"); c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "CREATE TABLE scores(id INTEGER, points INTEGER);"; cmd.ExecuteNonQuery(); } },
        { "our table, other columns", path => { using var c = new SqliteConnection($"Data Source={path};Pooling=False"); c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "CREATE TABLE prefs(k TEXT, v TEXT); PRAGMA user_version=1;"; cmd.ExecuteNonQuery(); } },
        { "newer schema version", path => { MakeStore(path); using var c = new SqliteConnection($"Data Source={path};Pooling=False"); c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "PRAGMA user_version=7;"; cmd.ExecuteNonQuery(); } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_works(string name, Action<string> damage)
    {
        _ = name;
        damage(StorePath);
        // Taken before the store opens, to prove later that the file set aside is byte for byte
        // the one that was found.
        var damagedBytes = File.ReadAllBytes(StorePath);

        using (var capture = Log.Capture())
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            var error = Assert.Single(capture.Errors);
            Assert.StartsWith("[Preferences]", error);
            // A -wal file may be moved along with the database, so it is left out of the count.
            var aside = Assert.Single(Directory.GetFiles(_dir.Path, SqlitePreferenceStore.FileName + ".damaged-*"), f => !f.EndsWith("-wal"));
            Assert.Matches(@"prefs\.db\.damaged-\d{8}T\d{6}Z$", aside);
            Assert.Contains(aside, error);
            Assert.Equal(damagedBytes, File.ReadAllBytes(aside));

            Assert.Empty(store.Keys);
            store.SetInt("fresh", 3);
            store.Save();
        }
        // The second open must be silent: the replacement has to be a proper store that is not
        // itself taken for damaged.
        using (var capture = Log.Capture())
        using (var again = SqlitePreferenceStore.Open(_dir.Path))
        {
            Assert.Empty(capture.Errors);
            Assert.Equal(3, again.GetInt("fresh"));
        }
    }

    [Fact]
    public void A_store_whose_creation_was_cut_short_by_a_kill_is_finished_not_moved_aside()
    {
        // What a kill between creating the table and stamping the version used to leave (the kill harness found it).
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The columns are the ones the store expects, but user_version is still 0, SQLite's
            // value for a new database. That sets this apart from the damaged row with other
            // columns, which is moved aside.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
        }
        using (var capture = Log.Capture())
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            Assert.Empty(capture.Errors);
            // FilePath is null when the store runs without its file, so this rules out a silent
            // fallback to memory.
            Assert.NotNull(store.FilePath);
            store.SetInt("fresh", 3);
        }
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(3, again.GetInt("fresh"));
    }

    [Fact]
    public void Writes_that_the_disk_refuses_are_kept_and_stored_once_it_takes_them_again()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            store.SetInt("before", 1);
            store.Save();
            // A full disk, as SQLite sees it: the file may not grow.
            store.ExecuteForTests("PRAGMA max_page_count=3;");
            using (var capture = Log.Capture())
            {
                // With SQLite's default pages of 4096 bytes, three pages hold 12,288 bytes, so
                // 100,000 characters cannot fit and the commit fails.
                store.SetString("big", new string('b', 100_000));
                store.SetInt("small", 2);
                store.DeleteKey("before");
                store.Save();
                // A second attempt in a row, yet the assertion below still allows only one error
                // line.
                store.CommitPending();
                Assert.StartsWith("[Preferences]", Assert.Single(capture.Errors));
            }
            Assert.True(store.HasUncommittedWrites);
            // Reads go by the pending changes: the new value is visible and the deleted key is
            // gone, although the file has neither change yet.
            Assert.Equal(2, store.GetInt("small"));
            Assert.False(store.HasKey("before"));

            store.ExecuteForTests("PRAGMA max_page_count=1000000;");
            // Tried again a few frames later, not on every frame.
            for (int i = 0; i < 60 && store.HasUncommittedWrites; i++) store.CommitPending();
            // The loop above stops after 60 tries at the latest, so a store that never retried
            // ends up failing here instead of hanging.
            Assert.False(store.HasUncommittedWrites);
        }
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(100_000, again.GetString("big").Length);
        Assert.Equal(2, again.GetInt("small"));
        Assert.False(again.HasKey("before"));
    }

    [Fact]
    public void A_store_locked_by_another_process_is_left_alone_and_the_game_still_gets_a_store()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            store.SetInt("kept", 8);
            store.Save();
        }
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                // In WAL mode BEGIN EXCLUSIVE still lets other connections read. The exclusive
                // locking mode shuts readers out as well, so the store cannot even load its
                // values.
                cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM prefs;";
                cmd.ExecuteScalar();
            }
            using var capture = Log.Capture();
            using var locked = SqlitePreferenceStore.Open(_dir.Path);
            Assert.StartsWith("[Preferences]", Assert.Single(capture.Errors));
            // A null FilePath shows that the store works without the file; setting, saving and
            // reading must still succeed for the session.
            Assert.Null(locked.FilePath);
            locked.SetInt("session", 1);
            locked.Save();
            Assert.Equal(1, locked.GetInt("session"));
        }
        // A lock must not be mistaken for damage, or a healthy file in use elsewhere would be
        // moved away.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(8, again.GetInt("kept"));
    }

    /// <summary>Another connection holds the write lock until it is disposed (another process, as SQLite sees it).</summary>
    private sealed class WriteLock : IDisposable
    {
        private readonly SqliteConnection _c;
        public WriteLock(string path)
        {
            _c = new SqliteConnection($"Data Source={path};Pooling=False");
            _c.Open();
            using var cmd = _c.CreateCommand();
            // IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
            // write. Nothing is written under it, so the rollback in Dispose only gives the lock
            // back.
            cmd.CommandText = "BEGIN IMMEDIATE;";
            cmd.ExecuteNonQuery();
        }
        public void Dispose()
        {
            using (var cmd = _c.CreateCommand()) { cmd.CommandText = "ROLLBACK;"; cmd.ExecuteNonQuery(); }
            _c.Dispose();
        }
    }

    [Fact]
    public void A_write_lock_held_elsewhere_never_holds_up_a_frame_and_the_writes_land_once_it_goes()
    {
        var engine = new Engine();
        try
        {
            using var store = SqlitePreferenceStore.Open(_dir.Path);
            SqlitePreferenceStore.RegisterWith(engine, store);
            store.SetInt("before", 1);
            store.Save();

            var held = new WriteLock(StorePath);
            // Released well after the frames below would have ended had they not waited for it.
            var release = Task.Delay(TimeSpan.FromSeconds(3)).ContinueWith(_ => held.Dispose());
            using (var capture = Log.Capture())
            {
                store.SetInt("during", 2);
                // Five frames make several chances to commit, but the log may hold only one error
                // for them.
                for (int i = 0; i < 5; i++) engine.Frame(1f / 60f);
                // Had a frame waited for the lock, the commit would have gone through once it was released.
                Assert.False(release.IsCompleted);
                Assert.True(store.HasUncommittedWrites);
                Assert.Equal(2, store.GetInt("during"));
                Assert.StartsWith("[Preferences]", Assert.Single(capture.Errors));
            }
            // Makes sure the lock is gone before the retries are counted, and rethrows if
            // releasing it failed.
            release.Wait();
            // Retries may be spaced over several frames, so up to 120 are allowed, two seconds of
            // game time at 60 frames a second.
            for (int i = 0; i < 120 && store.HasUncommittedWrites; i++) engine.Frame(1f / 60f);
            Assert.False(store.HasUncommittedWrites);
            Assert.Equal(2, ReadCommitted("during"));
        }
        finally { engine.Shutdown(); }
    }

    [Fact]
    public void At_exit_a_store_still_locked_is_tried_once_more_and_what_could_not_be_written_is_named()
    {
        var store = SqlitePreferenceStore.Open(_dir.Path);
        store.SetInt("kept", 1);
        store.Save();
        // The lock outlives the store's Dispose, so the last attempt has to fail, and Dispose must
        // report that in the log instead of throwing.
        using (var held = new WriteLock(StorePath))
        using (var capture = Log.Capture())
        {
            store.SetInt("coins", 50);
            store.SetString("name", "Pilot");
            store.Dispose();
            var last = capture.Errors.Last();
            Assert.StartsWith("[Preferences]", last);
            Assert.Contains("coins", last);
            Assert.Contains("name", last);
        }
        Assert.Equal(1, ReadCommitted("kept"));
        // Zero stands for a missing row here: the unsaved coins did not reach the file, while the
        // earlier value did.
        Assert.Equal(0, ReadCommitted("coins"));
    }

    [Fact]
    public void At_exit_a_lock_that_goes_soon_is_waited_for_and_nothing_is_lost()
    {
        var store = SqlitePreferenceStore.Open(_dir.Path);
        store.SetInt("kept", 1);
        store.Save();
        var held = new WriteLock(StorePath);
        store.SetInt("coins", 50);
        // Fails at once because of the lock and leaves the write pending, so Dispose starts with a
        // commit that has already been refused.
        store.CommitPending();
        Assert.True(store.HasUncommittedWrites);
        var release = Task.Delay(300).ContinueWith(_ => held.Dispose());
        // The lock goes after about 300 ms on another thread, so Dispose has to wait for it and
        // then commit.
        store.Dispose();
        release.Wait();
        Assert.Equal(50, ReadCommitted("coins"));
    }

    [Fact]
    public void Engine_shutdown_commits_before_the_scene_is_torn_down()
    {
        var engine = new Engine();
        var store = SqlitePreferenceStore.Open(_dir.Path);
        engine.Preferences = store;
        SqlitePreferenceStore.RegisterWith(engine, store);
        engine.Scenes.Register("Test", _ => { });
        engine.Scenes.Load("Test");
        engine.Frame(1f / 60f);
        // Starts at -1 to tell the failures apart: -1 means OnDestroy never ran, 0 that it ran
        // before the commit.
        int seenAtTeardown = -1;
        new Node("watcher").AddComponent<OnDestroyProbe>().Destroyed = () => seenAtTeardown = ReadCommitted("won");
        // No frame follows this write, so only the shutdown can commit it.
        store.SetInt("won", 1);
        engine.Shutdown();
        // A kill during the teardown must not lose what the last frame wrote.
        Assert.Equal(1, seenAtTeardown);
        Assert.Equal(1, ReadCommitted("won"));
    }

    /// <summary>
    /// Hands the moment of teardown to the test through a delegate, which looks into the file from
    /// there.
    /// </summary>
    private sealed class OnDestroyProbe : Behaviour
    {
        public Action? Destroyed;
        protected internal override void OnDestroy() => Destroyed?.Invoke();
    }

    [ReadOnlyFolderFact]
    public void A_store_in_a_read_only_folder_keeps_its_settings_in_memory_with_one_error_line()
    {
        // The file has to be filled while the folder still takes writes; disposing the store
        // commits both values.
        using (var store = SqlitePreferenceStore.Open(_dir.Path))
        {
            store.SetString("LANG", "JP");
            store.SetInt("coins", 70);
        }
        // Disposed after the capture and the inner store, which makes the folder writable again
        // for the reopen below and for the cleanup of _dir.
        using (ReadOnlyFolder.Make(_dir.Path))
        using (var capture = Log.Capture())
        {
            using (var store = SqlitePreferenceStore.Open(_dir.Path))
            {
                Assert.StartsWith("[Preferences]", Assert.Single(capture.Errors));
                Assert.Equal("JP", store.GetString("LANG"));
                Assert.Equal(70, store.GetInt("coins"));
                store.SetInt("coins", 80);
                // Must neither throw nor log: the count after the block still allows only the
                // error from opening.
                store.Save();
                Assert.Equal(80, store.GetInt("coins"));
                store.DeleteKey("LANG");
                // Back to what the file holds: nothing of it is lost.
                store.SetInt("diamonds", 5);
                // Set and deleted again, so diamonds is absent as in the file and must not be
                // named at exit. LANG was deleted and coins went from 70 to 80, so those two are.
                store.DeleteKey("diamonds");
            }
            Assert.Single(capture.Errors);
            // What the player earned meanwhile is not lost without a word: the exit names it, once.
            var atExit = Assert.Single(capture.Warnings, w => w.StartsWith("[Preferences]", StringComparison.Ordinal));
            Assert.Contains("these changes are lost: LANG, coins.", atExit);
        }
        using var again = SqlitePreferenceStore.Open(_dir.Path);
        Assert.Equal(70, again.GetInt("coins"));
    }

    // ---- helpers ----

    private int ReadCommitted(string key)
    {
        // A second connection sees only committed data.
        using var c = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key=$k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing row, or a value of another type, gives 0, so
        // tests look for nonzero numbers when they want to prove that a row exists.
        return cmd.ExecuteScalar() is long v ? (int)v : 0;
    }

    private static void MakeStore(string path)
    {
        using var store = SqlitePreferenceStore.OpenFile(path);
        // 400 values of 50 characters come to 20,000 characters, enough for the file to reach past
        // the bytes that the corrupt page row overwrites.
        for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 50));
        store.Save();
        // Closed here, ahead of the using, because the connection below needs the file to itself
        // to change the journal mode. The using then disposes the store a second time, which it
        // has to tolerate.
        store.Dispose();
        // Fold the journal into the main file so that damaging the file damages the data.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
        cmd.ExecuteNonQuery();
    }

    private static void Overwrite(string path, long offset, byte[] bytes)
    {
        // Open mode needs an existing file and keeps the bytes outside the written range, so only
        // the chosen part is damaged.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        f.Position = offset;
        f.Write(bytes);
    }

    private static Process StartChild(string storePath, string mode)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vantor.PrefsChild.dll");
        Assert.True(File.Exists(dll), $"the child program is missing: {dll}");
        // The dotnet command line sets this variable to its own executable, so the child runs on
        // the same host as the tests. If it is unset or points nowhere, dotnet is looked up on the
        // PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        // The child's output is redirected so that the test can read its READY line, and
        // redirection requires UseShellExecute to be off.
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(storePath);
        psi.ArgumentList.Add(mode);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Returns null both when the time runs out and when the output ends without a line. On a
    /// timeout the read is still pending, so the caller has to end the process.
    /// </summary>
    private static string? ReadLineWithin(Process p, TimeSpan limit)
    {
        var read = p.StandardOutput.ReadLineAsync();
        return read.Wait(limit) ? read.Result : null;
    }
}
