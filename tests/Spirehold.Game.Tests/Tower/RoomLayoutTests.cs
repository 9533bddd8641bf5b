/*
 * Checks how objects are spread across a room's floor, first on the layout arithmetic alone and
 * then in a running level. Placed turns the positions and common scale from RoomLayout.Spread into
 * edges, which the tests compare with the walls and with neighbouring objects. The level files
 * supply real rooms for that check, and generated enemies supply crowded ones. The TowerWorld
 * tests add what the arithmetic can't show: the hero's arrival moves objects from their spread
 * places to their queue places.
 */
using System.Numerics;
using Spirehold.Game.Tests.PathMode;
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class RoomLayoutTests
{
    /// <summary>Left and right edges of each object as <see cref="RoomLayout.Spread"/> places them.</summary>
    private static (float Scale, (float Left, float Right)[] Edges) Placed(IReadOnlyList<ObjectData> objects)
    {
        // Spread writes the centres into this array and returns one scale shared by the whole
        // room.
        var xs = new float[objects.Count];
        var scale = RoomLayout.Spread(objects, xs);
        var edges = new (float, float)[objects.Count];
        for (var i = 0; i < xs.Length; i++)
        {
            // Reach is unscaled and can differ to each side. With x 0, scale 0.5 and a left reach
            // of 20, the left edge is at -10.
            var (left, right) = RoomLayout.Reach(objects[i]);
            edges[i] = (xs[i] - (scale * left), xs[i] + (scale * right));
        }

        return (scale, edges);
    }

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        // Each file becomes its own test case, named by the number after the prefix: Level_12.json
        // gives 12. A matching file whose suffix isn't a whole number makes the parse throw.
        foreach (var file in Directory.GetFiles(Path.Combine(PathWorld.ContentRoot, "LevelData"), "Level_*.json"))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(file)["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedRoomStandsApartBetweenItsWalls(int level)
    {
        var text = File.ReadAllText(Path.Combine(PathWorld.ContentRoot, "LevelData", $"Level_{level}.json"));
        var data = LevelReader.Parse(text, out var error) ?? throw new InvalidOperationException(error);
        // A lone object keeps its queue place instead of being spread, and an empty room has no
        // first or last edge to test.
        foreach (var room in data.TowerList.SelectMany(t => t.RoomList).Where(r => r.ObjectsInRoom.Count >= 2))
        {
            var (scale, edges) = Placed(room.ObjectsInRoom);
            // The 0.01 in the checks below absorbs float rounding for objects placed exactly on a
            // limit.
            Assert.InRange(scale, RoomLayout.MinScale, 1f);
            Assert.True(edges[0].Left >= RoomLayout.LeftX - 0.01f, $"level {level}: {edges[0].Left} is in the left wall");
            Assert.True(edges[^1].Right <= RoomLayout.RightX + 0.01f, $"level {level}: {edges[^1].Right} is in the right wall");
            for (var i = 1; i < edges.Length; i++)
                Assert.True(edges[i].Left - edges[i - 1].Right >= RoomLayout.MinGap - 0.01f, $"level {level}: objects {i - 1} and {i} touch");
        }
    }

    /// <summary>
    /// The rows follow the order in which space is given up. Two enemies keep full size and the
    /// full gap, three may shrink to the comfort scale, and with four only the minimum gap is still
    /// demanded.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, RoomLayout.Gap)]
    [InlineData(3, RoomLayout.ComfortScale, 0f)]
    [InlineData(4, 0f, RoomLayout.MinGap)]
    public void ACrowdedRoomShrinksItsObjectsBeforeItNarrowsTheirGaps(int enemies, float atLeastScale, float atLeastGap)
    {
        var objects = Enumerable.Range(0, enemies).Select(i => Enemy(i + 1)).ToList();
        var (scale, edges) = Placed(objects);
        Assert.True(scale >= atLeastScale - 0.01f, $"scale {scale}");
        for (var i = 1; i < edges.Length; i++)
            Assert.True(edges[i].Left - edges[i - 1].Right >= atLeastGap - 0.01f);
        // Equal margins at both walls mean the group is centred.
        Assert.Equal(RoomLayout.RightX - edges[^1].Right, edges[0].Left - RoomLayout.LeftX, 0.01f);
    }

    [Fact]
    public void TheRoomSpreadsItsObjectsOnTheFloorAndClosesThemUpWhenTheHeroComes()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 50, Tower(Room(Enemy(3), Enemy(4), Enemy(5)))));
        var room = w.Room(1, 0);
        var objects = room.CurrentObjectList.ToList();
        for (var i = 0; i < objects.Count; i++)
        {
            var node = objects[i].Node;
            Assert.Equal(RoomLayout.FloorY, node.Position.Y);
            Assert.True(node.Scale.X < 1f);
            // QueuePosition already holds the closed-up place (66, 96, 126) while the node still
            // stands at its spread position.
            Assert.Equal(new Vector2((30f * i) + 66f, -25f), objects[i].QueuePosition);
            if (i > 0)
                Assert.True(node.Position.X - objects[i - 1].Node.Position.X >= (RoomLayout.Footprint(objects[i].ObjectData!) * node.Scale.X) + RoomLayout.MinGap);
        }

        w.DragHeroInto(room);
        // Once gathered, the objects are back at full size, because the shrinking only serves the
        // spread view.
        w.Run(RoomScript.GatherSeconds + 0.02f);
        Assert.Equal(new Vector2(66f, -25f), objects[0].Node.Position);
        Assert.Equal(Vector2.One, objects[0].Node.Scale);
        w.RunUntil(() => w.FinishedFights.Count > 0);
        Assert.Equal(50 + 3, w.Hero.ObjectDamage);
    }

    [Fact]
    public void ALoneObjectKeepsItsQueuePlaceAtFullSize()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 50, Tower(Room(Enemy(3)))));
        var enemy = w.Room(1, 0).CurrentObjectList[0].Node;
        Assert.Equal(new Vector2(66f, -25f), enemy.Position);
        Assert.Equal(Vector2.One, enemy.Scale);
    }
}
