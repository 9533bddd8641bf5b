using System.Globalization;
using System.Numerics;

namespace Spirehold.Game;

/// <summary>What a footprint is: what may touch what depends on it.</summary>
public enum PathPartKind
{
    /// <summary>A ground's platform.</summary>
    Ground,

    /// <summary>A character standing at the start: the leader, an enemy, a boss, the hostage.</summary>
    Figure,

    /// <summary>An item's, trap's, flag's or tower's picture.</summary>
    Art,

    /// <summary>A number bubble or label: it must stay clear of everything else to be read.</summary>
    Label,
}

/// <summary>The box one picture of a level takes at the start, in world units.</summary>
public readonly record struct PathPart(int Owner, PathPartKind Kind, string What, Vector2 Min, Vector2 Max)
{
    public static PathPart Box(int owner, PathPartKind kind, string what, Vector2 centre, Vector2 size) =>
        new(owner, kind, what, centre - (size / 2f), centre + (size / 2f));

    public bool Overlaps(in PathPart o, float slack) =>
        MathF.Min(Max.X, o.Max.X) - MathF.Max(Min.X, o.Min.X) > slack
        && MathF.Min(Max.Y, o.Max.Y) - MathF.Max(Min.Y, o.Min.Y) > slack;
}

/// <summary>
/// Where a level's pictures stand when it starts: platforms, characters, number bubbles, items and
/// their labels, towers. The prefabs draw with these sizes and the scene asks here which side a
/// bubble hangs on, so the level checks can tell from the data alone whether anything overlaps or
/// leaves the field.
/// </summary>
public static class PathLayout
{
    public static readonly Vector2 GroundCentre = new(0f, -0.16f);
    public static readonly Vector2 GroundSize = new(1.8f, 1.2f);

    /// <summary>The platform the ground's picture draws, inside its transparent margin.</summary>
    public static readonly Vector2 PlatformSize = new(1.72f, 1.04f);

    /// <summary>
    /// The platform is a paved face over a rim, two ellipses (outline included) from the ground's
    /// point: the corners of its box are grass, and what stands there covers nothing.
    /// </summary>
    public static readonly (Vector2 Centre, Vector2 Radii)[] PlatformShape = [(new(0f, -0.06f), new(0.82f, 0.394f)), (new(0f, -0.235f), new(0.844f, 0.444f))];

    /// <summary>A ground's touch area, from its point: the platform and whoever stands on it.</summary>
    public static readonly Vector2 TouchAreaCentre = new(0f, 0.45f);

    public static readonly Vector2 TouchAreaSize = new(1.9f, 2.1f);

    public static readonly Vector2 LeaderBubbleAt = new(0f, 1.5f);
    public static readonly Vector2 LeaderBubbleSize = new(1.0f, 0.7f);

    /// <summary>Where an enemy squad's one or two soldiers stand, around their ground's centre.</summary>
    public static readonly Vector2 EnemyLeftPoint = new(-0.3f, 0.14f);
    public static readonly Vector2 EnemyRightPoint = new(0.28f, -0.12f);

    /// <summary>From the soldier carrying it to an enemy bubble hanging on its right.</summary>
    public static readonly Vector2 EnemyBubbleOffset = new(0.8f, 0.162f);
    public static readonly Vector2 EnemyBubbleSize = new(0.92f, 0.62f);

    /// <summary>The box the boss figure stands in, its feet at the ground's point.</summary>
    public static readonly Vector2 BossFigureSize = new(1.4f, 2.0f);

    public static readonly Vector2 BossBubbleOffset = new(1.3f, 1.35f);
    public static readonly Vector2 BossBubbleSize = new(1.25f, 0.8f);

    public static readonly Vector2 HelpBubbleOffset = new(0.55f, 1.15f);
    public static readonly Vector2 HelpBubbleSize = new(1.0f, 0.7f);

    public static readonly Vector2 ItemBubbleSize = new(0.86f, 0.44f);

    /// <summary>How far an enemy soldier and a boss step aside when the leader comes.</summary>
    public const float EnemyStepAside = 0.35f;

    public const float BossStepAside = 0.6f;

    /// <summary>Grounds right of this x hang their bubbles on the left when both sides are equally free.</summary>
    public const float BubbleInwardFromX = 1.6f;

