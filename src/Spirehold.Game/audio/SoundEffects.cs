/*
 * Builds the game's short sound effects in code: each public method takes a buffer of a set
 * length, mixes instrument layers into it at chosen start frames and returns that same buffer. F
 * turns start times from seconds into frames, N turns note names into pitches, and Coin, Sparkle
 * and SawBlade are private layers that the recipes call. Where a recipe uses Dsp.Room, that is its
 * last call, so the room takes in all the layers; a layer added after it would stay dry. The class
 * holds no state, and random variation comes from seeds written into the recipes.
 */
namespace Spirehold.Game.Audio;

/// <summary>Recipes of the menu, tower-mode, item and path-mode effects (mono, before mastering).</summary>
internal static class SoundEffects
{
    /// <summary>
    /// The length caps the effect, so it has to leave space for the latest layer's start, its ring
    /// and any room tail.
    /// </summary>
    private static float[] Buf(float seconds) => Scratch.Take(Dsp.Frames(seconds));

    /// <summary>
    /// Start positions are passed to the instruments in frames while durations stay in seconds, so
    /// a start time goes through here and a duration does not.
    /// </summary>
    private static int F(float seconds) => Dsp.Frames(seconds);

    /// <summary>
    /// Two steps, name to note number and note number to frequency, so a recipe can write E6 in the
    /// slot where Wood or Metal gets a plain figure such as 1250f.
    /// </summary>
    private static float N(string note) => Dsp.Midi(Notes.Parse(note));

    // --- Tower mode and menus -------------------------------------------------------------------

    /// <summary>Power goes up: two quick rising chimes.</summary>
    public static float[] BonusPoint()
    {
        var b = Buf(0.45f);
        Instruments.Sweep(b, 0, 600f, 1300f, 0.09f, 0.25f, Wave.Triangle);
        Instruments.Bell(b, 0, N("E6"), 0.3f, 0.6f, 2f, 1.2f, 0.14f, 0.06f);
        // B6 is a fifth above E6 and enters after 0.06 s, while the first chime still sounds, so
        // the two blend into one rising gesture.
        Instruments.Bell(b, F(0.06f), N("B6"), 0.36f, 0.7f, 2f, 1.2f, 0.18f, 0.06f);
        Dsp.Room(b, 0.35f, 0.25f);
        return b;
    }

    /// <summary>Power goes down: a soft falling two-note blip.</summary>
    public static float[] MinusPoint()
    {
        var b = Buf(0.45f);
        Instruments.Lead(b, 0, N("A4"), 0.06f, 0.5f, 1800f, 0.5f, 0.003f, 0.04f, 0f);
        Instruments.Lead(b, F(0.08f), N("E4"), 0.12f, 0.55f, 1500f, 0.5f, 0.003f, 0.1f, 0f);
        // The sine starts with the first note and is still falling when the second enters at 0.08
        // s, which ties the two blips into one descent.
        Instruments.Sweep(b, 0, 520f, 230f, 0.22f, 0.3f, Wave.Sine);
        Dsp.Room(b, 0.3f, 0.2f);
        return b;
    }

    /// <summary>A tower grows: a stone thump, three rising block knocks and a bright ping.</summary>
    public static float[] BuildTower()
    {
        var b = Buf(1.0f);
        Instruments.Thud(b, 0, 70f, 0.8f, 11, 0.14f, 0.4f);
        Instruments.NoiseBand(b, 0, 0.5f, 300f, 2200f, 1.5f, 0.35f, 12, 0.25f, 1f);
        // The knocks are 0.11 s apart and climb in equal steps (320, 400, 480). The bell at 0.42 s
        // comes roughly where a fourth knock would, so a change of spacing has to move it too.
        Instruments.Wood(b, F(0.1f), 320f, 0.7f, 13, 0.05f, 6f);
        Instruments.Wood(b, F(0.21f), 400f, 0.7f, 14, 0.05f, 6f);
        Instruments.Wood(b, F(0.32f), 480f, 0.8f, 15, 0.05f, 6f);
        Instruments.Bell(b, F(0.42f), N("G5"), 0.55f, 0.45f, 2f, 1f, 0.25f, 0.08f);
        Dsp.Room(b, 0.5f, 0.3f);
        return b;
    }

