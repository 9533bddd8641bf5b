using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game.Audio;

/// <summary>
/// Every clip and music loop of the game by resource path ("Sound/ButtonSound", "CombatSound/24",
/// "Music/HomeBGM"). Clips are handed out at once and filled when the synthesizer has made them on
/// worker threads (a clip publishes its samples atomically, so the main thread never sees half a clip).
/// With a cache, only the small effects stay in memory: the songs stream from their files and the
/// fights' sounds and the other large effects are read into <see cref="Bank"/> when played. Without one,
/// or when its files cannot be written, every clip is held.
/// </summary>
public sealed class AudioLibrary
{
    public const string SoundPrefix = "Sound/";
    public const string MusicPrefix = "Music/";
    public const string CombatPrefix = "CombatSound/";

    public const string HomeMusic = MusicPrefix + "HomeBGM";
    public const string GameplayMusic = MusicPrefix + "GameplayBGM";
    public const string PathModeMusic = MusicPrefix + "ModePhuBGM";

    /// <summary>Clips of the coin counters of the result panels.</summary>
    public const string CollectCoin = SoundPrefix + "CollectCoinSound";
    public const string CoinReward = SoundPrefix + "CoinReward";

    /// <summary>Effects besides the fights' of at least this many bytes of samples play from their cache files (about 1.5 s).</summary>
    public const int LargeEffectBytes = 128 * 1024;

    /// <summary>
    /// Large effects sounding at once at most: a fight's sound with the win or loss sounds over it, and
    /// a few more; a further one while all are sounding is not played (and said).
    /// </summary>
    public const int BankBuffers = 10;

    private readonly List<Entry> entries = [];
    private readonly Dictionary<string, Entry> byPath = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private Task? loading;
    private readonly ManualResetEventSlim making = new(true);
    private readonly ManualResetEventSlim made = new(false);
    private Stopwatch? watch;
    private int workers = Environment.ProcessorCount;
    private SongBuffers? songBuffers;

    public AudioLibrary()
    {
        Effect("BonusPoint", SoundEffects.BonusPoint);
        Effect("MinusPoint", SoundEffects.MinusPoint);
        Effect("BuildTower", SoundEffects.BuildTower);
        Effect("TowerWin", SoundEffects.TowerWin);
        Effect("BuyCoin", SoundEffects.BuyCoin);
        Effect("PlaySound", SoundEffects.PlaySound);
        Effect("OpenSetting", SoundEffects.OpenSetting);
        Effect("CloseSetting", SoundEffects.CloseSetting);
        Effect("ButtonSound", SoundEffects.ButtonSound);
        Effect("LosePopup", SoundEffects.LosePopup);
        Effect("WinPopup", SoundEffects.WinPopup);
        Effect("TakePlayer", SoundEffects.TakePlayer);
        Effects(WinAnimCount, WinAnimName, SoundEffects.WinShout);
        Effect("OpenChestSound", SoundEffects.OpenChest);
        Effect("PrincessSound", SoundEffects.Princess);
        Effect("PickupAxeSound", SoundEffects.PickupAxe);
        Effect("PickupSwordSound", SoundEffects.PickupSword);
        Effect("PickupShieldSound", SoundEffects.PickupShield);
        Effects(SubItemCount, SubItemName, SoundEffects.SubItem);
        Effects(MulItemCount, MulItemName, SoundEffects.MulItem);
        Effect("UnlockAlly", SoundEffects.UnlockAlly);
        Effect("ButtonPlay", SoundEffects.ButtonPlay);
        Effect("ItemX2", SoundEffects.ItemX2);
        Effect("LoseBoss", SoundEffects.LoseBoss);
        Effect("LoseEnemy", SoundEffects.LoseEnemy);
        Effect("MainButton", SoundEffects.MainButton);
        Effect("PopUpLose", SoundEffects.PopUpLose);
        Effect("PopUpWin", SoundEffects.PopUpWin);
        Effect("TrapBamboo", SoundEffects.TrapBamboo);
        Effect("WinBoss", SoundEffects.WinBoss);
        Effect("WinEnemy", SoundEffects.WinEnemy);
        Effect("CollectCoinSound", SoundEffects.CollectCoin);
        Effect("CoinReward", SoundEffects.CoinReward);
        for (var key = 1; key <= CombatSounds.Count; key++)
        {
            var k = key;
            Add(CombatPath(key), ClipKind.Combat, 2, () => Mastering.MakeEffect(() => CombatSounds.Render(k)));
        }

        // The songs are made one after another, the battle song first, through one set of mix buffers
        // and lane windows sized by it; the effects are made beside them. Made side by side, two
        // songs' buffers were held at once, next to nearly every finished clip.
        Add(GameplayMusic, ClipKind.Music, 160, () => Music.Gameplay().Master(8, songBuffers));
        Add(HomeMusic, ClipKind.Music, 100, () => Music.Home().Master(7, songBuffers), after: GameplayMusic);
        Add(PathModeMusic, ClipKind.Music, 100, () => Music.PathMode().Master(9, songBuffers), after: HomeMusic);
    }

