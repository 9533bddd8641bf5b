/*
 * Measures one engine step over a stage of 200 skeleton views that share a single figure
 * definition. Setup registers the figure, loads an empty scene, hangs the views under its root and
 * plays 120 frames, so timing begins with the animations already under way. Update is both that
 * warm-up step and the measured method, and it reads the views kept in the list that Setup filled.
 */
using BenchmarkDotNet.Attributes;
using Spirehold.Platform;

namespace Spirehold.Benchmarks;

/// <summary>One frame of 200 skeleton views: animation state, pose, world transforms and draw lists.</summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private const float Frame = 1f / 60f;
    private readonly List<SkeletonView> views = [];
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Skeletons.Register(Figure());
        engine.Scenes.Register("Stage", _ => { });
        engine.Scenes.Load("Stage");
        var root = engine.Scenes.Active!.Root;
        for (var i = 0; i < 200; i++)
        {
            var view = root.CreateChild("figure" + i).AddComponent<SkeletonView>();
            // Skin alternates by twos and animation by threes, so all four pairings occur: views 0
            // to 3 are red run, blue idle, red idle and blue run. In total 67 views run and 133
            // idle.
            view.InitialSkin = i % 2 == 0 ? "red" : "blue";
            view.StartingAnimation = i % 3 == 0 ? "run" : "idle";
            view.SkeletonName = "figure";
            views.Add(view);
        }

        // At 1/60 s a frame this plays two seconds, longer than one loop of either animation (0.6
        // s and 1.2 s).
        for (var i = 0; i < 120; i++)
            Update();
    }

    [Benchmark]
    public int Update()
    {
        engine.Step(Frame);
        // Returning the total makes the benchmark use every view's draw list, so the reads cannot
        // be dropped as dead code.
        var n = 0;
        foreach (var v in views)
            n += v.DrawItems.Count;
        return n;
    }

    /// <summary>A twelve-bone figure with a slot per bone and two looping animations.</summary>
    private static SkeletonData Figure()
    {
        var b = new SkeletonBuilder("figure");
        b.Bone("root").Bone("hips", "root", y: 40).Bone("chest", "hips", y: 25).Bone("head", "chest", y: 25);
        foreach (var side in new[] { "l", "r" })
        {
            var x = side == "l" ? -12f : 12f;
            b.Bone("upper_arm_" + side, "chest", x: x, y: 20).Bone("fore_arm_" + side, "upper_arm_" + side, y: -15)
                .Bone("thigh_" + side, "hips", x: x / 2, y: -5).Bone("shin_" + side, "thigh_" + side, y: -18);
        }

        b.Bone("weapon", "fore_arm_r", y: -12);
        // The root bone gets no slot, so the thirteen bones yield twelve slots.
        foreach (var bone in new[] { "thigh_l", "shin_l", "upper_arm_l", "fore_arm_l", "hips", "chest", "head", "thigh_r", "shin_r", "upper_arm_r", "fore_arm_r", "weapon" })
        {
            b.Slot(bone, bone, bone);
            b.Attach(bone, bone, "figure/" + bone, 12, 20);
        }

        b.Skin("red").Attach("chest", "chest", "figure/chest_red", 24, 28);
        b.Skin("blue").Attach("chest", "chest", "figure/chest_blue", 24, 28);
        var run = b.Animation("run", 0.6f);
        var idle = b.Animation("idle", 1.2f);
        foreach (var limb in new[] { "upper_arm_l", "upper_arm_r", "thigh_l", "thigh_r", "fore_arm_l", "shin_r" })
        {
            // The first and last keys hold the same angle and the last falls on the animation's
            // length, so a loop restarts without a jump.
            run.Rotate(limb, 0f, -30f, Ease.InOutSine).Rotate(limb, 0.3f, 30f, Ease.InOutSine).Rotate(limb, 0.6f, -30f);
            idle.Rotate(limb, 0f, -4f, Ease.InOutSine).Rotate(limb, 0.6f, 4f, Ease.InOutSine).Rotate(limb, 1.2f, -4f);
        }

        run.Translate("hips", 0f, 0f, 0f, Ease.OutQuad).Translate("hips", 0.15f, 0f, 4f, Ease.InQuad).Translate("hips", 0.3f, 0f, 0f).Event(0.3f, "step");
        idle.Scale("chest", 0f, 1f, Ease.InOutSine).Scale("chest", 0.6f, 1.03f, Ease.InOutSine).Scale("chest", 1.2f, 1f);
        return b.Build();
    }
}
