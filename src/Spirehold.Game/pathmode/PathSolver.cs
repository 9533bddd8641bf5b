using System.Numerics;

namespace Spirehold.Game;

/// <summary>How one sequence of taps ends.</summary>
public enum RouteEnd
{
    Win,

    /// <summary>No open link was left: the level is lost 3.5 s later.</summary>
    DeadEnd,

    /// <summary>A battle was lost (a tie loses).</summary>
    LostBattle,

    /// <summary>An item or a tower took the score to zero or below.</summary>
    LostScore,

    /// <summary>The search stopped at its move limit (a loop between grounds that never lock).</summary>
    TooLong,
}

/// <summary>One complete sequence of taps and how it ended.</summary>
public sealed record PathRoute(IReadOnlyList<int> Grounds, RouteEnd End, int FinalScore);

/// <summary>Every sequence of taps of a level, counted by how it ends.</summary>
public sealed class PathSolveResult
{
    public int WinningRoutes { get; internal set; }

    public int DeadEnds { get; internal set; }

    public int LostBattles { get; internal set; }

    public int LostScores { get; internal set; }

    public int TooLong { get; internal set; }

    /// <summary>The winning route with the fewest taps (ground ids tapped, in order), or none.</summary>
    public PathRoute? Best { get; internal set; }

    /// <summary>Every route, when the search kept them.</summary>
    public List<PathRoute> Routes { get; } = [];

    public int Explored { get; internal set; }

    /// <summary>
    /// Walks (from, to) that throw the switch so long before they end that the bridges are down
    /// while the squad still walks: the bridges then show the arrows of the ground it left.
    /// </summary>
    public SortedSet<(int From, int To)> EarlySwitchWalks { get; } = [];

    public bool Winnable => WinningRoutes > 0;

    public int AllRoutes => WinningRoutes + DeadEnds + LostBattles + LostScores + TooLong;
}

/// <summary>
/// Plays every sequence of taps of a path level by the rules the scene runs: the walks with their
/// contacts (items, switch, cure, hostage, tower shots with their delays), the battles, the locks,
/// bridges and the win rules. The walk geometry is the scene's: the leader's trigger circle moves
/// in a straight line at <see cref="Common.VelocityMove"/> to where the squad stops.
/// </summary>
public sealed class PathSolver
{
    private const int MaxMoves = 40;
    private readonly PathLevelData level;
    private readonly List<PathGroundData> grounds;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly List<(int From, int To, bool Bridged)> links = [];
    private readonly List<SolverItem> items = [];
    private readonly int scoreEffect;
    private readonly bool keepRoutes;
    private readonly List<int> route = [];
    private PathSolveResult result = new();

    public PathSolver(PathLevelData level, bool keepRoutes = false)
    {
        this.level = level;
        this.keepRoutes = keepRoutes;
        grounds = level.Grounds;
        for (var i = 0; i < grounds.Count; i++)
            indexOf[grounds[i].Id] = i;
        foreach (var l in level.Links)
        {
            if (l is not [var from, var to] || !indexOf.ContainsKey(from) || !indexOf.ContainsKey(to))
                continue;
            var bridged = level.Bridges.Any(b => (b.A == from || b.B == from) && (b.A == to || b.B == to));
            links.Add((from, to, bridged));
        }

        for (var i = 0; i < level.Items.Count; i++)
        {
            var it = level.Items[i];
            items.Add(new SolverItem(i, it.Type, it.Number, PathLevelReader.ItemPosition(level, it), it.Plain, false, 0f));
        }

        foreach (var t in level.Towers)
            items.Add(new SolverItem(-1, WayfarerItemType.DecreaseScoreTowerDefense, t.Number, new Vector2(t.X, t.Y), false, true, t.Range));
        scoreEffect = level.ScoreEffect ?? 5;
    }

    public static PathSolveResult Solve(PathLevelData level, bool keepRoutes = false) => new PathSolver(level, keepRoutes).Run();

    public PathSolveResult Run()
    {
        result = new PathSolveResult();
        route.Clear();
        var start = grounds.FindIndex(g => g.Spawn == ObjSpawnType.Ally);
        if (start < 0)
            return result;
        var s = new State
        {
            Ground = grounds[start].Id,
            Position = grounds[start].Position,
            Score = grounds[start].Score,
            Locked = grounds[start].AlwaysUnlock ? 0UL : Bit(start),
        };
        Explore(s, 0);
        return result;
    }

