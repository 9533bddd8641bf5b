/*
 * Plays the whole duel scene in a DuelSceneWorld, tapping nodes by name and running time until the
 * controller reaches a phase. A duel goes from Betting through Question and Fight to Settled, then
 * on to the next one, and it rests in Idle behind the gate or without a table. Coins and the
 * current level live in the engine's store and carry over between duels. The fighters' sides are
 * drawn at random, so tests read the draw from the controller instead of assuming it.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

/// <summary>The duel played through taps: bets, Play, the answer, the countdown, the fight and the settlement.</summary>
public class DuelSceneTests
{
    /// <summary>
    /// The limit of 30 seconds has to cover the countdown, the second before the fight and the
    /// fight itself.
    /// </summary>
    private static void PlayToSettlement(DuelSceneWorld w) => w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled, 30f);

    /// <summary>Stake 150 (100 + 50) on level 1, where the left side is bigger.</summary>
    [Theory]
    [InlineData(0, 800, "+300", 2)]
    [InlineData(1, 350, "-150", 1)]
    public void AStakeIsPaidTwiceWhenRightAndTakenWhenWrong(int answer, int balance, string label, int level)
    {
        var w = new DuelSceneWorld(coins: 500);
        w.Bet(1);
        w.Bet(0);
        Assert.Equal(150, w.Duel.currentBetPrice);
        // Betting takes nothing from the balance; only the settlement does. A right answer then
        // gives 500 + 2 x 150 = 800, a wrong one 500 - 150 = 350.
        Assert.Equal(500, w.Coins);
        w.Tap("PlayButton");
        w.Answer(answer);
        PlayToSettlement(w);

        Assert.Equal(balance, w.Coins);
        Assert.Equal(balance, w.Engine.Store.GetInt(GameDataManager.CoinKey, 0));
        Assert.Equal(label, w.Duel.betPriceTxt!.Text);
        // The stored level moves on only after a right answer, and the expression checked below
        // follows from it.
        Assert.Equal(level, w.Engine.Store.GetInt(MathModeController.CurrentSubLevelKey, 0));
        w.RunToNextDuel();
        Assert.Equal("0", w.Duel.betPriceTxt.Text);
        Assert.Equal(0, w.Duel.currentBetPrice);
        Assert.Equal(level == 2 ? "-3+4*2" : "12+3*4", w.Duel.levelData!.Left);
        // The balance on screen counts towards its new value, so the text is read only after a
        // second.
        w.Run(1f);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Duel.currentCoinTxt!.Text);
    }

    [Fact]
    public void NoAnswerBeforeTheCountdownEndsLosesTheStakeWithTheWrongSideShown()
    {
        var w = new DuelSceneWorld(coins: 200);
        w.Bet(0);
        w.Tap("PlayButton");
        PlayToSettlement(w);

        // Level 1 compares 24 with 5, so the right answer is 0. Running out of time records 1, the
        // wrong side, and shows the "<" that goes with it.
        Assert.Equal(1, w.Duel.userAnswer);
        Assert.Equal("<", w.Duel.calCard!.Text);
        Assert.Equal(150, w.Coins);
        Assert.Equal(1, w.Duel.Lost);
    }

    [Fact]
    public void EqualResultsMakeTheRightSideTheAnswer()
    {
        // Level 3 is the row whose two results are the same, so neither side is bigger.
        var w = new DuelSceneWorld(level: 3);
        Assert.Equal("2*3", w.Duel.levelData!.Left);
        w.Bet(0);
        w.Tap("PlayButton");
        w.Answer(1);
        PlayToSettlement(w);
        Assert.Equal(1, w.Duel.Won);
    }

    [Fact]
    public void TheCountdownRunsTheRowsSecondsAndTheFightFollowsASecondLater()
    {
        var w = new DuelSceneWorld();
        w.Bet(0);
        w.Tap("PlayButton");
        Assert.Equal("6", w.Duel.timerText!.Text);
        w.Run(3.05f);
        Assert.Equal("3", w.Duel.timerText.Text);
        // About 3 of the 6 seconds are gone, so the ring should be close to half full.
        Assert.InRange(w.Duel.CounterImg!.FillAmount, 0.45f, 0.55f);
        var untilFight = w.RunUntil(() => w.Duel.Phase == DuelPhase.Fight);
        // The 3.05 seconds already run are added back: the fight is due 7 seconds after Play, six
        // for the countdown and one for the pause.
        Assert.Equal(6f + 1f, 3.05f + untilFight, 0.1f);
        Assert.Equal(MathModeController.FightTitle, w.Duel.TitleText!.Text);
        Assert.False(w.Duel.enemy!.Node.ActiveSelf);

        // The answers are locked through the fight but keep their sides' colours.
        w.Step();
        foreach (var answer in w.Duel.AnswerBtnScripts)
        {
            Assert.False(answer.SelfButton!.Interactable);
            Assert.NotEqual(UiSprites.Button("grey"), answer.SelfImg!.Sprite);
        }

        Assert.NotNull(w.Duel.player!.CombatAnim);
    }

    [Fact]
    public void TheFighterUnderTheBiggerSideWinsAndStandsAgainAfterTheFight()
    {
        // Level 1's left side is bigger; a wrong answer replays it with freshly drawn sides.
        var w = new DuelSceneWorld();
        var sides = new HashSet<bool>();
        for (var i = 0; i < 6; i++)
        {
            // The wrong answer keeps the duel on level 1, at 50 coins a time. Six losses cost 300,
            // which the starting 500 can bear without the gate coming down.
            w.Bet(0);
            w.Tap("PlayButton");
            w.Answer(1);
            w.RunUntil(() => w.Duel.Phase == DuelPhase.Fight);
            var player = w.Duel.player!;
            var enemy = w.Duel.enemy!;
            var playerOnLeft = player.Node.Position.X < enemy.Node.Position.X;
            sides.Add(playerOnLeft);
            // The left side wins on this level, so the player wins exactly when standing there.
            // The user's own answer is wrong each time and has no say in who wins the fight.
            Assert.Equal(playerOnLeft, w.Duel.isPlayerWin);
            PlayToSettlement(w);
            Assert.Equal(playerOnLeft, player.ObjectAnim!.Node.ActiveInHierarchy);
            Assert.Equal(!playerOnLeft, enemy.Node.ActiveInHierarchy);
            Assert.Equal("WRONG!", w.Duel.ResultText!.Text);
            w.RunToNextDuel();
        }

        // Both arrangements must have come up in the six duels, otherwise the checks above covered
        // only one of them.
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void BothRowsAreWorkedOutOnScreenStepByStep()
    {
        var w = new DuelSceneWorld();
        w.Bet(0);
        w.Tap("PlayButton");
        w.Run(0.3f);
        // The cards show "x" and ":" where the table has "*" and "/".
        Assert.Equal("12 + 3 x 4", w.RowText(left: true));
        Assert.Equal("30 : 5 - 1", w.RowText(left: false));
        w.Answer(0);
        // Samples both rows each frame and keeps a pair only when it changes. The rows need not
        // change in the same frame, so one side can repeat across pairs, and Distinct removes
        // those repeats before the steps are compared.
        var seen = new List<(string Left, string Right)>();
        while (w.Duel.Phase != DuelPhase.Settled)
        {
            var now = (w.RowText(true), w.RowText(false));
            if (seen.Count == 0 || seen[^1] != now)
                seen.Add(now);
            w.Step();
        }

        Assert.Equal(["12 + 3 x 4", "12 + 12", "24"], seen.Select(s => s.Left).Distinct());
        Assert.Equal(["30 : 5 - 1", "6 - 1", "5"], seen.Select(s => s.Right).Distinct());

        // The bigger value's card turns gold once both rows are worked out.
        w.RunUntil(() => w.Duel.leftCards[0].cardImg!.Color == MathModeController.WinnerCardTint, 5f);
        Assert.Equal(MathModeController.WinnerCardTint, w.Duel.leftCards[0].cardImg!.Color);
        Assert.NotEqual(MathModeController.WinnerCardTint, w.Duel.rightCards[0].cardImg!.Color);
    }

    [Fact]
    public void TheStakeNeverPassesTheBalance()
    {
        var w = new DuelSceneWorld(coins: 120);
        var chips = w.Duel.betButtons;
        // The chips are worth 50, 100 and 200, so with 120 coins only the last is out of reach.
        Assert.Equal([true, true, false], chips.Select(c => c.selfButton!.Interactable));
        Assert.False(chips[2].betTimeGroup!.ActiveSelf);
        w.Bet(1);
        // After a bet of 100 just 20 coins are left, less than the smallest chip. The next tap
        // must therefore change nothing.
        Assert.Equal([false, false, false], chips.Select(c => c.selfButton!.Interactable));
        w.Bet(0);
        Assert.Equal(100, w.Duel.currentBetPrice);
        Assert.Equal("x1", chips[1].betTimeTxt!.Text);
    }

    [Fact]
    public void PlayWaitsForABet()
    {
        using var logs = new LogCapture();
        var w = new DuelSceneWorld();
        Assert.False(w.Duel.playButton!.Interactable);
        w.Tap("PlayButton");
        Assert.Equal(DuelPhase.Betting, w.Duel.Phase);
        // The tap still gets an answer although the button is not interactable: the log line is
        // the sign that Play was refused for want of a bet.
        Assert.True(logs.Contains(LogLevel.Info, "NOT BET"));
        w.Bet(0);
        Assert.True(w.Duel.playButton.Interactable);
    }

    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void FewerThanFiftyCoinsCoverTheDuelWithTheGate(int coins, bool gated)
    {
        var w = new DuelSceneWorld(coins: coins);
        Assert.Equal(gated, w.Find("GatePanel").ActiveSelf);
        Assert.Equal(gated ? DuelPhase.Idle : DuelPhase.Betting, w.Duel.Phase);
        if (!gated)
            return;
        // The gate lies over the chips, so this tap must not reach the one below it.
        w.Tap("BetButton0");
        Assert.Equal(0, w.Duel.currentBetPrice);
        w.Tap("GateHomeButton");
        w.Step(2);
        Assert.Equal(GameConfig.HOME_SCENE, w.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void LosingBelowFiftyBringsTheGateDownAfterTheDuel()
    {
        var w = new DuelSceneWorld(coins: 60);
        w.Bet(0);
        w.Tap("PlayButton");
        w.Answer(1);
        PlayToSettlement(w);
        // The gate does not come down at the settlement itself, so time is given for the duel to
        // wind up. The balance is then 60 - 50 = 10.
        w.Run(3f);
        Assert.Equal(10, w.Coins);
        Assert.True(w.Find("GatePanel").ActiveSelf);
        Assert.Equal(DuelPhase.Idle, w.Duel.Phase);

        // Behind the gate the screen is at rest, not left on the lost fight.
        Assert.Equal(MathModeController.BetTitle, w.Duel.TitleText!.Text);
        Assert.Equal("0", w.Duel.betPriceTxt!.Text);
        Assert.False(w.Duel.bankGroup!.ActiveSelf);
        Assert.Equal("10", w.Duel.currentCoinTxt!.Text);
    }

    [Fact]
    public void WithoutAnyPlayableRowTheDuelSaysSoAndOffersHome()
    {
        using var logs = new LogCapture();
        var w = new DuelSceneWorld(rows: [["1", "broken", "1", "1", "1", "5"]]);
        Assert.True(w.Find("NoTablePanel").ActiveSelf);
        Assert.Equal(DuelPhase.Idle, w.Duel.Phase);
        // Two messages are expected: a warning that names the damaged cell, and an error because
        // no row is left to play.
        Assert.True(logs.Contains(LogLevel.Warning, "left expression 'broken'"));
        Assert.True(logs.Contains(LogLevel.Error, "no playable row"));

        var none = new DuelSceneWorld(nullTable: true);
        Assert.True(none.Find("NoTablePanel").ActiveSelf);
    }

    [Fact]
    public void TheHomeButtonLeavesAtAnyPoint()
    {
        var w = new DuelSceneWorld();
        w.Bet(0);
        w.Tap("PlayButton");
        w.Run(1f);
        w.Tap("HomeButton");
        w.Step(2);
        Assert.Equal(GameConfig.HOME_SCENE, w.Engine.Scenes.Active!.Name);
        // Leaving in the middle of the countdown costs nothing, since the stake had not yet been
        // taken. The further ten seconds outlast the countdown and the fight, to show that the
        // abandoned duel does not settle later.
        Assert.Equal(500, w.Coins);
        w.Run(10f);
        Assert.Equal(500, w.Coins);
    }

    [Fact]
    public void ALostDuelReplaysItsRowWithFreshSides()
    {
        var w = new DuelSceneWorld();
        var sides = new HashSet<int>();
        for (var i = 0; i < 6; i++)
        {
            sides.Add(w.Duel.randomPosIndex);
            Assert.Equal("12+3*4", w.Duel.levelData!.Left);
            // The comparison binds tighter than "^", so a nonzero randomPosIndex reverses the
            // outcome. With 24 against 5 the player wins at index 0 and loses at index 1.
            Assert.Equal(w.Duel.leftNum > w.Duel.rightNum ^ (w.Duel.randomPosIndex != 0), w.Duel.isPlayerWin);
            w.Bet(0);
            w.Tap("PlayButton");
            w.Answer(1);
            PlayToSettlement(w);
            w.RunToNextDuel();
        }

        Assert.Equal(2, sides.Count);
        Assert.Equal(1, w.Engine.Store.GetInt(MathModeController.CurrentSubLevelKey, 0));
    }

    [Fact]
    public void EachDuelColoursTheAnswersAndTheFightersPadsLikeTheRows()
    {
        var w = new DuelSceneWorld();
        var sides = new HashSet<int>();
        for (var i = 0; i < 6; i++)
        {
            sides.Add(w.Duel.randomPosIndex);
            // Alpha is set to 1 before comparing, so a card that is still fading does not count as
            // a different colour.
            var left = w.Duel.leftCards[1].cardTxt!.Color.WithAlpha(1f);
            var right = w.Duel.rightCards[1].cardTxt!.Color.WithAlpha(1f);
            Assert.NotEqual(left, right);
            for (var side = 0; side < 2; side++)
            {
                var rowColour = side == 0 ? left : right;
                var look = w.Find("AnswerButton" + side).GetComponent<ButtonLook>()!;
                Assert.Equal(rowColour == MathModeController.RedSide ? "red" : "blue", look.Colour);
                var pad = w.Duel.sideMarks[side]!;
                Assert.Equal(rowColour, pad.Color.WithAlpha(1f));
            }

            // The pads lie under the fighters, left pad under the left one.
            var xs = new[] { w.Duel.player!.Node.WorldPosition.X, w.Duel.enemy!.Node.WorldPosition.X };
            // Taking the smaller and larger X finds the left and right fighter whichever way the
            // sides were drawn.
            Assert.Equal(xs.Min(), w.Duel.sideMarks[0]!.Node.WorldPosition.X, 1f);
            Assert.Equal(xs.Max(), w.Duel.sideMarks[1]!.Node.WorldPosition.X, 1f);

            w.Bet(0);
            w.Tap("PlayButton");
            w.Answer(1);
            PlayToSettlement(w);
            w.RunToNextDuel();
        }

        Assert.Equal(2, sides.Count);
    }

    [Theory]
    [InlineData(0, "+1.200", "3.200")]
    [InlineData(1, "-600", "1.400")]
    public void ThousandsAreGroupedAsEverywhereElseInTheGame(int answer, string stake, string balance)
    {
        var w = new DuelSceneWorld(coins: 2_000);
        Assert.Equal("2.000", w.Duel.currentCoinTxt!.Text);
        // Three chips of 200 make a stake of 600. A win adds 1200 to reach 3200 and a loss leaves
        // 1400, so both balances need the dot between thousands.
        w.Bet(2, times: 3);
        w.Tap("PlayButton");
        w.Answer(answer);
        PlayToSettlement(w);
        // The shown balance is still counting at the settlement, so it gets time to finish.
        w.Run(1.2f);
        Assert.Equal(stake, w.Duel.betPriceTxt!.Text);
        Assert.Equal(balance, w.Duel.currentCoinTxt.Text);
    }
}
