/*
 * Checks how arguments become options and how a 720 by 1280 canvas is fitted into a window. Parse
 * answers with a result holding either options or an error text, so the tests look at one or the
 * other. The letterbox tests build a box from a window size, then send points from window to
 * canvas and back. The tests share nothing but the constant canvas size, so they can run in any
 * order.
 */
using System.Numerics;

namespace Spirehold.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_flag_reaches_its_option()
    {
        var r = CommandLine.Parse([
            "--data-dir", "/tmp/d", "--scene", "Gallery", "--level", "7", "--frames", "120", "--screenshot", "shot.png",
            "--fixed-dt", "--autoplay", "--bench", "b.json", "--fast-ads", "--export-audio", "wavs",
        ]);
        // The reason for a refusal is passed as the failure message, so it is shown here instead
        // of a null reference on the options below.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Gallery", o.Scene);
        Assert.Equal(7, o.Level);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.True(o.FixedDt && o.Autoplay && o.FastAds);
        Assert.Equal("b.json", o.Bench);
        Assert.Equal("wavs", o.ExportAudio);
        Assert.False(o.Help);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign_and_nothing_is_set_unasked()
    {
        var o = CommandLine.Parse(["--scene=PlayScene", "--level=3"]).Options!;
        Assert.Equal("PlayScene", o.Scene);
        Assert.Equal(3, o.Level);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.FixedDt);
        Assert.Null(CommandLine.Parse([]).Options!.Scene);
    }

    /// <summary>
    /// The first value is the expected message and the rest are the arguments. A value that looks
    /// like an option is not taken as one, so "--scene" followed by "--fixed-dt" is a missing
    /// value, just like the empty "--scene=". 99999999999 does not fit an int and gets the same
    /// message as a word.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'Gallery'", "Gallery")]
    [InlineData("option '--scene' needs a value", "--scene")]
    [InlineData("option '--scene' needs a value", "--scene", "--fixed-dt")]
    [InlineData("option '--scene' needs a value", "--scene=")]
    [InlineData("option '--frames' needs a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("option '--frames' needs a whole number of at least 1, got '-5'", "--frames", "-5")]
    [InlineData("option '--level' needs a whole number of at least 1, got 'two'", "--level", "two")]
    [InlineData("option '--level' needs a whole number of at least 1, got '99999999999'", "--level", "99999999999")]
    [InlineData("option '--fixed-dt' takes no value", "--fixed-dt=yes")]
    public void Bad_command_lines_are_refused_with_the_reason(string error, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        // A refused line gives no options at all, not the part that was read before the error.
        Assert.Null(r.Options);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public void The_usage_text_lists_every_flag()
    {
        // This list is written by hand: a new flag has to be added here to be checked.
        foreach (var flag in new[] { "--data-dir", "--scene", "--level", "--frames", "--screenshot", "--fixed-dt", "--autoplay", "--bench", "--fast-ads", "--export-audio", "--help" })
            Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
    }
}

public class LetterboxTests
{
    private static readonly Vector2 Virtual = new(720, 1280);

    /// <summary>
    /// The scale is the smaller of w/720 and h/1280, and the space left over is halved. For 1080 by
    /// 960 that is min(1.5, 0.75) = 0.75: the canvas covers 540 pixels of the width, leaving 270 on
    /// each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)]     // the default window: exact fit
    [InlineData(1080, 960, 0.75f, 270f, 0f)]  // too wide: bars left and right
    [InlineData(540, 1200, 0.75f, 0f, 120f)]  // too tall: bars above and below
    [InlineData(720, 1280, 1f, 0f, 0f)]
    public void The_screen_is_fitted_and_centred(int w, int h, float scale, float offX, float offY)
    {
        var box = Letterbox.Fit(w, h, Virtual);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offX, box.OffsetX, 3);
        Assert.Equal(offY, box.OffsetY, 3);
    }

    /// <summary>
    /// Take off the bar, divide by the scale, then move the origin to the centre. Pixel (100, 480)
    /// in a 1080 by 960 window gives (100 - 270) / 0.75 - 360 = -586.667 across and 640 - 480 /
    /// 0.75 = 0 up.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 480, 0, 0)]        // window centre is the canvas origin
    [InlineData(540, 960, 0, 0, -360, 640)]       // top left: y points up
    [InlineData(540, 960, 540, 960, 360, -640)]
    [InlineData(1080, 960, 270, 0, -360, 640)]    // the first pixel right of the left bar
    [InlineData(1080, 960, 100, 480, -586.667, 0)] // on a bar: outside the canvas, not clamped
    public void Window_pixels_map_to_canvas_units(int w, int h, float mx, float my, float cx, float cy)
    {
        var box = Letterbox.Fit(w, h, Virtual);
        var p = box.ToCanvas(new Vector2(mx, my));
        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
        // The way back must undo the way in even for the point on a bar, which clamping in either
        // direction would break.
        var back = box.ToWindow(p);
        Assert.Equal(mx, back.X, 2);
        Assert.Equal(my, back.Y, 2);
    }

    [Fact]
    public void A_minimised_window_keeps_the_mapping_finite()
    {
        // A window of no size would give a scale of 0, and dividing by it gives infinity or NaN.
        // Only finiteness is asked for here, not a particular point.
        var box = Letterbox.Fit(0, 0, Virtual);
        var p = box.ToCanvas(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
