/*
 * Plays the duel scene through DuelSceneWorld's simulated pointer and checks what the player sees:
 * the guided tutorial, refused presses, hidden and revealed cards, and rows that slide, fade and
 * return to the pool. Each test builds its own world, by default with the example table, 500 coins
 * and the tutorial done. The scene moves on only while a test steps frames, and a duel has to be
 * played in order: bet, play, answer, then run until it is settled. Running on to the next betting
 * phase brings in the new rows.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

/// <summary>The first-time tutorial, and the cards and rows as the player sees them.</summary>
public class DuelTutorialAndWidgetTests
{
    [Fact]
    public void TheTutorialLeadsThroughOneBetAndWaitsForTheRightAnswer()
    {
        using var logs = new LogCapture();
        var w = new DuelSceneWorld(tutorialDone: false);
        var bet0 = w.Duel.betButtons[0];
        Assert.True(bet0.tutGroup!.ActiveSelf);

        // The tutorial takes only the first bet button, so this press leaves the bet at 0 and just
        // logs the refusal.
        w.Bet(1);
        Assert.Equal(0, w.Duel.currentBetPrice);
        Assert.True(logs.Contains(LogLevel.Info, AnswerBtnScript.NotPassedLine));
        w.Bet(0, times: 2);
        // The first of the two presses bets 50; the second is refused, or the price would have
        // gone on rising.
        Assert.Equal(50, w.Duel.currentBetPrice);
        Assert.False(bet0.tutGroup.ActiveSelf);
        Assert.True(w.Duel.handTutPlayBtn!.ActiveSelf);

        w.Tap("PlayButton");
        Assert.False(w.Duel.handTutPlayBtn.ActiveSelf);
        // Level 1 compares 24 on the left with 5 on the right, so the hand belongs to side 0.
        var hand = w.Duel.answerHandTut[0]!;
        Assert.Same(hand, w.Duel.handTutAnswer);
        Assert.True(hand.ActiveSelf);

        // The countdown waits for the answer, and only the side the hand shows is taken.
        w.Run(8f);
        // Eight seconds outlast the level's six, so a countdown that ran would have changed both
        // the timer text and the phase.
        Assert.Equal(DuelPhase.Question, w.Duel.Phase);
        Assert.Equal("6", w.Duel.timerText!.Text);
        w.Answer(1);
        // The value -1 means that no answer has been taken.
        Assert.Equal(-1, w.Duel.userAnswer);
        w.Answer(0);
        Assert.Equal(0, w.Duel.userAnswer);
        Assert.False(hand.ActiveSelf);
        // Taking the answer does not yet mark the tutorial as shown; that is done by the time the
        // duel is settled.
        Assert.False(w.Duel.isTutorialShowed);

        w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled);
        Assert.True(w.Duel.isTutorialShowed);
        // Winning with a bet of 50 turns the 500 coins into 600, a gain of twice the bet.
        Assert.Equal(600, w.Coins);
    }

    [Fact]
    public void TheTutorialHandPointsAtTheRightSideWhenThatIsTheBiggerOne()
    {
        // A single level with 1 on the left and 4 on the right puts the hand on side 1.
        var w = new DuelSceneWorld(tutorialDone: false, rows: [["1", "1", "1", "2+2", "4", "5"]]);
        w.Bet(0);
        w.Tap("PlayButton");
        Assert.Same(w.Duel.answerHandTut[1], w.Duel.handTutAnswer);
        w.Answer(0);
        Assert.Equal(-1, w.Duel.userAnswer);
        w.Answer(1);
        Assert.Equal(1, w.Duel.userAnswer);
    }

    /// <summary>A press the tutorial refuses shakes that button, and a burst of them leaves it where it stood.</summary>
    [Theory]
    [InlineData("BetButton1", false)]
    [InlineData("BetButton0", true)]
    [InlineData("AnswerButton1", true)]
    public void ARefusedTutorialPressShakesTheButtonAndItSettlesBack(string button, bool afterFirstBet)
    {
        var w = new DuelSceneWorld(tutorialDone: false);
        // The steps before the tested button have to be played first: play follows a bet, and the
        // answer buttons follow play.
        if (afterFirstBet)
            w.Bet(0);
        if (button.StartsWith("Answer", StringComparison.Ordinal))
            w.Tap("PlayButton");
        var node = w.Find(button);
        // Taken before the first refused press, because the shake moves the node itself.
        var rest = node.Position;
        var moved = 0f;
        for (var i = 0; i < 3; i++)
        {
            w.Tap(button);
            // Samples the offset frame by frame and keeps the largest, as a shaking button may be
            // close to its resting place in any single frame.
            for (var f = 0; f < 6; f++)
            {
                w.Step();
                moved = MathF.Max(moved, MathF.Abs(node.Position.X - rest.X));
            }
        }

        Assert.True(moved > 2f, $"{button} did not move on a refused press.");
        w.Run(TutorialRefusal.Seconds + 0.1f);
        Assert.Equal(rest, node.Position);
        // The refused presses must not have counted: the bet is still what the setup left, and
        // there is no answer.
        Assert.Equal(afterFirstBet ? 50 : 0, w.Duel.currentBetPrice);
        Assert.Equal(-1, w.Duel.userAnswer);
    }

    [Fact]
    public void NumbersStayHiddenUntilPlayAndOperatorsKeepTheirSymbol()
    {
        var w = new DuelSceneWorld();
        var cards = w.Duel.leftCards;
        // The left side "12+3*4" makes five cards. The three numbers are masked as "x" and the
        // times sign is drawn as "x", so card 0 is a number and card 3 the operator.
        Assert.Equal("x + x x x", w.RowText(left: true));
        var times = cards[3];
        var number = cards[0];
        Assert.Equal(number.BaseFontSize, number.cardTxt!.FontSize);
        // Only the times sign is scaled; the plus on card 1 keeps its base size.
        Assert.Equal(times.BaseFontSize * Card.OperatorGlyphScale, times.cardTxt!.FontSize);
        Assert.Equal(cards[1].BaseFontSize, cards[1].cardTxt!.FontSize);

        // A hidden number and the times sign both read "x": the hidden one is a card in its side's colour.
        Assert.True(number.Hidden);
        Assert.False(times.Hidden);
        Assert.NotEqual(number.cardImg!.Color, times.cardImg!.Color);
        Assert.NotEqual(number.cardTxt.Color, times.cardTxt.Color);

        w.Bet(0);
        w.Tap("PlayButton");
        w.Run(0.3f);
        Assert.Equal("12", number.cardTxt.Text);
        Assert.Equal("x", times.cardTxt.Text);
        Assert.Equal(times.BaseFontSize * Card.OperatorGlyphScale, times.cardTxt.FontSize);
        // An operator card carries -1 in place of a number.
        Assert.Equal(-1, times.cardValue);
        Assert.Equal(12, number.cardValue);
        Assert.False(number.Hidden);
        Assert.Equal(Color.White, number.cardImg.Color);
        Assert.Equal(number.calColor, number.cardTxt.Color);
    }

    [Fact]
    public void ARowLeavingFadesEveryTextAndGoesBackToThePoolWithItsCards()
    {
        var w = new DuelSceneWorld();
        var row = w.Duel.leftRect!;
        var cards = w.Duel.leftCards.ToList();
        // Copied because the row empties allTxts when it leaves, and a check over an emptied list
        // would pass without testing anything.
        var texts = row.allTxts.ToList();
        Assert.Equal(5, texts.Count);
        row.DisAppear();
        w.Run(Equation.MoveSeconds / 2f);
        // Halfway through the move each text must be partly transparent, which rules out both an
        // instant cut and a fade that never starts.
        Assert.All(texts, t => Assert.InRange(t.Color.A, 0.05f, 0.95f));
        w.Run(Equation.MoveSeconds);
        var holder = w.Engine.Pool.Holder;
        // A row that has left is parked, inactive, under the pool's holder, and its cards are
        // moved there too.
        Assert.Same(holder, row.Node.Parent);
        Assert.False(row.Node.ActiveSelf);
        Assert.All(cards, c => Assert.Same(holder, c.Node.Parent));
        Assert.Empty(row.allTxts);
    }

    [Fact]
    public void TheNextDuelTakesItsRowsAndCardsBackFromThePool()
    {
        // A lost duel replays level 1, so the next duel needs as many cards as this one.
        var w = new DuelSceneWorld();
        var rows = new[] { w.Duel.leftRect!, w.Duel.rightRect! };
        var cards = w.Duel.leftCards.Concat(w.Duel.rightCards).ToList();
        w.Bet(0);
        w.Tap("PlayButton");
        // The right side is 5 against 24, so this answer loses.
        w.Answer(1);
        w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled);
        w.RunToNextDuel();

        var nextCards = w.Duel.leftCards.Concat(w.Duel.rightCards).ToList();
        Assert.Equal(cards.Count, nextCards.Count);
        // The first argument is the allowed set: each card of the new duel must be one of the old
        // ones. Sets are compared because a card may return on the other side.
        Assert.Subset(cards.ToHashSet(), nextCards.ToHashSet());
        Assert.Subset(rows.ToHashSet(), new HashSet<Equation> { w.Duel.leftRect!, w.Duel.rightRect! });
        // Reused cards must come back fully opaque and masked again, with nothing left of the last
        // duel.
        Assert.All(nextCards, c => Assert.Equal(1f, c.Node.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal("x + x x x", w.RowText(left: true));
        // Division is shown as ":", so "30/5-1" reads this way while its numbers are hidden.
        Assert.Equal("x : x - x", w.RowText(left: false));
    }

    /// <summary>The rows slide through a window in the board: it clips them, lies inside the board and holds the cards at rest.</summary>
    [Fact]
    public void TheRowsSlideInsideTheBoardsWindow()
    {
        var w = new DuelSceneWorld();
        var window = w.Find("MainRect");
        Assert.NotNull(window.GetComponent<RectMask>());
        // Treats the world position as the centre and adds half the size each way; scale is not
        // taken into account.
        static (Vector2 Min, Vector2 Max) Box(Node n) => (n.WorldPosition - (n.Size / 2f), n.WorldPosition + (n.Size / 2f));
        var board = Box(w.Find("Board"));
        var clip = Box(window);
        Assert.True(clip.Min.X >= board.Min.X && clip.Min.Y >= board.Min.Y && clip.Max.X <= board.Max.X && clip.Max.Y <= board.Max.Y, "The window spills over the board.");
        foreach (var card in w.Duel.leftCards.Concat(w.Duel.rightCards))
        {
            var c = Box(card.Node);
            Assert.True(c.Min.X >= clip.Min.X && c.Min.Y >= clip.Min.Y && c.Max.X <= clip.Max.X && c.Max.Y <= clip.Max.Y, $"A card at {card.Node.WorldPosition} is cut by the window.");
        }
    }

    [Fact]
    public void TheNextDuelsRowsSlideInFromBelow()
    {
        var w = new DuelSceneWorld();
        w.Bet(0);
        w.Tap("PlayButton");
        w.Answer(0);
        w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled);
        w.RunToNextDuel();
        var row = w.Duel.rightRect!.Node;
        // The betting phase opens while the rows are still on their way, so the new row can be
        // caught below its resting height of 0.
        Assert.True(row.Position.Y < -50f);
        w.Run(Equation.MoveSeconds + 0.1f);
        Assert.Equal(0f, row.Position.Y, 0.01f);
        Assert.Equal(1, w.Root.FindDeep("Duel")!.GetComponentInChildren<MathModeController>()!.Won);
        // Only the new pair may be left in the window; the old rows have gone back to the pool.
        Assert.Equal(2, w.Duel.mainRect!.Children.Count);
    }
}
