using Spirehold.Fuzzing;
using Spirehold.Platform.Tests.Storage;

namespace Spirehold.Platform.Tests.Fuzz;

/// <summary>
/// Damaged save files: the store never throws while opening one, never takes damaged bytes for
/// progress, falls back to the backup when the main file is damaged, and says so in the log.
/// </summary>
public class StoreFileFuzzTests
{
    private static void WriteOlder(IKeyValueStore s)
    {
        s.SetInt("coins", 120);
        s.SetInt("level", 7);
        s.SetString("skins", "0,2");
    }

    /// <summary>One write past <see cref="WriteOlder"/>: the backup then holds the older values.</summary>
    private static void WriteNewer(IKeyValueStore s) => s.SetInt("coins", 480);

    private static (int, int, string) Values(IKeyValueStore s) => (s.GetInt("coins"), s.GetInt("level"), s.GetString("skins"));

    [Fact]
    public void TheFormatReaderAcceptsOnlyUndamagedBytes()
    {
        byte[] original;
        using (var folder = new TempFolder())
        {
            var store = new FileKeyValueStore(folder.Path);
            WriteOlder(store);
            WriteNewer(store);
            original = File.ReadAllBytes(store.FilePath);
        }

        var expected = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        Assert.True(StoreFormat.TryRead(original, expected, out _, out _));
        for (var seed = 0; seed < 5000; seed++)
        {
            var bytes = new Mutator(seed).Mutate(original);
            var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            bool ok;
            string problem;
            try
            {
                ok = StoreFormat.TryRead(bytes, read, out _, out problem);
            }
            catch (Exception ex)
            {
                Assert.Fail($"Seed {seed}: the reader threw {ex.GetType().Name}: {ex.Message}");
                return;
            }

            if (ok)
                Assert.Equal(expected, read);
            else
                Assert.False(string.IsNullOrWhiteSpace(problem), $"Seed {seed}: refused without a reason.");
        }
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(0, 150)];

    /// <summary>A damaged main file gives the backup's values with a warning; never a mix, never a throw.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void ADamagedMainFileFallsBackToTheBackup(int seed)
    {
        using var folder = new TempFolder();
        var first = new FileKeyValueStore(folder.Path);
        WriteOlder(first);
        WriteNewer(first);
        var newer = Values(first);
        var original = File.ReadAllBytes(first.FilePath);
        var damaged = new Mutator(seed).Mutate(original);
        File.WriteAllBytes(first.FilePath, damaged);

        using var log = new LogCapture();
        var reopened = new FileKeyValueStore(folder.Path);
        var values = Values(reopened);
        if (values == newer)
            return; // The mutation left the file's meaning whole (the reader agreed byte for byte above).

        Assert.Equal((120, 7, "0,2"), values);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("using the backup", StringComparison.Ordinal));
        Assert.True(reopened.IsPersisting);

        // The next write goes on from the backup's values and survives another reopening.
        reopened.SetInt("coins", 999);
        Assert.Equal(999, new FileKeyValueStore(folder.Path).GetInt("coins"));
    }
}
