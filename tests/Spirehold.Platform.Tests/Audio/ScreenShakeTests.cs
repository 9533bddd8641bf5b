/*
 * Drives a ScreenShake from a hand-advanced GameClock and checks that its offset grows, stays
 * bounded and returns to exact zero, even with time scaled to zero.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Audio;

public class ScreenShakeTests
{
    [Fact]
    public void AnImpactShakesTheViewBrieflyAndSettlesAtRest()
    {
        var clock = new GameClock();
        var shake = new ScreenShake(clock, duration: 0.3f, amplitude: 16f);
        Assert.Equal(Vector2.Zero, shake.Offset);

        shake.HeavyImpact();
        var largest = 0f;
        // Seventeen frames of 1/60 s make about 0.283 s, just inside the 0.3 s duration; the
        // further 0.05 s below passes its end.
        for (var i = 0; i < 17; i++)
        {
            clock.Advance(1f / 60f);
            largest = MathF.Max(largest, shake.Offset.Length());
            Assert.True(shake.Offset.Length() <= 16f * 1.3f);
        }

        Assert.True(largest > 6f, $"a heavy impact should be felt; largest offset {largest}");
        clock.Advance(0.05f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, shake.Offset);
    }

    [Fact]
    public void ThePausedGameStillSettles()
    {
        var clock = new GameClock { TimeScale = 0f };
        var shake = new ScreenShake(clock);
        shake.HeavyImpact();
        clock.Advance(1f);
        Assert.Equal(Vector2.Zero, shake.Offset);
    }
}
