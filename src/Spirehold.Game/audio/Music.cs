/*
 * Builds the game's background tunes as note data: each public song method creates a new Song,
 * gives it lanes and fills them with notes before returning it. Melodies are written out as text
 * and parsed by Lane.Bars, while chord, arpeggio and bass parts are computed from a chord table
 * through Chord, and drums repeat short step patterns. Nothing sounds here: the renderer fields
 * run later, when the Song is rendered and calls each lane's renderer once per note. Positions are
 * in steps, 16 to a bar, so bar b starts at step b * 16.
 */
namespace Spirehold.Game.Audio;

/// <summary>The three music loops, written for the step sequencer.</summary>
internal static class Music
{
    /// <summary>
    /// The drum renderers drop the frequency and held time they are passed, so the MIDI number and
    /// length that Pattern gives a hit don't change its sound. Only its step, velocity and, where
    /// passed on, seed matter.
    /// </summary>
    private static readonly NoteRenderer Kick = (d, at, f, h, v, s) => Instruments.Kick(d, at, v);
    private static readonly NoteRenderer SoftKick = (d, at, f, h, v, s) => Instruments.Kick(d, at, v, 120f, 50f, 0.26f);
    private static readonly NoteRenderer Snare = (d, at, f, h, v, s) => Instruments.Snare(d, at, v, s);
    private static readonly NoteRenderer Rim = (d, at, f, h, v, s) => Instruments.Wood(d, at, 1700f, v, s, 0.03f, 6f);
    private static readonly NoteRenderer Hat = (d, at, f, h, v, s) => Instruments.Hat(d, at, v, s);
    private static readonly NoteRenderer Shaker = (d, at, f, h, v, s) => Instruments.Hat(d, at, v, s, 0.025f, 5200f);
    private static readonly NoteRenderer Taiko = (d, at, f, h, v, s) => Instruments.Tom(d, at, 82f, v, s, 0.45f);
    private static readonly NoteRenderer HighTom = (d, at, f, h, v, s) => Instruments.Tom(d, at, 150f, v, s, 0.25f);
    private static readonly NoteRenderer Bass = (d, at, f, h, v, s) => Instruments.Bass(d, at, f, h, v);
    private static readonly NoteRenderer Pad = (d, at, f, h, v, s) => Instruments.Pad(d, at, f, h, v, 1300f);
    /// <summary>
    /// The added half second lets a note go on past its written length. Song.RenderLane allows for
    /// one second of ring beyond the hold; a note that overruns its window makes the whole lane
    /// render again, more slowly.
    /// </summary>
    private static readonly NoteRenderer Keys = (d, at, f, h, v, s) => Instruments.Bell(d, at, f, h + 0.5f, v, 1f, 1.1f, 0.7f, 0.3f);
    /// <summary>
    /// Ignores the held time and passes a fixed 0.5, so lengthening a marimba note in the song
    /// changes nothing here.
    /// </summary>
    private static readonly NoteRenderer Marimba = (d, at, f, h, v, s) => Instruments.Bell(d, at, f, 0.5f, v, 4f, 0.9f, 0.22f, 0.04f);
    private static readonly NoteRenderer Harp = (d, at, f, h, v, s) => Instruments.Pluck(d, at, f, h + 0.4f, v, s, 0.55f, 0.995f);
    private static readonly NoteRenderer Koto = (d, at, f, h, v, s) => Instruments.Pluck(d, at, f, h + 0.3f, v, s, 0.85f, 0.993f);
    private static readonly NoteRenderer Brass = (d, at, f, h, v, s) => Instruments.Lead(d, at, f, h, v, 2600f, 0f, 0.02f, 0.12f, 0.008f, 0.03f);
    private static readonly NoteRenderer Flute = (d, at, f, h, v, s) => Instruments.Lead(d, at, f, h, v, 1500f, 0.5f, 0.045f, 0.15f, 0.012f);

    /// <summary>
    /// One chord per bar. The accompaniment loop runs over this table but the drums and the Song
    /// use a literal 8, so the counts have to be changed together, along with the melody's rows.
    /// </summary>
    private static readonly string[] HomeChords = ["C", "G", "Am", "F", "C", "G", "F", "C"];
    /// <summary>
    /// Chords must agree with the melody row of the same index: the two E major bars (indexes 7 and
    /// 14) supply the G# that the tune plays there.
    /// </summary>
    private static readonly string[] GameChords = ["Am", "F", "C", "G", "Am", "F", "G", "E", "F", "G", "Em", "Am", "F", "G", "E", "Am"];
    private static readonly string[] PathChords = ["D", "C", "G", "D", "Bm", "G", "A", "D"];

