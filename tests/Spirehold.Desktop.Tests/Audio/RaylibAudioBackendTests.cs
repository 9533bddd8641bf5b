using System.Runtime.InteropServices;
using Spirehold.Desktop.Audio;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Audio;

/// <summary>
/// Opens the sound card once for the class through ALSA's null device (a working device with no
/// speaker, on any machine with libasound), and closes it afterwards.
/// </summary>
public sealed class NullAudioDevice : IDisposable
{
    private readonly string config = Path.Combine(Path.GetTempPath(), $"spirehold-alsa-{Environment.ProcessId}.conf");
    private readonly string cache = Path.Combine(Path.GetTempPath(), $"spirehold-audio-cache-{Guid.NewGuid():N}");

    public NullAudioDevice()
    {
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // Opening the card starts making the sounds into the cache folder: keep that out of the user's own.
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cache);
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        _ = SetEnv("ALSA_CONFIG_PATH", config, 1);
        Engine = new Engine(1);
        Opened = AudioDevice.Open();
    }

    public Engine Engine { get; }

    public bool Opened { get; }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    public void Dispose()
    {
        AudioDevice.Close();
        File.Delete(config);
        try
        {
            if (Directory.Exists(cache))
                Directory.Delete(cache, true);
        }
        catch (IOException)
        {
            // The sounds may still be being written by the load the card started; the temp folder is left.
        }
    }
}

public sealed class RaylibAudioBackendTests(NullAudioDevice device) : IClassFixture<NullAudioDevice>
{
    private static AudioClip Tone(string name, float seconds, int channels = 1)
    {
        var frames = (int)(44100 * seconds);
        var pcm = new short[frames * channels];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(8000 * Math.Sin(i / channels * 2 * Math.PI * 440 / 44100));
        return new AudioClip(name, 44100, channels, pcm);
    }

    private RaylibAudioBackend Backend
    {
        get
        {
            Assert.True(device.Opened, "the null ALSA device should open");
            return AudioDevice.Backend!;
        }
    }

    [Fact]
    public void OpeningTheCardHandsTheEngineItsSoundDevice()
    {
        Assert.Same(Backend, device.Engine.Services.Get<IAudioBackend>());
        Assert.True(Backend.IsAvailable);
    }

    [Fact]
    public void CopiesOfOneClipOverlapAndTheOldestGivesWayWhenAllAreBusy()
    {
        var backend = Backend;
        // ALSA's null device plays a few hundred times faster than real time: a long clip, played at
        // the lowest pitch (four times as long), keeps every copy sounding.
        var clip = Tone("overlap", 120f);
        var ids = Enumerable.Range(0, Mixer.VoicesPerClip).Select(_ => backend.Start(clip, 0.5f, 0.25f, false)).ToList();
        Assert.DoesNotContain(0, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(backend.IsPlaying(id)));

        var extra = backend.Start(clip, 0.5f, 0.3f, false);
        Assert.True(backend.IsPlaying(extra));
        Assert.False(backend.IsPlaying(ids[0]));
        Assert.All(ids.Skip(1), id => Assert.True(backend.IsPlaying(id)));

        // Volume on a voice that gave way must not touch the one that replaced it.
        backend.SetVolume(ids[0], 0f);
        backend.Stop(ids[0]);
        Assert.True(backend.IsPlaying(extra));
        foreach (var id in ids.Skip(1).Append(extra))
            backend.Stop(id);
        Assert.All(ids.Append(extra), id => Assert.False(backend.IsPlaying(id)));
    }

    [Fact]
    public void MusicStreamsPauseResumeAndStop()
    {
        var backend = Backend;
        var music = backend.Start(Tone("loop", 1f, 2), 0.6f, 1f, true);
        Assert.NotEqual(0, music);
        backend.Update();
        Assert.True(backend.IsPlaying(music));
        backend.SetVolume(music, 0f);
        backend.Pause(music);
        backend.Update();
        Assert.False(backend.IsPlaying(music));
        backend.Resume(music);
        Assert.True(backend.IsPlaying(music));

        // A second stream of the same clip runs beside the first.
        var second = backend.Start(Tone("loop", 1f, 2), 0.6f, 1f, true);
        backend.Stop(music);
        backend.Update();
        Assert.False(backend.IsPlaying(music));
        Assert.True(backend.IsPlaying(second));
        backend.Stop(second);
    }

    [Fact]
    public void MusicKeepsPlayingWithoutTheFramesFeedingIt()
    {
        var backend = Backend;
        var music = backend.Start(Tone("fed", 20f, 2), 0.6f, 1f, true);
        try
        {
            // Nothing here calls Update: the device pulls the mix by itself (the null device far faster than real time).
            var seen = new List<float>();
            for (var i = 0; i < 6; i++)
            {
                Thread.Sleep(60);
                seen.Add(backend.PlayedSeconds(music));
            }

            Assert.True(seen.Distinct().Count() > 3, $"played seconds: {string.Join(", ", seen)}");
            Assert.Contains(seen, s => s > 0.2f);
        }
        finally
        {
            backend.Stop(music);
        }
    }

    [Fact]
    public void ASongPlayedFromItsFileIsKeptFedByTheDevicesOwnThreads()
    {
        var backend = Backend;
        var path = Path.Combine(Path.GetTempPath(), $"spirehold-stream-{Guid.NewGuid():N}.wav");
        WavFile.Write(path, Tone("streamed", 3f, 2));
        using var file = ClipFile.Open(path, out var error)!;
        Assert.Null(error);
        var clip = new AudioClip("streamed");
        clip.SetFile(file);
        var music = backend.Start(clip, 0.6f, 1f, true);
        try
        {
            // Past what the start read into the stream: only the filling thread can have given it more.
            var ring = (float)Mixer.StreamFrames / RaylibAudioBackend.SampleRate;
            var seen = 0f;
            Assert.True(SpinWait.SpinUntil(() => (seen = Math.Max(seen, backend.PlayedSeconds(music))) > ring + 0.5f, TimeSpan.FromSeconds(20)), $"played {seen} s");
        }
        finally
        {
            backend.Stop(music);
            File.Delete(path);
        }
    }

    [Fact]
    public void ClipsWithoutSamplesStartNothing()
    {
        var backend = Backend;
        Assert.Equal(0, backend.Start(new AudioClip("still rendering"), 1f, 1f, false));
        Assert.Equal(0, backend.Start(new AudioClip("empty", 44100, 1, []), 1f, 1f, true));
        Assert.False(backend.IsPlaying(12345));
        backend.Stop(12345);
        backend.Pause(-1);
    }

    [Fact]
    public void AClosedDeviceLoadsAndPlaysNothing()
    {
        using var closed = new RaylibAudioBackend();
        closed.Dispose();
        Assert.False(closed.IsAvailable);
        Assert.Equal(0, closed.Start(Tone("late", 0.1f), 1f, 1f, false));
        Assert.Equal(0, closed.Start(Tone("late loop", 0.1f), 1f, 1f, true));
        Assert.Equal(0, closed.Mixer.ActiveVoices);
    }
}