    /// <summary>A tower is cleared: a short brass fanfare with a cymbal.</summary>
    public static float[] TowerWin()
    {
        var b = Buf(1.6f);
        Instruments.Lead(b, 0, N("G4"), 0.09f, 0.5f, 3000f, 0f, 0.01f, 0.05f, 0f, 0.03f);
        Instruments.Lead(b, F(0.12f), N("C5"), 0.09f, 0.5f, 3000f, 0f, 0.01f, 0.05f, 0f, 0.03f);
        Instruments.Lead(b, F(0.24f), N("E5"), 0.09f, 0.5f, 3000f, 0f, 0.01f, 0.05f, 0f, 0.03f);
        // The three pickup notes step by 0.12 s, so the fanfare's top note arrives at 3 * 0.12 =
        // 0.36 s. The two quieter chord notes, the kick and the cymbal use the same start and must
        // move with it.
        Instruments.Lead(b, F(0.36f), N("G5"), 0.6f, 0.6f, 3200f, 0f, 0.01f, 0.35f, 0.012f, 0.03f);
        Instruments.Lead(b, F(0.36f), N("C5"), 0.6f, 0.3f, 2400f, 0f, 0.02f, 0.35f, 0.008f);
        Instruments.Lead(b, F(0.36f), N("E5"), 0.6f, 0.3f, 2400f, 0f, 0.02f, 0.35f, 0.008f);
        Instruments.Kick(b, F(0.36f), 0.6f);
        Instruments.NoiseBand(b, F(0.36f), 1.1f, 7000f, 5000f, 0.7f, 0.3f, 21, 0.002f, 2.5f, FilterKind.High);
        Dsp.Room(b, 0.6f, 0.35f);
        return b;
    }

    /// <summary>A coin bought: the classic two-step coin blip.</summary>
    public static float[] BuyCoin()
    {
        var b = Buf(0.6f);
        Coin(b, 0, 1f, 31);
        return b;
    }

    /// <summary>Play pressed: a rising whoosh into a bright major chord.</summary>
    public static float[] PlaySound()
    {
        var b = Buf(1.2f);
        Instruments.NoiseBand(b, 0, 0.42f, 400f, 6000f, 1.4f, 0.45f, 41, 0.35f, 0.5f);
        // The chord enters at 0.36 s, shortly before the 0.42 s whoosh is over, so there is no gap
        // between them. Bells, plucks and kick all share this frame.
        var at = F(0.36f);
        foreach (var n in new[] { "C5", "E5", "G5", "C6" })
        {
            Instruments.Bell(b, at, N(n), 0.75f, 0.28f, 1f, 1.4f, 0.35f, 0.12f);
            Instruments.Pluck(b, at, N(n), 0.6f, 0.2f, 42 + n.Length, 0.7f);
        }

        Instruments.Kick(b, at, 0.55f);
        Dsp.Room(b, 0.6f, 0.3f);
        return b;
    }

    /// <summary>A panel opens: an upward pop.</summary>
    public static float[] OpenSetting()
    {
        var b = Buf(0.3f);
        Instruments.Wood(b, 0, 1800f, 0.35f, 51, 0.015f, 5f);
        Instruments.Sweep(b, 0, 420f, 980f, 0.15f, 0.7f, Wave.Sine, 0.002f, 0.7f);
        Dsp.Room(b, 0.25f, 0.15f);
        return b;
    }

    /// <summary>A panel closes: the pop falling back.</summary>
    public static float[] CloseSetting()
    {
        var b = Buf(0.3f);
        // Mirrors OpenSetting: the sweep falls instead of rising, and the wooden tick comes late,
        // at 0.1 s, instead of at the start.
        Instruments.Sweep(b, 0, 900f, 380f, 0.15f, 0.7f, Wave.Sine, 0.002f, 0.7f);
        Instruments.Wood(b, F(0.1f), 1400f, 0.3f, 52, 0.015f, 5f);
        Dsp.Room(b, 0.25f, 0.15f);
        return b;
    }

    /// <summary>An ordinary button: a crisp wooden tick with a tiny tone.</summary>
    public static float[] ButtonSound()
    {
        var b = Buf(0.16f);
        Instruments.Wood(b, 0, 1250f, 0.9f, 61, 0.022f, 7f);
        Instruments.Sweep(b, 0, 660f, 600f, 0.09f, 0.45f, Wave.Sine, 0.001f);
        return b;
    }

    /// <summary>Lose panel: the sad four-note fall of a muted horn.</summary>
    public static float[] LosePopup()
    {
        var b = Buf(2.0f);
        string[] notes = ["G4", "F#4", "F4"];
        for (var i = 0; i < notes.Length; i++)
            Instruments.Lead(b, F(i * 0.3f), N(notes[i]), 0.24f, 0.55f, 1300f, 0f, 0.03f, 0.06f, 0.005f);
        // The loop places its notes at 0, 0.3 and 0.6 s. The last one is written apart because it
        // is held longer, and its start is 3 * 0.3, so a new step in the loop needs a new start
        // here and for the tom.
        Instruments.Lead(b, F(0.9f), N("E4"), 0.65f, 0.6f, 1200f, 0f, 0.03f, 0.3f, 0.03f);
        Instruments.Tom(b, F(0.9f), 70f, 0.3f, 71, 0.4f);
        Dsp.Room(b, 0.6f, 0.3f);
        return b;
    }