    /// <summary>The library of this process, shared by every engine (clips never change once made).</summary>
    public static AudioLibrary Default { get; } = new();

    /// <summary>Where the large effects played from their files are read into.</summary>
    public ClipBank Bank { get; } = new(BankBuffers);

    /// <summary>Whether a clip plays from its cache file and, if so, through the bank (effects) or streamed (songs).</summary>
    private (bool FromFile, ClipBank? Bank) Place(AudioClip clip, WavLayout layout)
    {
        if (!byPath.TryGetValue(clip.Name, out var e))
            return (false, null);
        if (e.Kind == ClipKind.Music)
            return (true, null);
        // A level sounds only a few of the fights' 90.
        return e.Kind == ClipKind.Combat || layout.FrameCount * layout.Channels * 2 >= LargeEffectBytes ? (true, Bank) : (false, null);
    }

    public const int WinAnimCount = 3;
    public const int SubItemCount = 3;
    public const int MulItemCount = 3;

    /// <summary>Every path, in catalogue order.</summary>
    public IEnumerable<string> Paths => entries.Select(e => e.Path);

    public int Count => entries.Count;

    /// <summary>True once every clip has its samples.</summary>
    public bool IsReady => entries.TrueForAll(e => e.Clip.IsReady);

    /// <summary>Whether the load <see cref="BeginLoad"/> started has ended, the clips made in it stored in the cache too.</summary>
    public bool LoadFinished => loading is { IsCompleted: true };

    /// <summary>Waits up to <paramref name="timeout"/> for a begun load to end; true when it has.</summary>
    public bool WaitLoaded(TimeSpan timeout) => loading is not { } task || CountedWait(task.Wait, timeout);

    /// <summary>
    /// Waits up to <paramref name="timeout"/> until every clip a begun load was to make has been made
    /// (or has failed); true when so. The cache's files may still be being written: a first start
    /// need not wait for the disk.
    /// </summary>
    public bool WaitMade(TimeSpan timeout) => loading == null || CountedWait(made.Wait, timeout);

