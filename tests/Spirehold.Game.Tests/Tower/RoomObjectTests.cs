/*
 * Covers what a single object or room shows and how it reacts to the pointer: number text,
 * colours, figures, skins, drop areas, dragging and highlights. The formatting tests need only a
 * Label, while the others build a TowerWorld. Pointer tests queue events on the engine's input and
 * then call Step, which delivers them, so nothing changes between the two. A level with one tower
 * is playable at once, but one with more begins with a scroll that must finish first.
 */
using System.Numerics;
using Spirehold.Platform;
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class RoomObjectTests
{
    /// <summary>
    /// The minus sign doesn't count towards a group of three, so -999 gets no dot. int.MinValue has
    /// its own row because its positive counterpart doesn't fit in an int, so simply negating it
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1234, "1.234")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(-999, "-999")]
    [InlineData(-1234, "-1.234")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    [InlineData(int.MinValue, "-2.147.483.648")]
    public void NumbersAreGroupedByDots(int value, string text)
    {
        Assert.Equal(text, NumberText.Format(value));
        var label = new Node().AddComponent<Label>();
        NumberText.Show(label, value, "+");
        Assert.Equal("+" + text, label.Text);
    }

    [Fact]
    public void APrefixTooLongForTheBufferIsStillShownWhole()
    {
        var label = new Node().AddComponent<Label>();
        // 40 characters of prefix and 14 of number make a text of 54.
        var prefix = new string('x', 40);
        NumberText.Show(label, int.MinValue, prefix);
        Assert.Equal(prefix + "-2.147.483.648", label.Text);
    }

    [Fact]
    public void TheCountUpShowsEveryStepAndEndsOnTheNewPower()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Item(ItemType.Add, 11, 1)), Room(Enemy(100)))));
        var seen = new List<string>();
        w.RunUntil(() => w.State == GameState.Ready);
        w.DragHeroInto(w.Room(1, 0));
        // The condition doubles as a recorder: it runs as the frames advance and keeps a text only
        // when it differs from the last one, so frames that show the same number add nothing.
        w.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != w.HeroText)
                seen.Add(w.HeroText);
            return w.State == GameState.Ready;
        });
        // The change of 11 is shown in ten steps of 1.1. Step 4 gives 14.4, shown as 14, and step
        // 5 gives 15.5, shown as 16, which is why 15 is missing.
        Assert.Equal(["10", "11", "12", "13", "14", "16", "17", "18", "19", "20", "21"], seen);
    }

    /// <summary>
    /// Half steps round away from the start in both directions: 10 + 5.5 shows 16 and 21 - 5.5
    /// shows 15. The last row changes by -4,000,000,000, more than an int holds, so the difference
    /// is taken in double; five tenths of it from 2,000,000,000 is 0.
    /// </summary>
    [Theory]
    [InlineData(10, 21, 5, 16)]
    [InlineData(21, 10, 5, 15)]
    [InlineData(0, -1234, 10, -1234)]
    [InlineData(2_000_000_000, -2_000_000_000, 5, 0)]
    public void CountStepsAreRoundedFractionsOfTheChange(int from, int to, int step, int shown) =>
        Assert.Equal(shown, ObjectScript.CountValue(from, (float)(((double)to - from) * 0.1), step));

    [Fact]
    public void NumbersTakeTheirColourAndPlaceFromTheObjectAndItsPlaceInTheQueue()
    {
        var w = new TowerWorld(HeroLevel(
            LevelTargetType.KillAllEnemies,
            10,
            Tower(
                Room(Enemy(3), Item(ItemType.Multiply, 2, 1), Enemy(4, EnemyType.Boss, 2)),
                Room(Item(ItemType.Divide, 3, 0), Item(ItemType.Add, 1234, 3)))));
        ObjectScript At(int room, int i) => w.Room(1, room).CurrentObjectList[i];
        // X is 66 plus 30 for each place in the queue, except that the divide item with look 0
        // stands 30 further left, at 36 instead of 66. The text's offset depends on the object and
        // its look, not on its place.
        var expected = new (int Room, int Index, string Text, ColorType Color, Vector2 TextAt, float X)[]
        {
            (0, 0, "3", ColorType.SubstractColor, new(-10, 70), 66),
            (0, 1, "x2", ColorType.AddColor_Right, new(0, 26), 96),
            (0, 2, "4", ColorType.BossColor, new(10, 74), 126),
            (1, 0, "/ 3", ColorType.SubstractColor, new(0, 54), 36),
            (1, 1, "+1.234", ColorType.AddColor_Right, new(0, 75), 96),
        };
        foreach (var (room, i, text, color, textAt, x) in expected)
        {
            var o = At(room, i);
            Assert.Equal(text, o.DmgText!.Text);
            Assert.Equal(ArtNames.NumberColor(color), o.DmgText.Color);
            Assert.Equal(textAt, o.DmgText.Node.Position);
            Assert.Equal(new Vector2(x, -25), o.QueuePosition);
        }

        Assert.Equal("10", w.HeroText);
        Assert.Equal(ArtNames.NumberColor(ColorType.AddColor), w.Hero.DmgText!.Color);
        Assert.Equal(new Vector2(0, 72), w.Hero.DmgText.Node.Position);
        Assert.Equal(new Vector2(0, -25), w.Hero.Node.Position);
    }

    [Fact]
    public void EachKindShowsItsOwnFigureOrPicture()
    {
        var w = new TowerWorld(HeroLevel(
            LevelTargetType.KillAllEnemies,
            10,
            Tower(Room(Enemy(3, EnemyType.Elite, 1)), Room(Item(ItemType.Sub, 3, 0)), Room(Item(ItemType.Add, 3, 2)), Room(Chest(), Princess()))));
        ObjectScript First(int room, int i = 0) => w.Room(1, room).CurrentObjectList[i];

        Assert.Equal("elite 5", First(0).ObjectAnim!.State!.Current!.AnimationName);
        Assert.Equal("boom2", First(1).ItemAnim!.State!.Current!.AnimationName);
        // An item with its own animation hides the figure skeleton, so the two are never drawn
        // over each other here.
        Assert.False(First(1).ObjectAnim!.Node.ActiveSelf);
        Assert.Equal(ArtNames.ItemSprite(ItemType.Add, 2), First(2).SelfImage!.Sprite);
        Assert.Equal(new Vector2(52, 70), First(2).SelfImage!.Node.Size);
        Assert.Equal(ArtNames.Chest, First(3).SelfImage!.Sprite);
        // A chest has no power to show, so its label stays empty.
        Assert.Equal("", First(3).DmgText!.Text);
        Assert.Equal(ArtNames.PrincessIdle, First(3, 1).ObjectAnim!.State!.Current!.AnimationName);
        Assert.Equal(ArtNames.IdleUnarmed, w.Hero.ObjectAnim!.State!.Current!.AnimationName);
    }

    [Fact]
    public void TheHeroWearsTheChosenSkin()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Item(ItemType.Add, 1, 1)), Room(Enemy(99)))), skin: 3);
        Assert.Equal("naruto", w.Hero.ObjectAnim!.Skeleton!.SkinName);
        w.RunUntil(() => w.State == GameState.Ready);
        w.DragHeroInto(w.Room(1, 0));
        // A moment into the pickup the combat view is in use. It names its skins by weapon folder
        // and character, while the tower view uses the character's name alone.
        w.Run(0.1f);
        Assert.Equal("skin ko vu khi/naruto", w.Hero.CombatView!.Skeleton!.SkinName);
    }

    /// <summary>
    /// The hero's x is 66 - 60 for each object in the room: 6, -54 and -114.
    /// </summary>
    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, -54f)]
    [InlineData(3, -114f)]
    public void ADroppedHeroStandsLeftOfTheQueue(int objects, float x)
    {
        var room = Enumerable.Range(0, objects).Select(i => Enemy(50 + i)).ToArray();
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(room))));
        var target = w.Room(1, 0);
        // Calls the room directly, without a drag, so the position can be read before any frame
        // moves the hero on.
        target.DragPlayerIntoRoom(w.Hero);
        // The hero becomes a child of the room, which makes the position below relative to that
        // room.
        Assert.Same(target.Node, w.Hero.Node.Parent);
        Assert.Equal(new Vector2(x, -25f), w.Hero.Node.Position);
    }

    /// <summary>
    /// The area reaches 1 to each side and 0.5 up and down from the centre, and the limits
    /// themselves are outside: 0.99 is in, 1.0 is out.
    /// </summary>
    [Theory]
    [InlineData(-0.99f, 0.49f, true)]
    [InlineData(0.99f, -0.49f, true)]
    [InlineData(-1.0f, 0f, false)]
    [InlineData(1.0f, 0f, false)]
    [InlineData(0f, 0.5f, false)]
    public void TheDropAreaIsStrictInWorldUnits(float dx, float dy, bool inside)
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3)))));
        var room = w.Room(1, 0);
        var centre = TowerLayout.WorldOf(room.Node);
        Assert.Equal(inside, room.IsInside(centre + new Vector3(dx, dy, 0f)));
    }

    [Fact]
    public void ARefusedDropPutsTheHeroBackOneFrameLater()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3)))));
        var rest = w.Hero.Node.Position;
        var start = w.Hero.Node.WorldPosition;
        w.Engine.Input.Enqueue(PointerAction.Down, start);
        // 300 upwards leads to no room that would take the hero, so the release is refused.
        w.Engine.Input.Enqueue(PointerAction.Move, start + new Vector2(0, 300));
        w.Step();
        Assert.True(w.Hero.IsDragging);
        Assert.Equal(new Vector2(1.2f, 1.2f), w.Hero.Node.Scale);
        w.Engine.Input.Enqueue(PointerAction.Up, start + new Vector2(0, 300));
        w.Step();
        // The frame that handles the release still leaves the hero where he was let go. Code that
        // reads his position after a refused drop has to step once more.
        Assert.NotEqual(rest, w.Hero.Node.Position);
        w.Step();
        Assert.Equal(rest, w.Hero.Node.Position);
        Assert.Equal(Vector2.One, w.Hero.Node.Scale);
        Assert.Equal(GameState.Ready, w.State);
        Assert.Empty(w.Drops);
    }

    [Fact]
    public void AHeroPickedUpWhileStillWalkingBackFollowsTheFinger()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Item(ItemType.Add, 2), Item(ItemType.Add, 3)), Room(Enemy(1)))));
        w.Play(1, 0);

        // Play opens as soon as the item is used, while the hero still walks back to the room's left.
        Assert.Equal(GameState.Ready, w.State);
        // Confirms that he is still short of his resting place; otherwise the pickup below would
        // not test an interrupted walk.
        Assert.NotEqual(new Vector2(-90, -25), w.Hero.Node.Position);
        w.DragHeroInto(w.Room(1, 1));
        // Two recorded drops show that the walk back neither blocked the second drag nor pulled
        // the hero out of it.
        Assert.Equal([(0, 1), (1, 1)], w.Drops);
    }

    [Fact]
    public void DraggingShowsTheHighlightsOfRoomsThatTakeTheHero()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3)), Room(Enemy(4)))));
        var under = w.Room(1, 0);
        var other = w.Room(1, 1);
        var start = w.Hero.Node.WorldPosition;
        w.Engine.Input.Enqueue(PointerAction.Down, start);
        w.Engine.Input.Enqueue(PointerAction.Move, under.Node.WorldPosition - new Vector2(0, 66.6f));
        w.Step();
        Assert.True(under.Highlight_Trigger!.ActiveSelf);
        Assert.Equal(under.Node.Size, under.Highlight_Trigger.Size);
        Assert.Equal(under.Node.Size, under.Highlight_Available!.Size);
        // The room under the pointer swaps its available highlight for the trigger one, so it
        // never shows both here. The hero's own room shows no available highlight.
        Assert.False(under.Highlight_Available!.ActiveSelf);
        Assert.True(other.Highlight_Available!.ActiveSelf);
        Assert.False(w.Room(0, 0).Highlight_Available!.ActiveSelf);
        w.Engine.Input.Enqueue(PointerAction.Up, under.Node.WorldPosition - new Vector2(0, 66.6f));
        w.Step();
        Assert.False(under.Highlight_Trigger.ActiveSelf);
        Assert.False(other.Highlight_Available.ActiveSelf);
        Assert.Equal([(0, 1)], w.Drops);
    }

    [Fact]
    public void OnlyTheHeroInReadyCanBePickedUp()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3)))));
        var enemy = w.Room(1, 0).CurrentObjectList[0];
        w.Engine.Input.Enqueue(PointerAction.Down, enemy.Node.WorldPosition);
        w.Engine.Input.Enqueue(PointerAction.Move, enemy.Node.WorldPosition + new Vector2(50, 50));
        w.Step();
        Assert.False(enemy.IsDragging);
        Assert.Equal(new Vector2(66, -25), enemy.Node.Position);
        // Ends the press on the enemy, so that it can't carry over into the second half of the
        // test.
        w.Engine.Input.Enqueue(PointerAction.Up, Vector2.Zero);
        w.Step();

        w.Manager.SetGameState(GameState.OnCombat);
        var rest = w.Hero.Node.Position;
        // Calling the handler directly bypasses hit testing and the blocker, so it is the hero
        // himself who refuses outside Ready.
        w.Hero.OnPointerDown(new PointerEvent());
        Assert.False(w.Hero.IsDragging);
        Assert.Equal(rest, w.Hero.Node.Position);
    }

    [Fact]
    public void TheBlockerSwallowsTouchesOutsideReady()
    {
        // The second tower is what makes the level open with a scroll, and so start outside Ready.
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3))), Tower(Room(Enemy(5)))));
        Assert.Equal(GameState.OnTowerMoving, w.State);
        // The blocker covers the hero while towers move, so a touch at his position finds it
        // first; in Ready the same point reaches him again.
        var hit = w.Engine.Input.HitTest(w.Hero.Node.WorldPosition);
        Assert.Equal("BlockInteractGO", hit?.Name);
        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Same(w.Hero.Node, w.Engine.Input.HitTest(w.Hero.Node.WorldPosition));
    }
}