    /// <summary>Win panel: a bright rising arpeggio into a shining major chord.</summary>
    public static float[] WinPopup()
    {
        var b = Buf(2.0f);
        string[] notes = ["C5", "E5", "G5", "C6", "E6"];
        for (var i = 0; i < notes.Length; i++)
        {
            Instruments.Pluck(b, F(i * 0.075f), N(notes[i]), 0.5f, 0.45f, 81 + i, 0.75f);
            Instruments.Bell(b, F(i * 0.075f), N(notes[i]), 0.5f, 0.25f, 1f, 1.2f, 0.25f, 0.1f);
        }

        // The last arpeggio note starts at 4 * 0.075 = 0.3 s, so the chord waits until the whole
        // run has been played. Chord, sparkle and cymbal share this start.
        var at = F(0.4f);
        foreach (var n in new[] { "C5", "E5", "G5", "C6" })
            Instruments.Lead(b, at, N(n), 0.7f, 0.18f, 2600f, 0f, 0.02f, 0.5f, 0.008f);
        Sparkle(b, at, 0.9f, 8, 0.2f, 88);
        Instruments.NoiseBand(b, at, 1.2f, 8000f, 6000f, 0.7f, 0.2f, 89, 0.002f, 2.5f, FilterKind.High);
        Dsp.Room(b, 0.7f, 0.35f);
        return b;
    }

    /// <summary>The hero lands after a drag: a soft whoomp.</summary>
    public static float[] TakePlayer()
    {
        var b = Buf(0.35f);
        Instruments.Whoosh(b, 0, 0.12f, 300f, 1300f, 0.6f, 91);
        // The thud starts halfway through the 0.12 s whoosh, so the movement runs straight into
        // the landing.
        Instruments.Thud(b, F(0.06f), 95f, 0.7f, 92, 0.07f, 0.2f);
        return b;
    }

    /// <summary>Victory shouts: three short cries, each a different vowel and pitch.</summary>
    public static float[] WinShout(int which)
    {
        var b = Buf(0.8f);
        // Any value other than 0 or 1, negative ones included, gives the third shout. The bell
        // below picks its note with the same three-way split, so a new shout needs a case in both
        // places.
        switch (which)
        {
            case 0: // "Hah!"
                Instruments.Voice(b, 0, 175f, 150f, 0.36f, 0.9f, Vowel.A, 101, 0.6f);
                break;
            case 1: // "Ye-ah!"
                Instruments.Voice(b, 0, 165f, 205f, 0.14f, 0.8f, Vowel.E, 102, 0.4f);
                Instruments.Voice(b, F(0.12f), 210f, 160f, 0.38f, 0.9f, Vowel.A, 103, 0.2f);
                break;
            default: // "Hoo-ah!"
                Instruments.Voice(b, 0, 150f, 165f, 0.16f, 0.75f, Vowel.U, 104, 0.5f);
                Instruments.Voice(b, F(0.16f), 195f, 140f, 0.4f, 0.9f, Vowel.A, 105, 0.2f);
                break;
        }

        Instruments.Bell(b, F(0.05f), N(which switch { 0 => "G5", 1 => "C6", _ => "E6" }), 0.5f, 0.12f, 2f, 1f, 0.2f, 0.08f);
        Dsp.Room(b, 0.4f, 0.22f);
        return b;
    }

    /// <summary>A chest opens: a wooden creak, the lid, then treasure glitter.</summary>
    public static float[] OpenChest()
    {
        var b = Buf(1.5f);
        var noise = new Noise(111);
        var t = 0f;
        // The gap between knocks shrinks from 0.03 s at the start to about 0.016 s near 0.34 s, so
        // the creak speeds up over 15 knocks. The step would reach zero only at t = 0.75, so the
        // loop ends; a limit at or above that would never be reached.
        while (t < 0.34f)
        {
            Instruments.Wood(b, F(t), 800f + (noise.Next() * 120f), 0.35f, 112 + (int)(t * 1000), 0.012f, 4f);
            t += 0.03f - (t * 0.04f);
        }

        // The lid falls at 0.36 s, just after the creak loop stops at 0.34 s; the glitter and the
        // coin follow it.
        Instruments.Wood(b, F(0.36f), 210f, 0.9f, 113, 0.07f, 4f);
        Instruments.Thud(b, F(0.36f), 110f, 0.5f, 114, 0.08f, 0.3f);
        Sparkle(b, F(0.42f), 0.75f, 9, 0.28f, 115);
        Coin(b, F(0.5f), 0.35f, 116);
        Dsp.Room(b, 0.55f, 0.3f);
        return b;
    }

