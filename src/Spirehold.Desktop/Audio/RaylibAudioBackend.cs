using System.Runtime.InteropServices;
using Raylib_cs;
using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// Voices on raylib: one-shots are sound aliases of one loaded sound per clip (so copies overlap),
/// loops are music streams read from the clip's WAV bytes in memory. The streams are refilled on a
/// thread of their own: refilling waits on the lock the device's mixer holds while it mixes, which
/// on the main thread cost frames several milliseconds. Every other raylib call stays on the main
/// thread. Without a ready device nothing is loaded and nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further play takes over the oldest.</summary>
    public const int AliasesPerClip = 6;

    private readonly Dictionary<AudioClip, SoundSet> sounds = [];
    private readonly Dictionary<int, (SoundSet Set, int Slot)> soundVoices = [];
    private readonly Dictionary<AudioClip, WavMemory> wavs = [];
    private readonly Dictionary<int, Music> musicVoices = [];
    private readonly List<Music> streams = [];

    // Held by the refill thread while it reads the streams, and by whatever adds, stops or unloads one.
    private readonly Lock streamLock = new();
    private Thread? refill;
    private volatile bool refillStopping;
    private int nextId;
    private long plays;
    private bool disposed;

    public bool IsAvailable => !disposed && Raylib.IsAudioDeviceReady();

    /// <summary>
    /// Bytes of loaded effects kept at most. raylib holds every loaded clip as 32-bit stereo, four
    /// times the clip's own size: past this, the clips played longest ago (and not sounding) are
    /// let go, and loaded again when next played.
    /// </summary>
    public long SoundBudgetBytes { get; set; } = 16L << 20;

    /// <summary>Bytes raylib holds for the effects loaded now.</summary>
    public long LoadedSoundBytes { get; private set; }

    public int LoadedSoundCount => sounds.Count(s => s.Value.Valid);

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || !clip.IsReady || clip.FrameCount == 0)
            return 0;
        return loop ? StartMusic(clip, volume, pitch) : StartSound(clip, volume, pitch);
    }

    public void SetVolume(int voice, float volume)
    {
        if (musicVoices.TryGetValue(voice, out var music))
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        else if (Owned(voice, out var sound))
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Pause(int voice)
    {
        if (musicVoices.TryGetValue(voice, out var music))
            Raylib.PauseMusicStream(music);
        else if (Owned(voice, out var sound))
            Raylib.PauseSound(sound);
    }

    public void Resume(int voice)
    {
        if (musicVoices.TryGetValue(voice, out var music))
            Raylib.ResumeMusicStream(music);
        else if (Owned(voice, out var sound))
            Raylib.ResumeSound(sound);
    }

    public void Stop(int voice)
    {
        if (musicVoices.Remove(voice, out var music))
        {
            lock (streamLock)
            {
                streams.Remove(music);
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
            }
        }
        else if (Owned(voice, out var sound))
        {
            Raylib.StopSound(sound);
            soundVoices.Remove(voice);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (musicVoices.TryGetValue(voice, out var music))
            return Raylib.IsMusicStreamPlaying(music);
        return Owned(voice, out var sound) && Raylib.IsSoundPlaying(sound);
    }

    /// <summary>Seconds of a music voice played so far (within its loop); 0 for any other voice.</summary>
    public float PlayedSeconds(int voice) => musicVoices.TryGetValue(voice, out var music) ? Raylib.GetMusicTimePlayed(music) : 0f;

    /// <summary>Nothing to do each frame: the refill thread keeps the music streams fed.</summary>
    public void Update()
    {
    }

    private void Refill()
    {
        // A stream holds two buffers of 1/30 s each; a refill every 10 ms keeps both full.
        while (!refillStopping)
        {
            lock (streamLock)
            {
                for (var i = 0; i < streams.Count; i++)
                    Raylib.UpdateMusicStream(streams[i]);
            }

            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        refillStopping = true;
        refill?.Join();
        foreach (var music in musicVoices.Values)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }

        musicVoices.Clear();
        streams.Clear();
        foreach (var set in sounds.Values)
            set.Unload();
        sounds.Clear();
        soundVoices.Clear();
        foreach (var wav in wavs.Values)
            NativeMemory.Free(wav.Data);
        wavs.Clear();
    }

    private int StartSound(AudioClip clip, float volume, float pitch)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            sounds[clip] = set = new SoundSet(clip.Name);
            set.Load(clip);
            Loaded(set);
        }
        else if (!set.Valid && set.Evicted)
        {
            // Kept its object and lists: loading it again allocates nothing managed.
            set.Load(clip);
            Loaded(set);
        }

        if (!set.Valid)
            return 0;
        var slot = set.FreeSlot();
        if (slot < 0)
            return 0;
        if (set.Owners[slot] != 0)
            soundVoices.Remove(set.Owners[slot]);
        var id = ++nextId;
        set.Owners[slot] = id;
        set.StartedAt[slot] = ++plays;
        soundVoices[id] = (set, slot);
        var sound = set.Aliases[slot];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sound);
        return id;
    }

    private int StartMusic(AudioClip clip, float volume, float pitch)
    {
        if (!wavs.TryGetValue(clip, out var wav))
        {
            var bytes = WavFile.Encode(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            wavs[clip] = wav = new WavMemory(data, bytes.Length);
        }

        // raylib reads the WAV straight from this memory for the life of the stream; it stays until Dispose.
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Music '{clip.Name}' could not be streamed; it stays silent.");
            return 0;
        }

        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPitch(music, Math.Clamp(pitch, 0.25f, 4f));
        lock (streamLock)
        {
            Raylib.PlayMusicStream(music);
            streams.Add(music);
        }

        var id = ++nextId;
        musicVoices[id] = music;
        if (refill == null)
        {
            refill = new Thread(Refill) { IsBackground = true, Name = "Music refill" };
            refill.Start();
        }

        return id;
    }

    private void Loaded(SoundSet set)
    {
        if (!set.Valid)
            return;
        LoadedSoundBytes += set.Bytes;
        while (LoadedSoundBytes > SoundBudgetBytes)
        {
            SoundSet? oldest = null;
            foreach (var other in sounds.Values)
            {
                if (other != set && other.Valid && !other.Sounding() && (oldest == null || other.LastStarted < oldest.LastStarted))
                    oldest = other;
            }

            if (oldest == null)
                return;
            foreach (var (id, v) in soundVoices)
            {
                if (v.Set == oldest)
                    soundVoices.Remove(id);
            }

            LoadedSoundBytes -= oldest.Bytes;
            oldest.Unload();
            oldest.Evicted = true;
        }
    }

    private bool Owned(int voice, out Sound sound)
    {
        sound = default;
        if (!soundVoices.TryGetValue(voice, out var v) || v.Set.Owners[v.Slot] != voice)
            return false;
        sound = v.Set.Aliases[v.Slot];
        return true;
    }

    private readonly struct WavMemory(byte* data, int length)
    {
        public byte* Data { get; } = data;

        public int Length { get; } = length;
    }

    /// <summary>One clip loaded once, with aliases that share its samples.</summary>
    private sealed class SoundSet
    {
        private Sound source;

        public SoundSet(string name) => Name = name;

        public string Name { get; }

        public bool Valid { get; private set; }

        public List<Sound> Aliases { get; } = [];

        public int[] Owners { get; } = new int[AliasesPerClip];

        public long[] StartedAt { get; } = new long[AliasesPerClip];

        /// <summary>What raylib holds for it: 32-bit samples, two channels.</summary>
        public long Bytes { get; private set; }

        /// <summary>Let go to keep within the budget, to be loaded again when played.</summary>
        public bool Evicted { get; set; }

        public long LastStarted
        {
            get
            {
                var last = 0L;
                for (var i = 0; i < Aliases.Count; i++)
                    last = Math.Max(last, StartedAt[i]);
                return last;
            }
        }

        public bool Sounding()
        {
            for (var i = 0; i < Aliases.Count; i++)
            {
                if (Raylib.IsSoundPlaying(Aliases[i]))
                    return true;
            }

            return false;
        }

        public void Load(AudioClip clip)
        {
            var set = this;
            Evicted = false;
            Bytes = (long)clip.FrameCount * 2 * sizeof(float);
            fixed (short* pcm = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = pcm,
                };
                set.source = Raylib.LoadSoundFromWave(wave);
            }

            // An alias of an invalid sound takes the process down: check before any alias is made.
            set.Valid = Raylib.IsSoundValid(set.source);
            if (!set.Valid)
                Log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent.");
        }

        /// <summary>A slot not sounding (a new alias if there is room), else the one started longest ago.</summary>
        public int FreeSlot()
        {
            for (var i = 0; i < Aliases.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(Aliases[i]))
                    return i;
            }

            if (Aliases.Count < AliasesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(source);
                if (Raylib.IsSoundValid(alias))
                {
                    Aliases.Add(alias);
                    return Aliases.Count - 1;
                }

                if (Aliases.Count == 0)
                    return -1;
            }

            var oldest = 0;
            for (var i = 1; i < Aliases.Count; i++)
            {
                if (StartedAt[i] < StartedAt[oldest])
                    oldest = i;
            }

            Raylib.StopSound(Aliases[oldest]);
            return oldest;
        }

        public void Unload()
        {
            foreach (var alias in Aliases)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }

            Aliases.Clear();
            Array.Clear(Owners);
            Array.Clear(StartedAt);
            if (Valid)
                Raylib.UnloadSound(source);
            Valid = false;
        }
    }
}
