/*
 * Measures the finished audio of the default library and checks the code that renders it. The
 * library is loaded once and shared by the tests, which read its 16-bit samples, turn them into
 * floats and use Mastering to get peak and loudness. Further tests check how combat keys map to
 * matchups, that rendering gives identical samples whatever buffers were used before, and that
 * music loops close without a jump. The last ones build small songs of their own, so that the
 * expected sound of a frame can be worked out from the notes.
 */
using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Audio;

/// <summary>Every clip the game makes is measured: length, silence, clipping, loudness, clean ends.</summary>
public class ClipQualityTests
{
    /// <summary>
    /// Loading makes every clip, which is slow, so it happens once per test run and not once per
    /// theory case. The tests must therefore leave the samples unchanged.
    /// </summary>
    private static readonly AudioLibrary Library = Loaded();

    public static TheoryData<string> AllPaths() => [.. AudioLibrary.Default.Paths];

    private static AudioLibrary Loaded()
    {
        AudioLibrary.Default.LoadNow();
        return AudioLibrary.Default;
    }

    /// <summary>
    /// Full scale is 0 dB and half of it about -6 dB. The floor of 1e-9 turns pure silence into
    /// -180 dB instead of minus infinity, which keeps the comparisons and messages usable.
    /// </summary>
    private static float Db(float a) => 20f * MathF.Log10(MathF.Max(a, 1e-9f));