    /// <summary>The princess is reached: a harp sweep up a pentatonic scale and a soft bell chord.</summary>
    public static float[] Princess()
    {
        var b = Buf(2.0f);
        string[] scale = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6"];
        for (var i = 0; i < scale.Length; i++)
            Instruments.Pluck(b, F(i * 0.045f), N(scale[i]), 0.9f, 0.35f, 121 + i, 0.7f);
        // The ninth pluck starts at 8 * 0.045 = 0.36 s, so the bell chord follows the complete
        // sweep. A longer scale would need a later start here.
        var at = F(0.42f);
        foreach (var n in new[] { "C6", "E6", "G6" })
            Instruments.Bell(b, at, N(n), 1.4f, 0.22f, 1f, 0.6f, 0.6f, 0.3f);
        Instruments.NoiseBand(b, 0, 1.4f, 9000f, 7000f, 0.7f, 0.07f, 129, 0.4f, 1.5f, FilterKind.High);
        Dsp.Room(b, 0.85f, 0.4f);
        return b;
    }

    /// <summary>Weapon pickups: a bright blade ring, a heavy axe, a wooden-and-iron shield.</summary>
    public static float[] PickupSword()
    {
        var b = Buf(0.9f);
        Instruments.NoiseBand(b, 0, 0.25f, 4000f, 9000f, 1.2f, 0.4f, 131, 0.05f, 1f, FilterKind.High);
        Instruments.Metal(b, F(0.05f), 1650f, 0.8f, 0.7f, 132, 1f);
        Dsp.Room(b, 0.4f, 0.25f);
        return b;
    }

    /// <summary>
    /// Thud and metal start together at 0.15 s, before the 0.2 s whoosh is over, so the swing leads
    /// into the blow.
    /// </summary>
    public static float[] PickupAxe()
    {
        var b = Buf(0.9f);
        Instruments.Whoosh(b, 0, 0.2f, 300f, 1500f, 0.6f, 141);
        Instruments.Thud(b, F(0.15f), 80f, 0.8f, 142, 0.1f, 0.5f);
        Instruments.Metal(b, F(0.15f), 620f, 0.6f, 0.55f, 143, 0.6f);
        Dsp.Room(b, 0.4f, 0.25f);
        return b;
    }

    /// <summary>
    /// There is no swing before the hit: wood and thud start at once and the metal follows 0.01 s
    /// later, close enough to be heard as one impact.
    /// </summary>
    public static float[] PickupShield()
    {
        var b = Buf(0.8f);
        Instruments.Wood(b, 0, 260f, 0.8f, 151, 0.06f, 4f);
        Instruments.Thud(b, 0, 100f, 0.6f, 152, 0.08f, 0.3f);
        Instruments.Metal(b, F(0.01f), 420f, 0.55f, 0.5f, 153, 0.5f);
        Dsp.Room(b, 0.4f, 0.25f);
        return b;
    }

    /// <summary>Subtracting items by look: 0 a bomb, 1 a spike trap, 2 a saw blade.</summary>
    public static float[] SubItem(int look)
    {
        // Each look takes its own buffer because the lengths differ (1.5, 0.8 and 1.0 s), and the
        // braces let each case declare its own b. Any look other than 0 or 1 gets the saw blade.
        switch (look)
        {
            case 0:
                {
                    var b = Buf(1.5f);
                    Instruments.Thud(b, 0, 55f, 1f, 161, 0.35f, 1f);
                    Instruments.NoiseBand(b, 0, 1.3f, 3000f, 180f, 0.7f, 1.1f, 162, 0.003f, 2.5f, FilterKind.Low);
                    var noise = new Noise(163);
                    // Each crackle draws twice, first for its start (0.05 to 0.65 s) and then for
                    // its pitch (1500 to 4000). Adding or reordering draws shifts the values of
                    // the crackles after it and changes the sound.
                    for (var i = 0; i < 14; i++)
                        Instruments.Wood(b, F(0.05f + (noise.Unit() * 0.6f)), 1500f + (noise.Unit() * 2500f), 0.15f, 164 + i, 0.008f, 3f);
                    Dsp.Room(b, 0.7f, 0.3f);
                    return b;
                }

            case 1:
                {
                    var b = Buf(0.8f);
                    Instruments.NoiseBand(b, 0, 0.2f, 1500f, 6000f, 1.5f, 0.4f, 171, 0.1f, 1f, FilterKind.High);
                    // The spikes ring at 0.08, 0.15 and 0.22 s with pitches of 2000, 2250 and
                    // 2500. The thud below shares the first spike's start.
                    for (var i = 0; i < 3; i++)
                        Instruments.Metal(b, F(0.08f + (i * 0.07f)), 2000f + (i * 250f), 0.35f, 0.5f, 172 + i, 1f);
                    Instruments.Thud(b, F(0.08f), 140f, 0.4f, 176, 0.05f, 0.6f);
                    Dsp.Room(b, 0.45f, 0.25f);
                    return b;
                }

            default:
                {
                    var b = Buf(1.0f);
                    SawBlade(b, 0, 0.85f, 181);
                    // The ring comes at 0.7 s, while the 0.85 s blade is fading, so it covers the
                    // end of the buzz.
                    Instruments.Metal(b, F(0.7f), 1800f, 0.3f, 0.3f, 182, 0.8f);
                    Dsp.Room(b, 0.4f, 0.2f);
                    return b;
                }
        }
    }

