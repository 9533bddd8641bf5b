/*
 * Synthesises single notes and hits and mixes them into a caller's buffer with +=, so sounds may
 * overlap in it. A playable method turns its times into a frame count n, builds its own noise,
 * filter and phase state, then loops over the frames through source, filter, envelope and write.
 * Frames before the buffer's start are stepped through but not written, so a negative at joins a
 * sound already under way, and n is returned uncut even when the buffer ends first. Lead, Pad and
 * Bass take their envelope from Adsr, while the drum-like hits close through EndFade.
 */
using System.Runtime.CompilerServices;

namespace Spirehold.Game.Audio;

/// <summary>
/// Playable sounds: each adds one note or hit into a mono buffer from a frame onwards (as far as the
/// buffer reaches) and returns how many frames it rings. Every one is a pure function of its arguments
/// (noise comes from the seed), so a clip renders the same every time.
/// </summary>
internal static class Instruments
{
    private const int Rate = Dsp.Rate;
    /// <summary>
    /// Seconds per frame. A frequency times Dt is the phase step per frame in turns, not radians:
    /// the oscillators' phases run from 0 to 1.
    /// </summary>
    private const float Dt = 1f / Rate;

    /// <summary>
    /// Counted in frames, so it does not follow Rate: 441 frames are 10 ms at 44100 Hz only. A
    /// sound shorter than this starts below full level, e.g. at 200/441 when n is 200.
    /// </summary>
    private const int EndFadeFrames = 441;

    /// <summary>1, falling to 0 over the last 10 ms of an <paramref name="n"/>-frame sound, so a cut-off decay never clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float EndFade(int i, int n) => n - i < EndFadeFrames ? (n - i) / (float)EndFadeFrames : 1f;

    /// <summary>Attack–decay–sustain for <paramref name="hold"/> seconds, then release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Adsr(float t, float hold, float a, float d, float s, float r)
    {
        // A zero attack or decay is harmless here: its branch is then not entered, so the division
        // by a or d does not happen.
        float level;
        if (t < a)
            level = t / a;
        else if (t < a + d)
            level = 1f - ((1f - s) * (t - a) / d);
        else
            level = s;
        // Release may begin before attack or decay is over, so it starts from the level reached at
        // hold, not from s. With a 0.01, d 0.15, s 0.7 and hold 0.1 that level is 1 - 0.3 * 0.09 /
        // 0.15 = 0.82; halfway through the release k is 0.5 and the result 0.82 * 0.25 = 0.205.
        if (t > hold)
        {
            // Asks for the level at the moment of release. With float.MaxValue as hold the inner
            // call cannot enter this branch, so the recursion is one level deep.
            var held = Adsr(hold, float.MaxValue, a, d, s, r);
            var k = 1f - ((t - hold) / r);
            return k <= 0f ? 0f : held * k * k;
        }

        return level;
    }

    /// <summary>A plucked string (Karplus–Strong): harp, guitar, koto.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(float[] dst, int at, float freq, float dur, float vel, int seed, float brightness = 0.6f, float decay = 0.996f)
    {
        // The delay line holds one cycle in whole frames, so pitch is rounded, more coarsely for
        // high notes. The minimum of 2 keeps the line from being empty when freq exceeds Rate.
        var period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        var noise = new Noise(seed);
        // The burst that fills the line sets the tone of the pluck: its low pass lies at 600 Hz
        // for brightness 0 and at 7600 Hz for 1.
        var lp = new OnePole(600f + (brightness * 7000f), Rate);
        for (var i = 0; i < period; i++)
            line[i] = lp.Low(noise.Next());
        var n = Dsp.Frames(dur + 0.08f);
        var fadeFrom = Dsp.Frames(dur);
        var p = 0;
        var prev = 0f;
        // Weight of the current sample against the previous one in the loop's averaging filter. At
        // 0.5 (brightness 0) highs die fastest; at 0.8 (brightness 1) they last longer.
        var stretch = 0.5f + (brightness * 0.3f);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var cur = line[p];
            var next = (cur * stretch) + (prev * (1f - stretch));
            prev = cur;
            // The loss applies once per trip round the line, that is once per cycle, so high notes
            // fade sooner. With 0.996, a second at 100 Hz leaves about 0.67 and a second at 400 Hz
            // about 0.20, before the averaging takes its share.
            line[p] = next * decay;
            p = p + 1 == period ? 0 : p + 1;
            var fade = i < fadeFrom ? 1f : 1f - ((i - fadeFrom) / (float)(n - fadeFrom));
            if (at + i >= 0)
                dst[at + i] += cur * vel * fade;
        }