    /// <summary>
    /// Plays one sequence of taps. The end it reaches, or none when the squad can still move after
    /// the last tap; <paramref name="valid"/> is false when a tap was not on an open link.
    /// </summary>
    public (RouteEnd? End, int Score) PlayRoute(IReadOnlyList<int> taps, out bool valid)
    {
        valid = true;
        var start = grounds.FindIndex(g => g.Spawn == ObjSpawnType.Ally);
        if (start < 0)
        {
            valid = false;
            return (null, 0);
        }

        var s = new State
        {
            Ground = grounds[start].Id,
            Position = grounds[start].Position,
            Score = grounds[start].Score,
            Locked = grounds[start].AlwaysUnlock ? 0UL : Bit(start),
        };
        foreach (var tap in taps)
        {
            if (!OpenFrom(s, s.Ground).Contains(tap))
            {
                valid = false;
                return (null, s.Score);
            }

            var (end, next) = Walk(s, tap);
            if (end != null)
                return (end, next.Score);
            s = next;
        }

        return (null, s.Score);
    }

    /// <summary>The open links from ground <paramref name="ground"/> in this state.</summary>
    private IEnumerable<int> OpenFrom(State s, int ground)
    {
        foreach (var (from, to, bridged) in links)
        {
            if (from != ground || (bridged && !s.SwitchThrown))
                continue;
            if ((s.Locked & Bit(indexOf[to])) != 0)
                continue;
            yield return to;
        }
    }

    private void Explore(State s, int depth)
    {
        foreach (var target in OpenFrom(s, s.Ground).ToList())
        {
            result.Explored++;
            route.Add(target);
            var (end, next) = Walk(s, target);
            if (end == null && depth + 1 >= MaxMoves)
                end = RouteEnd.TooLong;
            if (end != null)
                Record(end.Value, next.Score);
            else
                Explore(next, depth + 1);
            route.RemoveAt(route.Count - 1);
        }
    }

    private void Record(RouteEnd end, int score)
    {
        switch (end)
        {
            case RouteEnd.Win:
                result.WinningRoutes++;
                if (result.Best == null || result.Best.Grounds.Count > route.Count)
                    result.Best = new PathRoute([.. route], end, score);
                break;
            case RouteEnd.DeadEnd:
                result.DeadEnds++;
                break;
            case RouteEnd.LostBattle:
                result.LostBattles++;
                break;
            case RouteEnd.LostScore:
                result.LostScores++;
                break;
            default:
                result.TooLong++;
                break;
        }

        if (keepRoutes)
            result.Routes.Add(new PathRoute([.. route], end, score));
    }