    /// <summary>What the camera shows of a 9-unit backdrop, less the buttons' bands (top bar, map button, hint and skip).</summary>
    public const float FieldHalfWidth = 4.5f;

    public const float FieldBottom = -4.9f;

    public const float FieldTop = 6.45f;

    /// <summary>The map button's corner (top left).</summary>
    public static readonly Vector2 MapButtonCorner = new(-3.25f, 5.15f);

    /// <summary>How far two boxes may run into each other before it shows.</summary>
    public const float Slack = 0.04f;

    /// <summary>Two number bubbles or labels keep this much grass between them, so they read as two.</summary>
    public const float LabelGap = 0.06f;

    /// <summary>Whether the enemy squad or boss on <paramref name="ground"/> hangs its bubble on its left.</summary>
    public static bool BubbleOnLeft(PathLevelData level, PathGroundData ground)
    {
        var others = Parts(level, withBubbles: false).Where(p => p.Owner != ground.Id).ToList();
        int Clashes(bool left)
        {
            var bubble = SquadBubble(ground, left);
            var n = others.Count(o => Meets(bubble, o, o.Kind == PathPartKind.Label ? -LabelGap : Slack));
            // The squad steps aside when the leader comes: its bubble must stay on screen either way.
            var step = new Vector2(ground.Spawn == ObjSpawnType.Boss ? BossStepAside : EnemyStepAside, 0f);
            var stepped = bubble with { Min = bubble.Min + step, Max = bubble.Max + step };
            var back = bubble with { Min = bubble.Min - step, Max = bubble.Max - step };
            return n + (Inside(bubble) && Inside(stepped) && Inside(back) ? 0 : 10);
        }

        var l = Clashes(true);
        var r = Clashes(false);
        return l == r ? ground.X > BubbleInwardFromX : l < r;
    }

    /// <summary>
    /// Where the leader's bubble may hang, from the leader's feet, in order of preference: overhead,
    /// raised, beside the head on the right or the left, higher, then lower (those beside with the tail
    /// turned to the head).
    /// </summary>
    public static readonly Vector2[] LeaderBubblePlaces = [LeaderBubbleAt, new(0f, 2.05f), new(0.82f, 1.2f), new(-0.82f, 1.2f), new(0.82f, 1.75f), new(-0.82f, 1.75f), new(0.85f, 0.95f), new(-0.85f, 0.95f)];

    /// <summary>Whether the leader's bubble at place <paramref name="place"/> hangs beside the head rather than over it.</summary>
    public static bool LeaderBubbleBeside(int place) => LeaderBubblePlaces[place].X != 0f;

    /// <summary>The leader's bubble at place <paramref name="place"/> with the leader at <paramref name="standAt"/>.</summary>
    public static PathPart LeaderBubble(Vector2 standAt, int place) =>
        PathPart.Box(-1, PathPartKind.Label, "the leader's bubble", standAt + LeaderBubblePlaces[place], LeaderBubbleSize);

    /// <summary>
    /// Where the leader's bubble hangs at a stop, among the numbers showing around it: the first of
    /// its places on the field clear of them all; when every place on the field touches one, the
    /// place that covers the least of them; overhead only when no place is on the field, so a
    /// corner's button never hides the leader's own number.
    /// </summary>
    public static int LeaderStopPlace(Vector2 standAt, List<(Vector2 Min, Vector2 Max)> numbers)
    {
        var best = -1;
        var bestCovered = float.MaxValue;
        for (var place = 0; place < LeaderBubblePlaces.Length; place++)
        {
            var box = LeaderBubble(standAt, place);
            if (!Inside(box))
                continue;
            var covered = 0f;
            foreach (var (min, max) in numbers)
            {
                var w = MathF.Min(box.Max.X, max.X) - MathF.Max(box.Min.X, min.X) + LabelGap;
                var h = MathF.Min(box.Max.Y, max.Y) - MathF.Max(box.Min.Y, min.Y) + LabelGap;
                if (w > 0f && h > 0f)
                    covered += w * h;
            }

            if (covered <= 0f)
                return place;
            if (covered < bestCovered)
            {
                best = place;
                bestCovered = covered;
            }
        }

        return Math.Max(best, 0);
    }

