/*
 * Checks the path levels both as files and in play. PathLevelChecks and PathLevelReader judge
 * level text, PathSolver works out which routes win or lose, and PathWorld then plays those routes
 * with simulated taps, so solver and scene have to agree on outcome and final score. Small damaged
 * or hand-built levels pin down the wording of single faults. The last two tests write a broken
 * level 3 to a temporary folder and follow what the player sees, which needs the engine's
 * resources replaced before the scene loads.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.PathMode;

public class LevelFileTests
{
    /// <summary>
    /// Reads a level straight from the content folder, without an engine. A null from Parse becomes
    /// an exception carrying the reader's own error, so a broken file fails the test with its cause
    /// and not with a null reference later on.
    /// </summary>
    private static PathLevelData Read(int n)
    {
        var text = File.ReadAllText(Path.Combine(PathWorld.ContentRoot, PathLevelReader.ContentPath(n) + ".json"));
        return PathLevelReader.Parse(text, out var error) ?? throw new InvalidDataException(error);
    }

    /// <summary>
    /// Guards the whole content folder, and also its variety: if the last level using a bridge, a
    /// tower or one of the two score-lowering items were removed, this fails although each
    /// remaining file is still valid.
    /// </summary>
    [Fact]
    public void TheShippedFolderHoldsFiftyLevelsThatAllPassTheChecks()
    {
        var (levels, folderFaults) = PathLevelChecks.CheckFolder(Path.Combine(PathWorld.ContentRoot, PathLevelReader.ContentFolder));
        Assert.Empty(folderFaults);
        Assert.Equal(PathRules.LevelCount, levels.Count);
        // The file name and its faults are the assertion message, so a failure names the level to
        // repair.
        Assert.All(levels, r => Assert.True(r.Ok, r.File + ": " + string.Join("; ", r.Faults)));
        var targets = levels.Select(r => r.Level!.Target).ToHashSet();
        // A hash set has no dependable order, so the targets are sorted by enum value before
        // comparing. The expected list must follow that same order.
        Assert.Equal([TargetLevel.ClearAllEnemy, TargetLevel.KillBoss, TargetLevel.RescueHostage], targets.Order());
        Assert.Contains(levels, r => r.Level!.Bridges.Count > 0);
        Assert.Contains(levels, r => r.Level!.Towers.Count > 0);
        Assert.Contains(levels, r => r.Level!.Items.Any(i => i.Type == WayfarerItemType.DecreaseScoreCanHide));
        Assert.Contains(levels, r => r.Level!.Items.Any(i => i.Type == WayfarerItemType.DecreaseScoreEffect));
        // Every level but the first teaches by letting a wrong choice lose.
        Assert.All(levels.Where(r => r.Number > 1), r => Assert.True(r.Result!.AllRoutes > r.Result.WinningRoutes, r.File));
    }

    /// <summary>Every shipped level at each frame rate the game may run at.</summary>
    public static TheoryData<int, int> ShippedAtEachRate()
    {
        // Pairs each level with four frame rates, so fifty levels give 50 x 4 = 200 cases, each
        // reported separately.
        var data = new TheoryData<int, int>();
        for (var n = 1; n <= PathRules.LevelCount; n++)
        {
            foreach (var fps in (int[])[30, 45, 60, 120])
                data.Add(n, fps);
        }

        return data;
    }

    /// <summary>
    /// The scene, played with real taps along the checker's best route, wins every level, whatever
    /// the frame rate: contacts that fall in one frame must still resolve in the checker's order.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedAtEachRate))]
    public void TheSceneWinsEachLevelAlongTheBestRoute(int n, int fps)
    {
        var route = PathSolver.Solve(Read(n)).Best!;
        // The frame length is the only thing that differs between the cases of one level: 1/30 s
        // is about 0.033 s a step, 1/120 s about 0.008 s. The store marks level n as unlocked and
        // the tutorial as done.
        var w = new PathWorld(n, store: PathWorld.Progress(n), frame: 1f / fps);
        w.Play([.. route.Grounds]);
        w.Run(1.5f);
        Assert.True(w.Field.isGameWin, $"level {n} at {fps} fps by {string.Join(", ", route.Grounds)}, score {w.Leader.currentScore}");
        // Winning is not enough: a different final score would show that the scene resolved its
        // contacts in another order than the solver did.
        Assert.Equal(route.FinalScore, w.Leader.currentScore);
        Assert.False(w.Leader.isLose);
    }

    /// <summary>And along a losing route it loses the way the checker says.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(21)]
    [InlineData(33)]
    [InlineData(47)]
    public void TheSceneLosesALosingRoute(int n)
    {
        // The losing route is picked out of the result's Routes, so the solver is asked to keep
        // them.
        var result = PathSolver.Solve(Read(n), keepRoutes: true);
        // Takes the losing route with the most grounds, so the scene has to match the solver over
        // as many steps as possible. First throws if a level has no losing route, so the numbers
        // listed above must be levels that can be lost.
        var losing = result.Routes.Where(r => r.End != RouteEnd.Win).OrderByDescending(r => r.Grounds.Count).First();
        var w = new PathWorld(n, store: PathWorld.Progress(n));
        w.Play([.. losing.Grounds]);
        w.Run(6f);
        Assert.False(w.Field.isGameWin);
        Assert.Contains(w.Sent, s => s.StartsWith(ConsString.EventGameLose, StringComparison.Ordinal));
        Assert.Equal(losing.FinalScore, w.Leader.currentScore);
    }

    /// <summary>
    /// Each pair is a level text and a piece of the fault it must cause. Faults name the list and
    /// the zero-based index of the bad entry: a first link [0,3] in a level that has only ground 0
    /// gives "links[0]: ground 3 does not exist".
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "", "empty" },
        { "{ not json", "not valid level JSON" },
        { "[]", "not valid level JSON" },
        { """{"target":"ClearAllEnemy","grounds":[{"id":0,"spawn":"Ally","score":5}],"links":[[0,3]]}""", "links[0]: ground 3 does not exist" },
        { """{"target":"ClearAllEnemy","grounds":[{"id":0,"score":5},{"id":1}],"links":[[0,1]]}""", "exactly one ground must hold the squad" },
        { """{"target":"KillBoss","grounds":[{"id":0,"spawn":"Ally","score":5},{"id":1}],"links":[[0,1]]}""", "a KillBoss level needs a Boss ground" },
        { """{"target":"ClearAllEnemy","grounds":[{"id":0,"spawn":"Ally","score":5},{"id":1},{"id":2}],"links":[[0,1]],"bridges":[{"a":1,"b":2}]}""", "bridges[0]: no link joins grounds 1 and 2" },
        { """{"target":"ClearAllEnemy","grounds":[{"id":0,"spawn":"Ally","score":5},{"id":1}],"links":[[0,1]],"items":[{"type":"IncreaseScore","number":3,"on":[0,9]}]}""", "items[0].on: needs two existing grounds" },
        { """{"target":"ClearAllEnemy","grounds":[{"id":0,"spawn":"Ally","score":5},{"id":0}],"links":[]}""", "ground 0 is defined twice" },
        { """{"target":"Treasure","grounds":[]}""", "not valid level JSON" },
        { """{"target":"ClearAllEnemy","grounds":[{"id":0,"spawn":"Ally","score":5},{"id":1}],"links":[[0,1]],"bridges":[{"a":0,"b":1}]}""", "a level with bridges needs a Switch item" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedLevelIsReportedWithTheFieldItBreaks(string text, string expected)
    {
        var report = PathLevelChecks.CheckText(text, 7, "Level_7.json");
        Assert.False(report.Ok);
        // One matching fault is enough, since a single mistake may lead to further faults.
        Assert.Contains(report.Faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>A switch early on a long walk lets the bridges come down before the squad arrives; without bridges it does not matter.</summary>
    [Theory]
    [InlineData(0.1f, true, true)]
    [InlineData(0.8f, true, false)]
    [InlineData(0.1f, false, false)]
    public void ASwitchThrownLongBeforeItsWalkEndsIsAFaultWhenTheLevelHasBridges(float t, bool bridge, bool fault)
    {
        // The walk from ground 0 at y -4 to ground 1 at y 3 is 7 units long. With t 0.1 the switch
        // lies 0.7 along it and 6.3 remain; with t 0.8 only 1.4 remain. The squad's 20 against an
        // enemy of 5 keeps the level winnable, so timing is what is under test.
        var level = Fixture.Level(TargetLevel.ClearAllEnemy, Fixture.G(0, 0f, -4f, ObjSpawnType.Ally, 20), Fixture.G(1, 0f, 3f), Fixture.G(2, 2.5f, 3f), Fixture.G(3, 2.5f, 5f, ObjSpawnType.Enemy, 5))
            .Links((0, 1), (1, 2), (2, 3))
            .With(WayfarerItemType.Switch, 0, 0, 1, t);
        // The bridge lies on the link 1 to 2 that already exists, as a bridge without a link would
        // be a fault of its own.
        if (bridge)
            level.Bridge(1, 2);
        var report = PathLevelChecks.Check(level, 9);
        Assert.True(report.Result!.Winnable);
        Assert.Equal(fault, report.Faults.Any(f => f.StartsWith("the walk 0 -> 1 throws the switch", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first level offers a single move, 5 against 5, so it also fixes that an equal score does
    /// not win.
    /// </summary>
    [Fact]
    public void ALevelThatCannotBeWonOrWhoseHintMisleadsIsAFault()
    {
        var unwinnable = Fixture.Level(TargetLevel.ClearAllEnemy, Fixture.G(0, 0f, -3f, ObjSpawnType.Ally, 5), Fixture.G(1, 0f, 0f, ObjSpawnType.Enemy, 5)).Links((0, 1));
        Assert.Contains("no sequence of taps wins this level", PathLevelChecks.Check(unwinnable, 9).Faults);

        // The numbers say 1 then 2, but only the other way round wins.
        var misleading = Fixture.Level(TargetLevel.ClearAllEnemy, Fixture.G(0, 0f, -3f, ObjSpawnType.Ally, 5), Fixture.G(1, -2f, 0f, ObjSpawnType.Enemy, 8), Fixture.G(2, 2f, 0f, ObjSpawnType.Enemy, 4))
            .Links((0, 1), (0, 2), (1, 2), (2, 1));
        // From 5 the squad loses to the 8 on ground 1, but it beats the 4 on ground 2 and gains
        // enough there to take the 8 afterwards. The level is therefore winnable, and only the
        // hint is at fault.
        var report = PathLevelChecks.Check(misleading, 9);
        Assert.True(report.Result!.Winnable);
        Assert.Contains(report.Faults, f => f.StartsWith("the hint's grounds", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedLevelFileShowsTheContentFaultInsteadOfAField()
    {
        var root = Directory.CreateTempSubdirectory("pathlevels");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, PathLevelReader.ContentFolder));
            File.WriteAllText(Path.Combine(root.FullName, PathLevelReader.ContentPath(3) + ".json"), """{"target":"ClearAllEnemy","grounds":[{"id":0,"spawn":"Ally","score":5}],"links":[[0,4]]}""");
            // With load false the constructor does not open the scene, which leaves room to point
            // the engine at the temporary folder and register the levels on the new loader first.
            var w = new PathWorld(3, load: false);
            w.Engine.Resources = new ResourceLoader(root.FullName);
            PathScene.RegisterLevels(w.Engine);
            // The capture has to be in place before the scene loads, because the fault is logged
            // during the load or the few steps after it.
            using var log = new LogCapture();
            w.Engine.Scenes.Load(PathScene.Name);
            w.Step(3);
            Assert.Null(LevelManager.Instance!.levelObject);
            Assert.True(PathBus.FindFirst<ContentFaultPanel>()!.Node.ActiveSelf);
            Assert.True(log.Contains(LogLevel.Error, "links[0]: ground 4 does not exist"));
        }
        finally
        {
            // Deletes the folder with its contents even when an assertion has failed.
            root.Delete(true);
        }
    }

    /// <summary>
    /// Runs the same broken level from both entries. From home, the path goes on to level 4; from
    /// the tower mode, the tower's level goes up by one and the path stays at 3. Neither pays
    /// coins.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NextPastABrokenLevelGoesOnWithoutAReward(bool fromHome)
    {
        var root = Directory.CreateTempSubdirectory("pathlevels");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, PathLevelReader.ContentFolder));
            File.WriteAllText(Path.Combine(root.FullName, PathLevelReader.ContentPath(3) + ".json"), "{ \"grounds\": [");
            var w = new PathWorld(3, load: false, fromHome: fromHome, store: PathWorld.Progress(3));
            w.Engine.Resources = new ResourceLoader(root.FullName);
            PathScene.RegisterLevels(w.Engine);
            w.Engine.Scenes.Load(PathScene.Name);
            w.Step(3);
            // Both values are read before the click, as they are the baseline for the assertions
            // below.
            var towerLevel = GameDataManager.Instance!.MaxLevel;
            var coins = WayfarerDataManager.TotalCoin;

            var next = PathBus.FindFirst<ContentFaultPanel>()!.NextButton!;
            next.Click();
            // The second click comes before any step, while the first is still being carried out,
            // and must not count: the results are 4 and one tower level more, not 5 and two more.
            next.Click();
            w.Step(3);

            Assert.Equal(fromHome ? PathScene.Name : PathFlow.PlayScene, w.Engine.Scenes.Active!.Name);
            Assert.Equal(fromHome ? 4 : 3, WayfarerDataManager.LevelUnLock);
            Assert.Equal(fromHome ? towerLevel : towerLevel + 1, GameDataManager.Instance!.MaxLevel);
            Assert.Equal(coins, WayfarerDataManager.TotalCoin);
        }
        finally
        {
            root.Delete(true);
        }
    }
}
