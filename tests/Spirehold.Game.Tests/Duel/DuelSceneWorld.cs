using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

/// <summary>
/// The duel scene on a fresh engine over a table written in the test, with the tower mode's stand-in
/// skeletons (every combat lasts <see cref="TowerWorld.CombatSeconds"/>). Taps go through the pointer router.
/// </summary>
public sealed class DuelSceneWorld
{
    public const float Frame = 1f / 60f;

    /// <summary>Level 7 of the rules' example first: the left side, 24, is bigger; 6 seconds.</summary>
    public static readonly List<List<string>> Example =
    [
        ["1", "12+3*4", "24", "30/5-1", "5", "6"],
        ["2", "-3+4*2", "5", "8/0", "0", "3"],
        ["3", "2*3", "6", "3*2", "6", "4"],
    ];

    public DuelSceneWorld(int coins = 500, List<List<string>>? rows = null, bool tutorialDone = true, int level = 1, bool nullTable = false)
    {
        World = new TestWorld();
        TowerWorld.RegisterStandIns(Engine);
        Engine.Store.SetInt(GameDataManager.CoinKey, coins);
        World.Data.InitCoin();
        Engine.Store.SetInt("timingModeTut", tutorialDone ? 1 : 0);
        Engine.Store.SetInt(MathModeController.CurrentSubLevelKey, level);
        Rows = rows ?? Example;
        Engine.Scenes.Register(GameConfig.HOME_SCENE, _ => { });
        Engine.Scenes.Register(DuelScene.Name, s => DuelScene.Build(s, World.Options, () => nullTable ? null : Rows));
        Engine.Scenes.Load(DuelScene.Name);
        Step();
        Duel = MathModeController.Instance!;
    }

    public TestWorld World { get; }

    public Engine Engine => World.Engine;

    public MathModeController Duel { get; }

    public List<List<string>> Rows { get; }

    public int Coins => World.Data.CurrentCoin;

    public Node Root => Engine.Scenes.Active!.Root;

    public Node Find(string name) => Root.FindDeep(name) ?? throw new InvalidOperationException($"No node '{name}'.");

    public void Step(int frames = 1) => Engine.Step(frames, Frame);

    public void Run(float seconds) => Engine.Run(seconds, Frame);

    public float RunUntil(Func<bool> done, float limit = 30f) => Engine.RunUntil(done, Frame, limit);

    /// <summary>Presses and releases at the node's centre, as a finger would, and lets the press land.</summary>
    public void Tap(string nodeName)
    {
        var at = Find(nodeName).WorldPosition;
        Engine.Input.Enqueue(PointerAction.Down, at);
        Step();
        Engine.Input.Enqueue(PointerAction.Up, at);
        Step();
    }

    public void Bet(int button, int times = 1)
    {
        for (var i = 0; i < times; i++)
            Tap("BetButton" + button);
    }

    public void Answer(int side) => Tap("AnswerButton" + side);

    /// <summary>Runs until the next duel is open for bets.</summary>
    public void RunToNextDuel() => RunUntil(() => Duel.Phase == DuelPhase.Betting, 30f);

    public string RowText(bool left)
    {
        var cards = left ? Duel.leftCards : Duel.rightCards;
        return string.Join(" ", cards.Select(c => c.cardTxt!.Text));
    }
}