    /// <summary>
    /// Where the leader's bubble hangs at the start: the first of its places on the field clear of
    /// every other picture (but the platforms) at the start, overhead when none is.
    /// </summary>
    public static int LeaderStartPlace(PathLevelData level) =>
        level.Grounds.FirstOrDefault(g => g.Spawn == ObjSpawnType.Ally) is { } ally ? LeaderStartPlace(level, ally) : 0;

    private static int LeaderStartPlace(PathLevelData level, PathGroundData ally)
    {
        var others = Parts(level, withBubbles: false);
        foreach (var g in level.Grounds)
        {
            if (g.Spawn is ObjSpawnType.Enemy or ObjSpawnType.Boss)
                others.Add(SquadBubble(g, BubbleOnLeft(level, g)));
        }

        for (var place = 0; place < LeaderBubblePlaces.Length; place++)
        {
            var box = PathPart.Box(ally.Id, PathPartKind.Label, "", ally.Position + LeaderBubblePlaces[place], LeaderBubbleSize);
            if (Inside(box) && !others.Any(p => p.Owner != ally.Id && p.Kind != PathPartKind.Ground && Meets(box, p, p.Kind == PathPartKind.Label ? -LabelGap : Slack)))
                return place;
        }

        return 0;
    }


    /// <summary>Where a ground's hint badge may go, in order of preference: beside the squad, left or right, lower, on the platform's front, further out, above.</summary>
    private static readonly Vector2[] HintPlaces = [new(-0.62f, 0.5f), new(0.62f, 0.5f), new(-0.62f, -0.1f), new(0.62f, -0.1f), new(0f, -0.45f), new(-0.95f, 0.15f), new(0.95f, 0.15f), new(0f, 1.25f)];

    /// <summary>The hint badge's size as it shows (its picture popped in at 0.4).</summary>
    public static readonly Vector2 HintBadgeSize = new(0.64f, 0.64f);

    /// <summary>Where the hint badge of <paramref name="ground"/> shows: the first place clear of every number bubble and label.</summary>
    public static Vector2 HintBadgeAt(PathLevelData level, PathGroundData ground)
    {
        var labels = Parts(level).Where(p => p.Kind == PathPartKind.Label).ToList();
        foreach (var at in HintPlaces)
        {
            var badge = PathPart.Box(ground.Id, PathPartKind.Label, "", ground.Position + at, HintBadgeSize);
            if (Inside(badge) && !labels.Any(l => badge.Overlaps(l, -LabelGap)))
                return at;
        }

        return HintPlaces[0];
    }

    /// <summary>The grounds the hint numbers: 1 up to the boss's or the hostage's ground, or all.</summary>
    public static IEnumerable<PathGroundData> HintGrounds(PathLevelData level)
    {
        var limit = int.MaxValue;
        if (level.Grounds.FirstOrDefault(g => g.Spawn == ObjSpawnType.Boss) is { } boss)
            limit = boss.Id;
        else if (level.Items.FirstOrDefault(i => i.Type == WayfarerItemType.SaveHostage) is { } hostage)
            limit = PathLevelReader.ItemGround(hostage);
        return level.Grounds.Where(g => g.Id > 0 && g.Id <= limit);
    }

    /// <summary>Where a lone enemy stands: on the side away from its bubble, so the bubble rests over its ground.</summary>
    public static Vector2 LoneEnemyPoint(bool bubbleLeft) => bubbleLeft ? EnemyRightPoint : EnemyLeftPoint;

    /// <summary>The soldier of a squad of two that carries the bubble: the one on the bubble's side.</summary>
    public static Vector2 BubbleCarrierPoint(bool bubbleLeft) => bubbleLeft ? EnemyLeftPoint : EnemyRightPoint;

