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
            Log.Warning($"Sound cache '{root}' is not usable ({ex.Message}); sounds are made fresh and kept in memory.");
            return null;
        }
    }

    /// <summary>
    /// Fills every clip it has a good file for; returns how many. <paramref name="bankOf"/> says, from a
    /// file's layout, whether the clip plays from the file (streamed: a null bank; through a bank) or is
    /// read into memory (false).
    /// </summary>
    public static int Read(string folder, IEnumerable<AudioClip> clips, Func<AudioClip, WavLayout, (bool FromFile, ClipBank? Bank)> place)
    {
        var read = 0;
        foreach (var clip in clips)
        {
            var path = Path.Combine(folder, AudioExport.FileName(clip.Name));
            if (!File.Exists(path))
                continue;
            var file = ClipFile.Open(path, out var error);
            if (file == null)
            {
                Log.Warning($"Sound cache file '{path}' not read: {error}.");
                continue;
            }

            var layout = file.Layout;
            if (layout.FrameCount == 0)
            {
                file.Dispose();
                continue;
            }

            var (fromFile, bank) = place(clip, layout);
            if (fromFile)
            {
                if (clip.SetFile(file, bank))
                    read++;
                else
                    file.Dispose();
                continue;
            }

            using (file)
            {
                var pcm = new short[layout.FrameCount * layout.Channels];
                if (!file.Read(pcm, 0))
                    Log.Warning($"Sound cache file '{path}' not read: it is shorter than it says.");
                else if (clip.SetSamples(layout.SampleRate, layout.Channels, pcm))
                    read++;
            }
        }

        return read;
    }

    /// <summary>Writes the clips in order; returns how many were written before one failed (all, normally).</summary>
    public static int Write(string folder, IReadOnlyList<AudioClip> clips)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            try
            {
                WavFile.Write(Path.Combine(folder, AudioExport.FileName(clips[i].Name)), clips[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Sound cache '{folder}' not written ({ex.Message}); the sounds not written stay in memory, and the next start makes them again.");
                return i;
            }
        }

        return clips.Count;
    }

    /// <summary>
    /// Lets <paramref name="clip"/> play from its file just written instead of its held samples; false
    /// (and said) when the file does not read back as the clip, which then stays in memory.
    /// </summary>
    public static bool Spill(string folder, AudioClip clip, ClipBank? bank)
    {
        var path = Path.Combine(folder, AudioExport.FileName(clip.Name));
        var file = ClipFile.Open(path, out var error);
        if (file != null && clip.Spill(file, bank))
            return true;
        file?.Dispose();
        Log.Warning($"Sound cache file '{path}' does not read back ({error ?? "another layout"}); '{clip.Name}' stays in memory.");
        return false;
    }

    /// <summary>Changes whenever the game's code changes (the compiler's module id is a hash of the build).</summary>
    public static string BuildKey() =>
        typeof(AudioCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];
}
