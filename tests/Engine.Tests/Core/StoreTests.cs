/*
 * Checks that saved values come back exactly and that a failing disk or a damaged file does not
 * cost the player more than it must. A FileKeyValueStore reads its file in the constructor, keeps
 * changes in memory and writes them on Save, on Flush or at the end of a World's Step. Tests
 * therefore open a second store on the same path to see what is really on disk. FaultyDisk brings
 * in write errors and HandClock moves time by hand, so retries are tested without waiting.
 */
namespace Silkfang.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-store-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "store.txt");

    public StoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Picks strings that could upset a text file of lines with tab-separated fields: tabs, line
    /// breaks, backslashes, text that looks like an escape, an end line or the header, a zero
    /// character, and lone surrogates, which plain UTF-8 cannot carry.
    /// </summary>
    public static TheoryData<string> AwkwardStrings => new()
    {
        "", "plain", "tab\there", "new\nline\r\n", "back\\slash \\u0041", "end 3 deadbeef",
        "émoji 🕷 and 日本語", "\ud800 lone high", "lone low \udc00", "\0nul", "silkfang-store 1",
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Any_string_survives_as_key_and_value(string s)
    {
        var store = new FileKeyValueStore(FilePath);
        store.SetString(s, s);
        // Stores the string again under a prefixed key, so a fault in writing keys can be told
        // from a fault in writing values.
        store.SetString("v:" + s, s);
        store.Save();
        var back = new FileKeyValueStore(FilePath);
        Assert.Equal(s, back.GetString(s));
        Assert.Equal(s, back.GetString("v:" + s));
    }

    [Theory]
    [InlineData(0x00000000)]           // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x3f8ccccd)]           // 1.1
    [InlineData(0x00000001)]           // smallest subnormal
    [InlineData(0x7f7fffff)]           // max
    [InlineData(unchecked((int)0xff800000))] // -inf
    [InlineData(0x7fc00001)]           // NaN with a payload
    public void Floats_round_trip_bit_for_bit(int bits)
    {
        float f = BitConverter.Int32BitsToSingle(bits);
        var store = new FileKeyValueStore(FilePath);
        store.SetFloat("f", f);
        store.SetInt("i", int.MinValue);
        store.Save();
        var back = new FileKeyValueStore(FilePath);
        // Compares bits and not floats, because NaN is not equal to itself under == and -0 equals
        // 0, so a float comparison could not show a lost sign or payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.GetFloat("f")));
        Assert.Equal(int.MinValue, back.GetInt("i"));
    }

    [Fact]
    public void Missing_keys_and_wrong_kinds_read_as_defaults()
    {
        IKeyValueStore store = new KeyValueStore();
        store.SetString("name", "spider");
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.Equal("", store.GetString("nothing"));
        // The key exists but holds a string; reading it as an int gives the default and leaves the
        // entry in place, as HasKey shows next.
        Assert.Equal(0, store.GetInt("name"));
        Assert.True(store.HasKey("name"));
        store.DeleteKey("name");
        Assert.False(store.HasKey("name"));
        store.SetInt("a", 1);
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var log = new Log();
        var disk = new FaultyDisk();
        var store = new FileKeyValueStore(FilePath, log, disk);
        store.SetInt("TotalScore", 500);
        store.Save();
        string before = File.ReadAllText(FilePath);

        store.SetInt("TotalScore", 650);
        store.SetString("long", new string('x', 5000));
        disk.fault = FaultyDisk.Fault.Full;
        // Far too little for the 5000 characters stored above, so the new contents cannot be
        // written in full.
        disk.freeBytes = 40;
        store.Save();

        // The new contents go to a ".tmp" file that replaces the real one only when complete, so a
        // failed write never touches the old file. The leftover must be gone too, as checked
        // below.
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Contains(log.Lines, l => l.Contains("could not be saved") && l.Contains("No space left"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(500, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
        Assert.True(store.Dirty); // still pending: the next save tries again
        // Once the disk works again, Flush writes the pending 650 without the value being set
        // anew.
        disk.fault = FaultyDisk.Fault.None;
        Assert.True(store.Flush());
        Assert.Equal(650, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
    }

    public enum Failure { DiskFull, ReadOnlyFolder, FolderNamedLikeTheStore }

    /// <summary>Puts the fault in place; the returned action takes it away again.</summary>
    Action Break(Failure how, FaultyDisk disk)
    {
        switch (how)
        {
            case Failure.DiskFull:
                disk.fault = FaultyDisk.Fault.Full;
                return () => disk.fault = FaultyDisk.Fault.None;
            case Failure.ReadOnlyFolder:
                disk.fault = FaultyDisk.Fault.ReadOnly;
                return () => disk.fault = FaultyDisk.Fault.None;
            default:
                // The file gives way to a folder of the same name. The folder inside keeps it from
                // being empty, so the finished file cannot take its place.
                File.Delete(FilePath);
                Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
                return () => Directory.Delete(FilePath, true);
        }
    }

    [Theory]
    [InlineData(Failure.DiskFull)]
    [InlineData(Failure.ReadOnlyFolder)]
    [InlineData(Failure.FolderNamedLikeTheStore)]
    public void A_failing_save_is_logged_once_retried_with_a_back_off_and_its_recovery_logged_once(Failure how)
    {
        var log = new Log();
        var disk = new FaultyDisk();
        var clock = new HandClock();
        // The store takes its time from the hand-moved clock, so the pauses between attempts
        // follow the Advance calls below and not the speed of the test machine.
        var world = new World(new FileKeyValueStore(FilePath, log, disk, clock));
        world.Store.SetInt("TotalScore", 1);
        // Saves once while the disk is still good, so that what follows is a store that worked and
        // then began to fail.
        world.Step(1 / 60f);
        var mend = Break(how, disk);

        // Ten seconds of frames, the volume slider dragged all the while: a change every frame.
        int createsBefore = disk.creates;
        for (int frame = 0; frame < 600; frame++)
        {
            // A new value every frame keeps the store dirty, which would mean 600 attempts in
            // these ten seconds if each change led to a save.
            world.Store.SetFloat("Volume", frame / 600f);
            world.Step(1 / 60f);
            clock.Advance(1 / 60.0);
        }
        Assert.Single(log.Lines, l => l.StartsWith("Store could not be saved", StringComparison.Ordinal));
        // The folder case is counted by the store's own failure counter, the two disk faults by
        // the files the disk was asked to create.
        int attempts = how == Failure.FolderNamedLikeTheStore ? CountFailures(world) : disk.creates - createsBefore;
        Assert.InRange(attempts, 5, 12); // about one a second while changes come, not one a frame

        // Quiet play: no change, and still a retry every few seconds.
        int quietFrom = disk.creates;
        for (int frame = 0; frame < 60 * 12; frame++) { world.Step(1 / 60f); clock.Advance(1 / 60.0); }
        // Twelve seconds with two or three attempts means a retry about every four to six seconds
        // while nothing changes.
        if (how != Failure.FolderNamedLikeTheStore) Assert.InRange(disk.creates - quietFrom, 2, 3);

        mend();
        // Six seconds without a change, long enough for the next waiting retry to come due and
        // succeed by itself.
        for (int frame = 0; frame < 60 * 6; frame++) { world.Step(1 / 60f); clock.Advance(1 / 60.0); }
        Assert.Single(log.Lines, l => l.StartsWith("Store saved to", StringComparison.Ordinal) && l.Contains("again after"));
        // Still the single line from the start: the later failed attempts are not logged, only the
        // recovery is.
        Assert.Single(log.Lines, l => l.StartsWith("Store could not be saved", StringComparison.Ordinal));
        var back = new FileKeyValueStore(FilePath);
        Assert.Equal(1, back.GetInt("TotalScore"));
        // The last frame of the loop was 599, so the newest value was saved and not the one from
        // the first failed attempt.
        Assert.Equal(599 / 600f, back.GetFloat("Volume"));
        Assert.False(world.Store.Dirty);
    }

    /// <summary>
    /// The cast holds because the test built its World on a FileKeyValueStore.
    /// </summary>
    static int CountFailures(World world) => ((FileKeyValueStore)world.Store).FailedAttempts;

    [Fact]
    public void A_store_file_neither_readable_nor_movable_is_never_written_over()
    {
        File.WriteAllText(FilePath, "silkfang-store 1\nthis line\tis\tdamaged\tbadly\n");
        // The disk refuses changes while the constructor runs, so the damaged file can be neither
        // read in full nor moved aside.
        var disk = new FaultyDisk { fault = FaultyDisk.Fault.ReadOnly };
        var log = new Log();
        var store = new FileKeyValueStore(FilePath, log, disk);
        // The disk works again before the Flush, so the refusal below comes from what the store
        // remembers about the file and not from a fault still in force.
        disk.fault = FaultyDisk.Fault.None;
        store.SetInt("TotalScore", 9);
        Assert.False(store.Flush());
        Assert.Equal("silkfang-store 1\nthis line\tis\tdamaged\tbadly\n", File.ReadAllText(FilePath));
        Assert.Contains(log.Lines, l => l.Contains("could not move") && l.Contains("nothing is saved over it"));
    }

    /// <summary>A store file as the game writes it, holding TotalScore 650, UpgAtkLevel 0.3 and Name "spider".</summary>
    string Written()
    {
        var store = new FileKeyValueStore(FilePath);
        store.SetInt("TotalScore", 650);
        store.SetFloat("UpgAtkLevel", 0.3f);
        store.SetString("Name", "spider");
        store.Save();
        string text = File.ReadAllText(FilePath);
        // Removes the file so that the caller starts from the text alone and writes its own
        // altered version.
        File.Delete(FilePath);
        return text;
    }

    /// <summary>
    /// The second value is the word the test's switch and its joining step act on; a plus sign
    /// combines two. An entry counts as surviving if it can be read at all, so a hand-edited score
    /// and a missing end line still have true.
    /// </summary>
    public static TheoryData<string, string, bool, string> Damages => new()
    {
        // name, what happens to the file, whether all three entries survive, a word the log must hold ("" = no log)
        { "Windows line endings", "crlf", true, "" },
        { "mixed line endings", "mixed", true, "" },
        { "a text editor's byte-order mark", "bom", true, "" },
        { "one damaged line", "damage-line-3", false, "line 3 is damaged" },
        { "a line that is not UTF-8", "bad-utf8-line-3", false, "line 3 is not UTF-8" },
        { "a value edited by hand", "edit-score", true, "check sum" },
        { "cut short before the end line", "truncate", true, "cut short" },
        { "a damaged header", "damage-header", true, "line 1" },
        { "windows endings and a damaged line", "crlf+damage-line-3", false, "line 3 is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Every_readable_entry_of_a_damaged_file_is_kept(string name, string damage, bool allThree, string logged)
    {
        string text = Written();
        var lines = text.Split('\n').ToList(); // [header, Name, TotalScore, UpgAtkLevel, end, ""]
        byte[] bytes;
        foreach (var d in damage.Split('+'))
        {
            // Words without a case here, such as "crlf" and "bom", pass through and take effect
            // when the lines are joined or turned into bytes.
            switch (d)
            {
                case "damage-line-3": lines[2] = "i\tTotalScore\tsix hundred"; break;
                case "edit-score": lines[2] = "i\tTotalScore\t9999"; break;
                // Keeps the header and the three entries and drops the end line, so the entries
                // are whole but nothing closes the file.
                case "truncate": lines = lines.Take(4).ToList(); break;
                case "damage-header": lines[0] = "silkfang-stor"; break;
            }
        }
        string joined = damage.Contains("crlf") ? string.Join("\r\n", lines)
            : damage == "mixed" ? string.Join("\n", lines.Select((l, i) => i % 2 == 0 && l.Length > 0 ? l + "\r" : l))
            : string.Join("\n", lines);
        bytes = System.Text.Encoding.UTF8.GetBytes(joined);
        if (damage == "bom") bytes = [0xEF, 0xBB, 0xBF, .. bytes];
        if (damage == "bad-utf8-line-3")
        {
            // The index counts characters but is used on bytes. That works because everything
            // before TotalScore is ASCII, one byte each.
            int at = joined.IndexOf("TotalScore", StringComparison.Ordinal);
            bytes[at] = 0xFF;
        }
        File.WriteAllBytes(FilePath, bytes);

        var log = new Log();
        var store = new FileKeyValueStore(FilePath, log);
        Assert.Equal("spider", store.GetString("Name"));
        Assert.Equal(0.3f, store.GetFloat("UpgAtkLevel"));
        int score = store.GetInt("TotalScore");
        // An edited value is taken as it stands and only the check sum complaint is logged.
        // Otherwise a lost score reads as the default 0.
        if (damage.Contains("edit-score")) Assert.Equal(9999, score);
        else Assert.Equal(allThree ? 650 : 0, score);

        var aside = Directory.GetFiles(dir, "store.txt.corrupt-*");
        if (logged.Length == 0)
        {
            Assert.True(log.Lines.Count == 0, name + ": " + string.Join(" | ", log.Lines));
            Assert.Empty(aside);
            // Harmless differences end here: no log line, no copy set aside and nothing to repair.
            return;
        }
        Assert.Contains(log.Lines, l => l.Contains(logged));
        Assert.Contains(log.Lines, l => l.Contains("kept aside as"));
        // The copy must match the damaged file byte for byte, so nothing is lost by the rewrite
        // that follows.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
        // What was readable is written back whole at the next save.
        store.Save();
        Assert.Equal("spider", new FileKeyValueStore(FilePath).GetString("Name"));
    }

    [Theory]
    [InlineData("not a store at all")]
    [InlineData("silkfang-store 1\nq\tx\ty\nend 1 00000000\n")]
    [InlineData("silkfang-store 2\ni\tTotalScore\t12\nend 1 00000000\n")] // another version: not read at all
    public void A_file_with_nothing_readable_is_set_aside_and_logged(string contents)
    {
        File.WriteAllText(FilePath, contents);
        var log = new Log();
        var store = new FileKeyValueStore(FilePath, log);
        // In the third case a readable score of 12 follows a header with another version number; 0
        // shows that the entry was not taken over.
        Assert.Equal(0, store.GetInt("TotalScore"));
        Assert.Contains(log.Lines, l => l.Contains("could not be read") && l.Contains("kept aside"));
        var aside = Directory.GetFiles(dir, "store.txt.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(aside[0]));
        // With the old file out of the way, the store starts empty and may save to the same path
        // again.
        store.SetInt("TotalScore", 1);
        store.Save();
        Assert.Equal(1, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
    }

    [Fact]
    public void A_set_aside_file_never_overwrites_an_earlier_one()
    {
        var clock = new HandClock(); // the same second for every start
        var contents = new[] { "first damaged", "second damaged", "third damaged" };
        foreach (var c in contents)
        {
            File.WriteAllText(FilePath, c);
            // Building the store is enough to set the file aside. All three fall in the same
            // second, so a name made from the time alone would clash.
            new FileKeyValueStore(FilePath, new Log(), clock: clock);
        }
        // Both sides are sorted because the order in which the folder lists its files does not
        // matter here.
        var aside = Directory.GetFiles(dir, "store.txt.corrupt-*").Select(File.ReadAllText).OrderBy(x => x);
        Assert.Equal(contents.OrderBy(x => x), aside);
    }

    [Fact]
    public void The_world_flushes_a_file_store_at_the_end_of_a_frame_with_changes()
    {
        var world = new World(new FileKeyValueStore(FilePath));
        world.Store.SetInt("TotalScore", 77);
        // There is no call to Save or Flush in this test; the Step itself has to write the change.
        world.Step(0.02f);
        Assert.Equal(77, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
    }
}
