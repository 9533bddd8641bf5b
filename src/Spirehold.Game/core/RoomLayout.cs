namespace Spirehold.Game;

/// <summary>
/// Where a room's objects stand while the hero is elsewhere: side by side on the floor between the
/// walls, a clear gap between neighbours, shrunk together when a crowded room cannot hold them at
/// full size. The hero's interactions are tuned to the queue places of
/// <see cref="RoomScript.GetPositionInRoom(int, int)"/>, so a room returns to those when the hero drops in.
/// </summary>
public static class RoomLayout
{
    /// <summary>Height of the objects' feet in the room.</summary>
    public const float FloorY = -25f;

    /// <summary>Inner faces of the walls, leaving a little air before the bricks.</summary>
    public const float LeftX = -108f;
    public const float RightX = 112f;

    /// <summary>Wanted space between two objects' edges.</summary>
    public const float Gap = 30f;

    /// <summary>A crowded room first narrows its gaps to this, so its objects stay big enough to read.</summary>
    public const float MinGap = 14f;

    /// <summary>Below this scale the gaps narrow instead.</summary>
    public const float ComfortScale = 0.72f;

    /// <summary>The smallest scale a shipped room needs; a room more crowded still fits, only smaller.</summary>
    public const float MinScale = 0.45f;

    /// <summary>Width an object takes on the floor at full size (its drawing, with the weapon it holds; the princess with her cage).</summary>
    public static float Footprint(ObjectData data) => HalfWidth(data) + HalfWidth(data) + ForwardReach(data);

    /// <summary>How far the object reaches left and right of its centre at full size.</summary>
    public static (float Left, float Right) Reach(ObjectData data) => (HalfWidth(data) + ForwardReach(data), HalfWidth(data));

    // Enemies face the hero, to their left; the orc holds its long axe out that way, well past its
    // body, and without room for it the blade of an orc first in its room stood in the bricks.
    private static float ForwardReach(ObjectData data) =>
        data is { ObjectType: ObjectType.Enemy, EnemyType: EnemyType.Elite, EnemyTypeIndex: 0 } ? 44f : 0f;

    private static float HalfWidth(ObjectData data) => 0.5f * (data.ObjectType switch
    {
        ObjectType.Enemy when data.EnemyType == EnemyType.Boss => 112f,
        ObjectType.Enemy => 88f,
        ObjectType.Item when data.ItemType is ItemType.Add or ItemType.Multiply => 64f,
        ObjectType.Item => 80f,
        ObjectType.Target when data.TargetType == ItemTargetType.Treasure => 80f,
        ObjectType.Target when data.TargetType == ItemTargetType.Princess => 96f,
        ObjectType.Target => 72f,
        _ => 80f,
    });

    /// <summary>
    /// Fills <paramref name="xs"/> with the centres of <paramref name="objects"/>, left to right, and
    /// returns the scale they all share.
    /// </summary>
    public static float Spread(IReadOnlyList<ObjectData> objects, Span<float> xs)
    {
        var n = Math.Min(objects.Count, xs.Length);
        if (n == 0)
            return 1f;
        var widths = 0f;
        for (var i = 0; i < n; i++)
            widths += Footprint(objects[i]);
        var span = RightX - LeftX;
        var gap = Gap;
        var scale = MathF.Min(1f, (span - (gap * (n - 1))) / widths);
        if (scale < ComfortScale)
        {
            gap = MathF.Max(MinGap, (span - (ComfortScale * widths)) / (n - 1));
            // Fitting between the walls wins over size: a room never pushes an object into the bricks.
            scale = Math.Clamp((span - (gap * (n - 1))) / widths, 0.05f, 1f);
        }

        var total = (scale * widths) + (gap * (n - 1));
        var x = LeftX + ((span - total) / 2f);
        for (var i = 0; i < n; i++)
        {
            var (left, right) = Reach(objects[i]);
            xs[i] = x + (scale * left);
            x += (scale * (left + right)) + gap;
        }

        return scale;
    }
}
