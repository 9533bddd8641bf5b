/*
 * Exports the default library's clips to a temporary folder and checks the files on disk. One test
 * compares the returned count with the wav files found and decodes one of them again; the other
 * makes the folder impossible to create and expects a zero count with a logged error.
 */
using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Audio;

public sealed class AudioExportTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-export-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    [Fact]
    public void EveryClipIsWrittenAsAWavThatReadsBack()
    {
        var count = AudioExport.WriteAll(dir);
        Assert.Equal(AudioLibrary.Default.Count, count);
        var files = Directory.GetFiles(dir, "*.wav");
        Assert.Equal(count, files.Length);
        Assert.Contains(Path.Combine(dir, "CombatSound_24.wav"), files);
        Assert.Contains(Path.Combine(dir, "Music_HomeBGM.wav"), files);
        // A leftover .tmp file would mean that a write was not completed.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        var back = WavFile.Decode("ButtonSound", File.ReadAllBytes(Path.Combine(dir, "Sound_ButtonSound.wav")));
        Assert.Equal(AudioLibrary.Default.Sound("ButtonSound")!.Samples, back!.Samples);
    }

    [Fact]
    public void AFolderThatCannotBeMadeWritesNothingAndSaysWhy()
    {
        Directory.CreateDirectory(dir);
        // A regular file stands where a parent folder is needed, so creating "out" below it fails.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "not a folder");
        using var log = new LogCapture();
        Assert.Equal(0, AudioExport.WriteAll(Path.Combine(blocker, "out")));
        Assert.True(log.Contains(LogLevel.Error, "audio export folder"));
    }
}
