/*
 * Holds the layout rules for a path level against both hand-made data and the running scene.
 * PathLayout predicts boxes for grounds, bubbles, labels and items from level data alone, and
 * reports clashes as faults or warnings. The first tests feed it levels with one deliberate
 * overlap or a choice of sides. The later ones start a PathWorld, measure the live pictures in the
 * level's own units through Box, and check that they stay apart or lie inside the predicted boxes.
 */
using System.Numerics;
using Spirehold.Platform;
using static Spirehold.Game.Tests.PathMode.Fixture;

namespace Spirehold.Game.Tests.PathMode;

public class LayoutTests
{
    /// <summary>
    /// A start at the bottom with a score of 20, plus whatever grounds a case adds. The grounds are
    /// unconnected until Links is chained on.
    /// </summary>
    private static PathLevelData Base(params PathGroundData[] more) =>
        Level(TargetLevel.ClearAllEnemy, [G(0, 0f, -3.5f, ObjSpawnType.Ally, 20), .. more]);

    /// <summary>
    /// The columns are a name, the level, the start of an expected fault and the start of an
    /// expected warning; null for both means a clean level. An item without a fraction sits halfway
    /// along its link, so between (0, -3.5) and (0, 2.5) it is reported at (0, -0.5). In the last
    /// two cases the switch is a third of the way along: at (1.12, 0.35) it is on the grass, at
    /// (0.95, 0.1) on the rim.
    /// </summary>
    public static TheoryData<string, PathLevelData, string?, string?> Layouts() => new()
    {
        { "apart", Base(G(1, -1.5f, 0.8f, ObjSpawnType.Enemy, 5), G(2, 1.8f, 1.5f)).Links((0, 1), (1, 2)).With(WayfarerItemType.IncreaseScore, 5, 0, 1, 0.55f), null, null },
        // Two enemy squads side by side: whichever side one bubble takes, it lands on the other squad.
        { "bubble on a squad", Base(G(1, -1.2f, 0f, ObjSpawnType.Enemy, 40), G(2, 0.7f, 0f, ObjSpawnType.Enemy, 40), G(3, 2.6f, 0f, ObjSpawnType.Enemy, 40)), "the enemy bubble on ground 2 overlaps the enemy on ground", null },
        { "label on a label", Base(G(1, 0f, 2.5f)).Links((0, 1)).With(WayfarerItemType.IncreaseScore, 5, 0, 1).Tower(0f, -1.35f, 0.8f, 3), "the label of the IncreaseScore at (0, -0.5) overlaps the label of the tower", null },
        // Side by side with a sliver of grass between: they read as one.
        { "labels touching", Base(G(1, 0f, 2.5f)).Links((0, 1)).With(WayfarerItemType.IncreaseScore, 5, 0, 1).Tower(0.88f, -1.36f, 0.8f, 3), "the label of the IncreaseScore at (0, -0.5) touches the label of the tower", null },
        { "under the buttons", Base(G(1, 2.5f, -4.5f)).Links((0, 1)), "ground 1 leaves the field or runs under the buttons", null },
        { "under the map button", Base(G(1, -3.0f, 5.0f)).Links((0, 1)), "ground 1 leaves the field", null },
        { "past the right edge", Base(G(1, 4.0f, 0f)).Links((0, 1)), "ground 1 leaves the field", null },
        { "tree behind a ground", Decor(Base(G(1, 2f, 0f)).Links((0, 1)), "tree", 2.3f, -0.5f), null, "the tree at (2.3, -0.5) stands behind ground 1" },
        { "bush on a trail", Decor(Base(G(1, 0f, 2.5f)).Links((0, 1)), "bush", 0f, -1.2f), null, "the bush at (0, -1.2) stands on a trail" },
        { "item on a platform", Base(G(1, 0f, 0f)).Links((0, 1)).With(WayfarerItemType.MultiScore, 2, 0, 1, 0.9f), null, "ground 1 overlaps the MultiScore" },
        // A later ground's touch area lies over an earlier one: the tap meant for ground 1 would reach ground 2.
        { "ground under a later ground's touch area", Base(G(1, 0f, 1.5f), G(2, 0.3f, 0f)).Links((0, 1), (0, 2)), "the middle of ground 1 lies under the touch area of ground 2", null },
        { "ground above an earlier one's touch area", Base(G(1, 0.3f, 0f), G(2, 0f, 1.5f)).Links((0, 1), (0, 2)), null, null },
        // Inside the corner of the platform's box, but on the grass beside its rounded edge.
        { "switch by a platform's corner", Base(G(1, 0f, 0f), G(2, 3.36f, 1.05f)).Links((0, 1), (1, 2)).With(WayfarerItemType.Switch, 0, 1, 2, 1f / 3f), null, null },
        { "switch on a platform's rim", Base(G(1, 0f, 0f), G(2, 2.85f, 0.3f)).Links((0, 1), (1, 2)).With(WayfarerItemType.Switch, 0, 1, 2, 1f / 3f), null, "ground 1 overlaps the Switch" },
    };

