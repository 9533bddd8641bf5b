namespace Spirehold.Platform.Tests.Diagnostics;

/// <summary>
/// Writes the same composed line to a span sink and a string sink and checks that the text agrees,
/// that a repeated write allocates nothing and that the line is empty afterwards.
/// </summary>
public sealed class LogLineTests
{
    [Fact]
    public void A_line_reaches_span_sinks_as_characters_and_string_sinks_as_the_same_text_and_allocates_nothing_once_warm()
    {
        var seen = new List<(LogLevel, int Length, char Last)>();
        var text = "";
        LogSpanSink spanSink = (level, message) => seen.Add((level, message.Length, message[^1]));
        Log.AddSink(spanSink);
        var line = new LogLine(8);
        try
        {
            void Write() => line.Append("score ").Append(12.5, "R").Append(' ').Append(-3).Append(" of ").Append(1e21, "R").Append('!').WriteTo(LogLevel.Warning);
            Write();
            // Room is made before measuring, or growth of the sink's own list could be counted
            // against the line.
            seen.Capacity = 8;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Write();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            using (var capture = new LogCapture())
            {
                Write();
                text = Assert.Single(capture.Lines).Message;
            }

            Assert.Equal(0, bytes);
            Assert.Equal("score 12.5 -3 of 1E+21!", text);
            // Three entries: the warming write, the measured one and the captured one, which the
            // span sink still receives.
            Assert.Equal(Enumerable.Repeat((LogLevel.Warning, text.Length, '!'), 3), seen);
            Assert.True(line.Text.IsEmpty);
        }
        finally
        {
            // The sink list is static, so a sink left behind would go on receiving other tests'
            // lines.
            Log.RemoveSink(spanSink);
        }
    }
}
