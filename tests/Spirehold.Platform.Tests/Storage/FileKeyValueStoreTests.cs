/*
 * Checks that FileKeyValueStore keeps its values across reopening, damage, failed writes and
 * batches. The store writes on each change outside a batch, and the state before the change stays
 * behind as a backup. A test usually fills one store, spoils or removes files behind its back,
 * then opens a second store on the same folder and looks at the values, the files kept aside and
 * the captured log. Folder and log belong to one test and are released in Dispose.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Spirehold.Platform.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Stands in for a restart of the program: the new store knows just what is on disk, while the
    /// earlier one stays usable.
    /// </summary>
    private FileKeyValueStore Open() => new(folder.Path);

    [Fact]
    public void First_open_in_a_missing_folder_starts_empty_and_creates_the_file_on_the_first_change()
    {
        var dir = Path.Combine(folder.Path, "nested", "data");
        var store = new FileKeyValueStore(dir);

        Assert.False(store.HasKey("Level"));
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal("none", store.GetString("UnlockedSkin", "none"));
        // Reading defaults must not create the file, and a missing file is a normal first start,
        // so nothing is logged as a warning or error.
        Assert.False(File.Exists(store.FilePath));

        store.SetInt("Level", 2);

        Assert.True(File.Exists(store.FilePath));
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Tabs and line breaks matter because the file is text with a tab between key and value. A
    /// lone surrogate has no valid UTF-8 form and a plain encoder would replace it, so it survives
    /// only if the store escapes it.
    /// </summary>
    public static TheoryData<string> AwkwardStrings => new()
    {
        "",
        "[true,false,false,false,false,false,false,false,false]",
        "tab\there",
        "line\nbreak\r\nand back\\slash \\t not an escape",
        "spaces  and trailing ",
        "ünïcödé — 日本語 🎉",
        "lone \ud800 surrogate and \udc00 another",
        "control \u0001\u007f chars",
        "sha256\t0000000000000000000000000000000000000000000000000000000000000000",

        // Long enough to outgrow the writer's buffer, so a miscounted escape or character overruns it.
        string.Concat(Enumerable.Repeat("ünïcödé — 日本語 🎉 lone \ud800 \udc00 tab\t\n\r\\ \u0001\u007f plain ", 1500)),
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Strings_survive_a_reopen_exactly(string text)
    {
        // The key holds a tab and a line break as well, so keys need the same escaping as values.
        Open().SetString("key \t\n with odd chars", text);

        var reopened = Open();

        Assert.Equal(text, reopened.GetString("key \t\n with odd chars", "default"));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Integers_types_and_deletions_survive_a_reopen()
    {
        var store = Open();
        store.SetInt("Coin", 150);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Switch", 5);
        // The text replaces the number under the same key, so after reopening GetInt finds no
        // integer there and returns the default of -1.
        store.SetString("Switch", "now text");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");

        var reopened = Open();

        Assert.Equal(150, reopened.GetInt("Coin"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal("now text", reopened.GetString("Switch"));
        Assert.Equal(-1, reopened.GetInt("Switch", -1));
        Assert.False(reopened.HasKey("Gone"));
    }

    /// <summary>
    /// Each row turns good file bytes into bad ones. The hand edit is the subtle case: the line
    /// still reads as a valid number, so parsing alone would accept 99999, and the store has to
    /// notice that the content has changed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "last byte cut", b => b[..^1] },
        { "one bit flipped", b => Flip(b, b.Length / 3) },
        { "hand edited", b => Encoding.UTF8.GetBytes(Regex.Replace(Encoding.UTF8.GetString(b), "Coin\t[0-9]+", "Coin\t99999")) },
        { "emptied", _ => [] },
        { "replaced by garbage", _ => Encoding.UTF8.GetBytes("{\"Coin\": 20}\n") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_falls_back_to_the_backup_with_a_warning_naming_it(string damage, Func<byte[], byte[]> spoil)
    {
        var store = Open();
        store.SetInt("Coin", 10);
        // The second write moves the first state to the backup, so the main file holds 20 and the
        // backup 10. Getting 10 below proves which copy was read.
        store.SetInt("Coin", 20);
        var path = store.FilePath;
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        var reopened = Open();

        Assert.Equal(10, reopened.GetInt("Coin"));
        // The row's name is the failure message, so a failing case can be told from the others.
        Assert.True(log.Contains(LogLevel.Warning, path), damage);
        Assert.True(File.Exists(path + ".damaged"), "the damaged copy is kept aside");

        // The recovery must not cost the good backup: when the very next write's file is damaged
        // too, the recovered values are still there to fall back on.
        reopened.SetInt("Coin", 30);
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
        Assert.Equal(10, Open().GetInt("Coin"));
    }

    [Fact]
    public void Recovery_rewrites_the_main_file_so_the_next_open_is_clean()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        store.SetInt("Coin", 20);
        File.WriteAllText(store.FilePath, "junk");
        // Opened for its effect on disk alone: it recovers 10 from the backup and writes it to the
        // main file. The warnings are counted after it, so one more from the next open would show.
        Open();
        var warnings = log.Count(LogLevel.Warning);

        var again = Open();

        Assert.Equal(10, again.GetInt("Coin"));
        Assert.Equal(warnings, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_main_file_with_a_good_backup_uses_the_backup()
    {
        var store = Open();
        store.SetInt("Level", 7);
        store.SetInt("Level", 8);
        // With the file gone there is nothing to set aside, but the last change, 8, is lost, so
        // the store still warns and goes back to 7.
        File.Delete(store.FilePath);

        var reopened = Open();

        Assert.Equal(7, reopened.GetInt("Level"));
        Assert.True(log.Contains(LogLevel.Warning, store.FilePath));
    }

    [Fact]
    public void Both_copies_damaged_starts_empty_with_a_warning_and_keeps_both_aside()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        store.SetInt("Coin", 20);
        File.WriteAllText(store.FilePath, "junk");
        File.WriteAllText(store.BackupPath, "more junk");

        var reopened = Open();

        Assert.False(reopened.HasKey("Coin"));
        Assert.True(log.Contains(LogLevel.Warning, store.FilePath));
        Assert.Equal("junk", File.ReadAllText(store.FilePath + ".damaged"));
        Assert.Equal("more junk", File.ReadAllText(store.BackupPath + ".damaged"));
        Assert.Equal(0, log.Count(LogLevel.Error));

        reopened.SetInt("Coin", 5);
        Assert.Equal(5, Open().GetInt("Coin"));

        // A second damage keeps the first copies: they may hold the older, larger progress.
        File.WriteAllText(store.FilePath, "junk again");
        File.WriteAllText(store.BackupPath, "more junk again");
        Assert.False(Open().HasKey("Coin"));
        Assert.Equal("junk", File.ReadAllText(store.FilePath + ".damaged"));
        // The first .damaged name is taken, so the new copy gets a number instead of overwriting
        // it.
        Assert.Equal("junk again", File.ReadAllText(store.FilePath + ".damaged.2"));
        Assert.Equal("more junk again", File.ReadAllText(store.BackupPath + ".damaged.2"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_ignored()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        // The main file is still whole, so opening removes the unfinished one without a warning
        // and without going to the backup.
        File.WriteAllText(store.TempPath, "half a write");

        var reopened = Open();

        Assert.Equal(10, reopened.GetInt("Coin"));
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_unwritable_folder_keeps_working_in_memory_with_one_error()
    {
        // A regular file where a folder should be: no user, not even root, can create the folder.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new FileKeyValueStore(Path.Combine(blocker, "data"));

        store.SetInt("Coin", 1);
        store.SetInt("Coin", 2);
        store.SetString("UnlockedSkin", "[true]");
        // Of the four calls here the first fails to save and logs the error; the others keep the
        // values in memory without logging again.
        store.DeleteKey("Missing");

        Assert.Equal(2, store.GetInt("Coin"));
        Assert.Equal("[true]", store.GetString("UnlockedSkin"));
        Assert.False(store.IsPersisting);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, store.FilePath));
    }

    [Fact]
    public void Saving_resumes_with_everything_once_the_folder_becomes_writable()
    {
        var blocker = folder.File("later-a-folder");
        File.WriteAllText(blocker, "");
        var dir = Path.Combine(blocker, "data");
        var store = new FileKeyValueStore(dir);
        store.SetInt("Coin", 1);
        store.SetInt("Level", 3);

        File.Delete(blocker);
        // The next change tries the disk again and writes the whole state, so Level, set while
        // saving was impossible, is stored too. The error count stays at the one from the first
        // failure.
        store.SetInt("Coin", 2);

        Assert.True(store.IsPersisting);
        var reopened = new FileKeyValueStore(dir);
        Assert.Equal(2, reopened.GetInt("Coin"));
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_batch_reaches_the_disk_whole_at_its_outermost_end()
    {
        var store = Open();
        store.SetInt("Level", 4);
        store.SetInt("Coin", 100);

        store.BeginBatch();
        store.SetInt("Level", 5);
        store.BeginBatch();
        store.SetInt("Coin", 150);
        // Closes the inner batch only. The disk keeps 4 and 100, while the store itself already
        // answers with the new values.
        store.EndBatch();

        // A process killed here finds the state from before the batch: neither change, not one of them.
        var midway = Open();
        Assert.Equal(4, midway.GetInt("Level"));
        Assert.Equal(100, midway.GetInt("Coin"));
        Assert.Equal(150, store.GetInt("Coin"));

        store.EndBatch();

        var after = Open();
        Assert.Equal(5, after.GetInt("Level"));
        Assert.Equal(150, after.GetInt("Coin"));

        // The backup is the state before the batch, so the batch is one write.
        File.Delete(store.FilePath);
        var backup = Open();
        Assert.Equal(4, backup.GetInt("Level"));
        Assert.Equal(100, backup.GetInt("Coin"));
    }

    [Fact]
    public void An_end_without_a_begin_is_refused_and_later_writes_still_reach_the_disk()
    {
        var store = Open();
        // The stray call logs one error and must leave no trace in the batch count, or the next
        // SetInt might not be written at once.
        store.EndBatch();
        store.SetInt("Coin", 7);

        Assert.Equal(7, Open().GetInt("Coin"));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Changes one bit in a copy, so the length stays the same and the array passed in is left as
    /// it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x04;
        return copy;
    }
}