    /// <summary>
    /// Adds to the level it is given and returns that same level, so it can wrap a chained
    /// expression in the table.
    /// </summary>
    private static PathLevelData Decor(PathLevelData level, string kind, float x, float y)
    {
        level.Decor.Add(new PathDecorData { Kind = kind, X = x, Y = y, Scale = 1f });
        return level;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void OverlapsAndTheFieldsEdgesAreFoundFromTheData(string name, PathLevelData level, string? fault, string? warning)
    {
        // An expected fault has to be among those found, and others may stand beside it. Where no
        // fault is expected the list must be empty.
        var (faults, warnings) = PathLayout.Clashes(level);
        if (fault == null)
            Assert.True(faults.Count == 0, name + ": " + string.Join("; ", faults));
        else
            Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
        if (warning != null)
            Assert.Contains(warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
        // Warnings must be absent when the case expects neither kind. A case with a fault may
        // raise warnings as well, and these are not checked.
        if (fault == null && warning == null)
            Assert.Empty(warnings);
    }

    [Fact]
    public void TheChecksRefuseALevelWhoseNumbersCannotBeRead()
    {
        // The colliding labels from the table again, this time through the full level check, which
        // must carry the layout's clash into its own faults.
        var level = Base(G(1, 0f, 2.5f, ObjSpawnType.Enemy, 5)).Links((0, 1)).With(WayfarerItemType.IncreaseScore, 5, 0, 1).Tower(0f, -1.35f, 0.8f, 3);
        var report = PathLevelChecks.Check(level, 900);
        Assert.Contains(report.Faults, f => f.Contains("overlaps the label of the tower", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1.0f, false)] // free on both sides: the right
    [InlineData(2.4f, true)] // free on both sides, near the right edge: inwards
    public void ABubbleHangsOnTheRightAndTurnsInwardsNearTheEdge(float x, bool left)
    {
        var level = Base(G(1, x, 0f, ObjSpawnType.Enemy, 5));
        Assert.Equal(left, PathLayout.BubbleOnLeft(level, level.Ground(1)!));
    }

    /// <summary>
    /// In both cases the neighbour is 1.65 units away, once to the right and once to the left. In
    /// the second the neighbour outweighs the nearby edge, which would otherwise turn the bubble
    /// inwards.
    /// </summary>
    [Theory]
    [InlineData(-1.2f, 0.45f, true)] // a ground close on the right: the left is free
    [InlineData(2.2f, 0.55f, false)] // near the edge, but a ground close on the left: the right is free
    public void ABubbleTakesTheSideAwayFromANeighbour(float x, float neighbourX, bool left)
    {
        var level = Base(G(1, x, 0f, ObjSpawnType.Enemy, 5), G(2, neighbourX, 0.1f));
        Assert.Equal(left, PathLayout.BubbleOnLeft(level, level.Ground(1)!));
        // The side chosen must also leave the level without faults, or avoiding the neighbour
        // would just have moved the clash.
        Assert.Empty(PathLayout.Clashes(level).Faults);
    }

    [Fact]
    public void AHintBadgeMakesWayForTheSquadsBubble()
    {
        var free = Base(G(1, -1.0f, 0f, ObjSpawnType.Enemy, 5));
        // The badge's place is relative to its ground: grounds at x = -1.0 and x = 2.4 give the
        // same 0.62, with the sign turned when the bubble takes the left side.
        Assert.Equal(new Vector2(-0.62f, 0.5f), PathLayout.HintBadgeAt(free, free.Ground(1)!));

        // Near the right edge the bubble hangs on the left, where the badge would go.
        var turned = Base(G(1, 2.4f, 0f, ObjSpawnType.Enemy, 5));
        Assert.True(PathLayout.BubbleOnLeft(turned, turned.Ground(1)!));
        Assert.Equal(new Vector2(0.62f, 0.5f), PathLayout.HintBadgeAt(turned, turned.Ground(1)!));
        Assert.Empty(PathLayout.Clashes(turned).Faults);
    }

    /// <summary>A live picture's box in the level's units.</summary>
    private static (Vector2 Min, Vector2 Max) Box(Node level, Node n)
    {
        // All four corners go through world space into the level's space before the smallest and
        // largest values are taken, so a scaled, mirrored or turned picture still gets an upright
        // box that encloses it.
        var r = n.LocalRect;
        Vector2[] corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        var pts = corners.Select(c => level.WorldToLocal(n.LocalToWorld(c))).ToList();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    /// <summary>
    /// The test is one-sided: the drawing must lie inside the predicted box, widened by the
    /// tolerance on all sides, and a smaller drawing passes.
    /// </summary>
    private static void Within(string what, (Vector2 Min, Vector2 Max) live, PathPart predicted, float tolerance)
    {
        var ok = live.Min.X >= predicted.Min.X - tolerance && live.Min.Y >= predicted.Min.Y - tolerance
            && live.Max.X <= predicted.Max.X + tolerance && live.Max.Y <= predicted.Max.Y + tolerance;
        Assert.True(ok, $"{what}: drawn at {live.Min} to {live.Max}, the layout has {predicted.Min} to {predicted.Max}");
    }

    /// <summary>In the fight the leader's bubble and its foe's stay apart, whichever side the leader comes from.</summary>
    [Theory]
    [InlineData(ObjSpawnType.Boss, -2f)]
    [InlineData(ObjSpawnType.Boss, 2f)]
    [InlineData(ObjSpawnType.Enemy, -2f)]
    [InlineData(ObjSpawnType.Enemy, 2f)]
    public void InAFightTheLeadersBubbleLeavesItsFoesBubbleClear(ObjSpawnType foe, float leaderX)
    {
        // The leader's 500 wins easily against 5, and the 9999 squad further up keeps a
        // ClearAllEnemy level from ending with this battle. The start at x = -2 or 2 decides the
        // side the leader comes from.
        var level = Level(foe == ObjSpawnType.Boss ? TargetLevel.KillBoss : TargetLevel.ClearAllEnemy,
                G(0, leaderX, -3.5f, ObjSpawnType.Ally, 500), G(1, 0f, 0f, foe, 5), G(2, 0f, 3.5f, ObjSpawnType.Enemy, 9999))
            .Links((0, 1), (1, 2));
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        var boss = PathBus.FindFirst<Boss>();
        var soldier = PathBus.FindAll<EnemyTeam>().FirstOrDefault(t => t._idGround == 1)?.soldierEnemyHasBubbleScore;
        // The foe is either a boss or the soldier on ground 1. The filter by ground leaves out the
        // far squad, and the two local functions below read whichever foe is there.
        Node FoeBubble() => boss?.bubbleScore ?? soldier!.bubbleScore!.Find("Bubble")!;
        bool Battling() => boss?.isBattling ?? soldier!.isBattling;

        w.Tap(1);
        // Waits up to six seconds for the battle, then 0.1 s more, so that the bubbles are
        // measured during the fight and not on the way to it.
        for (var t = 0f; t < 6f && !Battling(); t += w.Frame)
            w.Step();
        Assert.True(Battling());
        w.Run(0.1f);

        var root = LevelManager.Instance!.levelObject!.Node;
        var leader = Box(root, w.Leader.bubbleObj!);
        var other = Box(root, FoeBubble());
        // Two upright boxes are clear of each other as soon as one ends before the other begins,
        // sideways or in height. Edges that just meet count as apart.
        var apart = leader.Max.X <= other.Min.X || other.Max.X <= leader.Min.X || leader.Max.Y <= other.Min.Y || other.Max.Y <= leader.Min.Y;
        Assert.True(apart, $"leader's bubble {leader.Min} to {leader.Max}, foe's {other.Min} to {other.Max}");
    }

    /// <summary>
    /// In both levels the leader stops on ground 1 and walks on to ground 2. In the second the item
    /// is 0.18 of the way from y = -1.5 to 1.5, at about -0.96, just above the leader's stop.
    /// </summary>
    public static TheoryData<string, PathLevelData> Stops() => new()
    {
        // Overhead, the leader's bubble would lie on the next squad's number.
        {
            "beside a squad's number",
            Level(TargetLevel.ClearAllEnemy, G(0, 0.89f, -4f, ObjSpawnType.Ally, 18), G(1, -2.43f, -2.06f), G(2, -3.4f, -0.67f, ObjSpawnType.Enemy, 11), G(3, 2f, 2f, ObjSpawnType.Enemy, 5)).Links((0, 1), (1, 2), (0, 3))
        },
        // ...or on the label of an item further along the way.
        {
            "under an item's label",
            Level(TargetLevel.ClearAllEnemy, G(0, 0f, -4f, ObjSpawnType.Ally, 18), G(1, 0f, -1.5f), G(2, 0f, 1.5f, ObjSpawnType.Enemy, 5)).Links((0, 1), (1, 2)).With(WayfarerItemType.IncreaseScore, 5, 1, 2, 0.18f)
        },
    };

    /// <summary>Where the leader stops, its bubble leaves every number showing readable, and it goes back overhead for the next walk.</summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void AtAStopTheLeadersBubbleMakesWayForTheNumbersAround(string name, PathLevelData level)
    {
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        var root = LevelManager.Instance!.levelObject!.Node;
        // Place 0 is overhead. The bubble starts there, has to leave it at the stop, and returns
        // to it for the next walk.
        Assert.Equal(0, w.Leader.BubblePlace);
        w.Tap(1);
        w.Settle();
        w.Run(0.5f);

        var leader = Box(root, w.Leader.bubbleObj!);
        Assert.NotEqual(0, w.Leader.BubblePlace);
        var images = new List<Image>();
        root.GetComponentsInChildren(images);
        // Numbers are found by the sprite behind them, and hidden ones are skipped because they
        // cannot be covered.
        var numbers = images.Where(i => i.Node.ActiveInHierarchy && i.Sprite is PathArtNames.EnemyBubble or PathArtNames.ItemBubble).ToList();
        // Without this the loop below would pass on an empty list, proving nothing.
        Assert.NotEmpty(numbers);
        foreach (var number in numbers)
        {
            var other = Box(root, number.Node);
            var apart = leader.Max.X <= other.Min.X || other.Max.X <= leader.Min.X || leader.Max.Y <= other.Min.Y || other.Max.Y <= leader.Min.Y;
            Assert.True(apart, $"{name}: the leader's bubble {leader.Min} to {leader.Max} covers a number at {other.Min} to {other.Max}");
        }

        w.Tap(2);
        // Two frames after the tap the leader is walking and the bubble is back overhead, so it
        // does not wait for the next arrival.
        w.Step(2);
        Assert.True(w.Leader.isWalking);
        Assert.Equal(0, w.Leader.BubblePlace);
    }

    /// <summary>
    /// The columns are a name, where the leader stands, the boxes of the numbers around as lowest
    /// and highest corners, and the expected place. In the last case the number lies 1.4 to 1.6
    /// above the leader's position, which rules out place 0 and gives place 1.
    /// </summary>
    public static TheoryData<string, Vector2, (Vector2, Vector2)[], int> StopPlaces() => new()
    {
        { "open field", new Vector2(0f, 0f), [], 0 },
        { "below the map button, nothing beside", new Vector2(-3f, 3.9f), [], 2 },
        // Every place on the field touches the foe's number: the one covering least of it, never the
        // overhead place the map button hides.
        { "below the map button, a foe's number beside", new Vector2(-3f, 3.9f), [(new Vector2(-2.7f, 4.3f), new Vector2(-1.6f, 5.8f))], 4 },
        { "a number overhead", new Vector2(0f, 0f), [(new Vector2(-0.2f, 1.4f), new Vector2(0.2f, 1.6f))], 1 },
    };

    [Theory]
    [MemberData(nameof(StopPlaces))]
    public void AtAStopTheLeadersBubbleStaysOnTheFieldEvenWhenEveryPlaceTouchesANumber(string name, Vector2 standAt, (Vector2, Vector2)[] numbers, int expected)
    {
        var place = PathLayout.LeaderStopPlace(standAt, [.. numbers]);
        Assert.True(expected == place, $"{name}: place {place}, expected {expected}");
        // Checks the box as well as the index: staying on the field comes before keeping clear of
        // a number.
        Assert.True(PathLayout.Inside(PathLayout.LeaderBubble(standAt, place)), name);
    }

    [Theory]
    [InlineData(0.45f, true)] // the item stands just above the start: the bubble hangs beside the head
    [InlineData(0.9f, false)] // the item is far up the way: overhead
    public void AtTheStartTheLeadersBubbleHangsClearOfTheItemsAhead(float t, bool beside)
    {
        // The trail climbs 3.47 units, so at 0.45 the item is about 1.56 above the start, and at
        // 0.9 about 3.12.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0.87f, -4.07f, ObjSpawnType.Ally, 83), G(1, 1.54f, -0.6f, ObjSpawnType.Enemy, 5)).Links((0, 1)).With(WayfarerItemType.IncreaseScore, 47, 0, 1, t);
        Assert.Equal(beside, PathLayout.LeaderBubbleBeside(PathLayout.LeaderStartPlace(level)));
        Assert.DoesNotContain(PathLayout.Clashes(level).Warnings, c => c.StartsWith("the leader's bubble", StringComparison.Ordinal));
    }

    /// <summary>The scene draws bubbles and labels inside the boxes the checks reason about, on the side they chose.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(44)]
    [InlineData(46)]
    public void TheSceneDrawsItsBubblesWhereTheLayoutSays(int n)
    {
        var w = new PathWorld(n, store: PathWorld.Progress(n));
        w.Run(0.6f);
        var level = LevelManager.Instance!.levelObject!;
        var parts = PathLayout.Parts(level.data!);
        // Single makes a missing or doubled part name fail here, so the names must match the
        // layout's wording exactly.
        PathPart Part(string what) => parts.Single(p => p.What == what);
        var root = level.Node;
        var seen = 0;

        foreach (var team in PathBus.FindAll<EnemyTeam>())
        {
            var bubble = team.soldierEnemyHasBubbleScore!.bubbleScore!.Find("Bubble")!;
            Within("enemy bubble " + team._idGround, Box(root, bubble), Part("the enemy bubble on ground " + team._idGround), 0.02f);
            seen++;
        }

        foreach (var boss in PathBus.FindAll<Boss>())
        {
            Within("boss bubble", Box(root, boss.bubbleScore!), Part("the boss's bubble on ground " + boss.idGround), 0.02f);
            seen++;
        }

        Within("leader bubble", Box(root, w.Leader.bubbleObj!), Part("the leader's bubble"), 0.02f);
        // The bubble's bobbing is why the tolerance is 0.08 here and 0.02 for the others.
        foreach (var help in PathBus.FindAll<SaveHostage>())
        {
            // The help bubble bobs.
            Within("help bubble", Box(root, help.bubbleHelp!), Part("the hostage's help bubble"), 0.08f);
            seen++;
        }

        // Tower labels are left out because the loop below goes through ItemScore objects, and a
        // tower's label could otherwise be picked as the nearest.
        var labels = parts.Where(p => p.What.StartsWith("the label of the ", StringComparison.Ordinal) && !p.What.Contains("tower", StringComparison.Ordinal)).ToList();
        foreach (var score in PathBus.FindAll<ItemScore>())
        {
            var pill = score.bubbleScoreTxt!.Node.Parent!;
            var live = Box(root, pill);
            var centre = (live.Min + live.Max) / 2f;
            // Several items can be of the same kind, so a drawn label is paired with the predicted
            // one whose centre is nearest, and then held to its box.
            var near = labels.MinBy(p => Vector2.Distance((p.Min + p.Max) / 2f, centre));
            Within("label of " + score.itemType, live, near, 0.02f);
            seen++;
        }

        foreach (var g in level.data!.Grounds)
            Assert.Equal(PathLayout.HintBadgeAt(level.data, g), w.Ground(g.Id).hint!.Position);
        // The loops above pass when they find nothing, so at least three bubbles or labels must
        // have been compared. The leader's own bubble is not counted.
        Assert.True(seen >= 3, $"level {n} showed {seen} bubbles and labels");
    }
}