    /// <summary>One tap: the walk, its contacts, the arrival. An end, or the state to go on from.</summary>
    private (RouteEnd? End, State Next) Walk(State s, int targetId)
    {
        var n = s.Clone();
        var ti = indexOf[targetId];
        var target = grounds[ti];
        var from = s.Position;
        var dest = PathRules.Destination(from, target.Position, target.Spawn != ObjSpawnType.None);
        if (n.Drain)
            n.Score = unchecked(n.Score - scoreEffect);

        // Contacts along the walk, by time.
        var speed = Common.VelocityMove;
        var contacts = new List<(float Time, SolverItem Item, float Exit)>();
        foreach (var it in items)
        {
            if (it.Index >= 0 && (n.Consumed & Bit(it.Index)) != 0)
                continue;
            var radius = PathRules.LeaderRadius + (it.Tower ? it.Range : it.Kind == WayfarerItemType.SaveHostage ? PathRules.HostageRadius : PathRules.ItemRadius);
            var entry = PathRules.EntryDistance(from, dest, it.Position, radius);
            if (entry == null)
                continue;
            var exit = PathRules.ExitDistance(from, dest, it.Position, radius) ?? float.PositiveInfinity;
            contacts.Add((entry.Value / speed, it, exit / speed));
        }

        contacts.Sort((a, b) => a.Time.CompareTo(b.Time));
        var messages = new List<(float Time, WayfarerItemType Kind, int Amount, SolverItem Item)>();
        var disabledTowers = new HashSet<SolverItem>();
        var switchTime = float.PositiveInfinity;
        var hostage = false;
        var lost = false;

        // Messages are applied in time order; contacts that come later may depend on them (a tower
        // switched off by an item's message, a trap retracted by the switch).
        var ci = 0;
        while (ci < contacts.Count || messages.Count > 0)
        {
            var nextContact = ci < contacts.Count ? contacts[ci].Time : float.PositiveInfinity;
            var mi = -1;
            for (var k = 0; k < messages.Count; k++)
            {
                if (mi < 0 || messages[k].Time < messages[mi].Time)
                    mi = k;
            }

            if (mi >= 0 && messages[mi].Time <= nextContact)
            {
                var m = messages[mi];
                messages.RemoveAt(mi);
                var amount = m.Kind == WayfarerItemType.DecreaseScoreCanHide && switchTime < m.Time ? 0 : m.Amount;
                if (m.Kind == WayfarerItemType.DecreaseScoreCanHide && amount == 0)
                {
                    // A retracted trap's message costs nothing and ends nothing.
                }
                else
                {
                    var (score, outcome) = PathRules.ApplyItem(m.Kind, n.Score, amount);
                    n.Score = score;
                    if (m.Kind == WayfarerItemType.DecreaseScoreEffect)
                        n.Drain = true;
                    if (outcome == ItemOutcome.Lose)
                        lost = true;
                }

                // Any item message switches off the towers the leader is not inside.
                foreach (var t in items)
                {
                    if (t.Tower && !contacts.Any(c => c.Item == t && c.Time <= m.Time && m.Time <= c.Exit))
                        disabledTowers.Add(t);
                }

                continue;
            }

            var (time, item, _) = contacts[ci++];
            switch (item.Kind)
            {
                case WayfarerItemType.DecreaseScoreTowerDefense:
                    if (!disabledTowers.Contains(item))
                        messages.Add((time + PathRules.TowerShotDelay, item.Kind, item.Number, item));
                    break;
                case WayfarerItemType.Switch:
                    if (switchTime == float.PositiveInfinity && !n.SwitchThrown)
                        switchTime = time;
                    n.SwitchThrown = true;
                    break;
                case WayfarerItemType.SolvingEffect:
                    n.Drain = false;
                    break;
                case WayfarerItemType.SaveHostage:
                    if (!lost)
                        hostage = true;
                    break;
                case WayfarerItemType.DecreaseScoreCanHide when n.SwitchThrown && time >= switchTime:
                case WayfarerItemType.DecreaseScoreCanHide when s.SwitchThrown:
                    break;
                default:
                    messages.Add((time + (item.Plain ? PathRules.PlainItemDelay : PathRules.ItemScoreDelay), item.Kind, item.Number, item));
                    if (item.Plain || PathRules.VanishesWhenCollected(item.Kind))
                        n.Consumed |= Bit(item.Index);
                    break;
            }
        }

        if (switchTime != float.PositiveInfinity && level.Bridges.Count > 0
            && (Vector2.Distance(from, dest) / speed) - switchTime >= PathRules.BridgeExtendTime)
        {
            result.EarlySwitchWalks.Add((s.Ground, targetId));
        }

        n.Position = dest;
        n.Ground = targetId;
        if (!target.AlwaysUnlock)
            n.Locked |= Bit(ti);
        if (lost)
            return (RouteEnd.LostScore, n);
        if (hostage)
            return (RouteEnd.Win, n);

        if (target.Spawn is ObjSpawnType.Enemy or ObjSpawnType.Boss)
        {
            if (!PathRules.LeaderWins(n.Score, target.Score))
                return (RouteEnd.LostBattle, n);
            n.Score = unchecked(n.Score + target.Score);
            n.Beaten |= Bit(ti);
        }

        if (IsWon(n))
            return (RouteEnd.Win, n);
        if (!OpenFrom(n, targetId).Any())
            return (RouteEnd.DeadEnd, n);
        return (null, n);
    }

    private bool IsWon(State s)
    {
        switch (level.Target)
        {
            case TargetLevel.ClearAllEnemy:
            case TargetLevel.KillBoss:
                var kind = level.Target == TargetLevel.ClearAllEnemy ? ObjSpawnType.Enemy : ObjSpawnType.Boss;
                for (var i = 0; i < grounds.Count; i++)
                {
                    if (grounds[i].Spawn == kind && (s.Beaten & Bit(i)) == 0)
                        return false;
                }

                return true;
            default:
                return false;
        }
    }

    private static ulong Bit(int index) => index is >= 0 and < 64 ? 1UL << index : 0UL;

    private sealed record SolverItem(int Index, WayfarerItemType Kind, int Number, Vector2 Position, bool Plain, bool Tower, float Range);

    private sealed class State
    {
        public int Ground;
        public Vector2 Position;
        public int Score;
        public bool Drain;
        public bool SwitchThrown;
        public ulong Locked;
        public ulong Consumed;
        public ulong Beaten;

        public State Clone() => (State)MemberwiseClone();
    }
}
