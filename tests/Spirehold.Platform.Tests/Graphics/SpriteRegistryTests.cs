/*
 * Tests registering vector sprites, rasterizing them at a suitable number of pixels per unit and
 * packing the results into atlas pages. The registry tests follow a sprite from Register, where
 * size, border and largest scale are checked or corrected, to Rasterize or RasterizeAll, which run
 * its drawing. The atlas tests skip the drawing: they fill pixel buffers by hand and pass them
 * straight to SpriteAtlas.Build. Where bad input is corrected or skipped rather than refused, the
 * tests expect a log entry naming the sprite.
 */
using System.Numerics;
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class SpriteRegistryTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    [Fact]
    public void Sprites_rasterize_at_one_pixel_per_unit_and_keep_their_border()
    {
        var reg = new SpriteRegistry();
        reg.Register("panel", 40, 30, c => c.FillRoundRect(0, 0, 40, 30, 8, Red), SpriteBorder.All(10));
        var r = SpriteRegistry.Rasterize(reg.Get("panel")!);
        Assert.Equal((40, 30), (r.Pixels.Width, r.Pixels.Height));
        Assert.Equal(1f, r.Scale);
        Assert.Equal(new SpriteBorder(10, 10, 10, 10), r.Definition.Border);
        Assert.True(r.Pixels.GetAlpha(20, 15) > 0.99f);
    }

    /// <summary>
    /// The largest scale and the detail multiply, as in 1.5 × 2 = 3, until the page limit steps in:
    /// 1500 units at 2 would take 3000 pixels, so the scale drops to 2040 / 1500 = 1.36.
    /// </summary>
    [Theory]
    // width, height, declared largest scale, detail, expected pixels per unit
    [InlineData(40f, 30f, 1f, 1f, 1f)]
    [InlineData(40f, 30f, 1.5f, 1f, 1.5f)]
    [InlineData(40f, 30f, 1.5f, 2f, 3f)]
    [InlineData(40f, 30f, 1f, 1.25f, 1.25f)]
    // A screen-sized backdrop takes no extra detail from a large window, but keeps its own largest scale.
    [InlineData(720f, 1280f, 1f, 2f, 1f)]
    [InlineData(720f, 1280f, 1.2f, 2f, 1.2f)]
    // Nothing is drawn wider than a page allows.
    [InlineData(1500f, 200f, 2f, 1f, 2040f / 1500f)]
    public void Each_sprite_is_drawn_with_the_pixels_its_largest_scale_needs(float w, float h, float maxScale, float detail, float expected)
    {
        var d = new SpriteRegistry().Register("s", w, h, _ => { }, maxScale: maxScale);
        Assert.Equal(expected, SpriteRegistry.PixelScaleFor(d, detail, 2040), 4);
    }

    [Fact]
    public void A_shown_up_to_scope_sets_the_largest_scale_of_what_is_registered_inside_it()
    {
        var reg = new SpriteRegistry();
        using (reg.InGroup("g"))
        {
            // The scope supplies defaults until it is disposed, so a maxScale given to Register
            // wins over it, and a sprite registered afterwards is back at 1.
            using (reg.ShownUpTo(2f, softUpTo: 3f))
            {
                reg.Register("inside", 10, 10, _ => { });
                reg.Register("own", 10, 10, _ => { }, maxScale: 2.5f);
            }

            reg.Register("after", 10, 10, _ => { });
        }

        Assert.Equal((2f, 2.5f, 1f), (reg.Get("inside")!.MaxScale, reg.Get("own")!.MaxScale, reg.Get("after")!.MaxScale));
        // A sprite that declares its own largest scale does not take the scope's soft limit.
        Assert.Equal((3f, 2.5f, 1f), (reg.Get("inside")!.SoftUpTo, reg.Get("own")!.SoftUpTo, reg.Get("after")!.SoftUpTo));
        Assert.Equal("g", reg.Get("inside")!.Group);
    }

    /// <summary>
    /// Scales between steps go up to the next quarter, so 1.05 gives 1.25. The result stays between
    /// 1 and 2, and a scale that is not finite gives 1, not the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.05f, 1.25f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_window_larger_than_the_screen_asks_for_more_detail_in_quarter_steps(float viewScale, float expected) =>
        Assert.Equal(expected, SpriteRegistry.DetailFor(viewScale));

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_largest_scale_that_makes_no_sense_counts_as_one_with_a_warning(float maxScale)
    {
        // The capture must be in place before Register, which is where the scale is checked and
        // the warning logged.
        using var log = new LogCapture();
        var d = new SpriteRegistry().Register("odd", 10, 10, _ => { }, maxScale: maxScale);
        Assert.Equal(1f, d.MaxScale);
        Assert.True(log.Contains(LogLevel.Warning, "odd"));
    }

    [Fact]
    public void A_later_registration_replaces_the_sprite_in_place()
    {
        var reg = new SpriteRegistry();
        reg.Register("a", 10, 10, _ => { });
        reg.Register("b", 10, 10, _ => { });
        var v = reg.Version;
        // Registering the name again keeps its position, so "a" is still first in All and the
        // count stays at 2, yet the version must grow because the content changed.
        reg.Register("a", 20, 20, _ => { });
        Assert.Equal(2, reg.Count);
        Assert.Equal("a", reg.All[0].Name);
        Assert.Equal(new Vector2(20, 20), reg.Get("a")!.Size);
        Assert.True(reg.Version > v);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -1f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    public void Sizes_that_cannot_be_drawn_are_refused(float w, float h)
    {
        var reg = new SpriteRegistry();
        Assert.Throws<ArgumentOutOfRangeException>(() => reg.Register("bad", w, h, _ => { }));
        // A refused registration must leave nothing behind under its name.
        Assert.False(reg.Contains("bad"));
    }

    [Fact]
    public void Borders_wider_than_the_sprite_are_scaled_to_fit_with_a_warning()
    {
        using var log = new LogCapture();
        var reg = new SpriteRegistry();
        // Left and right add up to 40 on a width of 20, so they are scaled down until they sum to
        // 20. Top and bottom take 20 of 100 and stay as given.
        var d = reg.Register("thin", 20, 100, _ => { }, new SpriteBorder(20, 10, 20, 10));
        Assert.Equal(20f, d.Border.Left + d.Border.Right, 3);
        Assert.Equal(10f, d.Border.Top);
        Assert.True(log.Contains(LogLevel.Warning, "thin"));
    }

    [Fact]
    public void A_drawing_that_throws_is_logged_and_keeps_what_it_drew()
    {
        using var log = new LogCapture();
        var reg = new SpriteRegistry();
        reg.Register("broken", 10, 10, c =>
        {
            c.FillRect(0, 0, 5, 10, Red);
            throw new InvalidOperationException("oops");
        });
        // At a detail of 2 the sprite is 20 pixels wide and the part drawn before the throw covers
        // the first 10, so column 2 is filled and column 15 is empty.
        var r = SpriteRegistry.RasterizeAll(reg.All, 2f)[0];
        Assert.True(log.Contains(LogLevel.Error, "broken"));
        Assert.True(r.Pixels.GetAlpha(2, 10) > 0.99f);
        Assert.True(r.Pixels.GetAlpha(15, 10) < 0.01f);
    }

    [Fact]
    public void Rasterizing_in_bulk_keeps_order_and_shrinks_only_what_would_not_fit()
    {
        var reg = new SpriteRegistry();
        for (var i = 0; i < 40; i++)
        {
            // The drawing runs later, in RasterizeAll, and a for loop's variable is shared by its
            // lambdas. Capturing i itself would make each of these drawings see 40, its value
            // after the loop.
            var n = i;
            reg.Register("s" + i, 10 + i, 10, c => c.FillRect(0, 0, 10 + n, 10, Red));
        }

        reg.Register("huge", 1500, 200, c => c.FillRect(0, 0, 1500, 200, Red));
        reg.Register("screen", 720, 1280, c => c.FillRect(0, 0, 720, 1280, Red));
        var all = SpriteRegistry.RasterizeAll(reg.All, 2f, 2040);
        for (var i = 0; i < 40; i++)
        {
            Assert.Equal("s" + i, all[i].Definition.Name);
            // These sprites get the full detail of 2: s5 is 15 units wide and comes out at 30
            // pixels.
            Assert.Equal((10 + i) * 2, all[i].Pixels.Width);
        }

        // Results come in order of registration, so the 40 small sprites are followed by "huge" at
        // 40 and "screen" at 41.
        var huge = all[40];
        Assert.True(huge.Pixels.Width <= 2040);
        Assert.Equal(2040f / 1500f, huge.Scale, 4);

        // A screen-sized backdrop is shown 1:1, so it is drawn at one pixel per unit.
        Assert.Equal((720, 1280), (all[41].Pixels.Width, all[41].Pixels.Height));
    }
}

