/*
 * Tests how far a sprite is enlarged on screen and when that exceeds what its registration allows.
 * DrawnScale.Of works from a world matrix, a shown size and a natural size, and OfImage does so
 * for an Image with its type and aspect setting. Exceeds then judges a scale against the sprite's
 * declared limits.
 */
using System.Numerics;
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class DrawnScaleTests
{
    /// <summary>
    /// Shown size is divided by the natural 40 by 20 on each axis, times the matrix's scale there,
    /// and the larger wins: 40 by 50 gives 1 and 2.5, so 2.5. The flip and the quarter turn need
    /// axis lengths, since single matrix entries may be negative or near zero.
    /// </summary>
    public static TheoryData<string, Matrix3x2, float, float, float> Cases => new()
    {
        { "natural size", Matrix3x2.Identity, 40f, 20f, 1f },
        { "node scaled up", Matrix3x2.CreateScale(1.5f), 40f, 20f, 1.5f },
        { "rectangle stretched on one axis", Matrix3x2.Identity, 40f, 50f, 2.5f },
        { "flipped by a negative scale", Matrix3x2.CreateScale(-1.2f, 1f), 40f, 20f, 1.2f },
        { "rotated a quarter turn", Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateScale(2f), 40f, 20f, 2f },
        { "shrunk", Matrix3x2.CreateScale(0.5f), 40f, 20f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_drawn_scale_is_the_larger_axis_of_what_the_art_becomes_on_screen(string what, Matrix3x2 world, float shownW, float shownH, float expected) =>
        Assert.True(MathF.Abs(DrawnScale.Of(world, shownW, shownH, new Vector2(40f, 20f)) - expected) < 1e-4f, what);

    /// <summary>
    /// The larger of the two limits counts, with some slack: at limit 1, 1.1 passes and 1.3 is
    /// flagged. With limits 1 and 3, a scale of 3 passes and 4 is flagged.
    /// </summary>
    [Theory]
    // drawn, declared largest scale, soft up to, flagged
    [InlineData(1f, 1f, 0f, false)]
    [InlineData(1.1f, 1f, 0f, false)]
    [InlineData(1.3f, 1f, 0f, true)]
    [InlineData(1.9f, 2f, 0f, false)]
    [InlineData(2.5f, 2f, 0f, true)]
    [InlineData(3f, 1f, 3f, false)]
    [InlineData(4f, 1f, 3f, true)]
    // A soft limit below the sharp one does not lower it.
    [InlineData(1.9f, 2f, 1f, false)]
    public void A_sprite_drawn_larger_than_it_declares_is_flagged(float drawn, float maxScale, float softUpTo, bool flagged)
    {
        var d = new SpriteRegistry().Register("s", 10, 10, _ => { }, maxScale: maxScale, softUpTo: softUpTo);
        Assert.Equal(flagged, DrawnScale.Exceeds(drawn, d));
    }

    /// <summary>
    /// Keeping aspect, 160 by 20 still shows the art at 40 by 20, so the scale is 1. The small
    /// nine-slice has borders adding up to 20 by 10, giving 10 / 20 = 0.5 and 8 / 10 = 0.8, and the
    /// larger is expected.
    /// </summary>
    public static TheoryData<string, ImageType, bool, float, float, float> ImageCases => new()
    {
        { "stretched", ImageType.Simple, false, 80f, 20f, 2f },
        { "kept in aspect inside a wide rectangle", ImageType.Simple, true, 160f, 20f, 1f },
        { "nine-slice stretched: only its borders count", ImageType.Sliced, false, 400f, 200f, 1f },
        { "nine-slice smaller than its borders shrinks them", ImageType.Sliced, false, 10f, 8f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void An_image_counts_what_it_really_stretches(string what, ImageType type, bool keepAspect, float rectW, float rectH, float expected)
    {
        var d = new SpriteRegistry().Register("s", 40, 20, _ => { }, new SpriteBorder(10, 5, 10, 5));
        var img = new Node("n").AddComponent<Image>();
        img.Type = type;
        img.PreserveAspect = keepAspect;
        // Matrix and rectangle are passed in directly, so the result does not depend on any layout
        // of the node.
        var scale = DrawnScale.OfImage(img, Matrix3x2.Identity, new Rect(0f, 0f, rectW, rectH), d);
        Assert.True(MathF.Abs(scale - expected) < 1e-4f, $"{what}: {scale}");
    }
}