    /// <summary>
    /// Dividing by 32767 undoes the scaling used when floats are turned into 16-bit samples, so
    /// 32767 becomes exactly 1.
    /// </summary>
    private static float[] Floats(AudioClip clip) => [.. clip.Samples.Select(s => s / 32767f)];

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void EveryClipHasASensibleLengthNoClippingAndIsHeard(string path)
    {
        var clip = Library.Find(path)!;
        var kind = Library.KindOf(path)!.Value;
        Assert.True(clip.IsReady, $"{path} was never made");
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(kind == ClipKind.Music ? 2 : 1, clip.Channels);

        // Both limits are in seconds.
        var (min, max) = kind switch
        {
            ClipKind.Music => (15f, 40f),
            ClipKind.Combat => (1f, 3f),
            _ => (0.05f, 3f),
        };
        Assert.InRange(clip.Length, min, max);

        var x = Floats(clip);
        // In linear terms the range below is about 0.84 to 0.90 of full scale.
        var peak = Db(Mastering.Peak(x));
        // Peaks sit at −1 dBFS: none at full scale, none left far below.
        Assert.InRange(peak, -1.5f, -0.9f);
        Assert.DoesNotContain(clip.Samples, s => s is short.MaxValue or short.MinValue);

        var loud = Db(Mastering.MomentaryRms(x, clip.Channels));
        Assert.True(loud > -24f, $"{path} is nearly silent ({loud:0.0} dBFS)");
        // The integer division by the channel count turns a sample index into a frame. In stereo,
        // index 4411 is frame 2205, which is 0.05 s. A sound that starts later than 0.08 s would
        // seem to lag behind its event.
        var firstHeard = Array.FindIndex(x, v => MathF.Abs(v) > 0.01f) / clip.Channels / 44100f;
        Assert.InRange(firstHeard, 0f, 0.08f);
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void EffectsEndInSilenceWithoutAClickAndHaveNoDeadGaps(string path)
    {
        var clip = Library.Find(path)!;
        if (Library.KindOf(path) == ClipKind.Music)
            return;
        var x = Floats(clip);
        // The last 220 samples of a mono effect are about 5 ms. Below -40 dB means under 0.01 of
        // full scale, too little for a click when the voice stops.
        var tail = x[^220..];
        Assert.True(Db(Mastering.Peak(tail)) < -40f, $"{path} stops abruptly");

        // A gap of near-silence in the middle would sound like two sounds (or a broken one).
        var quiet = 0;
        var longest = 0;
        // The scan stops at the last audible sample, so the fade and silence at the end do not
        // count as a gap.
        var end = Array.FindLastIndex(x, v => MathF.Abs(v) > 0.01f);
        for (var i = 0; i < end; i++)
        {
            // One sample at or above 0.001 starts the count again, so just an unbroken run is
            // measured. The limit below is 11025 samples.
            quiet = MathF.Abs(x[i]) < 0.001f ? quiet + 1 : 0;
            longest = Math.Max(longest, quiet);
        }

        Assert.True(longest < 44100 * 0.25f, $"{path} has {longest / 44100f:0.00} s of silence inside");
    }

    [Fact]
    public void EffectsShareOneLoudness()
    {
        var levels = Library.Paths
            .Where(p => Library.KindOf(p) != ClipKind.Music)
            .Select(p => (Path: p, Db: Db(Mastering.MomentaryRms(Floats(Library.Find(p)!), 1))))
            .OrderBy(l => l.Db)
            .ToList();
        // With an even number of clips this takes the upper of the two middle ones. The 5 dB
        // allowed either side is a factor of about 1.8 in amplitude.
        var median = levels[levels.Count / 2].Db;
        var outliers = levels.Where(l => MathF.Abs(l.Db - median) > 5f).Select(l => $"{l.Path} {l.Db:0.0}").ToList();
        Assert.True(outliers.Count == 0, $"median {median:0.0} dBFS; outliers: {string.Join(", ", outliers)}");
    }

    [Fact]
    public void EveryNamedClipOfTheSoundManagerExists()
    {
        string[] names =
        [
            "BonusPoint", "MinusPoint", "BuildTower", "TowerWin", "BuyCoin", "PlaySound", "OpenSetting", "CloseSetting",
            "ButtonSound", "LosePopup", "WinPopup", "TakePlayer", "OpenChestSound", "PrincessSound", "PickupAxeSound",
            "PickupSwordSound", "PickupShieldSound", "UnlockAlly", "ButtonPlay", "ItemX2", "LoseBoss", "LoseEnemy",
            "MainButton", "PopUpLose", "PopUpWin", "TrapBamboo", "WinBoss", "WinEnemy", "CollectCoinSound", "CoinReward",
        ];
        Assert.All(names, n => Assert.NotNull(Library.Sound(n)));
        Assert.All(Enumerable.Range(1, 90), k => Assert.NotNull(Library.Find("CombatSound/" + k)));
        Assert.Null(Library.Find("CombatSound/0"));
        Assert.Null(Library.Find("CombatSound/91"));
    }

    [Fact]
    public void NoTwoCombatSoundsAreTheSame()
    {
        var seen = new Dictionary<string, int>();
        for (var key = 1; key <= 90; key++)
        {
            // Comparing digests of the raw sample bytes finds an identical pair in one pass,
            // without comparing each clip with all the others. The dictionary keeps the key that
            // first had the digest, for the message.
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(Library.Find(AudioLibrary.CombatPath(key))!.Samples.AsSpan())));
            Assert.False(seen.TryGetValue(hash, out var other), $"combat sounds {other} and {key} are identical");
            seen[hash] = key;
        }
    }

    /// <summary>
    /// These rows pin the key layout to the enum values. Key 24 is 18 * 1 (Sword) + 3 * 1 (Elite) +
    /// 2 (look) + 0 (win) + 1. Reordering EquipmentType or EnemyType breaks them even if Decode is
    /// untouched.
    /// </summary>
    public static TheoryData<int, EquipmentType, EnemyType, int, bool> Keys() => new()
    {
        { 1, EquipmentType.Unarmed, EnemyType.Normal, 0, true },
        { 5, EquipmentType.Unarmed, EnemyType.Elite, 1, true },
        { 13, EquipmentType.Unarmed, EnemyType.Elite, 0, false },
        { 24, EquipmentType.Sword, EnemyType.Elite, 2, true },
        { 33, EquipmentType.Sword, EnemyType.Elite, 2, false },
        { 40, EquipmentType.Axe, EnemyType.Elite, 0, true },
        { 72, EquipmentType.Shield, EnemyType.Boss, 2, false },
        { 90, EquipmentType.Bow, EnemyType.Boss, 2, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void CombatSoundsAreMadeForTheMatchupTheirKeyNames(int key, EquipmentType weapon, EnemyType rank, int look, bool win)
    {
        Assert.Equal(((int)weapon, (int)rank, look, win), CombatSounds.Decode(key));
    }

    [Fact]
    public void EveryMatchupDecodesBackFromItsKey()
    {
        // Five weapons of 18 keys each make 90. Within a weapon the first nine keys are wins and
        // the next nine losses, and each nine is three ranks of three looks. The last key is 72 +
        // 6 + 2 + 9 + 1 = 90.
        for (var w = 0; w < 5; w++)
        {
            for (var r = 0; r < 3; r++)
            {
                for (var i = 0; i < 3; i++)
                {
                    foreach (var win in new[] { true, false })
                        Assert.Equal((w, r, i, win), CombatSounds.Decode((18 * w) + (3 * r) + i + (win ? 0 : 9) + 1));
                }
            }
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => CombatSounds.Decode(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => CombatSounds.Decode(91));
    }

    [Fact]
    public void TheSameRecipeAlwaysMakesTheSameSamples()
    {
        // Songs mix their lanes on several threads; the order they finish in must not show.
        Assert.Equal(Mastering.FinishLoop(Music.Gameplay().Render(8)), Library.Find(AudioLibrary.GameplayMusic)!.Samples);
        Assert.Equal(Mastering.FinishEffect(CombatSounds.Render(24)), Library.Find(AudioLibrary.CombatPath(24))!.Samples);
    }

    /// <summary>
    /// Builds a new song on every call, so the two sides of a comparison share no state. The bell
    /// on step 15 of the last bar and the pad that fills the bar leave sound ringing past the
    /// loop's end.
    /// </summary>
    private static Song Ringing(int bars, float reverb)
    {
        var song = new Song(120f, bars) { ReverbSize = reverb };
        var bell = song.Lane("bell", (d, at, f, h, v, s) => Instruments.Bell(d, at, f, h + 1f, v, 1f, 0.6f, 0.5f, 0.2f), 0.5f, -0.3f, 0.6f);
        var pad = song.Lane("pad", (d, at, f, h, v, s) => Instruments.Pad(d, at, f, h, v, 1300f), 0.3f, 0.4f, 0.4f);
        for (var b = 0; b < bars; b++)
        {
            bell.Add((b * 16) + 3, 2, 72 + b).Add((b * 16) + 15, 1, 79);
            pad.Add(b * 16, 16, 60 + b, 0.8f);
        }

        return song;
    }

    [Fact]
    public void SongsMasteredThroughOneSetOfBuffersComeOutAsEachMadeInItsOwn()
    {
        // The shared set holds the send's loop in the clip's own array and its tail apart, windows
        // and mix left over from the song before; notes ring across the loop's end into the tail.
        var shared = new SongBuffers();
        // The three-bar song goes first, so the shorter ones after it run in buffers that hold
        // more old data than they overwrite by length alone.
        foreach (var (bars, reverb, seed) in new[] { (3, 0.8f, 5), (1, 0.6f, 6), (2, 0.9f, 7) })
            Assert.Equal(Mastering.FinishLoop(Ringing(bars, reverb).Render(seed)), Ringing(bars, reverb).Master(seed, shared));
    }

    [Fact]
    public void AnEffectMadeInABufferAnotherEffectUsedComesOutTheSame()
    {
        // Fights 24 and 23 are the same length, so each is made in the buffer the one before gave back.
        Scratch.Release();
        var first = Mastering.MakeEffect(() => CombatSounds.Render(24));
        // Fight 23 in between leaves different samples behind. The NotEqual below proves that,
        // since otherwise equal results for 24 would show nothing about reuse.
        var other = Mastering.MakeEffect(() => CombatSounds.Render(23));
        var again = Mastering.MakeEffect(() => CombatSounds.Render(24));
        Assert.Equal(CombatSounds.Render(24).Length, CombatSounds.Render(23).Length);
        Scratch.Release();
        Assert.NotEqual(first, other);
        Assert.Equal(first, again);
        Assert.Equal(first, Library.Find(AudioLibrary.CombatPath(24))!.Samples);
    }

    public static TheoryData<string, float, int> Loops() => new()
    {
        { AudioLibrary.HomeMusic, 96f, 8 },
        { AudioLibrary.GameplayMusic, 120f, 16 },
        { AudioLibrary.PathModeMusic, 104f, 8 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void MusicLoopsAreWholeBarsAndJoinWithoutAJump(string path, float bpm, int bars)
    {
        var clip = Library.Find(path)!;
        // Four beats a bar: 8 bars at 96 BPM are 32 * 60 / 96 = 20 s, or 882000 frames. A length
        // off by even one frame would make the beat drift with each repeat.
        Assert.Equal((int)MathF.Round(bars * 4 * 60f / bpm * 44100f), clip.FrameCount);
        var s = clip.Samples;
        for (var c = 0; c < 2; c++)
        {
            var largestStep = 0;
            // Samples alternate left and right, so stepping by 2 stays in one channel and i - 2 is
            // the frame before. Starting at 2 + c skips the first frame, which has none before it.
            for (var i = (2 * 1) + c; i < s.Length; i += 2)
                largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 2]));
            var seam = Math.Abs(s[c] - s[s.Length - 2 + c]);
            Assert.True(seam <= largestStep, $"{path}: the loop point jumps by {seam}, more than anywhere inside ({largestStep})");
        }
    }

    [Fact]
    public void ANoteRingingPastTheLoopEndIsHeardAtTheStart()
    {
        var song = new Song(120f, 1);
        song.Lane("bell", (d, at, f, h, v, s) => Instruments.Bell(d, at, f, 1f, v, 1f, 0.5f, 0.5f, 0.2f), 1f, 0f, 0f)
            .Add(15, 1, 69);
        var loop = song.Render(1);
        // The bell starts 125 ms before the end; its ring must continue at the top of the loop.
        var start = Mastering.Peak(loop.AsSpan(0, 2 * 2205));
        Assert.True(start > 0.05f, $"the tail was lost at the loop point (peak {start})");
        // Frames 50000 to 75000 lie between the wrapped tail at the top and the bell's own start
        // near frame 82687, so little but the faded end of the ring remains there.
        var silentBar = Mastering.Peak(loop.AsSpan(2 * 50000, 2 * 25000));
        Assert.True(silentBar < start / 4f);
    }

    /// <summary>
    /// The loop below is 8 bars, or 128 steps. In the last row notes 128 to 149 start past its end
    /// and are folded back; their 2.75 s stay within the tail.
    /// </summary>
    public static TheoryData<string, (int Step, int Length)[]> LongNotes() => new()
    {
        // 120 BPM: a step is 1/8 s, so 96 steps ring 12 s, longer than a lane worker's window.
        { "one long note", [(0, 96)] },
        { "a long note after short ones", [(0, 1), (4, 1), (8, 96)] },
        { "listed after a later note", [(120, 2), (0, 96)] },
        { "short notes all along", [.. Enumerable.Range(0, 150).Select(i => (i, 1))] },
    };

    [Theory]
    [MemberData(nameof(LongNotes))]
    public void EveryNoteOfALaneSoundsForAllItRings(string name, (int Step, int Length)[] notes)
    {
        var song = new Song(120f, 8);
        var lane = song.Lane("hold", (d, at, f, h, v, s) =>
        {
            // Sounds for exactly its held time: a frame is silent unless a note covers it.
            var n = Dsp.Frames(h);
            // A note may begin before the buffer it is drawn into. With at = -100 the loop starts
            // at i = 100 and writes d[0]; the second condition stops it at the buffer's end.
            for (var i = Math.Max(0, -at); i < n && at + i < d.Length; i++)
                d[at + i] += 0.25f;
            return n;
        }, 1f, 0f, 0f);
        foreach (var (step, length) in notes)
            lane.Add(step, length, 69);
        var loop = song.Render(1);
        var loopFrames = loop.Count / 2;
        // Every 441st frame is one check per 10 ms of sound.
        for (var frame = 0; frame < loopFrames; frame += 441)
        {
            // The tail past the loop (up to 4 s) is folded onto its start.
            var covered = notes.Any(n => Covers(n, frame) || Covers(n, frame + loopFrames));
            Assert.True(covered == (loop[2 * frame] != 0f), $"{name}: frame {frame} is {(covered ? "silent" : "sounding")}");
        }

        // The end is exclusive, so back-to-back notes do not overlap. Passing frame + loopFrames
        // finds folded notes: step 140 starts at 17.5 s, and in a 16 s loop it is heard from 1.5
        // s.
        bool Covers((int Step, int Length) n, int frame) =>
            frame >= song.FrameOf(n.Step) && frame < song.FrameOf(n.Step) + Dsp.Frames(n.Length * song.StepSeconds);
    }
}
