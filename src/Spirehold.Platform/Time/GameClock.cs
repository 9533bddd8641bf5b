namespace Spirehold.Platform;

/// <summary>
/// The one clock of the game. Only the host feeds it real frame times; tests step it by hand.
/// </summary>
public sealed class GameClock
{
    private Func<DateTime> localNow;

    public GameClock(Func<DateTime>? localNow = null)
    {
        this.localNow = localNow ?? (() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).AddSeconds(RealtimeSinceStartup));
    }

    /// <summary>Multiplier of scaled time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up (the same as unscaled time: the host feeds real frame times).</summary>
    public double RealtimeSinceStartup => UnscaledTime;

    public long FrameCount { get; private set; }

    /// <summary>The local date and time, from the source the host gives.</summary>
    public DateTime LocalNow => localNow();

    public void SetLocalTimeSource(Func<DateTime> source) => localNow = source;

    /// <summary>Advances the clock by one frame of <paramref name="unscaledSeconds"/>.</summary>
    public void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds))
            unscaledSeconds = 0f;
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * TimeScale;
        UnscaledTime += unscaledSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