    /// <summary>Home: an easy, sunny tune on keys and marimba over soft drums (96 BPM, 8 bars).</summary>
    public static Song Home()
    {
        // At 96 BPM a step lasts 60 / 96 / 4 = 0.15625 s, so a bar is 2.5 s and the loop 20 s.
        var song = new Song(96f, 8) { ReverbSize = 0.8f };
        // A lane's position in the song feeds its notes' seeds (laneIndex * 7919), so adding or
        // reordering lanes changes the seeds of those after it.
        var melody = song.Lane("keys", Keys, 0.30f, 0.1f, 0.35f);
        string[] tune =
        [
            "E5 - - - G5 - - - C6 - - - - - . .",
            "B5 - - - A5 - G5 - D5 - - - - - . .",
            "C6 - - - B5 - A5 - E5 - - - A5 - - .",
            "F5 - - - A5 - C6 - A5 - - - G5 - - .",
            "E5 - G5 - C6 - - - D6 - C6 - G5 - - .",
            "B5 - - - D6 - - - G5 - - - - - . .",
            "A5 - C6 - F5 - A5 - G5 - B5 - D6 - - .",
            "C6 - - - - - - - - - - - . . . .",
        ];
        // Each row needs 16 tokens, since row b is placed at step b * 16 whatever the length of
        // the others. A hold can't cross rows: a "-" that opens a row has no open note to extend
        // and acts as a rest.
        melody.Bars(tune);

        var arp = song.Lane("marimba", Marimba, 0.22f, -0.35f, 0.25f);
        var bass = song.Lane("bass", Bass, 0.42f, 0f, 0.05f);
        var pad = song.Lane("pad", Pad, 0.12f, 0f, 0.5f);
        for (var b = 0; b < HomeChords.Length; b++)
        {
            var chord = Chord(HomeChords[b], 60);
            int[] order = [0, 1, 2, 3, 2, 1, 0, 1];
            for (var i = 0; i < 8; i++)
                arp.Add((b * 16) + (i * 2), 2, chord[order[i] % chord.Length] + (order[i] == 3 ? 12 : 0), i % 2 == 0 ? 0.9f : 0.6f);
            var root = chord[0] - 24;
            // For C the root is 36: six steps of 36, then 43 (the fifth) at step 8 and 48 (the
            // octave) at step 12. Steps 6, 7 and 15 are left unheld.
            bass.Add(b * 16, 6, root).Add((b * 16) + 8, 4, root + 7, 0.8f).Add((b * 16) + 12, 3, root + 12, 0.7f);
            foreach (var n in chord)
                pad.Add(b * 16, 16, n, 0.8f);
        }

        var kick = song.Lane("kick", SoftKick, 0.5f, 0f, 0.02f);
        var rim = song.Lane("rim", Rim, 0.16f, 0.2f, 0.2f);
        var shaker = song.Lane("shaker", Shaker, 0.07f, -0.3f, 0.1f);
        for (var b = 0; b < 8; b++)
        {
            kick.Pattern(b * 16, "x . . . . . . . x . . o . . . .");
            rim.Pattern(b * 16, ". . . . x . . . . . . . x . . o");
            shaker.Pattern(b * 16, "o . x . o . x . o . x . o . x x");
        }

        return song;
    }

    /// <summary>Tower battle: a brisk, brave A-minor theme on brass over driving drums (120 BPM, 16 bars).</summary>
    public static Song Gameplay()
    {
        var song = new Song(120f, 16) { ReverbSize = 0.65f };
        var lead = song.Lane("brass", Brass, 0.2f, 0.05f, 0.25f);
        string[] tune =
        [
            "A4 - - E5 - - A5 - G5 - E5 - C5 - D5 -",
            "E5 - - - C5 - - - A4 - - - . . . .",
            "G4 - - C5 - - E5 - G5 - E5 - C5 - E5 -",
            "D5 - - - B4 - - - G4 - - - . . . .",
            "A4 - - E5 - - A5 - B5 - C6 - B5 - A5 -",
            "C6 - - - A5 - - - F5 - - - A5 - - -",
            "B5 - - - G5 - - - D5 - - - G5 - B5 -",
            "G#5 - - - - - - - E5 - - - . . . .",
            "F5 - A5 - C6 - A5 - F5 - A5 - C6 - D6 -",
            "D6 - B5 - G5 - B5 - D6 - - - . . . .",
            "E5 - G5 - B5 - G5 - E5 - G5 - B5 - E6 -",
            "C6 - - - B5 - - - A5 - - - . . . .",
            "A5 - - C6 - - F6 - E6 - C6 - A5 - C6 -",
            "B5 - - - D6 - - - G5 - - - B5 - - -",
            "G#5 - B5 - E6 - - - D6 - B5 - G#5 - E5 -",
            "A5 - - - - - - - . . . . E5 - G#5 -",
        ];
        // The last row's E5 and G#5 run right up to the loop's end; their ringing is folded onto
        // the start, so they lead into the opening A4.
        lead.Bars(tune);

        var arp = song.Lane("harp", Harp, 0.13f, -0.4f, 0.3f);
        var bass = song.Lane("bass", Bass, 0.4f, 0f, 0.04f);
        var pad = song.Lane("pad", Pad, 0.1f, 0.2f, 0.45f);
        for (var b = 0; b < GameChords.Length; b++)
        {
            // Low 57 is A3, which keeps Am at the bottom: Am starts at 57, C at 60, F at 65 and G
            // at 67.
            var chord = Chord(GameChords[b], 57);
            for (var i = 0; i < 16; i++)
                arp.Add((b * 16) + i, 1, chord[i % 3] + (i % 8 >= 4 ? 12 : 0), i % 4 == 0 ? 0.9f : 0.55f);
            var root = chord[0] - 24;
            for (var i = 0; i < 8; i++)
                bass.Add((b * 16) + (i * 2), 2, root + (i == 6 ? 7 : 0) + (i == 7 ? 12 : 0), i % 2 == 0 ? 1f : 0.75f);
            foreach (var n in chord)
                pad.Add(b * 16, 16, n, 0.7f);
        }

        var kick = song.Lane("kick", Kick, 0.55f, 0f, 0.02f);
        var snare = song.Lane("snare", Snare, 0.28f, 0.1f, 0.2f);
        var hat = song.Lane("hat", Hat, 0.08f, -0.25f, 0.05f);
        for (var b = 0; b < 16; b++)
        {
            // Every fourth bar gets a busier kick, and the snare below adds two soft hits at the
            // end of every eighth, so both fills meet in bars 8 and 16.
            kick.Pattern(b * 16, b % 4 == 3 ? "x . . . x . . x x . . . x . x x" : "x . . . x . . . x . . x x . . .");
            snare.Pattern(b * 16, b % 8 == 7 ? ". . . . x . . . . . . . x . o o" : ". . . . x . . . . . . . x . . .");
            hat.Pattern(b * 16, "x . o . x . o . x . o . x . o o");
        }

        return song;
    }