    /// <summary>Multiplying items by look: 0 a bell arpeggio, 1 a bubbling potion, 2 a crystal shimmer.</summary>
    public static float[] MulItem(int look)
    {
        // The looks share one buffer length and one room setting, so only the layers differ by
        // case. Values other than 0 and 1 fall through to the crystal.
        var b = Buf(1.1f);
        switch (look)
        {
            case 0:
                string[] arp = ["C6", "E6", "G6", "C7"];
                for (var i = 0; i < arp.Length; i++)
                    Instruments.Bell(b, F(i * 0.06f), N(arp[i]), 0.6f, 0.45f, 2f, 1.3f, 0.25f, 0.08f);
                break;
            case 1:
                var noise = new Noise(191);
                for (var i = 0; i < 7; i++)
                {
                    // The random part stays below the step of 90, so each bubble starts higher
                    // than the one before. For i = 3 the start lies between 570 and 650 and the
                    // sweep ends 2.6 times higher, between 1482 and 1690.
                    var f = 300f + (i * 90f) + (noise.Unit() * 80f);
                    Instruments.Sweep(b, F(i * 0.055f), f, f * 2.6f, 0.05f, 0.6f, Wave.Sine, 0.002f, 0.6f);
                }

                Instruments.Bell(b, F(0.4f), N("A6"), 0.6f, 0.35f, 2f, 1f, 0.25f, 0.1f);
                break;
            default:
                foreach (var (n, t) in new[] { ("A6", 0f), ("E7", 0.07f), ("A7", 0.14f) })
                    Instruments.Bell(b, F(t), N(n), 0.8f, 0.35f, 3.5f, 1.5f, 0.35f, 0.1f);
                Instruments.NoiseBand(b, 0, 0.9f, 8000f, 11000f, 2f, 0.15f, 195, 0.2f, 1.5f, FilterKind.Band);
                break;
        }

        Dsp.Room(b, 0.6f, 0.3f);
        return b;
    }

    // --- Path mode --------------------------------------------------------------------------------

    public static float[] UnlockAlly()
    {
        // A short G5 leads to a longer C6 at 0.09 s, and the sparkle begins at 0.12 s, inside that
        // second note.
        var b = Buf(0.8f);
        Instruments.Lead(b, 0, N("G5"), 0.07f, 0.4f, 2800f, 0.5f, 0.004f, 0.05f, 0f);
        Instruments.Lead(b, F(0.09f), N("C6"), 0.18f, 0.45f, 2800f, 0.5f, 0.004f, 0.12f, 0.01f);
        Sparkle(b, F(0.12f), 0.4f, 4, 0.2f, 201);
        Dsp.Room(b, 0.45f, 0.25f);
        return b;
    }

    /// <summary>
    /// Built like PlaySound, with rising noise that overlaps the chord's start, but on a D major
    /// chord, with plucks alone and a tom in place of the kick.
    /// </summary>
    public static float[] ButtonPlay()
    {
        var b = Buf(1.2f);
        Instruments.NoiseBand(b, 0, 0.38f, 300f, 5000f, 1.4f, 0.4f, 211, 0.3f, 0.5f);
        var at = F(0.34f);
        Instruments.Tom(b, at, 85f, 0.9f, 212, 0.45f);
        foreach (var n in new[] { "D5", "F#5", "A5", "D6" })
            Instruments.Pluck(b, at, N(n), 0.7f, 0.25f, 213 + n.Length, 0.85f);
        Dsp.Room(b, 0.6f, 0.3f);
        return b;
    }

