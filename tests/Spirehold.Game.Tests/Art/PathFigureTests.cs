/*
 * Plays the path boss's idle in each of its skins and holds the attachments it shows against the
 * box PathLayout.BossFigureSize. The skeleton is built once into a static field, and each skin
 * gets its own instance, posed at steps through the idle. Attachment corners are carried to world
 * space, scaled by PathPrefabs.BossScale and compared with the box.
 */
using System.Numerics;
using Spirehold.Game.PathModeArt;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Art;

public sealed class PathFigureTests
{
    private static readonly SkeletonData Boss = BuildBoss();

    private static SkeletonData BuildBoss()
    {
        var skeletons = new SkeletonRegistry();
        PathFigures.RegisterSkeletons(skeletons);
        return skeletons.Get(PathArtNames.BossSkeleton) ?? throw new InvalidOperationException("no boss skeleton");
    }

    public static TheoryData<int> BossSkins()
    {
        var d = new TheoryData<int>();
        for (var i = 1; i <= PathArtNames.BossSkinCount; i++)
            d.Add(i);
        return d;
    }

    /// <summary>The level checks trust the boss's box; a boss drawn taller runs under the top bar.</summary>
    [Theory]
    [MemberData(nameof(BossSkins))]
    public void EveryBossIdlesInsideTheBoxTheLevelChecksGiveIt(int skin)
    {
        var s = new SkeletonInstance(Boss);
        Assert.True(s.SetSkin(PathArtNames.BossSkin(skin)));
        var idle = Boss.FindAnimation(ConsString.idleName)!;
        var half = PathLayout.BossFigureSize.X / 2f;
        // The step is a twelfth of the duration, so the idle must last longer than zero for the
        // loop to end.
        for (var t = 0f; t <= idle.Duration; t += idle.Duration / 12f)
        {
            s.SetToSetupPose();
            idle.Apply(s, t);
            s.UpdateWorldTransform();
            foreach (var slot in s.Slots)
            {
                if (slot.Attachment is not { } a || !s.TryGetAttachmentMatrix(slot, out var m))
                    continue;
                // A turned bone can make any corner the outermost, so all four are measured, from
                // the attachment's centre.
                foreach (var corner in (Vector2[])[new(-a.Width / 2f, -a.Height / 2f), new(a.Width / 2f, -a.Height / 2f), new(-a.Width / 2f, a.Height / 2f), new(a.Width / 2f, a.Height / 2f)])
                {
                    var p = Vector2.Transform(corner, m) * PathPrefabs.BossScale;
                    Assert.True(p.Y <= PathLayout.BossFigureSize.Y, $"skin{skin} {slot.Name} reaches {p.Y:0.00} at {t:0.00} s");
                    Assert.True(MathF.Abs(p.X) <= half, $"skin{skin} {slot.Name} reaches x {p.X:0.00} at {t:0.00} s");
                }
            }
        }
    }
}
