using System.Numerics;

namespace Spirehold.Platform;

/// <summary>The device's vibration: one heavy-impact pulse.</summary>
public interface IHaptics
{
    void HeavyImpact();
}

/// <summary>
/// Haptics on a screen: a heavy impact is a short, strong shake of the game view. The renderer adds
/// <see cref="Offset"/> (canvas units) to where it draws the virtual screen. Runs on real time, so a
/// paused game still settles.
/// </summary>
public sealed class ScreenShake : IHaptics
{
    private readonly GameClock clock;
    private double startedAt = double.NegativeInfinity;

    public ScreenShake(GameClock clock, float duration = 0.28f, float amplitude = 16f)
    {
        this.clock = clock;
        Duration = duration;
        Amplitude = amplitude;
    }

    /// <summary>Seconds a pulse lasts.</summary>
    public float Duration { get; }

    /// <summary>Largest displacement, in canvas units.</summary>
    public float Amplitude { get; }

    public int PulseCount { get; private set; }

    public bool IsShaking => clock.UnscaledTime - startedAt < Duration;

    /// <summary>Where the game view is pushed to now; zero when still.</summary>
    public Vector2 Offset
    {
        get
        {
            var t = (float)(clock.UnscaledTime - startedAt);
            if (t < 0f || t >= Duration)
                return Vector2.Zero;
            var fade = 1f - (t / Duration);
            var a = Amplitude * fade * fade;
            // Two unrelated rates so the view wobbles rather than sliding on a line.
            var x = MathF.Sin((t * 2f * MathF.PI * 31f) + 0.6f);
            var y = MathF.Sin((t * 2f * MathF.PI * 23f) + 1.9f);
            return new Vector2(x * a, y * a * 0.8f);
        }
    }

    public void HeavyImpact()
    {
        startedAt = clock.UnscaledTime;
        PulseCount++;
    }
}

/// <summary>Counts pulses (tests).</summary>
public sealed class RecordingHaptics : IHaptics
{
    public int PulseCount { get; private set; }

    public void HeavyImpact() => PulseCount++;
}
