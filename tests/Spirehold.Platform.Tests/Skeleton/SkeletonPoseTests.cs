/*
 * Checks the poses that skeleton data gives without an AnimationState in between: the setup pose,
 * the choice of skins, and animations applied straight to an instance at a given time. The
 * animation tests call ResetForAnimation, then Apply, then read bones and slots. The last tests
 * build small skeletons of their own, one of them full of mistakes, to check the builder's results
 * and error reports.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Skeleton;

public class SkeletonPoseTests
{
    private readonly SkeletonData data = SkeletonFixture.Hero();

    /// <summary>
    /// Compares to three decimals because turning by 90 degrees in floats leaves small errors where
    /// exact maths gives 0.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void SetupPoseChainsBonesAndPlacesAttachmentsOnTurnedBones()
    {
        var s = new SkeletonInstance(data);
        s.SetSkin("skin_kiem");

        AssertNear(new Vector2(0, 40), s.FindBone("body")!.WorldPosition);
        AssertNear(new Vector2(10, 60), s.FindBone("arm")!.WorldPosition);

        // The sword sits 25 up its arm; the arm is turned a quarter counter-clockwise, so it points left.
        Assert.True(s.TryGetAttachmentMatrix(s.FindSlot("weapon")!, out var m));
        // The arm's origin is (10, 60). Its quarter turn sends local up to world left, so 25 up
        // becomes 10 - 25 = -15. In the same way 5 to the local right becomes 5 up, and the length
        // stays 5: the matrix holds no scaling by the attachment's size.
        AssertNear(new Vector2(-15, 60), Vector2.Transform(Vector2.Zero, m));
        AssertNear(new Vector2(-15, 65), Vector2.Transform(new Vector2(5, 0), m));
    }

    [Fact]
    public void SetToSetupPoseUndoesManualChanges()
    {
        var s = new SkeletonInstance(data);
        // The bone is looked up once and read again after the reset, so the reset has to restore
        // the same object rather than swap it for a new one.
        var arm = s.FindBone("arm")!;
        arm.Rotation = 10;
        arm.X = 99;
        s.SetAttachment("body", null);
        s.FindSlot("body")!.Color = SkeletonFixture.Red;

        s.SetToSetupPose();

        Assert.Equal(90f, arm.Rotation);
        Assert.Equal(10f, arm.X);
        Assert.Equal("body", s.FindSlot("body")!.AttachmentName);
        Assert.Equal(Color.White, s.FindSlot("body")!.Color);
    }

    /// <summary>
    /// Skin_kiem has no body part, so the default one shows. Batman has no weapon and neither does
    /// the default skin, so that slot stays empty. The combined skin fills both slots.
    /// </summary>
    [Theory]
    [InlineData(null, "hero/body", null)]
    [InlineData("skin_kiem", "hero/body", "sword")]
    [InlineData("batman", "batman/body", null)]
    [InlineData("skin_kiem/batman", "batman/body", "sword")]
    public void SkinsChooseTheAttachmentsAndTheDefaultSkinFillsTheRest(string? skin, string body, string? weapon)
    {
        var s = new SkeletonInstance(data);
        if (skin != null)
            Assert.True(s.SetSkin(skin));
        Assert.Equal(body, s.FindSlot("body")!.Attachment?.Sprite);
        Assert.Equal(weapon, s.FindSlot("weapon")!.Attachment?.Sprite);
    }

    [Fact]
    public void SeveralSkinsAreWornTogetherAndLaterOnesWin()
    {
        var s = new SkeletonInstance(data);
        // Skin_kiem and skin_riu both fill the weapon slot, and the last one named supplies the
        // axe.
        Assert.True(s.SetSkin("batman", "skin_kiem", "skin_riu"));
        Assert.Equal("batman/body", s.FindSlot("body")!.Attachment!.Sprite);
        Assert.Equal("axe", s.FindSlot("weapon")!.Attachment!.Sprite);
        Assert.Equal("batman+skin_kiem+skin_riu", s.SkinName);
    }

    [Fact]
    public void AMissingSkinIsReportedAndTheLookIsKept()
    {
        using var log = new LogCapture();
        var s = new SkeletonInstance(data);
        s.SetSkin("skin_kiem");

        Assert.False(s.SetSkin("ninja turtle"));
        Assert.True(log.Contains(LogLevel.Warning, "ninja turtle"));
        Assert.Equal("sword", s.FindSlot("weapon")!.Attachment!.Sprite);

        // False means that at least one name was not found, not that nothing changed: the skins
        // that do exist are put on, and SkinName lists just those.
        Assert.False(s.SetSkin("batman", "no such weapon"));
        Assert.Equal("batman/body", s.FindSlot("body")!.Attachment!.Sprite);
        Assert.Equal("batman", s.SkinName);
    }

    /// <summary>
    /// Expected values are the setup value combined with the key value. Idle at 0.25 is halfway to
    /// 30, so 90 + 15 = 105. Run at 0.2 is 0.2 / 0.25 of the way to 10, so 40 + 8 = 48. Out-quad at
    /// half time gives 1 - 0.5 × 0.5 = 0.75, so the scale is 1.75.
    /// </summary>
    public static TheoryData<string, float, string, float> BoneKeys() => new()
    {
        // Linear rotation keys, added to the setup rotation of 90.
        { "idle", 0.25f, "arm.rotation", 105f },
        { "idle", 0.75f, "arm.rotation", 105f },
        { "idle", 1f, "arm.rotation", 90f },

        // A stepped key holds until the next key; a linear one leads into it.
        { "run", 0.2f, "body.y", 48f },
        { "run", 0.3f, "body.y", 50f },
        { "run", 0.49f, "body.y", 50f },

        // An eased key: out-quad from 1 to 2 times the setup scale.
        { "run", 0.25f, "body.scale", 1.75f },
        { "run", 0.6f, "body.scale", 2f },

        // After the last key the value holds.
        { "win", 0.3f, "arm.rotation", 0f },
    };

    [Theory]
    [MemberData(nameof(BoneKeys))]
    public void BoneKeysInterpolateByTheirCurves(string animation, float time, string property, float expected)
    {
        var s = new SkeletonInstance(data);
        s.ResetForAnimation();
        data.FindAnimation(animation)!.Apply(s, time);
        var body = s.FindBone("body")!;
        var arm = s.FindBone("arm")!;
        // An unknown property name gives NaN, which equals none of the expected values, so a
        // typing mistake in the table fails the test.
        var actual = property switch
        {
            "arm.rotation" => arm.Rotation,
            "body.y" => body.Y,
            "body.scale" => body.ScaleX,
            _ => float.NaN,
        };
        Assert.Equal(expected, actual, 3);
    }

    [Fact]
    public void SlotKeysSwapAttachmentsAndBlendColours()
    {
        var s = new SkeletonInstance(data);
        s.SetSkin("skin_kiem");
        var attack = data.FindAnimation("attack")!;
        var fx = s.FindSlot("fx")!;

        // One instance is sampled three times, with ResetForAnimation before each Apply. The times
        // fall before the flash at 0.1, during it, and after it is taken away at 0.3.
        s.ResetForAnimation();
        attack.Apply(s, 0.05f);
        Assert.Null(fx.Attachment);

        s.ResetForAnimation();
        attack.Apply(s, 0.2f);
        Assert.Equal("fx/flash", fx.Attachment!.Sprite);
        // 0.2 is half of the 0.4 s between the keys: white to red gives (1, 0.5, 0.5), and alpha 1
        // to 0 gives 0.5.
        Assert.Equal(new Color(1, 0.5f, 0.5f), s.FindSlot("body")!.Color);
        Assert.Equal(0.5f, s.FindSlot("weapon")!.Color.A, 4);

        s.ResetForAnimation();
        attack.Apply(s, 0.35f);
        Assert.Null(fx.Attachment);
    }

    [Fact]
    public void AlphaKeysKeepTheSlotsOwnTint()
    {
        var b = new SkeletonBuilder("tinted");
        b.Bone("root").Slot("glow", "root", "glow", new Color(0.2f, 0.4f, 0.6f, 1f));
        // The keys carry alpha alone. At half time alpha is 0.5, while red and blue must still be
        // the slot's own 0.2 and 0.6.
        b.Animation("fade", 1f).Alpha("glow", 0f, 1f).Alpha("glow", 1f, 0f);
        var d = b.Build();
        var s = new SkeletonInstance(d);
        s.ResetForAnimation();
        d.FindAnimation("fade")!.Apply(s, 0.5f);
        var c = s.FindSlot("glow")!.Color;
        Assert.Equal(0.2f, c.R, 4);
        Assert.Equal(0.6f, c.B, 4);
        Assert.Equal(0.5f, c.A, 4);
    }

    [Fact]
    public void BuilderMistakesAreLoggedAndLeftOut()
    {
        using var log = new LogCapture();
        var b = new SkeletonBuilder("broken");
        // The eight errors are the second root, hand's unknown parent, slot b's unknown bone, the
        // attachment to an unknown slot, the unknown skin y, the keys for hand and for b, which
        // were left out, and the key at time NaN. None of them throws, so the chain runs on to
        // Build.
        b.Bone("root").Bone("root").Bone("hand", "arm");
        b.Slot("a", "root").Slot("b", "nowhere");
        b.Skin("x").Attach("missing", "m", "sprite", 1, 1);
        b.CombineSkins("x/y", "x", "y");
        b.Animation("wave").Rotate("hand", 0f, 10f).Alpha("b", 0f, 1f).Rotate("root", 0.5f, 5f).Rotate("root", float.NaN, 1f);
        var d = b.Build();

        Assert.Equal(8, b.Errors.Count);
        Assert.Equal(8, log.Count(LogLevel.Error));
        Assert.Single(d.Bones);
        Assert.Single(d.Slots);
        var wave = d.FindAnimation("wave")!;
        // The one valid key, on root at 0.5, gives the only timeline. No length was passed to
        // Animation, so the duration is the time of that last key.
        Assert.Single(wave.Timelines);
        Assert.Equal(0.5f, wave.Duration);
        // The combined skin is still made from the part that exists.
        Assert.True(d.HasSkin("x/y"));
    }
}