    private bool CountedWait(Func<TimeSpan, bool> wait, TimeSpan timeout)
    {
        Interlocked.Increment(ref waiting);
        try
        {
            return wait(timeout);
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
    }

    /// <summary>Run before each clip is made: lets a test fail one.</summary>
    internal Action<string>? BeforeMaking { get; set; }

    /// <summary>Run before the made clips are written to the cache: lets a test hold the write back.</summary>
    internal Action? BeforeCacheWrite { get; set; }

    /// <summary>Threads in a wait for the load: while one waits, play has not begun, and a collection there goes unseen.</summary>
    private int waiting;

    /// <summary>Seconds from the start of loading until the last clip was ready (0 until then).</summary>
    public double ReadySeconds { get; private set; }

    public static string WinAnimName(int i) => "WinAnim_" + i.ToString(CultureInfo.InvariantCulture);

    public static string SubItemName(int look) => "SubItem_" + look.ToString(CultureInfo.InvariantCulture);

    public static string MulItemName(int look) => "MulItem_" + look.ToString(CultureInfo.InvariantCulture);

    public static string CombatPath(int key) => CombatPrefix + key.ToString(CultureInfo.InvariantCulture);

    /// <summary>What kind of sound a path names (effects, combat or music); null for an unknown path.</summary>
    public ClipKind? KindOf(string path) => byPath.TryGetValue(path, out var e) ? e.Kind : null;

    /// <summary>The clip at <paramref name="path"/> (perhaps not ready yet), or null when there is none.</summary>
    public AudioClip? Find(string path) => byPath.TryGetValue(path, out var e) ? e.Clip : null;

    /// <summary>An effect clip by its plain name ("ButtonSound").</summary>
    public AudioClip? Sound(string name) => Find(SoundPrefix + name);

    /// <summary>Lets <paramref name="resources"/> serve the clips by path ("CombatSound/24" and the rest).</summary>
    public void RegisterResources(ResourceLoader resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var prefix in (string[])[SoundPrefix, MusicPrefix, CombatPrefix])
            resources.RegisterProvider<AudioClip>(prefix, Find);
    }

    /// <summary>
    /// Folder where made clips are kept between runs (the host sets it to the user's cache folder); null
    /// keeps nothing. Clips are stored under a name tied to this build, so a changed recipe is made anew.
    /// </summary>
    public string? CacheDirectory { get; set; }