    /// <summary>
    /// Built like BonusPoint: a quick upward sweep under two bells a fifth apart, here D6 and A6,
    /// with the second held longer.
    /// </summary>
    public static float[] ItemX2()
    {
        var b = Buf(0.6f);
        Instruments.Sweep(b, 0, 800f, 1600f, 0.08f, 0.25f, Wave.Triangle);
        Instruments.Bell(b, 0, N("D6"), 0.3f, 0.55f, 2f, 1.2f, 0.15f, 0.06f);
        Instruments.Bell(b, F(0.07f), N("A6"), 0.45f, 0.6f, 2f, 1.2f, 0.2f, 0.06f);
        Dsp.Room(b, 0.4f, 0.25f);
        return b;
    }

    /// <summary>
    /// A noise snap and the higher knock start together; the lower knock (430 against 520) follows
    /// at 0.09 s with a thud under it, so the weight falls on the second hit.
    /// </summary>
    public static float[] TrapBamboo()
    {
        var b = Buf(0.7f);
        Instruments.NoiseBand(b, 0, 0.05f, 3000f, 2000f, 1f, 0.5f, 221, 0.001f, 2f, FilterKind.High);
        Instruments.Wood(b, 0, 520f, 0.9f, 222, 0.08f, 12f);
        Instruments.Wood(b, F(0.09f), 430f, 0.7f, 223, 0.08f, 12f);
        Instruments.Thud(b, F(0.09f), 120f, 0.4f, 224, 0.06f, 0.4f);
        Dsp.Room(b, 0.4f, 0.25f);
        return b;
    }

    /// <summary>
    /// A small version of the TowerWin idea: a short C5 leads to a held G5 at 0.1 s, where the
    /// snare and the cymbal noise also start. Those three starts have to move together.
    /// </summary>
    public static float[] WinEnemy()
    {
        var b = Buf(1.1f);
        Instruments.Lead(b, 0, N("C5"), 0.08f, 0.5f, 3000f, 0f, 0.008f, 0.05f, 0f, 0.03f);
        Instruments.Lead(b, F(0.1f), N("G5"), 0.35f, 0.55f, 3200f, 0f, 0.01f, 0.25f, 0.01f, 0.03f);
        Instruments.Snare(b, F(0.1f), 0.5f, 231);
        Instruments.NoiseBand(b, F(0.1f), 0.6f, 7000f, 5000f, 0.7f, 0.2f, 232, 0.002f, 2.5f, FilterKind.High);
        Dsp.Room(b, 0.5f, 0.3f);
        return b;
    }

    /// <summary>
    /// Falls a major third from E4 to C4, and the tom lands with the longer second note at 0.2 s.
    /// </summary>
    public static float[] LoseEnemy()
    {
        var b = Buf(1.0f);
        Instruments.Lead(b, 0, N("E4"), 0.16f, 0.5f, 900f, 0f, 0.01f, 0.06f, 0f);
        Instruments.Lead(b, F(0.2f), N("C4"), 0.35f, 0.55f, 800f, 0f, 0.01f, 0.25f, 0.02f);
        Instruments.Tom(b, F(0.2f), 70f, 0.5f, 241, 0.35f);
        Dsp.Room(b, 0.5f, 0.3f);
        return b;
    }

    public static float[] WinBoss()
    {
        var b = Buf(2.4f);
        for (var i = 0; i < 12; i++)
        {
            // The curve makes the snare roll speed up: the first gap is about 0.057 s and the last
            // about 0.025 s. The twelfth hit comes at about 0.485 s, so the roll is complete
            // before the fanfare starts at 0.55 s, while the level climbs from 0.25 to 0.69.
            var t = 0.5f * (1f - MathF.Pow(1f - (i / 12f), 1.4f));
            Instruments.Snare(b, F(t), 0.25f + (i * 0.04f), 251 + i, 190f, 0.08f);
        }

        var at = 0.55f;
        string[] notes = ["C5", "E5", "G5"];
        for (var i = 0; i < notes.Length; i++)
            Instruments.Lead(b, F(at + (i * 0.11f)), N(notes[i]), 0.08f, 0.5f, 3200f, 0f, 0.008f, 0.05f, 0f, 0.03f);
        // 0.33 is 3 * 0.11, the place of a fourth note in the run above, so the final chord falls
        // on the beat at 0.88 s. The kick and the cymbal noise use the same frame.
        var hit = F(at + 0.33f);
        foreach (var n in new[] { "C5", "G5", "C6" })
            Instruments.Lead(b, hit, N(n), 0.8f, 0.35f, 3400f, 0f, 0.01f, 0.5f, 0.01f, 0.02f);
        Instruments.Kick(b, hit, 0.9f);
        Instruments.NoiseBand(b, hit, 1.4f, 7000f, 4500f, 0.6f, 0.45f, 265, 0.002f, 2.5f, FilterKind.High);
        Dsp.Room(b, 0.75f, 0.35f);
        return b;
    }

