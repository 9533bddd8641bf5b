/*
 * Builds the skeleton data that the animation, pose and view tests share. Hero makes a new builder
 * on each call and adds bones, slots, attachments, skins and animations, in that order, since
 * later parts refer to earlier ones by name. The tests' expected numbers follow from the offsets,
 * key times and lengths here, so a change to one needs the other.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Skeleton;

/// <summary>A small hero: body on a root, an arm turned a quarter, a weapon slot and an effect slot.</summary>
internal static class SkeletonFixture
{
    public static readonly Color Red = new(1, 0, 0);

    public static SkeletonData Hero()
    {
        var b = new SkeletonBuilder("hero");
        b.Bone("root").Bone("body", "root", y: 40).Bone("arm", "body", x: 10, y: 20, rotation: 90);
        // The weapon slot names an attachment that the default skin lacks, so it stays empty until
        // a skin supplies one.
        b.Slot("body", "body", "body").Slot("weapon", "arm", "weapon").Slot("fx", "root");
        b.Attach("body", "body", "hero/body", 40, 60);
        b.Attach("fx", "flash", "fx/flash", 30, 30);
        b.Skin("batman").Attach("body", "body", "batman/body", 42, 60);
        b.Skin("skin_kiem").Attach("weapon", "weapon", "sword", 10, 50, y: 25);
        b.Skin("skin_riu").Attach("weapon", "weapon", "axe", 20, 40, y: 20);
        b.CombineSkins("skin_kiem/batman", "batman", "skin_kiem");

        // Rotation keys: linear up and back. Translation: a stepped hop. Scale: eased growth.
        b.Animation("idle", 1f).Rotate("arm", 0f, 0f).Rotate("arm", 0.5f, 30f).Rotate("arm", 1f, 0f);
        b.Animation("run", 0.5f)
            .Translate("body", 0f, 0f, 0f).Translate("body", 0.25f, 0f, 10f, KeyCurve.Stepped).Translate("body", 0.5f, 0f, 0f)
            .Scale("body", 0f, 1f, Ease.OutQuad).Scale("body", 0.5f, 2f);
        b.Animation("attack", 0.4f)
            .Attachment("fx", 0f, null).Attachment("fx", 0.1f, "flash").Attachment("fx", 0.3f, null)
            .Color("body", 0f, Color.White).Color("body", 0.4f, Red)
            .Alpha("weapon", 0f, 1f).Alpha("weapon", 0.4f, 0f)
            .Event(0.2f, "hit", intValue: 7);
        // The only keys sit at 0, so the 0.6 s length comes from the number given here.
        b.Animation("win", 0.6f).Rotate("arm", 0f, -90f).Event(0f, "cheer");
        return b.Build();
    }
}