    /// <summary>Path mode: a marching tune on flute and koto with taiko drums (104 BPM, 8 bars).</summary>
    public static Song PathMode()
    {
        var song = new Song(104f, 8) { ReverbSize = 0.8f };
        var flute = song.Lane("flute", Flute, 0.24f, -0.05f, 0.35f);
        string[] tune =
        [
            "D5 - - - F#5 - A5 - - - F#5 - E5 - D5 -",
            "E5 - - - G5 - - - C5 - - - E5 - - -",
            "D5 - - - B4 - D5 - G5 - - - F#5 - E5 -",
            "F#5 - - - - - - - A4 - - - D5 - E5 -",
            "F#5 - - - D5 - F#5 - B5 - - - A5 - F#5 -",
            "G5 - - - - - E5 - D5 - - - B4 - D5 -",
            "E5 - - - C#5 - E5 - A5 - - - G5 - E5 -",
            "D5 - - - - - - - - - - - . . . .",
        ];
        flute.Bars(tune);

        var koto = song.Lane("koto", Koto, 0.16f, 0.4f, 0.3f);
        var bass = song.Lane("bass", Bass, 0.38f, 0f, 0.05f);
        var pad = song.Lane("pad", Pad, 0.09f, -0.2f, 0.5f);
        for (var b = 0; b < PathChords.Length; b++)
        {
            var chord = Chord(PathChords[b], 62);
            int[] steps = [0, 3, 6, 8, 10, 14];
            for (var i = 0; i < steps.Length; i++)
                koto.Add((b * 16) + steps[i], 2, chord[i % 3] + (i >= 3 ? 12 : 0), i == 0 ? 1f : 0.7f);
            var root = chord[0] - 24;
            bass.Add(b * 16, 3, root).Add((b * 16) + 3, 3, root, 0.7f).Add((b * 16) + 6, 2, root + 7, 0.8f)
                .Add((b * 16) + 8, 3, root, 0.9f).Add((b * 16) + 12, 4, root + 7, 0.8f);
            foreach (var n in chord)
                pad.Add(b * 16, 16, n - 12, 0.7f);
        }

        var taiko = song.Lane("taiko", Taiko, 0.5f, 0f, 0.2f);
        var tom = song.Lane("tom", HighTom, 0.22f, 0.3f, 0.2f);
        var shaker = song.Lane("shaker", Shaker, 0.07f, -0.35f, 0.1f);
        for (var b = 0; b < 8; b++)
        {
            taiko.Pattern(b * 16, "x . . . . . o . x . . . . . . .");
            tom.Pattern(b * 16, b % 2 == 1 ? ". . . . x . . . . . . . x . x o" : ". . . . x . . . . . . . x . . .");
            shaker.Pattern(b * 16, "o . x . o . x . o . x . o . x .");
        }

        return song;
    }

    /// <summary>The notes of a triad by name ("C", "Am", "F#m", "Bb"), rooted at or above <paramref name="low"/>.</summary>
    public static int[] Chord(string name, int low)
    {
        var minor = name.EndsWith('m');
        // Parse demands an octave, so "4" is appended, and the remainder discards it again: "Bb"
        // gives 70 % 12 = 10. An empty name or a bad letter throws FormatException.
        var root = Notes.Parse((minor ? name[..^1] : name) + "4") % 12;
        // Adding 12 before the remainder keeps the distance from going negative, so the root lands
        // within low to low + 11. For C with low 57: 0 - 9 + 12 = 3, giving 60.
        var r = low + (((root - (low % 12)) + 12) % 12);
        return [r, r + (minor ? 3 : 4), r + 7];
    }
}