    public static float[] LoseBoss()
    {
        var b = Buf(2.4f);
        string[] notes = ["A3", "F3", "D3"];
        // The third note, at 0.7 s, is held and released for longer than the others. The metal and
        // the kick are placed on that same moment, and the low noise starts 0.1 s earlier to swell
        // into it.
        for (var i = 0; i < notes.Length; i++)
            Instruments.Lead(b, F(i * 0.35f), N(notes[i]), i == 2 ? 0.9f : 0.28f, 0.55f, 800f, 0f, 0.02f, i == 2 ? 0.6f : 0.06f, 0.02f);
        Instruments.Metal(b, F(0.7f), 110f, 1.6f, 0.5f, 271, 0.4f);
        Instruments.NoiseBand(b, F(0.6f), 1.6f, 200f, 60f, 0.8f, 0.5f, 272, 0.3f, 1.5f, FilterKind.Low);
        Instruments.Kick(b, F(0.7f), 0.6f, 90f, 38f, 0.6f);
        Dsp.Room(b, 0.8f, 0.35f);
        return b;
    }

    /// <summary>
    /// Same build as ButtonSound, with the tick and the tone pitched lower and a slightly longer
    /// buffer; neither uses a room.
    /// </summary>
    public static float[] MainButton()
    {
        var b = Buf(0.18f);
        Instruments.Wood(b, 0, 900f, 0.85f, 281, 0.026f, 7f);
        Instruments.Sweep(b, 0, 520f, 470f, 0.1f, 0.45f, Wave.Sine, 0.001f);
        return b;
    }

    /// <summary>
    /// The run of plucks ends with a start at 4 * 0.08 = 0.32 s, and the G major bells and the
    /// sparkle enter together at 0.42 s, after it.
    /// </summary>
    public static float[] PopUpWin()
    {
        var b = Buf(1.9f);
        string[] notes = ["G5", "A5", "B5", "D6", "G6"];
        for (var i = 0; i < notes.Length; i++)
            Instruments.Pluck(b, F(i * 0.08f), N(notes[i]), 0.55f, 0.45f, 291 + i, 0.8f);
        var at = F(0.42f);
        foreach (var n in new[] { "G4", "B4", "D5", "G5" })
            Instruments.Bell(b, at, N(n), 1.1f, 0.22f, 1f, 0.9f, 0.45f, 0.2f);
        Sparkle(b, at, 0.8f, 6, 0.18f, 298);
        Dsp.Room(b, 0.7f, 0.35f);
        return b;
    }

    /// <summary>
    /// The plucks are 0.22 s apart, so the closing pair of bells at 0.66 s takes the place of a
    /// fourth note. F4 lies under a repeated A4, which ends the fall on a soft third.
    /// </summary>
    public static float[] PopUpLose()
    {
        var b = Buf(1.8f);
        string[] notes = ["E5", "C5", "A4"];
        for (var i = 0; i < notes.Length; i++)
            Instruments.Pluck(b, F(i * 0.22f), N(notes[i]), 0.5f, 0.45f, 301 + i, 0.5f);
        Instruments.Bell(b, F(0.66f), N("F4"), 1.0f, 0.35f, 1f, 0.7f, 0.5f, 0.2f);
        Instruments.Bell(b, F(0.66f), N("A4"), 1.0f, 0.25f, 1f, 0.7f, 0.5f, 0.2f);
        Dsp.Room(b, 0.7f, 0.35f);
        return b;
    }

    // --- Coins -----------------------------------------------------------------------------------

    /// <summary>Coins counted into the purse: a tumbling run of coin blips.</summary>
    public static float[] CollectCoin()
    {
        var b = Buf(1.2f);
        var noise = new Noise(311);
        // The random delay stays below 0.03 s, less than the 0.085 s step, so the coins keep their
        // order but sound uneven. Levels cycle through 0.55, 0.60 and 0.65, and each coin has its
        // own seed.
        for (var i = 0; i < 8; i++)
            Coin(b, F((i * 0.085f) + (noise.Unit() * 0.03f)), 0.55f + (0.05f * (i % 3)), 312 + i);
        return b;
    }

