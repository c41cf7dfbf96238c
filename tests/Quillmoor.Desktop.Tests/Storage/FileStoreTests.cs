/*
 * Exercises FileStore on real files: a test opens a store in a temporary folder, changes it,
 * closes it, then checks the JSON on disk, the log lines and what a reopened store reads. An open
 * store holds its folder's lock, so it must be disposed before the same folder is opened again,
 * which is why the using blocks follow one another. Failures are staged between two opens by
 * planting torn files, folders or symbolic links under the names the store uses. Tests of the
 * background writer pass a short delay and poll, while the others count writes exactly. The last
 * test covers only the choice of data folder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Tests.Storage;

public sealed class FileStoreTests : IDisposable
{
    // Background writes off: only Flush and Dispose write, so tests decide when.
    private static readonly TimeSpan Never = Timeout.InfiniteTimeSpan;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives every
    /// row of a theory its own folder and its own log.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    /// <summary>
    /// Makes only the root. The data folder below it is left to the store, or to WriteStoreFile
    /// when a test plants files before the first open.
    /// </summary>
    public FileStoreTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Clean-up is best effort: a file that can't be deleted must not fail a test that has
        // already passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Folder => Path.Combine(root, "data");
    private string StorePath => Path.Combine(Folder, "store.json");

    /// <summary>
    /// Leaving out the delay gives Never. TimeSpan.Zero is not null, so it does reach the store and
    /// lets the background writer run without waiting.
    /// </summary>
    private FileStore Open(TimeSpan? delay = null) => FileStore.Open(Folder, log, delay ?? Never);

    private void WriteStoreFile(string name, string text)
    {
        // Files are often planted before any store has been opened, and File.WriteAllText does not
        // create missing folders.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, name), text);
    }

    /// <summary>
    /// Floats are compared by their bits because -0f equals 0f in an ordinary comparison, so a lost
    /// sign would go unnoticed.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Matches messages of any level, with case. The log is shared by all the stores a test opens,
    /// so counts add up over successive opens.
    /// </summary>
    private string[] LogLines(string fragment) =>
        log.Lines.Where(l => l.Message.Contains(fragment, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    /// <summary>
    /// Changes made together reach the file together, even with the background writer racing
    /// them; a flush asked for inside waits for the end instead of locking against the writer.
    /// </summary>
    [Fact]
    public void Changes_made_together_are_written_together_and_a_flush_inside_waits_for_the_end()
    {
        using (var store = Open(TimeSpan.Zero))
        {
            for (var i = 1; i <= 400; i++)
            {
                var n = i;
                store.Together(() =>
                {
                    store.SetInt("GOLD", n);
                    // Widens the gap between the two sets, giving the writer a real chance to save
                    // the new GOLD beside the old note if grouping did not hold it back.
                    Thread.SpinWait(2000);
                    store.SetString("note", "paid " + n);
                    if (n % 50 == 0) store.Flush();
                });
                var text = ReadWhole();
                var gold = System.Text.RegularExpressions.Regex.Match(text, "\"GOLD\":\\s*(\\d+)");
                var note = System.Text.RegularExpressions.Regex.Match(text, "\"note\":\\s*\"paid (\\d+)\"");
                // The file may lag behind n, or not exist yet, in which case neither pattern
                // matches. What must not happen is one entry without the other, or two different
                // numbers, such as GOLD 7 beside "paid 6".
                Assert.Equal(gold.Success, note.Success);
                if (gold.Success) Assert.Equal(gold.Groups[1].Value, note.Groups[1].Value);
            }
            store.Flush();
        }
        using var reopened = Open();
        Assert.Equal((400, "paid 400"), (reopened.GetInt("GOLD", 0), reopened.GetString("note", "")));
    }

    // The file as last written: it is briefly absent while the writer swaps in a new one.
    private string ReadWhole()
    {
        // A missing file is tried again after 1 ms, up to 1000 times. After that it is taken as
        // not yet written and gives an empty text, so the early rounds can't hang.
        for (var tries = 0; ; tries++)
        {
            try { return File.ReadAllText(StorePath); }
            catch (FileNotFoundException) when (tries < 1000) { Thread.Sleep(1); }
            catch (FileNotFoundException) { return ""; }
        }
    }

    /// <summary>
    /// Polls, because the background writer finishes at no fixed moment. The condition is tested
    /// before the clock, so one that already holds returns at once, and a generous timeout costs
    /// time only when the test is about to fail.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    private static JsonElement ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The clone outlives the document. Without it the element would refer to memory given up
        // when doc is disposed on return, and reading it would throw.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Every_kind_survives_a_reopen_exactly_and_reads_of_another_kind_give_the_default()
    {
        const string tricky = "a\"b\\c\n\td 🐔 é";
        // Run on the store that made the changes and again on a reopened one, so memory and file
        // are held to the same answers.
        static void AssertContents(IKeyValueStore s)
        {
            Assert.Equal(1200, s.GetInt("GOLD", 0));
            // Keys differ by case: "gold" holds its own value beside "GOLD", and "Gold", never
            // written, gives the default further down.
            Assert.Equal(-7, s.GetInt("gold", 0));
            Assert.Equal(int.MinValue, s.GetInt("Min", 0));
            Assert.Equal(int.MaxValue, s.GetInt("Max", 0));
            Assert.Equal(-1, s.GetInt("Minus", 0));
            // The default of 42 is none of these values, so a missing key can't pass. 1/3 and the
            // product of 0.989 have no short decimal form, and show that enough digits are written
            // to get the same bits back.
            foreach (var (key, value) in new[]
                     {
                         ("Tenth", 0.1f), ("Third", 1f / 3f), ("NegZero", -0f), ("Tiny", float.Epsilon),
                         ("Big", float.MaxValue), ("Steps", 0.989f * 0.989f * 0.989f), ("Inf", float.PositiveInfinity),
                     })
                Assert.Equal(Bits(value), Bits(s.GetFloat(key, 42f)));
            // Many bit patterns are NaN, so only being NaN is required, not the same bits.
            Assert.True(float.IsNaN(s.GetFloat("NaN", 0f)));
            Assert.Equal("Main", s.GetString("scenesname", ""));
            Assert.Equal("分数 : 12345", s.GetString("分数", ""));
            Assert.Equal("", s.GetString("Empty", "default"));
            Assert.Equal(tricky, s.GetString("Tricky", ""));
            Assert.Equal("five", s.GetString("Changed", ""));

            // A read of another kind does not convert: GOLD is the int 1200, yet GetFloat gives
            // the 9 passed in. "Changed" was set to the int 5 and then to a string, and the later
            // set took the key over, so GetInt gives its default.
            Assert.Equal(9f, s.GetFloat("GOLD", 9f));
            Assert.Equal("d", s.GetString("GOLD", "d"));
            Assert.Equal(3, s.GetInt("Tenth", 3));
            Assert.Equal(-1, s.GetInt("Changed", -1));
            Assert.Equal(42, s.GetInt("never written", 42));
            Assert.Equal(42, s.GetInt("Gold", 42));
        }

        using (var store = Open())
        {
            store.SetInt("GOLD", 1200);
            store.SetInt("gold", -7);
            store.SetInt("Min", int.MinValue);
            store.SetInt("Max", int.MaxValue);
            store.SetInt("Minus", -1);
            store.SetFloat("Tenth", 0.1f);
            store.SetFloat("Third", 1f / 3f);
            store.SetFloat("NegZero", -0f);
            store.SetFloat("Tiny", float.Epsilon);
            store.SetFloat("Big", float.MaxValue);
            store.SetFloat("Steps", 0.989f * 0.989f * 0.989f);
            store.SetFloat("Inf", float.PositiveInfinity);
            store.SetFloat("NaN", float.NaN);
            store.SetString("scenesname", "Main");
            store.SetString("分数", "分数 : 12345");
            store.SetString("Empty", "");
            store.SetString("Tricky", tricky);
            store.SetInt("Changed", 5);
            store.SetString("Changed", "five");
            AssertContents(store);
        }

        // The raw text is checked too, since a reopen alone would accept any encoding: indented,
        // with Chinese characters unescaped, and 0.1 in its shortest form. The comma after 0.1
        // proves that no further digits follow.
        string text = File.ReadAllText(StorePath, Encoding.UTF8);
        Assert.Contains("\n  \"int\": {", text);
        Assert.Contains("\"format\": 1", text);
        Assert.Contains("\"分数\": \"分数 : 12345\"", text);
        Assert.Contains("\"Tenth\": 0.1,", text);

        using var reopened = Open();
        AssertContents(reopened);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Set_leaves_the_disk_alone_and_the_writer_saves_soon_after_coalescing_a_burst()
    {
        var delay = TimeSpan.FromMilliseconds(300);
        using var store = Open(delay);

        var clock = Stopwatch.StartNew();
        store.SetInt("GOLD", 1);
        // Still inside the 300 ms delay, so the set may have changed memory only: no file, no
        // write counted, and the store marked dirty.
        Assert.False(File.Exists(StorePath));
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WritesCompleted);

        Assert.True(WaitFor(() => store.WritesCompleted == 1, TimeSpan.FromSeconds(5)), "the writer never saved");
        // Not before its delay (how soon after it is the benchmark's measure).
        Assert.True(clock.Elapsed >= delay * 0.9, $"saved after {clock.Elapsed.TotalMilliseconds:F0} ms");
        Assert.False(store.IsDirty);
        Assert.Equal(1, ReadJson(StorePath).GetProperty("int").GetProperty("GOLD").GetInt32());

        // One write is already counted. The burst adds one more, or two if the writer's delay runs
        // out during the loop, hence 2 to 3 rather than an exact number. The value on disk must be
        // the last one, 199.
        for (int i = 0; i < 200; i++) store.SetInt("GOLD", i);
        Assert.True(WaitFor(() => !store.IsDirty, TimeSpan.FromSeconds(5)), "the burst was never saved");
        Assert.InRange(store.WritesCompleted, 2, 3);
        Assert.Equal(199, ReadJson(StorePath).GetProperty("int").GetProperty("GOLD").GetInt32());
    }

    [Fact]
    public void Flush_and_Dispose_write_pending_changes_at_once()
    {
        using (var store = Open())
        {
            store.SetInt("FirstOnApp", 1);
            store.Flush();
            Assert.Equal(1, store.WritesCompleted);
            Assert.False(store.IsDirty);
            Assert.Equal(1, ReadJson(StorePath).GetProperty("int").GetProperty("FirstOnApp").GetInt32());

            // Neither a flush with nothing pending nor setting a value the store already holds
            // makes it dirty, so the count stays at 1 through both flushes.
            store.Flush();
            store.SetInt("FirstOnApp", 1);
            store.Flush();
            Assert.Equal(1, store.WritesCompleted);

            // Left without a flush on purpose: only Dispose can bring it to the file, which the
            // reopen below proves.
            store.SetString("scenesname", "Level40");
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("FirstOnApp", 0));
        Assert.Equal("Level40", reopened.GetString("scenesname", ""));
    }

    [Fact]
    public void Many_sets_while_the_writer_runs_all_arrive()
    {
        using (var store = Open(TimeSpan.Zero))
        {
            var clock = Stopwatch.StartNew();
            int i = 0;
            // Goes on for at least 300 ms and until three writes are done, so that sets and writes
            // really overlap. The ten-second limit inside turns a stalled writer into a failure
            // instead of an endless loop.
            while (clock.ElapsedMilliseconds < 300 || store.WritesCompleted < 3)
            {
                store.SetInt("SaveScore", ++i);
                store.SetString("k" + (i % 50), "v" + i);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the writer made no progress");
            }
            // Records where the loop stopped, so the reopened store can be checked against itself.
            // If Last is 1234, SaveScore must be 1234 and k34 must be "v1234", as the 50 keys are
            // reused in turn.
            store.SetInt("Last", i);
        }

        using var reopened = Open();
        int last = reopened.GetInt("Last", -1);
        Assert.Equal(last, reopened.GetInt("SaveScore", 0));
        Assert.Equal("v" + last, reopened.GetString("k" + (last % 50), ""));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_torn_file_falls_back_to_the_backup_and_the_backup_stays_good()
    {
        // Each save first moves the previous file to the backup, so the two flushes leave GOLD 200
        // in store.json and 100 in store.json.bak.
        using (var store = Open())
        {
            store.SetInt("GOLD", 100);
            store.SetString("scenesname", "Main");
            store.Flush();
            store.SetInt("GOLD", 200);
            store.Flush();
        }

        byte[] full = File.ReadAllBytes(StorePath);
        // The first half of the document lacks its closing braces, as if the write had stopped
        // midway.
        byte[] torn = full[..(full.Length / 2)];
        File.WriteAllBytes(StorePath, torn);

        using (var store = Open())
        {
            Assert.Equal(100, store.GetInt("GOLD", 0));
            Assert.Equal("Main", store.GetString("scenesname", ""));
            Assert.Single(LogLines("store.json.corrupt"));
            Assert.Contains(LogLines(StorePath), l => l.Contains("not valid JSON"));
            Assert.Single(LogLines("backup"));
            Assert.Equal(torn, File.ReadAllBytes(StorePath + ".corrupt"));

            // The first save after a recovery must not push anything unreadable into the backup.
            // It still holds 100 afterwards, and the torn bytes stay under their own name.
            store.SetInt("GOLD", 300);
            store.Flush();
            Assert.Equal(torn, File.ReadAllBytes(StorePath + ".corrupt"));
            Assert.Equal(100, ReadJson(StorePath + ".bak").GetProperty("int").GetProperty("GOLD").GetInt32());
        }

        using var reopened = Open();
        Assert.Equal(300, reopened.GetInt("GOLD", 0));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{\"format\":1,\"int\":{\"GOLD\":12")]
    [InlineData("GOLD=1200")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void A_corrupt_file_without_backup_gives_defaults_and_is_kept_aside_for_good(string contents)
    {
        WriteStoreFile("store.json", contents);
        // With the first name already taken, the new corrupt file has to go to ".corrupt.1", and
        // the older one must not be overwritten.
        WriteStoreFile("store.json.corrupt", "an older corrupt file");

        void AssertBothKept()
        {
            Assert.Equal("an older corrupt file", File.ReadAllText(StorePath + ".corrupt"));
            Assert.Equal(contents, File.ReadAllText(StorePath + ".corrupt.1"));
        }

        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("GOLD", 0));
            Assert.Single(LogLines("Moved it aside as \"store.json.corrupt.1\""));
            Assert.Single(LogLines("Starting from defaults"));
            AssertBothKept();

            // Two saves, because the first finds no store.json to move to the backup and only the
            // second does. Neither step may disturb the files kept aside.
            store.SetInt("GOLD", 5);
            store.Flush();
            store.SetInt("GOLD", 6);
            store.Flush();
            AssertBothKept();
        }

        using var reopened = Open();
        Assert.Equal(6, reopened.GetInt("GOLD", 0));
        AssertBothKept();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_unusable_store_file_even_a_folder_is_set_aside_under_a_new_name_and_saving_goes_on(bool asFolder)
    {
        // Leaves GOLD 10 in the backup and 20 in the main file, which the first round then
        // replaces.
        using (var store = Open())
        {
            store.SetInt("GOLD", 10);
            store.Flush();
            store.SetInt("GOLD", 20);
            store.Flush();
        }

        var asideNames = new[] { "store.json.corrupt", "store.json.corrupt.1", "store.json.corrupt.2" };
        string Marker(string path) => asFolder ? File.ReadAllText(Path.Combine(path, "inside.txt")) : File.ReadAllText(path);
        for (int round = 0; round < asideNames.Length; round++)
        {
            // Each round starts with a regular file here, left by the set-up or by the save of the
            // round before, so File.Delete works in the folder case as well.
            File.Delete(StorePath);
            if (asFolder)
            {
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), $"round {round}");
            }
            else
            {
                File.WriteAllText(StorePath, $"round {round}");
            }

            using (var store = Open())
            {
                Assert.True(store.IsPersistent);
                Assert.Equal(10, store.GetInt("GOLD", 0)); // the backup
                Assert.Single(LogLines($"Moved it aside as \"{asideNames[round]}\""));
                // The log runs across the rounds, so the folder message is expected once, then
                // twice, then three times. The message above stays single because it ends in a
                // different name each round.
                Assert.Equal(asFolder ? round + 1 : 0, LogLines("it is a folder, not a file").Length);
                // One save a round, made when the unusable file has already been moved away,
                // leaves nothing to move to the backup. That is why every round can read GOLD 10
                // from it.
                store.SetInt("Round", round);
                store.Flush();
                Assert.Equal(1, store.WritesCompleted);
            }

            Assert.True(File.Exists(StorePath));
            Assert.Equal(round, ReadJson(StorePath).GetProperty("int").GetProperty("Round").GetInt32());
            // Goes back over the earlier rounds too, to show that a later move did not replace
            // what was set aside before.
            for (int earlier = 0; earlier <= round; earlier++)
                Assert.Equal($"round {earlier}", Marker(Path.Combine(Folder, asideNames[earlier])));
        }

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("Round", -1));
        Assert.False(File.Exists(StorePath + ".corrupt.3"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_backup_is_set_aside_and_saving_goes_on()
    {
        using (var store = Open())
        {
            store.SetInt("GOLD", 1);
            store.Flush();
        }
        // A single save makes no backup, so the name is still free for a folder.
        Directory.CreateDirectory(StorePath + ".bak");
        File.WriteAllText(Path.Combine(StorePath + ".bak", "inside.txt"), "kept");

        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("GOLD", 0));
            Assert.Single(LogLines("Moved it aside as \"store.json.corrupt\""));
            store.SetInt("GOLD", 2);
            store.Flush();
            store.SetInt("GOLD", 3);
            store.Flush();
            Assert.Equal(2, store.WritesCompleted);
        }

        // The first save moves GOLD 1 to the backup and the second moves GOLD 2 there, so a 2 here
        // shows that backups work again once the folder is out of the way.
        Assert.Equal(2, ReadJson(StorePath + ".bak").GetProperty("int").GetProperty("GOLD").GetInt32());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StorePath + ".corrupt", "inside.txt")));
    }

    [Theory]
    [InlineData("an unknown section", true)]
    [InlineData("an unknown section", false)]
    [InlineData("int", false)]
    [InlineData("string", true)]
    public void A_value_nested_too_deep_costs_only_itself(string where, bool objects)
    {
        // Far past any reader's usual limit (how long such a file takes to open is a budget of
        // the bench).
        const int depth = 200_000;
        // Builds 200,000 levels of either objects or arrays, since a reader may follow the two by
        // different paths. The text is well formed, so depth is the only thing unusual about it.
        string deep = objects
            ? string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + "1" + new string('}', depth)
            : new string('[', depth) + new string(']', depth);
        string Extra(string table) => table == where ? $", \"Deep\": {deep}" : "";
        // The unknown section stands between the two known ones, so reading "scenesname" correctly
        // proves that the reader found the end of the nested value and went on from there.
        string unknown = where == "an unknown section" ? $"  \"later\": {deep},\n" : "";
        WriteStoreFile("store.json",
            "{\n  \"format\": 1,\n" +
            $"  \"int\": {{ \"GOLD\": 1200{Extra("int")} }},\n" +
            unknown +
            $"  \"string\": {{ \"scenesname\": \"Main\"{Extra("string")} }}\n}}\n");

        using var store = Open();
        Assert.Equal(1200, store.GetInt("GOLD", 0));
        Assert.Equal("Main", store.GetString("scenesname", ""));
        Assert.Equal(0, store.GetInt("Deep", 0));
        Assert.Equal("", store.GetString("Deep", ""));
        // Exactly one warning, naming the entry or section and the file. The file as a whole is
        // accepted, so nothing is moved aside.
        var warning = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(where == "an unknown section" ? "unknown section \"later\" ignored" : $"\"Deep\" in the \"{where}\" table", warning.Message);
        Assert.Contains(StorePath, warning.Message);
        Assert.False(File.Exists(StorePath + ".corrupt"));
    }

    [Theory]
    [InlineData("int", "\"lots\"")]
    [InlineData("int", "1.5")]
    [InlineData("int", "2147483648")]
    [InlineData("int", "-2147483649")]
    [InlineData("int", "null")]
    [InlineData("int", "[1]")]
    [InlineData("float", "\"fast\"")]
    [InlineData("float", "1e39")]
    [InlineData("float", "true")]
    [InlineData("float", "\"\\ud800\"")]
    [InlineData("string", "5")]
    [InlineData("string", "{\"a\": 1}")]
    [InlineData("string", "\"\\ud800\"")]
    public void A_hand_edited_entry_of_the_wrong_kind_is_dropped_and_the_rest_kept(string table, string badValue)
    {
        // Adds the bad entry after a good one in the chosen table, so the checks cover entries
        // read before it and, for the first two tables, whole tables read after it.
        string Extra(string t) => t == table ? $", \"GOLD\": {badValue}" : "";
        WriteStoreFile("store.json",
            "{\n  \"format\": 1,\n" +
            $"  \"int\": {{ \"Level\": 3{Extra("int")} }},\n" +
            $"  \"float\": {{ \"Speed\": 0.25{Extra("float")} }},\n" +
            $"  \"string\": {{ \"scenesname\": \"Main\"{Extra("string")} }}\n}}\n");

        using var store = Open();
        // The key must be missing for all three kinds: a 1.5 in the int table is neither rounded
        // to 1 nor kept as a float.
        Assert.Equal(-1, store.GetInt("GOLD", -1));
        Assert.Equal(-1f, store.GetFloat("GOLD", -1f));
        Assert.Equal("none", store.GetString("GOLD", "none"));
        Assert.Equal(3, store.GetInt("Level", 0));
        Assert.Equal(0.25f, store.GetFloat("Speed", 0f));
        Assert.Equal("Main", store.GetString("scenesname", ""));

        // One line only, and it names the table as well as the key, so that whoever edited the
        // file can find the entry.
        var line = Assert.Single(LogLines("\"GOLD\""));
        Assert.Contains($"\"{table}\"", line);
        Assert.False(File.Exists(StorePath + ".corrupt"));
    }

    [Fact]
    public void A_key_in_two_tables_keeps_the_kind_read_last()
    {
        // A key has one kind at a time, so "X" from the string table, which comes later in the
        // file, replaces the int 1. "Y" is in one table only and is untouched, and the clash is
        // logged once.
        WriteStoreFile("store.json", "{\"int\":{\"X\":1,\"Y\":2},\"string\":{\"X\":\"one\"}}");

        using var store = Open();
        Assert.Equal("one", store.GetString("X", ""));
        Assert.Equal(0, store.GetInt("X", 0));
        Assert.Equal(2, store.GetInt("Y", 0));
        Assert.Single(LogLines("\"X\""));
    }

    [Fact]
    public void A_save_cut_off_before_the_final_rename_is_completed_on_open()
    {
        using (var store = Open())
        {
            store.SetInt("SaveWave", 4);
            store.Flush();
        }
        // The state a crash leaves between moving store.json to the backup and renaming the
        // new, already synced, temp file into place.
        File.Move(StorePath, StorePath + ".bak", overwrite: true);
        // Turns SaveWave 4 into 5 and changes nothing else, as the format number holds no 4.
        // Reading 5 then proves that the temp file was used and not the backup.
        WriteStoreFile("store.json.tmp", File.ReadAllText(StorePath + ".bak").Replace("4", "5"));

        using (var store = Open())
            Assert.Equal(5, store.GetInt("SaveWave", 0));

        Assert.True(File.Exists(StorePath));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Theory]
    [InlineData("store.json.tmp")]
    [InlineData("store.json.bak")]
    [InlineData("store.json.corrupt")]
    [InlineData("quillmoor.lock")]
    public void A_link_in_the_data_folder_is_never_written_through(string name)
    {
        // Leaves GOLD 2 in store.json and 1 in the backup, the starting point for the numbers
        // checked at the end.
        using (var store = Open())
        {
            store.SetInt("GOLD", 1);
            store.Flush();
            store.SetInt("GOLD", 2);
            store.Flush();
        }

        const string victimText = "someone else's file";
        string victim = Path.Combine(root, "victim.txt");
        File.WriteAllText(victim, victimText);
        string link = Path.Combine(Folder, name);
        // The link can't be created while a file has the name. Deleting one that isn't there does
        // nothing, so the line serves all four names.
        File.Delete(link);
        File.CreateSymbolicLink(link, victim);
        const string torn = "{\"int\": {\"GOLD\": ";
        // The ".corrupt" name comes into play only when store.json can't be read, so this case
        // needs a torn main file as well.
        if (name == "store.json.corrupt") File.WriteAllText(StorePath, torn);

        using (var store = Open())
        {
            // Without its lock file the store keeps to memory, so in that case the two saves below
            // change nothing on disk. The other links leave it persistent.
            Assert.Equal(name != "quillmoor.lock", store.IsPersistent);
            store.SetInt("GOLD", 3);
            store.Flush();
            store.SetInt("GOLD", 4);
            store.Flush();
        }

        Assert.Equal(victimText, File.ReadAllText(victim));
        int Gold(string path)
        {
            // Makes sure the path is a regular file before reading it, because reading through a
            // link would succeed and hide the difference.
            Assert.Null(new FileInfo(path).LinkTarget);
            return ReadJson(path).GetProperty("int").GetProperty("GOLD").GetInt32();
        }

        switch (name)
        {
            case "store.json.tmp":
                Assert.False(File.Exists(link) || new FileInfo(link).LinkTarget != null, "the link should be gone");
                Assert.Equal(4, Gold(StorePath));
                break;
            case "store.json.bak":
                // The saves of 3 and 4 each moved the previous store.json over this name: first
                // GOLD 2, replacing the link itself, then GOLD 3.
                Assert.Equal(3, Gold(link));
                Assert.Equal(4, Gold(StorePath));
                break;
            case "store.json.corrupt":
                // The link counts as a taken name: it is left as it was, and the torn file goes to
                // the next free one.
                Assert.Equal(victim, new FileInfo(link).LinkTarget);
                Assert.Equal(torn, File.ReadAllText(StorePath + ".corrupt.1"));
                Assert.Equal(4, Gold(StorePath));
                break;
            case "quillmoor.lock":
                Assert.Equal(victim, new FileInfo(link).LinkTarget);
                var line = Assert.Single(LogLines("memory only"));
                Assert.Contains($"\"{link}\" is a symbolic link to \"{victim}\"", line);
                // Still the value from before the link was planted, as 3 and 4 stayed in memory.
                Assert.Equal(2, Gold(StorePath));
                break;
        }
    }

    [Fact]
    public void A_linked_temp_file_is_not_taken_for_an_unfinished_save()
    {
        using (var store = Open())
        {
            store.SetInt("SaveWave", 4);
            store.Flush();
        }
        // The same state as an interrupted save: no store.json, a backup holding 4, and something
        // under the temp name. As that something is a link, the store must give 4 from the backup
        // and not 99.
        File.Move(StorePath, StorePath + ".bak");
        string victim = Path.Combine(root, "victim.json");
        const string victimText = "{\"int\": {\"SaveWave\": 99}}";
        File.WriteAllText(victim, victimText);
        File.CreateSymbolicLink(StorePath + ".tmp", victim);

        using (var store = Open())
        {
            Assert.Equal(4, store.GetInt("SaveWave", 0));
            Assert.Single(LogLines("is a symbolic link"));
            store.SetInt("SaveWave", 5);
            store.Flush();
        }

        Assert.Equal(victimText, File.ReadAllText(victim));
        // store.json must be a new regular file. Had the link been renamed into place, the value
        // would read correctly but live in the other file.
        Assert.Null(new FileInfo(StorePath).LinkTarget);
        Assert.Equal(5, ReadJson(StorePath).GetProperty("int").GetProperty("SaveWave").GetInt32());
    }

    [LinuxFact]
    public void Every_rename_into_place_is_made_durable_by_syncing_the_folder()
    {
        using (var store = Open())
        {
            store.SetInt("GOLD", 1);
            store.Flush();
            // Each save adds one folder sync, counted separately for each store opened. The two
            // opens below therefore start from zero and expect 1 each, for the single rename made
            // while opening.
            Assert.Equal(1, store.FolderSyncs);
            store.SetInt("GOLD", 2);
            store.Flush();
            Assert.Equal(2, store.FolderSyncs);
        }

        // The rename of an unfinished save into place, and of a torn file aside.
        File.Move(StorePath, StorePath + ".tmp");
        using (var store = Open())
            Assert.Equal(1, store.FolderSyncs);
        File.WriteAllText(StorePath, "{");
        using (var store = Open())
            Assert.Equal(1, store.FolderSyncs);

        // A folder that can't be synced is reported by the result, not by an exception.
        Assert.False(FolderSync.TrySync(Path.Combine(root, "missing")));
    }

    [SmallDiskFact]
    public void A_full_disk_is_logged_once_and_neither_flush_nor_dispose_throws()
    {
        using var disk = SmallDisk.Mount(Path.Combine(root, "disk"), 64);
        string folder = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(folder);
        string filler = disk.Fill();

        // Not in a using statement, because Dispose is part of what is tested: it tries the
        // pending save again on the full disk, and the log is counted only after it.
        var store = FileStore.Open(folder, log, Never);
        Assert.True(store.IsPersistent);
        store.SetInt("GOLD", 1200);
        store.SetString("scenesname", "Main");
        store.Flush();
        store.SetInt("GOLD", 1300);
        store.Flush();
        // Memory keeps the newest value and the store stays dirty, so nothing is lost to the
        // running game and a later save can still write it.
        Assert.Equal(1300, store.GetInt("GOLD", 0));
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WritesCompleted);
        Assert.False(File.Exists(Path.Combine(folder, "store.json.tmp")), "a half-written temp file was left behind");
        store.Dispose();
        Assert.Single(LogLines("Could not save"));

        // Frees the space, to show that the same folder can be used again once there is room.
        File.Delete(filler);
        using (var again = FileStore.Open(folder, log, Never))
        {
            again.SetInt("GOLD", 5);
            again.Flush();
            Assert.Equal(1, again.WritesCompleted);
        }
        Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(Path.Combine(folder, "quillmoor.lock")).Trim());
        Assert.Equal(5, ReadJson(Path.Combine(folder, "store.json")).GetProperty("int").GetProperty("GOLD").GetInt32());
    }

    [Fact]
    public void A_second_open_of_a_held_folder_is_refused_without_touching_the_first()
    {
        var first = Open();
        first.SetInt("GOLD", 7);
        first.Flush();
        byte[] before = File.ReadAllBytes(StorePath);

        // A held folder throws, whereas an unusable one gives a store in memory. The second open
        // gets its own log, so its messages do not mix with the first store's.
        var refused = Assert.Throws<StoreLockedException>(() => FileStore.Open(Folder, new MemoryLog(), Never));
        Assert.Contains("Another copy of Quillmoor is already using", refused.Message);
        Assert.Contains(Path.GetFullPath(Folder), refused.Message);
        Assert.Equal(Path.GetFullPath(Folder), refused.Folder);
        Assert.Equal(before, File.ReadAllBytes(StorePath));

        first.SetInt("GOLD", 8);
        first.Flush();
        // The refused attempt must not have taken the lock away from the first store or stopped
        // its saves, so its second write still counts.
        Assert.Equal(2, first.WritesCompleted);
        // Closing the first store gives up the lock, which lets the open below succeed. The lock
        // file itself stays, with the process number in it.
        first.Dispose();

        Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(Path.Combine(Folder, "quillmoor.lock")).Trim());
        using var again = Open();
        Assert.True(again.IsPersistent);
        Assert.Equal(8, again.GetInt("GOLD", 0));
    }

    [Fact]
    public void An_unusable_folder_gives_a_memory_only_store_without_throwing()
    {
        // No folder can be made below a regular file, whatever rights the tests run with, so the
        // failure is the same on every machine.
        string plainFile = Path.Combine(root, "not-a-folder");
        File.WriteAllText(plainFile, "x");

        using (var store = FileStore.Open(Path.Combine(plainFile, "Quillmoor"), log, TimeSpan.Zero))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("GOLD", 3);
            store.SetString("scenesname", "Main");
            Assert.Equal(3, store.GetInt("GOLD", 0));
            Assert.Equal("Main", store.GetString("scenesname", ""));
            store.Flush();
            Assert.Equal(0, store.WritesCompleted);
        }

        // One line in the whole log: the sets, the flush and Dispose add no further complaint
        // about not saving.
        var line = Assert.Single(log.Lines);
        Assert.Contains("memory only", line.Message);
        Assert.Contains(plainFile, line.Message);
        Assert.Equal("x", File.ReadAllText(plainFile));
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_memory_and_succeeds_on_a_later_try()
    {
        using (var store = Open(TimeSpan.FromMilliseconds(20)))
        {
            // A folder where the temp file goes makes every write fail.
            Directory.CreateDirectory(StorePath + ".tmp");
            // Three flushes and the background writer, which runs after 20 ms, all fail on the
            // same obstacle, and together they may log one line.
            store.SetInt("GOLD", 1);
            store.Flush();
            store.SetInt("GOLD", 2);
            Thread.Sleep(200); // lets the background writer fail the same way
            store.Flush();
            store.Flush();

            Assert.Single(LogLines("Could not save"));
            Assert.True(store.IsDirty);
            Assert.Equal(2, store.GetInt("GOLD", 0));
            Assert.Equal(0, store.WritesCompleted);

            Directory.Delete(StorePath + ".tmp");
            // No flush follows, so this save must come from the background writer, which has to be
            // still running after its earlier failures.
            store.SetInt("GOLD", 3);
            Assert.True(WaitFor(() => !store.IsDirty, TimeSpan.FromSeconds(5)), "the retry never saved");
        }

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("GOLD", 0));
    }

    /// <summary>
    /// An absolute first argument is used on Linux, while a relative or null one gives way to
    /// .local/share under the home folder. Elsewhere it is ignored in favour of the last argument.
    /// All inputs are passed in, so both platforms can be checked on either.
    /// </summary>
    [Theory]
    [InlineData("/xdg", true, "/xdg/Quillmoor")]
    [InlineData("relative/xdg", true, "/home/p/.local/share/Quillmoor")]
    [InlineData("", true, "/home/p/.local/share/Quillmoor")]
    [InlineData(null, true, "/home/p/.local/share/Quillmoor")]
    [InlineData("/xdg", false, "/appdata/Quillmoor")]
    public void The_default_data_folder_follows_the_platform_conventions(string? xdg, bool linux, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(xdg, linux, "/home/p", "/appdata"));
    }
}
