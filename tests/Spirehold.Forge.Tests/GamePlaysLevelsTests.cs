/*
 * Plays shipped levels through the headless game and compares how they end with what the solver
 * predicted. Start loads the scenes for one level and hooks the win and loss counters, PlayLine
 * then feeds it a solver line drop by drop, and the tests check the counts. The solver must be
 * given the manager's own levelData, taken after the scene is built: the middle towers are
 * shuffled by then, and a drop's indices only match Rooms for that order.
 */
using System.Numerics;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Forge.Tests;

/// <summary>
/// The real play scene, run headless, plays a level along the forge's winning line: the game and
/// the forge must agree on which orders win and which lose.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GamePlaysLevelsTests
{
    /// <summary>
    /// One frame. All waits below are in simulated seconds, so 30 seconds is about 1800 steps and
    /// not real time.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Playthrough
    {
        public required Engine Engine;
        public required GameManager Manager;
        public required ObjectScript Hero;
        /// <summary>
        /// Indexed by tower and then room, just as a Drop is.
        /// </summary>
        public required RoomScript[][] Rooms;
        public int Wins;
        public int Losses;

        public GameState State => Manager.CurrentGameState;

        /// <summary>
        /// Checks before each step and once more after the last, so a condition met by the final
        /// step still counts.
        /// </summary>
        public bool StepUntil(Func<bool> done, float seconds)
        {
            for (var t = 0f; t < seconds; t += Dt)
            {
                if (done())
                    return true;
                Engine.Step(Dt);
            }

            return done();
        }

        /// <summary>Waits until input has been open for a moment, as a player would see it.</summary>
        public bool WaitForReady(float seconds = 30)
        {
            var ready = 0f;
            for (var t = 0f; t < seconds; t += Dt)
            {
                if (State == GameState.GameOver)
                    return false;
                // Any frame in another state sets the count back to zero: input must stay open for
                // half a second, about 30 frames in a row, so a brief Ready between two states is
                // not taken for the player's turn.
                ready = State == GameState.Ready ? ready + Dt : 0;
                if (ready >= 0.5f)
                    return true;
                Engine.Step(Dt);
            }

            return false;
        }

        public void Drop(Drop drop)
        {
            var room = Rooms[drop.Tower][drop.Room];
            // Raises the event for the end of a drag at the room's position, then steps one frame
            // so the game can react before the caller looks at the state.
            CustomEventManager.Instance!.RaiseStopDraggingPlayer(TowerLayout.WorldOf(room.Node), Hero);
            Engine.Step(Dt);
        }
    }

    private static Playthrough Start(int level)
    {
        Common.Reset();
        var engine = new Engine(seed: 7, store: new MemoryKeyValueStore());
        var options = new GameOptions();
        // Each file is registered under the path the game's reader uses for its number, so the
        // scene loads the shipped text. A file without a number would throw here.
        foreach (var file in LevelFiles.Find(Fixtures.LevelDataDir))
            engine.Resources.Register(LevelReader.PathOf(file.Number!.Value), File.ReadAllText(file.Path));
        engine.Scenes.Register("Boot", s => GameBootstrap.EnsureSingletons(s, options));
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, options));
        // The order matters: Boot creates the data manager that SetLevel needs, and the level must
        // be chosen before the play scene is built for it.
        engine.Scenes.Load("Boot");
        GameDataManager.Instance!.SetLevel(level);
        engine.Scenes.Load(GameConfig.PLAY_SCENE);
        engine.Step(Dt);

        var manager = GameManager.Instance!;
        Assert.NotNull(manager.levelData);
        var generator = engine.Scenes.Active!.Root.GetComponentInChildren<TowerGenerator>()!;
        // The rooms as built: the middle towers' lists were shuffled in place, in step with the level data.
        var rooms = generator.TowerList.Select(t => t.CurrentRoomList.ToArray()).ToArray();
        var hero = rooms[0][0].CurrentObjectList[0];
        Assert.Equal(ObjectType.Player, hero.ObjectType);
        var play = new Playthrough { Engine = engine, Manager = manager, Hero = hero, Rooms = rooms };
        // Counters rather than flags, so a level that reported its win twice would show 2 and
        // fail.
        CustomEventManager.Instance!.OnWinGame += () => play.Wins++;
        CustomEventManager.Instance!.OnLoseGame += () => play.Losses++;
        return play;
    }

    private static void PlayLine(Playthrough play, IReadOnlyList<Drop> line, int level)
    {
        // The solver is asked to start this level with the power already doubled, so the doubling
        // has to be played before the first drop or the line would not fit.
        if (level == GameConfig.DoublePowerTutLevel)
        {
            // As the double-power button does: lock input, then ask the hero; he opens it again when doubled.
            Assert.True(play.StepUntil(() => play.State is GameState.Ready or GameState.OnDoublePower, 30), "level 3 never opened");
            var before = play.Hero.ObjectDamage;
            play.Manager.SetGameState(GameState.OnDoublePower);
            CustomEventManager.Instance!.RaiseDoublePower();
            Assert.True(play.WaitForReady(), "the double power never ended");
            Assert.Equal(CombatRules.DoublePower(before), play.Hero.ObjectDamage);
        }

        for (var i = 0; i < line.Count; i++)
        {
            Assert.True(play.WaitForReady(), $"level {level}: input never opened before drop {i + 1} of {line.Count} (state {play.State}, {play.Wins} wins, {play.Losses} losses)");
            play.Drop(line[i]);
            // A drop that the game ignored fails here, at once, instead of as a puzzling result at
            // the end.
            Assert.Equal(GameState.OnCombat, play.State);
        }

        // The outcome is not checked here: on a timeout both counters stay 0 and the caller's
        // comparison fails.
        play.StepUntil(() => play.Wins + play.Losses > 0, 30);
    }

    public static TheoryData<int> PlayedLevels() => [.. Enumerable.Range(1, 80).Where(n => LevelRules.ScheduledType(n) != LevelTargetType.MiniGame)];

    [Theory]
    [MemberData(nameof(PlayedLevels))]
    public void The_game_wins_along_the_forges_winning_line(int level)
    {
        var play = Start(level);
        var result = Solver.Solve(play.Manager.levelData!, level == GameConfig.DoublePowerTutLevel);
        Assert.True(result.Winnable);
        PlayLine(play, result.BestLine, level);
        Assert.Equal((1, 0), (play.Wins, play.Losses));
        Assert.Equal(GameState.GameOver, play.State);
    }

    /// <summary>
    /// Loot levels are left out as well as mini-games, since they are won in any order and have no
    /// losing line to play.
    /// </summary>
    public static TheoryData<int> PuzzleLevels() => [.. Enumerable.Range(1, 80).Where(n => LevelRules.ScheduledType(n) is not LevelTargetType.MiniGame and not LevelTargetType.LootLevel)];

    [Theory]
    [MemberData(nameof(PuzzleLevels))]
    public void The_game_loses_along_a_losing_order_the_forge_found(int level)
    {
        var play = Start(level);
        // Uses an instance instead of the static Solve because LosingLine reads what Run found.
        var solver = new Solver(play.Manager.levelData!, level == GameConfig.DoublePowerTutLevel);
        solver.Run();
        var line = solver.LosingLine();
        Assert.NotEmpty(line);
        PlayLine(play, line, level);
        Assert.Equal((0, 1), (play.Wins, play.Losses));
    }
}

/// <summary>The engine and the game's services are process-wide: tests that run them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>
    /// A constant so that the attributes on the test class and on this definition share one name.
    /// </summary>
    public const string Name = "Engine";
}