    /// <summary>A reward paid: three coins and a chime.</summary>
    public static float[] CoinReward()
    {
        var b = Buf(0.9f);
        for (var i = 0; i < 3; i++)
            Coin(b, F(i * 0.09f), 0.6f, 321 + i);
        // The chime starts at 3 * 0.09 = 0.27 s, where a fourth coin would be, so it changes with
        // the coin count and the spacing.
        Instruments.Bell(b, F(0.27f), N("E7"), 0.5f, 0.25f, 2f, 1f, 0.2f, 0.08f);
        Dsp.Room(b, 0.4f, 0.2f);
        return b;
    }

    // --- Shared layers --------------------------------------------------------------------------

    /// <summary>One coin: a short square B5 then a ringing E6, with a metallic glint.</summary>
    private static void Coin(float[] b, int at, float vel, int seed)
    {
        Instruments.Lead(b, at, N("B5"), 0.06f, 0.45f * vel, 6000f, 0.5f, 0.001f, 0.01f, 0f);
        // The second step starts just after the 0.06 s B5, and its three layers share this frame.
        // The caller's vel scales each layer alike, so the balance holds at any level, and seed
        // affects only the metallic glint.
        var e = at + F(0.065f);
        Instruments.Bell(b, e, N("E6"), 0.4f, 0.35f * vel, 1f, 0.6f, 0.14f, 0.1f);
        Instruments.Lead(b, e, N("E6"), 0.02f, 0.35f * vel, 6000f, 0.5f, 0.001f, 0.25f, 0f);
        Instruments.Metal(b, e, 3200f, 0.25f, 0.12f * vel, seed, 0.8f);
    }

    /// <summary>Random high bell pings from a major pentatonic: glitter, magic.</summary>
    private static void Sparkle(float[] b, int at, float dur, int count, float vel, int seed)
    {
        string[] pool = ["C7", "D7", "E7", "G7", "A7", "C8"];
        var noise = new Noise(seed);
        for (var i = 0; i < count; i++)
        {
            // Pings start only within the first 70 % of dur, which leaves the rest for them to
            // ring. With at = 0.42 s and dur = 0.75, as in OpenChest, they start between 0.42 and
            // 0.945 s.
            var t = at + F(noise.Unit() * dur * 0.7f);
            // The remainder keeps the index inside the pool even if the draw is exactly 1. Each
            // ping takes three draws in a fixed order, start, note and level, so reordering these
            // lines changes the sound for the same seed.
            var n = pool[(int)(noise.Unit() * pool.Length) % pool.Length];
            Instruments.Bell(b, t, N(n), 0.35f, vel * (0.6f + (0.4f * noise.Unit())), 2f, 0.8f, 0.12f, 0.05f);
        }
    }

    /// <summary>A spinning toothed blade: a rising buzz chopped by its teeth.</summary>
    private static void SawBlade(float[] b, int at, float dur, int seed)
    {
        var n = F(dur);
        var noise = new Noise(seed);
        var svf = new Svf(1800f, 1.5f, Dsp.Rate);
        var p = 0f;
        var chop = 0f;
        // The second condition cuts the blade off at the end of the buffer, so a dur that is too
        // long is shortened. at must not be negative. If n is 0 the body never runs, so the
        // division by n is never reached.
        for (var i = 0; i < n && at + i < b.Length; i++)
        {
            // x runs from 0 to just under 1 and drives the whole sound: the buzz rises from 95 to
            // 175 Hz, the chopping from 14 to 24 times a second.
            var x = i / (float)n;
            var f = 95f + (80f * x);
            var dt = f / Dsp.Rate;
            // The sine moves the gain between 0.2 and 1, so the buzz pulses with the teeth but
            // does not fall silent between them.
            var teeth = 0.6f + (0.4f * Osc.Sine(chop));
            var s = (Osc.Saw(p, dt) * 0.6f) + (svf.Band(noise.Next()) * 0.8f);
            // Fades in over the first twelfth and out over the last sixth, which avoids clicks at
            // both ends. For dur = 0.85 that is about 0.07 s in and 0.14 s out.
            var e = MathF.Min(1f, x * 12f) * MathF.Min(1f, (1f - x) * 6f);
            b[at + i] += s * teeth * e * 0.6f;
            // Both phases are summed step by step because their rates change with x; working them
            // out as rate times time would bend the pitch wrongly. Wrapping keeps the values
            // small, so float precision holds.
            p = Osc.Wrap(p + dt);
            chop = Osc.Wrap(chop + ((14f + (10f * x)) / Dsp.Rate));
        }
    }
}
