using Spirehold.Platform;

namespace Spirehold.Game.Art;

/// <summary>A pose: per bone an added rotation, an offset and a scale (unnamed bones rest in setup).</summary>
internal sealed class Pose
{
    public readonly Dictionary<string, (float R, float X, float Y, float Sx, float Sy)> Bones = new(StringComparer.Ordinal);

    private (float R, float X, float Y, float Sx, float Sy) Get(string bone) =>
        Bones.TryGetValue(bone, out var v) ? v : (0f, 0f, 0f, 1f, 1f);

    public Pose R(string bone, float degrees)
    {
        var v = Get(bone);
        Bones[bone] = (degrees, v.X, v.Y, v.Sx, v.Sy);
        return this;
    }

    public Pose T(string bone, float x, float y)
    {
        var v = Get(bone);
        Bones[bone] = (v.R, x, y, v.Sx, v.Sy);
        return this;
    }

    public Pose S(string bone, float sx, float sy)
    {
        var v = Get(bone);
        Bones[bone] = (v.R, v.X, v.Y, sx, sy);
        return this;
    }

    public Pose Copy()
    {
        var p = new Pose();
        foreach (var kv in Bones)
            p.Bones[kv.Key] = kv.Value;
        return p;
    }
}

/// <summary>
/// Keys whole poses into an animation: every bone of the figure is keyed at every pose time, so
/// poses blend cleanly whatever each one names.
/// </summary>
internal sealed class Poser
{
    private readonly SkeletonBuilder.AnimationBuilder anim;
    private readonly string[] bones;
    private readonly string prefix;
    private readonly float mirror;

    /// <param name="mirrored">The figure faces left: poses written for a right-facing figure are flipped.</param>
    public Poser(SkeletonBuilder.AnimationBuilder anim, string[] bones, string prefix = "", bool mirrored = false)
    {
        this.anim = anim;
        this.bones = bones;
        this.prefix = prefix;
        mirror = mirrored ? -1f : 1f;
    }

    public SkeletonBuilder.AnimationBuilder Anim => anim;

    public Poser Key(float time, Pose pose, KeyCurve? curve = null)
    {
        var c = curve ?? KeyCurve.Eased(Ease.InOutSine);
        foreach (var b in bones)
        {
            var v = pose.Bones.TryGetValue(b, out var x) ? x : (0f, 0f, 0f, 1f, 1f);
            anim.Rotate(prefix + b, time, v.Item1 * mirror, c);
            anim.Translate(prefix + b, time, v.Item2 * mirror, v.Item3, c);
            anim.Scale(prefix + b, time, v.Item4, v.Item5, c);
        }

        return this;
    }
}
