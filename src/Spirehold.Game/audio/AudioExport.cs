using Spirehold.Platform;

namespace Spirehold.Game.Audio;

/// <summary>Writes every clip and music loop as a 16-bit PCM WAV file (the --export-audio command).</summary>
public static class AudioExport
{
    /// <summary>Makes every clip and writes it into <paramref name="dir"/>; returns how many files were written.</summary>
    public static int WriteAll(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot create the audio export folder '{dir}': {ex.Message}");
            return 0;
        }

        var library = AudioLibrary.Default;
        library.LoadNow();
        var written = 0;
        foreach (var path in library.Paths)
        {
            var clip = library.Find(path);
            if (clip == null || !clip.IsReady)
                continue;
            var file = Path.Combine(dir, FileName(path));
            try
            {
                WavFile.Write(file, clip);
                written++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write '{file}': {ex.Message}");
            }
        }

        Log.Info($"Exported {written} sound files to {dir}.");
        return written;
    }

    /// <summary>"CombatSound/24" → "CombatSound_24.wav".</summary>
    public static string FileName(string path) => path.Replace('/', '_') + ".wav";
}