    /// <summary>
    /// Whether two footprints run into each other by more than <paramref name="slack"/>: boxes, but
    /// against a platform the platform's own rounded shape.
    /// </summary>
    public static bool Meets(in PathPart a, in PathPart b, float slack)
    {
        if (!a.Overlaps(b, slack))
            return false;
        if ((a.Kind == PathPartKind.Ground) == (b.Kind == PathPartKind.Ground))
            return true;
        var (ground, other) = a.Kind == PathPartKind.Ground ? (a, b) : (b, a);
        var at = ((ground.Min + ground.Max) / 2f) - GroundCentre;
        foreach (var (centre, radii) in PlatformShape)
        {
            // In units of the ellipse's radii it is a circle; the box's nearest point tells.
            var r = radii - new Vector2(MathF.Max(slack, 0f));
            var c = at + centre;
            var near = Vector2.Clamp(c, other.Min, other.Max);
            var d = (near - c) / r;
            if (d.LengthSquared() < 1f)
                return true;
        }

        return false;
    }

    public static bool Inside(in PathPart p) =>
        p.Min.X >= -FieldHalfWidth && p.Max.X <= FieldHalfWidth && p.Min.Y >= FieldBottom && p.Max.Y <= FieldTop
        && !(p.Min.X < MapButtonCorner.X && p.Max.Y > MapButtonCorner.Y);

    /// <summary>Every footprint of the level at its start, bubbles included.</summary>
    public static List<PathPart> Parts(PathLevelData level) => Parts(level, withBubbles: true);

    private static List<PathPart> Parts(PathLevelData level, bool withBubbles)
    {
        var parts = new List<PathPart>();
        foreach (var g in level.Grounds)
        {
            var at = g.Position;
            parts.Add(PathPart.Box(g.Id, PathPartKind.Ground, "ground " + Dec(g.Id), at + GroundCentre, PlatformSize));
            switch (g.Spawn)
            {
                case ObjSpawnType.Ally:
                    parts.Add(PathPart.Box(g.Id, PathPartKind.Figure, "the leader", at + new Vector2(0f, 0.55f), new Vector2(0.7f, 1.1f)));
                    parts.Add(PathPart.Box(g.Id, PathPartKind.Label, "the leader's bubble", at + LeaderBubblePlaces[withBubbles ? LeaderStartPlace(level, g) : 0], LeaderBubbleSize));
                    parts.Add(new PathPart(g.Id, PathPartKind.Art, "the start flag", at + new Vector2(0.45f, -0.02f), at + new Vector2(1.01f, 0.74f)));
                    break;
                case ObjSpawnType.Enemy:
                    var left = withBubbles && BubbleOnLeft(level, g);
                    if (PathRules.EnemySoldiers(g.Score) > 1)
                    {
                        parts.Add(Soldier(g, EnemyLeftPoint));
                        parts.Add(Soldier(g, EnemyRightPoint));
                    }
                    else
                    {
                        parts.Add(Soldier(g, LoneEnemyPoint(left)));
                    }

                    if (withBubbles)
                        parts.Add(SquadBubble(g, left));
                    break;
                case ObjSpawnType.Boss:
                    parts.Add(PathPart.Box(g.Id, PathPartKind.Figure, "the boss on ground " + Dec(g.Id), at + new Vector2(0f, BossFigureSize.Y / 2f), BossFigureSize));
                    if (withBubbles)
                        parts.Add(SquadBubble(g, BubbleOnLeft(level, g)));
                    break;
            }
        }

        for (var i = 0; i < level.Items.Count; i++)
            AddItem(parts, level, level.Items[i], -1 - i);
        for (var i = 0; i < level.Towers.Count; i++)
        {
            var t = level.Towers[i];
            var at = new Vector2(t.X, t.Y);
            var owner = -1000 - i;
            var name = $"the tower at ({F(t.X)}, {F(t.Y)})";
            parts.Add(new PathPart(owner, PathPartKind.Art, name, at + new Vector2(-0.5f, -0.1f), at + new Vector2(0.5f, 1.5f)));
            parts.Add(PathPart.Box(owner, PathPartKind.Label, "the label of " + name, at + new Vector2(0f, 1.85f), ItemBubbleSize));
        }

        return parts;
    }

    private static PathPart Soldier(PathGroundData g, Vector2 point) =>
        PathPart.Box(g.Id, PathPartKind.Figure, "the enemy on ground " + Dec(g.Id), g.Position + point + new Vector2(0f, 0.38f), new Vector2(0.6f, 0.78f));

