/*
 * Covers the two ways of giving a Label its text: the Text property, which takes a string, and
 * SetText, which takes characters and keeps them in a reusable buffer. Whichever was used last
 * must show through both Text and Chars, and repeated SetText calls must not allocate.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Core;

public class LabelTextTests
{
    private static Label NewLabel() => new Node("n").AddComponent<Label>();

    [Fact]
    public void CharactersSetWithoutAStringReadBackAsTextAndGiveWayToAStringSetLater()
    {
        var label = NewLabel();
        label.SetText("+1.250");
        Assert.Equal("+1.250", label.Text);
        Assert.Equal("+1.250", label.Chars.ToString());

        // A longer run grows the buffer; a shorter one after it shows only its own characters.
        label.SetText("a much longer line of text");
        label.SetText("+7");
        Assert.Equal("+7", label.Text);

        label.Text = "Close";
        Assert.Equal("Close", label.Chars.ToString());
        label.SetText("");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void ShowingCharactersAllocatesNothingOnceTheBufferHasGrown()
    {
        var label = NewLabel();
        Span<char> digits = stackalloc char[8];
        // Eight characters grow the buffer up front; the numbers 0 to 999 need three at most, so
        // the loop never makes it grow again.
        label.SetText("00000000");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            i.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(digits[..n]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("999", label.Chars.ToString());
    }
}