        return n;
    }

    /// <summary>Two-operator FM tone: bells (inharmonic ratio), marimba, electric piano (ratio 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bell(float[] dst, int at, float freq, float dur, float vel, float ratio = 3.5f, float index = 2f, float decay = 0.6f, float indexDecay = 0.25f)
    {
        var n = Dsp.Frames(dur);
        float pc = 0f, pm = 0f;
        var dc = freq * Dt;
        var dm = freq * ratio * Dt;
        var env = 1f;
        var ienv = 1f;
        // Per-frame factor that brings the envelope to 1/e, about 0.37, after decay seconds. The 5
        // ms minimum avoids dividing by zero. The modulation has its own factor, so with the
        // defaults the tone turns plainer before it falls silent.
        var ke = MathF.Exp(-Dt / MathF.Max(0.005f, decay));
        var ki = MathF.Exp(-Dt / MathF.Max(0.005f, indexDecay));
        // The added frame keeps the divisor above zero, and makes the first frame silent.
        var attack = Dsp.Frames(0.002f) + 1;
        var fadeFrom = n - Dsp.Frames(0.02f);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var m = Osc.Sine(pm) * index * ienv;
            // The modulator's output is in radians and the phase in turns, hence the division. An
            // index of 2 pushes the phase up to 0.32 turns either way, outside 0 to 1, which is
            // why this calls SineAny and not Sine.
            var v = Osc.SineAny(pc + (m / Osc.TwoPi));
            var a = i < attack ? i / (float)attack : 1f;
            if (i > fadeFrom)
                a *= (n - i) / (float)(n - fadeFrom);
            if (at + i >= 0)
                dst[at + i] += v * env * a * vel;
            env *= ke;
            ienv *= ki;
            pc = Osc.Wrap(pc + dc);
            pm = Osc.Wrap(pm + dm);
        }

        return n;
    }

    /// <summary>A synth lead or brass: saw or pulse through an enveloped low pass, with late vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Lead(float[] dst, int at, float freq, float hold, float vel, float cutoff = 2400f, float pulse = 0f, float attack = 0.01f, float release = 0.12f, float vibrato = 0.006f, float scoop = 0f)
    {
        // The frames after hold exist for Adsr's release, so the same release value must go to
        // both; a shorter tail would cut the note off. Pad and Bass pair their literals 0.6 and
        // 0.06 in the same way.
        var n = Dsp.Frames(hold + release);
        var svf = new Svf(cutoff, 0.9f, Rate);
        // The second saw starts at another phase and runs 0.4% sharp, so the two beat slowly: at
        // 440 Hz about 1.8 times a second.
        float p = 0f, p2 = 0.37f;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            // The filter is retuned every 16 frames, which spares an exponential per frame. Frame
            // 0 is included, so the constructor's cutoff is replaced before any sample is
            // filtered.
            if ((i & 15) == 0)
            {
                // Falls from 1 to 0.45, and soft notes are duller. With cutoff 2400 and vel 0.5
                // the filter starts at 2400 * 0.8 = 1920 Hz and settles near 864 Hz.
                var open = 0.45f + (0.55f * MathF.Exp(-t * 6f));
                svf.Set(cutoff * open * (0.6f + (0.4f * vel)), 0.9f, Rate);
            }

            var vib = t > 0.18f ? 1f + (vibrato * Osc.SineAny(5.2f * t)) : 1f;
            // The note starts low by the fraction scoop and rises to pitch. By 0.25 s the
            // remainder is scoop * 0.0006, so ending the curve there makes no audible step.
            var sc = scoop > 0f && t < 0.25f ? 1f - (scoop * MathF.Exp(-t * 30f)) : 1f;
            var f = freq * vib * sc;
            var dt = f * Dt;
            var s = pulse > 0f ? Osc.Pulse(p, dt, pulse) : Osc.Saw(p, dt);
            s = (s * 0.7f) + (0.3f * Osc.Saw(p2, dt * 1.004f));
            var e = Adsr(t, hold, attack, 0.15f, 0.7f, release);
            if (at + i >= 0)
                dst[at + i] += svf.Low(s) * e * vel;
            p = Osc.Wrap(p + dt);
            p2 = Osc.Wrap(p2 + (dt * 1.004f));
        }

        return n;
    }

    /// <summary>A soft chord pad: three detuned saws, slow in and out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pad(float[] dst, int at, float freq, float hold, float vel, float cutoff = 1500f)
    {
        var n = Dsp.Frames(hold + 0.6f);
        var svf = new Svf(cutoff, 0.7f, Rate);
        float p0 = 0f, p1 = 0.33f, p2 = 0.71f;
        var d0 = freq * Dt;
        // The side saws lie about 9 cents above and below the middle one: for 440 Hz, at 442.4 and
        // 437.7 Hz. Different starting phases keep the three from peaking together on the first
        // frame.
        var d1 = freq * 1.0055f * Dt;
        var d2 = freq * 0.9948f * Dt;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            var s = Osc.Saw(p0, d0) + Osc.Saw(p1, d1) + Osc.Saw(p2, d2);
            // With an attack of 0.25 s a short chord does not reach full level: a hold of 0.1 s
            // releases from 0.4.
            var e = Adsr(t, hold, 0.25f, 0.3f, 0.85f, 0.6f);
            if (at + i >= 0)
                dst[at + i] += svf.Low(s * 0.33f) * e * vel;
            p0 = Osc.Wrap(p0 + d0);
            p1 = Osc.Wrap(p1 + d1);
            p2 = Osc.Wrap(p2 + d2);
        }

        return n;
    }

    /// <summary>Round bass: pulse plus a sine an octave down, plucky filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(float[] dst, int at, float freq, float hold, float vel, float cutoff = 900f)
    {
        var n = Dsp.Frames(hold + 0.06f);
        var svf = new Svf(cutoff, 1.1f, Rate);
        float p = 0f, ps = 0f;
        var dt = freq * Dt;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            if ((i & 15) == 0)
                svf.Set((cutoff * 0.35f) + (cutoff * MathF.Exp(-t * 9f)), 1.1f, Rate);
            var s = (Osc.Pulse(p, dt, 0.35f) * 0.55f) + (Osc.Sine(ps) * 0.8f);
            var e = Adsr(t, hold, 0.004f, 0.2f, 0.75f, 0.06f);
            if (at + i >= 0)
                dst[at + i] += svf.Low(s) * e * vel;
            p = Osc.Wrap(p + dt);
            // Half the step of the main phase puts the sine exactly an octave below, and locked to
            // it.
            ps = Osc.Wrap(ps + (dt * 0.5f));
        }

        return n;
    }

    /// <summary>A tone that glides from one pitch to another (exponential curve), with a percussive envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Sweep(float[] dst, int at, float f0, float f1, float dur, float vel, Wave wave = Wave.Sine, float attack = 0.003f, float curve = 1f, float cutoff = 0f)
    {
        var n = Dsp.Frames(dur);
        // A cutoff of 0 means no filter: the 18000 Hz then only gives the constructor a usable
        // value, and the loop does not call svf.
        var svf = new Svf(cutoff > 0f ? cutoff : 18000f, 0.8f, Rate);
        var p = 0f;
        // Pitch moves by a power of this ratio, so equal times cover equal musical intervals, and
        // both ends must be above zero. From 800 to 200 Hz the midpoint is 400 Hz; a curve of 2
        // holds the start longer and gives 800 * 0.25^0.25, about 566 Hz.
        var ratio = f1 / f0;
        var f = f0;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var x = i / (float)n;
            if ((i & 7) == 0)
                f = f0 * MathF.Pow(ratio, curve == 1f ? x : MathF.Pow(x, curve));
            var dt = f * Dt;
            var s = wave switch
            {
                Wave.Triangle => Osc.Triangle(p),
                Wave.Saw => Osc.Saw(p, dt),
                Wave.Square => Osc.Pulse(p, dt, 0.5f),
                _ => Osc.Sine(p),
            };
            if (cutoff > 0f)
                s = svf.Low(s);
            var a = i < Dsp.Frames(attack) ? i / (float)Math.Max(1, Dsp.Frames(attack)) : 1f;
            var e = a * (1f - x) * (1f - x);
            if (at + i >= 0)
                dst[at + i] += s * e * vel;
            p = Osc.Wrap(p + dt);
        }

        return n;
    }

    /// <summary>Filtered noise whose band moves from one frequency to another: whooshes, hiss, rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int NoiseBand(float[] dst, int at, float dur, float f0, float f1, float q, float vel, int seed, float attack = 0.005f, float decayPower = 2f, FilterKind kind = FilterKind.Band)
    {
        var n = Dsp.Frames(dur);
        var noise = new Noise(seed);
        var svf = new Svf(f0, q, Rate);
        var ratio = f1 / f0;
        var na = Math.Max(1, Dsp.Frames(attack));
        var fall = 1f;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var x = i / (float)n;
            if ((i & 15) == 0)
            {
                svf.Set(f0 * MathF.Pow(ratio, x), q, Rate);
                // Updated with the filter every 16 frames, so the level falls in small steps. At
                // the midpoint a decayPower of 2 leaves 0.25, and 0 would keep the level flat.
                fall = MathF.Pow(1f - x, decayPower);
            }

            // One filter step yields all three outputs, and kind only picks one. It runs outside
            // the write check, so frames before the buffer still advance noise and filter.
            var low = svf.Process(noise.Next(), out var band, out var high);
            var s = kind switch
            {
                FilterKind.High => high,
                FilterKind.Low => low,
                _ => band,
            };
            var e = (i < na ? i / (float)na : 1f) * fall;
            if (at + i >= 0)
                dst[at + i] += s * e * vel;
        }

        return n;
    }

    /// <summary>A swing of a blade or stick through the air: a band of noise rising and falling.</summary>
    public static int Whoosh(float[] dst, int at, float dur, float low, float high, float vel, int seed)
    {
        var n = Dsp.Frames(dur);
        var noise = new Noise(seed);
        var svf = new Svf(low, 2.2f, Rate);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var x = i / (float)n;
            // Half a sine turn with its time axis bent: the argument is 0 at x = 0 and 0.5 at x =
            // 1, so both ends are silent, and the peak comes early, at x of about 0.43. The same
            // curve moves the band from low to high and back.
            var bell = Osc.Sine(0.5f * x * (1.3f - (0.3f * x)));
            if ((i & 15) == 0)
                svf.Set(low + ((high - low) * bell), 2.2f, Rate);
            if (at + i >= 0)
                dst[at + i] += svf.Band(noise.Next()) * bell * bell * vel;
        }

        return n;
    }

    /// <summary>Kick drum: falling sine with a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Kick(float[] dst, int at, float vel, float top = 150f, float bottom = 48f, float decay = 0.32f)
    {
        // At 1.6 decays the body, whose time constant is 0.45 decay, is still at about 3%; EndFade
        // takes that remainder to silence. The other drums are cut off and closed in the same way.
        var n = Dsp.Frames(decay * 1.6f);
        var p = 0f;
        var sweep = 1f;
        var ks = MathF.Exp(-Dt * 28f);
        var e = 1f;
        var ke = MathF.Exp(-Dt / (decay * 0.45f));
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            var f = bottom + ((top - bottom) * sweep);
            // The click starts at 0.4 on the first frame and is added outside the body's 1 ms
            // ramp, which would otherwise swallow its edge.
            var click = t < 0.004f ? (1f - (t / 0.004f)) * 0.4f : 0f;
            if (at + i >= 0)
                dst[at + i] += ((Dsp.Soft(Osc.Sine(p) * 1.6f) * e * (t < 0.001f ? t / 0.001f : 1f)) + click) * vel * EndFade(i, n);
            p = Osc.Wrap(p + (f * Dt));
            sweep *= ks;
            e *= ke;
        }

        return n;
    }

    /// <summary>Snare: a short tone and a band of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Snare(float[] dst, int at, float vel, int seed, float tone = 190f, float decay = 0.16f)
    {
        var n = Dsp.Frames(decay * 2.2f);
        var noise = new Noise(seed);
        var hp = new Svf(1800f, 0.7f, Rate);
        var p = 0f;
        float eb = 1f, eh = 1f, es = 1f;
        // The tone's 50 ms is fixed, so decay lengthens only the hiss and the whole hit.
        var kb = MathF.Exp(-Dt / 0.05f);
        var kh = MathF.Exp(-Dt / (decay * 0.6f));
        var ks = MathF.Exp(-Dt * 40f);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            var body = Osc.Sine(p) * eb * 0.6f;
            var hiss = hp.High(noise.Next()) * eh;
            if (at + i >= 0)
                dst[at + i] += (body + (hiss * 0.8f)) * vel * (t < 0.001f ? t / 0.001f : 1f) * EndFade(i, n);
            // The pitch starts 30% high, 247 Hz for the default 190, and drops back with a time
            // constant of 25 ms.
            p = Osc.Wrap(p + (tone * (1f + (0.3f * es)) * Dt));
            eb *= kb;
            eh *= kh;
            es *= ks;
        }

        return n;
    }

    /// <summary>Hi-hat or shaker: high-passed noise, closed (short) or open.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Hat(float[] dst, int at, float vel, int seed, float decay = 0.04f, float cutoff = 7000f)
    {
        var n = Dsp.Frames(decay * 4f);
        var noise = new Noise(seed);
        var svf = new Svf(cutoff, 0.9f, Rate);
        var e = 1f;
        var k = MathF.Exp(-Dt / decay);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            if (at + i >= 0)
                dst[at + i] += svf.High(noise.Next()) * e * vel * (t < 0.0007f ? t / 0.0007f : 1f) * EndFade(i, n);
            e *= k;
        }

        return n;
    }

    /// <summary>Tom or taiko: sine with a pitch drop and a little noise skin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Tom(float[] dst, int at, float freq, float vel, int seed, float decay = 0.3f)
    {
        var n = Dsp.Frames(decay * 2f);
        var noise = new Noise(seed);
        var lp = new OnePole(1200f, Rate);
        var p = 0f;
        float es = 1f, e = 1f, esk = 1f;
        var ks = MathF.Exp(-Dt * 25f);
        var ke = MathF.Exp(-Dt / (decay * 0.55f));
        var ksk = MathF.Exp(-Dt / 0.03f);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            // Starts at 1.6 times freq and sinks to freq with a time constant of 40 ms.
            var f = freq * (1f + (0.6f * es));
            var skin = lp.Low(noise.Next()) * esk * 0.7f;
            if (at + i >= 0)
                dst[at + i] += ((Osc.Sine(p) * e) + skin) * vel * (t < 0.001f ? t / 0.001f : 1f) * EndFade(i, n);
            p = Osc.Wrap(p + (f * Dt));
            es *= ks;
            e *= ke;
            esk *= ksk;
        }

        return n;
    }

    /// <summary>Woodblock, bamboo or button tick: a resonant band of a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Wood(float[] dst, int at, float freq, float vel, int seed, float decay = 0.05f, float q = 9f)
    {
        var n = Dsp.Frames(decay * 5f);
        var noise = new Noise(seed);
        var svf = new Svf(freq, q, Rate);
        var svf2 = new Svf(freq * 2.7f, q, Rate);
        var e = 1f;
        var k = MathF.Exp(-Dt / decay);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            // Noise feeds the filters for 3 ms only; the sound after that is their ringing. They
            // must therefore run on every frame, also with zero input.
            var exc = t < 0.003f ? noise.Next() * (1f - (t / 0.003f)) : 0f;
            var ring = (svf.Band(exc) * 3f) + (svf2.Band(exc) * 1.2f);
            if (at + i >= 0)
                dst[at + i] += ring * e * vel * EndFade(i, n);
            e *= k;
        }

        return n;
    }

    /// <summary>
    /// Struck metal: seven inharmonic partials with their own decays, plus a bright tick. Each partial
    /// is a decaying rotating phasor (one complex multiply a sample), so no sine is looked up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Metal(float[] dst, int at, float freq, float dur, float vel, int seed, float brightness = 1f)
    {
        ReadOnlySpan<float> ratios = [1f, 1.59f, 2.14f, 2.76f, 3.42f, 4.09f, 5.28f];
        var noise = new Noise(seed);
        // Seven of the eight slots are used, one per ratio.
        Span<float> re = stackalloc float[8];
        Span<float> im = stackalloc float[8];
        Span<float> c = stackalloc float[8];
        Span<float> sn = stackalloc float[8];
        for (var j = 0; j < 7; j++)
        {
            // Each partial takes two noise draws, detune then phase, and the tick goes on with the
            // same generator, so a change in their number or order alters the sound of a given
            // seed. The cap keeps high partials below half of Rate, where they would alias.
            var f = MathF.Min(freq * ratios[j] * (1f + (noise.Next() * 0.012f)), Rate * 0.45f);
            var w = Osc.TwoPi * f * Dt;
            // Higher partials die sooner: with dur 1 the time constant is 0.35 s for the first and
            // 0.35 / 3.1, about 0.11 s, for the seventh.
            var r = MathF.Exp(-Dt / (dur * 0.35f / (1f + (j * 0.35f))));
            var phase = Osc.TwoPi * noise.Unit();
            var amp = MathF.Pow(0.78f, j) * (j > 2 ? brightness : 1f) * 0.35f;
            re[j] = amp * MathF.Cos(phase);
            im[j] = amp * MathF.Sin(phase);
            // Multiplying a phasor by this pair turns it by w and shrinks it by r, so pitch and
            // decay are both contained in it.
            c[j] = r * MathF.Cos(w);
            sn[j] = r * MathF.Sin(w);
        }

        float r0 = re[0], r1 = re[1], r2 = re[2], r3 = re[3], r4 = re[4], r5 = re[5], r6 = re[6];
        float i0 = im[0], i1 = im[1], i2 = im[2], i3 = im[3], i4 = im[4], i5 = im[5], i6 = im[6];
        float c0 = c[0], c1 = c[1], c2 = c[2], c3 = c[3], c4 = c[4], c5 = c[5], c6 = c[6];
        float s0 = sn[0], s1 = sn[1], s2 = sn[2], s3 = sn[3], s4 = sn[4], s5 = sn[5], s6 = sn[6];
        var n = Dsp.Frames(dur);
        var hp = new Svf(5000f, 0.8f, Rate);
        var et = 1.2f * brightness;
        var kt = MathF.Exp(-Dt / 0.012f);
        var attack = Dsp.Frames(0.0008f);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            // The imaginary parts are the partials' sines. The tuple assignments at the loop's end
            // compute both halves from the old pair; as two separate statements the second would
            // read an already changed value and spoil the rotation.
            var sum = i0 + i1 + i2 + i3 + i4 + i5 + i6;
            // Below 1e-4 the tick is dropped to save the noise and filter work; at brightness 1
            // that happens after about 0.11 s.
            var tick = et > 1e-4f ? hp.High(noise.Next()) * et : 0f;
            var a = i < attack ? i / (float)attack : 1f;
            if (at + i >= 0)
                dst[at + i] += (sum + tick) * vel * a * EndFade(i, n);
            et *= kt;
            (r0, i0) = ((r0 * c0) - (i0 * s0), (r0 * s0) + (i0 * c0));
            (r1, i1) = ((r1 * c1) - (i1 * s1), (r1 * s1) + (i1 * c1));
            (r2, i2) = ((r2 * c2) - (i2 * s2), (r2 * s2) + (i2 * c2));
            (r3, i3) = ((r3 * c3) - (i3 * s3), (r3 * s3) + (i3 * c3));
            (r4, i4) = ((r4 * c4) - (i4 * s4), (r4 * s4) + (i4 * c4));
            (r5, i5) = ((r5 * c5) - (i5 * s5), (r5 * s5) + (i5 * c5));
            (r6, i6) = ((r6 * c6) - (i6 * s6), (r6 * s6) + (i6 * c6));
        }

        return n;
    }

    /// <summary>A body blow: a low thump with a short burst of dull noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Thud(float[] dst, int at, float freq, float vel, int seed, float decay = 0.12f, float crunch = 0.5f)
    {
        var n = Dsp.Frames(decay * 3f);
        var noise = new Noise(seed);
        // Crunch acts in three places: noise cutoff, noise length and noise level. At 0.5 they are
        // 1650 Hz, a time constant of 35 ms and a factor of 1.1.
        var lp = new Svf(900f + (crunch * 1500f), 0.8f, Rate);
        var p = 0f;
        float es = 1f, eb = 1f, ed = 1f;
        var ks = MathF.Exp(-Dt * 35f);
        var kb = MathF.Exp(-Dt / decay);
        var kd = MathF.Exp(-Dt / (0.025f + (crunch * 0.02f)));
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i * Dt;
            var f = freq * (1f + (1.2f * es));
            var body = Dsp.Soft(Osc.Sine(p) * 2f) * eb;
            var dirt = lp.Low(noise.Next()) * ed * (0.6f + crunch);
            if (at + i >= 0)
                dst[at + i] += (body + dirt) * vel * (t < 0.0008f ? t / 0.0008f : 1f) * EndFade(i, n);
            p = Osc.Wrap(p + (f * Dt));
            es *= ks;
            eb *= kb;
            ed *= kd;
        }

        return n;
    }

    /// <summary>
    /// A voiced shout or growl: a buzzing source shaped by three formants of a vowel, with a breathy onset.
    /// The pitch moves from <paramref name="f0"/> to <paramref name="f1"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Voice(float[] dst, int at, float f0, float f1, float dur, float vel, Vowel vowel, int seed, float breath = 0.3f, float rough = 0f)
    {
        var (a, b, c) = vowel switch
        {
            Vowel.A => (800f, 1200f, 2600f),
            Vowel.E => (480f, 1900f, 2600f),
            Vowel.O => (500f, 850f, 2500f),
            Vowel.U => (330f, 800f, 2300f),
            _ => (650f, 1550f, 2500f),
        };
        // The formants stay put while the pitch glides, which keeps the vowel recognisable.
        var f1s = new Svf(a, 6f, Rate);
        var f2s = new Svf(b, 7f, Rate);
        var f3s = new Svf(c, 8f, Rate);
        var noise = new Noise(seed);
        var n = Dsp.Frames(dur);
        var p = 0f;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var x = i / (float)n;
            var t = i * Dt;
            // A quarter sine turn: the pitch moves quickly at first and eases into f1. From 200 to
            // 120 Hz it is already at about 143 Hz halfway.
            var f = f0 + ((f1 - f0) * Osc.Sine(x * 0.25f));
            // Noise is drawn here and again for the breath even when rough or breath is 0, so
            // changing either amount leaves the random sequence of a seed as it was.
            f *= 1f + (0.02f * Osc.SineAny(6f * t)) + (rough * 0.06f * noise.Next());
            var dt = f * Dt;
            var src = Osc.Saw(p, dt) + (noise.Next() * breath * (x < 0.15f ? 1f : 0.35f));
            var s = (f1s.Band(src) * 1f) + (f2s.Band(src) * 0.6f) + (f3s.Band(src) * 0.25f);
            // A 20 ms rise times (1 - x) to the power 1.5, which reaches zero at the end without
            // EndFade; halfway it is 0.35.
            var e = MathF.Min(1f, t / 0.02f) * (1f - x) * MathF.Sqrt(1f - x);
            if (at + i >= 0)
                dst[at + i] += s * e * vel;
            p = Osc.Wrap(p + dt);
        }

        return n;
    }
}

/// <summary>
/// Sweep sends a value without an arm of its own to the sine, so a new member needs an arm there.
/// </summary>
internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>
/// NoiseBand treats Band as the fallback, so an unhandled value gives the band output.
/// </summary>
internal enum FilterKind
{
    Band,
    High,
    Low,
}

internal enum Vowel
{
    A,
    E,
    O,
    U,
    /// <summary>
    /// Takes the fallback arm in Voice, with formants at 650, 1550 and 2500 Hz.
    /// </summary>
    Ah,
}