    /// <summary>The bubble of the enemy squad or boss on <paramref name="g"/>, hung on the given side.</summary>
    public static PathPart SquadBubble(PathGroundData g, bool left)
    {
        var side = left ? -1f : 1f;
        if (g.Spawn == ObjSpawnType.Boss)
            return PathPart.Box(g.Id, PathPartKind.Label, "the boss's bubble on ground " + Dec(g.Id), g.Position + new Vector2(BossBubbleOffset.X * side, BossBubbleOffset.Y), BossBubbleSize);
        var carrier = PathRules.EnemySoldiers(g.Score) > 1 ? BubbleCarrierPoint(left) : LoneEnemyPoint(left);
        var at = g.Position + carrier + new Vector2(EnemyBubbleOffset.X * side, EnemyBubbleOffset.Y);
        return PathPart.Box(g.Id, PathPartKind.Label, "the enemy bubble on ground " + Dec(g.Id), at, EnemyBubbleSize);
    }

    private static void AddItem(List<PathPart> parts, PathLevelData level, PathItemData it, int owner)
    {
        var at = PathLevelReader.ItemPosition(level, it);
        var name = $"the {it.Type} at ({F(at.X)}, {F(at.Y)})";
        void Art(float bottom, Vector2 size) =>
            parts.Add(new PathPart(owner, PathPartKind.Art, name, at + new Vector2(-size.X / 2f, bottom), at + new Vector2(size.X / 2f, bottom + size.Y)));
        void Label(float low, float high) =>
            parts.Add(new PathPart(owner, PathPartKind.Label, "the label of " + name, at + new Vector2(-ItemBubbleSize.X / 2f, low - (ItemBubbleSize.Y / 2f)), at + new Vector2(ItemBubbleSize.X / 2f, high + (ItemBubbleSize.Y / 2f))));

        if (it.Plain)
        {
            Art(0.08f, new Vector2(0.56f, 0.63f));
            Label(0.92f, 0.92f);
            return;
        }

        switch (it.Type)
        {
            // Two pictures may stand for one kind (potion or gem, chest or star): the box holds either, bobbing.
            case WayfarerItemType.IncreaseScore:
            case WayfarerItemType.MultiScore:
            case WayfarerItemType.DecreasePercentScore:
                Art(0.05f, new Vector2(0.8f, 0.81f));
                Label(0.92f, 1.06f);
                break;
            case WayfarerItemType.DecreaseScoreEffect:
                Art(0.05f, new Vector2(0.58f, 0.81f));
                Label(1.06f, 1.06f);
                break;
            case WayfarerItemType.DecreaseScore:
                Art(-0.1f, new Vector2(0.92f, 0.56f));
                Label(0.70f, 0.74f);
                break;
            case WayfarerItemType.DecreaseScoreCanHide:
                Art(-0.29f, new Vector2(1.0f, 0.86f));
                Label(0.92f, 0.92f);
                break;
            case WayfarerItemType.Switch:
                Art(-0.13f, new Vector2(0.8f, 0.75f));
                break;
            case WayfarerItemType.SolvingEffect:
                Art(0.05f, new Vector2(0.64f, 0.77f));
                break;
            case WayfarerItemType.SaveHostage:
                // The hostage stands on its ground; only its help bubble must stay clear.
                var ground = PathLevelReader.ItemGround(it);
                parts.Add(PathPart.Box(ground, PathPartKind.Figure, "the hostage", at + new Vector2(0f, 0.5f), new Vector2(0.7f, 1.0f)));
                parts.Add(PathPart.Box(ground, PathPartKind.Label, "the hostage's help bubble", at + HelpBubbleOffset, HelpBubbleSize));
                break;
        }
    }

