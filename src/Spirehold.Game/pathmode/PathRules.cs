using System.Globalization;
using System.Numerics;

namespace Spirehold.Game;

/// <summary>What an item does to the leader's score, and whether the level ends with it.</summary>
public enum ItemOutcome
{
    /// <summary>Nothing happens (kinds with no behaviour).</summary>
    Unchanged,

    /// <summary>The score changed; the squad goes on.</summary>
    GoOn,

    /// <summary>The score fell to zero or below: the leader loses.</summary>
    Lose,
}

/// <summary>
/// The path mode's numbers and rules as pure functions, shared by the scene's components and the
/// level checker, so the two can never disagree.
/// </summary>
public static class PathRules
{
    /// <summary>The number of path levels.</summary>
    public const int LevelCount = 50;

    /// <summary>Backdrop width the levels are drawn to; the camera shows it across the screen.</summary>
    public const float DefaultBackgroundWidth = 9f;

    public const float DefaultBackgroundHeight = 16f;

    /// <summary>Radius of the leader's trigger.</summary>
    public const float LeaderRadius = 0.25f;

    /// <summary>Radius of every score item's, switch's and cure's trigger.</summary>
    public const float ItemRadius = 0.32f;

    /// <summary>Radius of the hostage's trigger.</summary>
    public const float HostageRadius = 0.42f;

    /// <summary>How far short of an occupied ground the squad stops.</summary>
    public const float OccupiedStop = 0.4f;

    /// <summary>Seconds from touching a score item to its message.</summary>
    public const float ItemScoreDelay = 0.1f;

    /// <summary>Seconds from touching a plain score item to its message.</summary>
    public const float PlainItemDelay = 0.3f;

    /// <summary>Seconds from a leader entering a tower's range to the shot's message.</summary>
    public const float TowerShotDelay = 0.05f;

    /// <summary>Seconds a bridge takes to extend.</summary>
    public const float BridgeExtendTime = 1.2f;

    /// <summary>Seconds from a dead end to the lost level.</summary>
    public const float DeadEndDelay = 3.5f;

    /// <summary>Seconds from the lose pose to "EventGameLose".</summary>
    public const float LoseDelay = 2f;

    public static string DefaultGroundName(int id) =>
        id == 0 ? "GroundWait" : "GroundWait (" + id.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>Kinds a level may place as items.</summary>
    public static bool IsPlaceable(WayfarerItemType kind) => kind is WayfarerItemType.IncreaseScore or WayfarerItemType.DecreaseScore
        or WayfarerItemType.MultiScore or WayfarerItemType.DecreasePercentScore or WayfarerItemType.DecreaseScoreCanHide
        or WayfarerItemType.DecreaseScoreEffect or WayfarerItemType.Switch or WayfarerItemType.SolvingEffect or WayfarerItemType.SaveHostage;

    /// <summary>Whether a score item of this kind vanishes once collected.</summary>
    public static bool VanishesWhenCollected(WayfarerItemType kind) => kind != WayfarerItemType.DecreaseScore;

    /// <summary>Squad soldiers an ally ground of this score starts with.</summary>
    public static int StartingSoldiers(int score) => score >= 30 ? 1 : 0;

    /// <summary>Figures in an enemy squad of this score.</summary>
    public static int EnemySoldiers(int score) => score >= 30 ? 2 : 1;

    /// <summary>A battle is won only by a strictly greater score; a tie loses.</summary>
    public static bool LeaderWins(int leaderScore, int opponentScore) => opponentScore < leaderScore;

    /// <summary>
    /// The percentage cut: s × n as a 32-bit product, divided by −100 in floating point, added to s,
    /// then rounded to the nearest integer with halves to the even neighbour.
    /// </summary>
    public static int PercentCut(int score, int percent)
    {
        var product = unchecked(score * percent);
        return (int)MathF.Round(score + (product / -100f), MidpointRounding.ToEven);
    }

    /// <summary>The score after an item of <paramref name="kind"/> and amount <paramref name="n"/>, and what follows.</summary>
    public static (int Score, ItemOutcome Outcome) ApplyItem(WayfarerItemType kind, int score, int n)
    {
        switch (kind)
        {
            case WayfarerItemType.IncreaseScore:
                return (unchecked(score + n), ItemOutcome.GoOn);
            case WayfarerItemType.MultiScore:
                return (unchecked(score * n), ItemOutcome.GoOn);
            case WayfarerItemType.DecreasePercentScore:
                return (PercentCut(score, n), ItemOutcome.GoOn);
            case WayfarerItemType.DecreaseScore:
            case WayfarerItemType.DecreaseScoreCanHide:
            case WayfarerItemType.DecreaseScoreEffect:
            case WayfarerItemType.DecreaseScoreTowerDefense:
                var s = unchecked(score - n);
                return (s, s > 0 ? ItemOutcome.GoOn : ItemOutcome.Lose);
            default:
                return (score, ItemOutcome.Unchanged);
        }
    }

    /// <summary>
    /// Where the squad stops when it walks from <paramref name="from"/> to a ground at
    /// <paramref name="ground"/>: on it, or short of whoever stands there, on the squad's side.
    /// </summary>
    public static Vector2 Destination(Vector2 from, Vector2 ground, bool occupied)
    {
        if (!occupied)
            return ground;
        return ground + new Vector2(from.X > ground.X ? OccupiedStop : -OccupiedStop, 0f);
    }

    /// <summary>
    /// How far along a walk from <paramref name="start"/> to <paramref name="end"/> a circle of
    /// <paramref name="radius"/> (leader's included) at <paramref name="centre"/> is first touched;
    /// none when it never is, or when the walk starts inside it.
    /// </summary>
    public static float? EntryDistance(Vector2 start, Vector2 end, Vector2 centre, float radius)
    {
        var d = end - start;
        var length = d.Length();
        var f = start - centre;
        if (f.LengthSquared() < radius * radius)
            return null;
        if (length < 1e-6f)
            return null;
        var u = d / length;
        var b = Vector2.Dot(f, u);
        var c = f.LengthSquared() - (radius * radius);
        var disc = (b * b) - c;
        if (disc <= 0f)
            return null;
        var t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= length ? t : null;
    }

    /// <summary>How far along the walk the circle is left again; none when the walk ends inside it.</summary>
    public static float? ExitDistance(Vector2 start, Vector2 end, Vector2 centre, float radius)
    {
        var d = end - start;
        var length = d.Length();
        if (length < 1e-6f)
            return null;
        var u = d / length;
        var f = start - centre;
        var b = Vector2.Dot(f, u);
        var c = f.LengthSquared() - (radius * radius);
        var disc = (b * b) - c;
        if (disc <= 0f)
            return null;
        var t = -b + MathF.Sqrt(disc);
        return t >= 0f && t <= length ? t : null;
    }
}