    /// <summary>
    /// Starts making every clip on worker threads (reading the cache first). Each clip becomes ready the
    /// moment it is made; players on the main thread see it at their next update. Calling it again does nothing.
    /// </summary>
    public void BeginLoad()
    {
        lock (gate)
        {
            if (loading != null || IsReady)
                return;
            watch = Stopwatch.StartNew();
            var cache = CacheDirectory;
            // A thread of its own: it waits for its workers, and a waiting pool thread is one the rest of start-up lacks.
            loading = Task.Factory.StartNew(() => Load(cache), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Holds back making clips (reading the cache still goes ahead) until <see cref="ReleaseMaking"/>,
    /// or at most <see cref="MaxHold"/> so a load always ends: a host drawing its sprites on every
    /// core at start-up keeps the two from needing their scratch memory at the same moment.
    /// </summary>
    public void HoldMaking() => making.Reset();

    public void ReleaseMaking() => making.Set();

    public TimeSpan MaxHold { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Reads or makes every clip still missing on this thread (with workers); returns when all are ready.</summary>
    public void LoadNow()
    {
        lock (gate)
            watch ??= Stopwatch.StartNew();
        Load(CacheDirectory);
    }

    /// <summary>Seconds until the music and every effect but the fights were ready (the sounds a player can hear first).</summary>
    public double FirstNeededSeconds { get; private set; }

    /// <summary>How many clips the last load took from the cache.</summary>
    public int ReadFromCache { get; private set; }

    private void Load(string? cacheRoot)
    {
        try
        {
            LoadAll(cacheRoot);
        }
        finally
        {
            // Whatever could not be made stays silent; nobody waits for it.
            made.Set();
        }
    }

    private void LoadAll(string? cacheRoot)
    {
        var folder = cacheRoot != null ? AudioCache.Open(cacheRoot) : null;
        if (cacheRoot == null)
            Log.Info("No sound cache folder: every sound is made and kept in memory.");
        var fromCache = folder != null ? AudioCache.Read(folder, entries.Where(e => !e.Clip.IsReady).Select(e => e.Clip), Place) : 0;
        ReadFromCache = fromCache;
        StartupMarks.Mark("sound cache read");
        NoteFirstNeeded();
        if (entries.Exists(e => !e.Clip.IsReady))
        {
            // A host holding the making back collects its own start-up garbage before it releases it.
            if (!making.Wait(MaxHold))
                Log.Info("Sounds made without waiting longer for start-up to release them.");
        }

        // Each clip is written and let go as soon as it is made, so a first start never holds every
        // clip at once beside the sprite pages; the wait for the first frame does not include the writes.
        using var writer = folder != null ? new CacheWriter(this, folder) : null;
        RenderMissing(writer);
        made.Set();
        if (IsReady && ReadySeconds == 0)
        {
            ReadySeconds = watch?.Elapsed.TotalSeconds ?? 0;
            StartupMarks.Mark("all sounds");
            Log.Info($"Sound ready: {entries.Count} clips in {ReadySeconds * 1000:0} ms (music and menu sounds in {FirstNeededSeconds * 1000:0} ms; {fromCache} from the cache).");
        }

        writer?.Finish();
    }

    /// <summary>Writes made clips to the cache on a thread of its own, in the order they are made, and lets each go once written.</summary>
    private sealed class CacheWriter : IDisposable
    {
        private readonly BlockingCollection<AudioClip> queue = [];
        private readonly AudioLibrary library;
        private readonly string folder;
        private readonly Thread thread;

        public CacheWriter(AudioLibrary library, string folder)
        {
            this.library = library;
            this.folder = folder;
            thread = new Thread(Run) { IsBackground = true, Name = "Sound cache writer" };
            thread.Start();
        }

        public void Add(AudioClip clip) => queue.Add(clip);

        /// <summary>Returns once every clip added is written (or kept in memory after a failed write).</summary>
        public void Finish()
        {
            queue.CompleteAdding();
            thread.Join();
        }

        public void Dispose()
        {
            if (!queue.IsAddingCompleted)
                Finish();
            queue.Dispose();
        }

        private void Run()
        {
            var first = true;
            var failed = false;
            foreach (var clip in queue.GetConsumingEnumerable())
            {
                if (failed)
                    continue;
                if (first)
                {
                    first = false;
                    library.BeforeCacheWrite?.Invoke();
                }

                // A failed write keeps this clip and every later one in memory; the next start makes them again.
                if (AudioCache.Write(folder, [clip]) == 0)
                {
                    failed = true;
                    continue;
                }

                var (fromFile, bank) = library.Place(clip, new WavLayout(clip.SampleRate, clip.Channels, 0, clip.FrameCount));
                if (fromFile)
                    AudioCache.Spill(folder, clip, bank);
            }
        }
    }

    private void NoteFirstNeeded()
    {
        lock (gate)
        {
            if (FirstNeededSeconds == 0 && entries.TrueForAll(e => e.Kind == ClipKind.Combat || e.Clip.IsReady))
            {
                FirstNeededSeconds = watch?.Elapsed.TotalSeconds ?? 0;
                StartupMarks.Mark("menu sounds");
            }
        }
    }

    /// <summary>
    /// How many threads make clips at once (all cores unless the host says otherwise; at least one, so
    /// a load always ends). A host can keep it low while its own start-up needs the cores, then raise
    /// it; a change takes effect between clips.
    /// </summary>
    public int Workers
    {
        get => workers;
        set
        {
            lock (gate)
            {
                workers = Math.Clamp(value, 1, Environment.ProcessorCount);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Threads making clips at most. The songs' lanes run on the shared pool beside them: more makers
    /// only crowded those (the battle song sets when the load ends) and each held effect scratch of its own.
    /// </summary>
    private const int MaxMakers = 8;

    /// <summary>
    /// Makes the clips not ready yet, by priority, and gives each its samples as soon as it is done.
    /// Threads of its own, not the pool's: a thread held back by <see cref="Workers"/> waits, and a
    /// waiting pool thread would starve everyone else's parallel work.
    /// </summary>
    private void RenderMissing(CacheWriter? writer)
    {
        songBuffers = new SongBuffers();
        var missing = entries.Where(e => !e.Clip.IsReady).ToList();
        bool Follows(Entry e) => e.After != null && missing.Exists(m => m.Path == e.After);
        var todo = missing.Where(e => !Follows(e)).OrderByDescending(e => e.Priority).ToList();
        var followers = missing.Where(Follows).ToLookup(e => e.After!);
        var next = -1;
        // The fights' sounds are made after the songs and the other effects: the songs' buffers are
        // then let go, and what they held serves the fights' clips instead of adding to them.
        var firstLeft = missing.Count(e => e.Kind != ClipKind.Combat);
        using var firstDone = new ManualResetEventSlim(firstLeft == 0);
        void Make(Entry e)
        {
            try
            {
                BeforeMaking?.Invoke(e.Path);
                if (e.Clip.SetSamples(Dsp.Rate, e.Channels, e.Render()))
                    writer?.Add(e.Clip);
                if (e.Kind != ClipKind.Combat)
                    NoteFirstNeeded();
            }
            catch (Exception ex)
            {
                Log.Error($"Sound '{e.Path}' could not be made: {ex.Message}");
            }

            foreach (var f in followers[e.Path])
                Make(f);
            if (e.Kind != ClipKind.Combat && Interlocked.Decrement(ref firstLeft) == 0)
            {
                songBuffers = null;
                StartupMarks.Mark("songs and menu sounds");
                // Only while start-up waits for the sounds: once play has begun, a full collection would show.
                if (Volatile.Read(ref waiting) > 0)
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                firstDone.Set();
            }
        }

        void Work(int index)
        {
            while (true)
            {
                lock (gate)
                {
                    while (index >= workers && Volatile.Read(ref next) < todo.Count - 1)
                        Monitor.Wait(gate, 100);
                }

                var i = Interlocked.Increment(ref next);
                if (i >= todo.Count)
                {
                    Scratch.Release();
                    return;
                }

                if (todo[i].Kind == ClipKind.Combat)
                    firstDone.Wait();
                Make(todo[i]);
            }
        }

        var threads = new Thread[Math.Min(todo.Count, Math.Min(Environment.ProcessorCount, MaxMakers))];
        for (var t = 1; t < threads.Length; t++)
        {
            var index = t;
            threads[t] = new Thread(() => Work(index)) { IsBackground = true, Name = "Sound maker" };
            threads[t].Start();
        }

        if (threads.Length > 0)
            Work(0);
        for (var t = 1; t < threads.Length; t++)
            threads[t].Join();
        songBuffers = null;
    }

    private void Effect(string name, Func<float[]> render) =>
        Add(SoundPrefix + name, ClipKind.Effect, 3, () => Mastering.MakeEffect(render));

    /// <summary>A numbered set of effects: clip i is named name(i) and made by render(i).</summary>
    private void Effects(int count, Func<int, string> name, Func<int, float[]> render)
    {
        for (var i = 0; i < count; i++)
        {
            var which = i;
            Effect(name(i), () => render(which));
        }
    }

    /// <param name="priority">Order of making, highest first: the songs (longest), then the menu and item effects a player hears first, then the fights.</param>
    /// <param name="after">A clip this one is made right after, on the same thread (instead of by priority).</param>
    private void Add(string path, ClipKind kind, int priority, Func<short[]> render, string? after = null)
    {
        var channels = kind == ClipKind.Music ? 2 : 1;
        var clip = new AudioClip(path)
        {
            // A file that fails mid-run: the clip is made again (the recipe is the same) and held.
            Remake = () =>
            {
                try
                {
                    return render();
                }
                finally
                {
                    Scratch.Release();
                }
            },
        };
        var e = new Entry(path, kind, clip, render, channels, priority, after);
        entries.Add(e);
        byPath.Add(path, e);
    }

    private sealed record Entry(string Path, ClipKind Kind, AudioClip Clip, Func<short[]> Render, int Channels, int Priority, string? After);
}

/// <summary>The three families of clips.</summary>
public enum ClipKind
{
    Effect,
    Combat,
    Music,
}