/// <summary>
/// Packs sprites of one flat shade each, so that a pixel read back from a page tells which sprite
/// it came from.
/// </summary>
public class SpriteAtlasTests
{
    /// <summary>
    /// The registered drawing is empty and never run; the definition just supplies name and size.
    /// The shade goes into the first of the four channels and the last, alpha, is opaque.
    /// </summary>
    private static RasterizedSprite Solid(string name, int w, int h, byte shade)
    {
        var reg = new SpriteRegistry();
        var def = reg.Register(name, w, h, _ => { });
        var px = new PixelBuffer(w, h);
        for (var i = 0; i < px.Pixels.Length; i += 4)
        {
            px.Pixels[i] = shade;
            px.Pixels[i + 3] = 255;
        }

        return new RasterizedSprite(def, px, 1f);
    }

    [Fact]
    public void Packed_sprites_stay_on_their_page_apart_and_keep_their_pixels()
    {
        // The fixed seed gives the same sizes on each run of the test.
        var rnd = new Random(7);
        var sprites = new List<RasterizedSprite>();
        for (var i = 0; i < 120; i++)
            sprites.Add(Solid("s" + i, rnd.Next(5, 120), rnd.Next(5, 120), (byte)(i + 1)));
        var atlas = SpriteAtlas.Build(sprites, pageSize: 512, padding: 2);

        Assert.Equal(120, atlas.Entries.Count);
        Assert.True(atlas.Pages.Count > 1, "a page of 512 cannot hold them all");
        var byPage = atlas.Entries.Values.GroupBy(e => e.Page);
        foreach (var page in byPage)
        {
            var list = page.ToList();
            var img = atlas.Pages[page.Key];
            foreach (var e in list)
            {
                // An entry's position and size leave out its padding, so 2 pixels must remain free
                // between it and all four page edges.
                Assert.True(e.X >= 2 && e.Y >= 2 && e.X + e.Width + 2 <= img.Width && e.Y + e.Height + 2 <= img.Height, $"{e} leaves its page");
                foreach (var o in list)
                {
                    if (o.Equals(e))
                        continue;
                    // Two entries are apart if a gap of at least 2 pixels separates them along
                    // either axis; the other axis may overlap.
                    var apart = e.X + e.Width + 2 <= o.X || o.X + o.Width + 2 <= e.X || e.Y + e.Height + 2 <= o.Y || o.Y + o.Height + 2 <= e.Y;
                    Assert.True(apart, $"{e} and {o} touch");
                }
            }
        }

        foreach (var (name, e) in atlas.Entries)
        {
            // Shades were given out as index plus one, so "s7" must hold 8, and a pixel never
            // written, being 0, matches no sprite.
            var shade = byte.Parse(name[1..]) + 1;
            var img = atlas.Pages[e.Page];
            byte At(int x, int y) => img.Pixels[((y * img.Width) + x) * 4];
            Assert.Equal(shade, At(e.X, e.Y));
            Assert.Equal(shade, At(e.X + e.Width - 1, e.Y + e.Height - 1));
            // Edges are repeated one pixel into the padding (half of it), corners included.
            Assert.Equal(shade, At(e.X - 1, e.Y + 2));
            Assert.Equal(shade, At(e.X + e.Width, e.Y + e.Height - 1));
            Assert.Equal(shade, At(e.X - 1, e.Y - 1));
        }
    }

    [Fact]
    public void Pages_are_trimmed_to_what_they_use()
    {
        var atlas = SpriteAtlas.Build([Solid("a", 50, 30, 9), Solid("b", 40, 20, 9)], pageSize: 1024, padding: 4);
        Assert.Single(atlas.Pages);
        // Side by side the two need 4 + 30 + 4 = 38 rows, so a height below 64 shows that the page
        // was cut down from 1024. It must also be a multiple of four.
        Assert.True(atlas.Pages[0].Height < 64);
        Assert.Equal(0, atlas.Pages[0].Height % 4);
    }

    [Fact]
    public void A_sprite_larger_than_a_page_is_left_out_with_an_error()
    {
        using var log = new LogCapture();
        // At 600 wide the first sprite exceeds the page of 512. It is dropped, but the build
        // carries on and packs the other.
        var atlas = SpriteAtlas.Build([Solid("big", 600, 10, 1), Solid("ok", 10, 10, 1)], pageSize: 512, padding: 2);
        Assert.False(atlas.TryGet("big", out _));
        Assert.True(atlas.TryGet("ok", out _));
        Assert.True(log.Contains(LogLevel.Error, "big"));
    }
}