    /// <summary>
    /// Footprints that run into each other or off the field. A bubble or label over another one or over
    /// a character cannot be read, and anything under the buttons is hidden: those are faults. A
    /// picture or label over another ground's platform only crowds it: a warning.
    /// </summary>
    public static (List<string> Faults, List<string> Warnings) Clashes(PathLevelData level)
    {
        var parts = Parts(level);
        var faults = new List<string>();
        var warnings = new List<string>();
        for (var i = 0; i < parts.Count; i++)
        {
            var a = parts[i];
            if (!Inside(a))
                faults.Add($"{a.What} leaves the field or runs under the buttons ({F(a.Min.X)}, {F(a.Min.Y)} to {F(a.Max.X)}, {F(a.Max.Y)})");
            for (var j = i + 1; j < parts.Count; j++)
            {
                var b = parts[j];
                var twoLabels = a.Kind == PathPartKind.Label && b.Kind == PathPartKind.Label;
                if (a.Owner == b.Owner || !Meets(a, b, twoLabels ? -LabelGap : Slack))
                    continue;
                var unreadable = (a.Kind == PathPartKind.Label && b.Kind is PathPartKind.Label or PathPartKind.Figure)
                    || (b.Kind == PathPartKind.Label && a.Kind == PathPartKind.Figure);
                (unreadable ? faults : warnings).Add(twoLabels && !a.Overlaps(b, 0f) ? $"{a.What} touches {b.What}" : $"{a.What} overlaps {b.What}");
            }
        }

        // A later ground's touch area lies over the earlier ones: a tap on the middle of an earlier
        // ground's platform inside it goes to the later ground.
        for (var i = 0; i < level.Grounds.Count; i++)
        {
            var a = level.Grounds[i];
            var area = PathPart.Box(a.Id, PathPartKind.Ground, "", a.Position + TouchAreaCentre, TouchAreaSize);
            for (var j = 0; j < i; j++)
            {
                var b = level.Grounds[j];
                var mid = b.Position + GroundCentre;
                if (mid.X > area.Min.X && mid.X < area.Max.X && mid.Y > area.Min.Y && mid.Y < area.Max.Y)
                    faults.Add($"the middle of ground {Dec(b.Id)} lies under the touch area of ground {Dec(a.Id)}: a tap there goes to ground {Dec(a.Id)}");
            }
        }

        var labels = parts.Where(p => p.Kind == PathPartKind.Label).ToList();
        foreach (var g in HintGrounds(level))
        {
            var badge = PathPart.Box(g.Id, PathPartKind.Label, "the hint badge on ground " + Dec(g.Id), g.Position + HintBadgeAt(level, g), HintBadgeSize);
            if (labels.FirstOrDefault(l => badge.Overlaps(l, -LabelGap)) is { What: not null } covered)
                faults.Add($"{badge.What} covers {covered.What}");
        }

        foreach (var d in DecorParts(level))
        {
            if (parts.FirstOrDefault(p => Meets(p, d, Slack)) is { What: not null } p)
                warnings.Add($"{d.What} stands behind {p.What}");
            else if (TrailPoints(level).Any(t => t.X > d.Min.X && t.X < d.Max.X && t.Y > d.Min.Y && t.Y < d.Max.Y))
                warnings.Add($"{d.What} stands on a trail");
        }

        return (faults, warnings);
    }

    /// <summary>The scenery's boxes: foot at its point, as the level builder draws it.</summary>
    public static List<PathPart> DecorParts(PathLevelData level)
    {
        var parts = new List<PathPart>();
        for (var i = 0; i < level.Decor.Count; i++)
        {
            var d = level.Decor[i];
            var kind = Array.IndexOf(PathArtNames.DecorKinds, d.Kind) >= 0 ? d.Kind : "bush";
            var size = PathLevelBuilder.DecorSize(kind) * (d.Scale > 0f ? d.Scale : 1f);
            var foot = new Vector2(d.X, d.Y);
            parts.Add(new PathPart(-2000 - i, PathPartKind.Art, $"the {kind} at ({F(d.X)}, {F(d.Y)})", foot - new Vector2(size.X / 2f, size.Y * 0.08f), foot + new Vector2(size.X / 2f, size.Y * 0.92f)));
        }

        return parts;
    }

    /// <summary>Points along every link, where the trail's steps and the arrows show.</summary>
    public static IEnumerable<Vector2> TrailPoints(PathLevelData level)
    {
        foreach (var l in level.Links)
        {
            if (l is not [var from, var to] || level.Ground(from) is not { } a || level.Ground(to) is not { } b)
                continue;
            var steps = Math.Max(1, (int)(Vector2.Distance(a.Position, b.Position) / 0.25f));
            for (var i = 0; i <= steps; i++)
                yield return Vector2.Lerp(a.Position, b.Position, i / (float)steps);
        }
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
