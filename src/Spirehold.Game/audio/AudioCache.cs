using Spirehold.Platform;

namespace Spirehold.Game.Audio;

/// <summary>
/// Made clips kept on disk as WAV files, one folder per build of the sound code: a later start reads
/// them instead of making them again. A damaged or missing file is made anew; nothing here can stop the
/// game from having its sounds.
/// </summary>
internal static class AudioCache
{
    private const string Prefix = "audio-";

    /// <summary>This build's folder under <paramref name="root"/>, created, with older builds' folders removed; null when unusable.</summary>
    public static string? Open(string root)
    {
        try
        {
            return CacheFolder.OpenForBuild(root, Prefix, BuildKey());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Sound cache '{root}' is not usable ({ex.Message}); sounds are made fresh.");
            return null;
        }
    }

    /// <summary>Fills every clip it has a good file for; returns how many.</summary>
    public static int Read(string folder, IEnumerable<AudioClip> clips)
    {
        var read = 0;
        foreach (var clip in clips)
        {
            var file = Path.Combine(folder, AudioExport.FileName(clip.Name));
            if (!File.Exists(file))
                continue;
            try
            {
                var back = WavFile.Decode(file, File.ReadAllBytes(file));
                if (back != null && back.FrameCount > 0 && clip.SetSamples(back.SampleRate, back.Channels, back.Samples))
                    read++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Sound cache file '{file}' not read: {ex.Message}");
            }
        }

        return read;
    }

    public static void Write(string folder, IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            try
            {
                WavFile.Write(Path.Combine(folder, AudioExport.FileName(clip.Name)), clip);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Sound cache '{folder}' not written ({ex.Message}); the next start makes the sounds again.");
                return;
            }
        }
    }

    /// <summary>Changes whenever the game's code changes (the compiler's module id is a hash of the build).</summary>
    public static string BuildKey() =>
        typeof(AudioCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];
}
