/*
 * Takes the review card through its two steps: a request that answers with a token, then a launch
 * that spends the token and shows the card. Make sets up an engine with an empty scene, Request
 * waits until the token arrives, and Tap presses parts of the card through the input queue.
 * Answers depend on engine time, so each test advances the engine before it looks for one.
 */
using System.Numerics;
using Spirehold.Desktop.Services;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public class ReviewDialogTests
{
    private static (Engine Engine, ReviewDialog Dialog) Make()
    {
        var engine = new Engine();
        engine.Scenes.Register("S", _ => { });
        engine.Scenes.Load("S");
        // The short answer delay of 0.3 s sets the waits in these tests; they run 0.35 s or 0.4 s
        // to get past it.
        return (engine, new ReviewDialog(engine, answerSeconds: 0.3f));
    }

    private static ReviewToken Request(Engine engine, ReviewDialog dialog)
    {
        ReviewToken? token = null;
        dialog.RequestReviewFlow((t, e) =>
        {
            Assert.Null(e);
            token = t;
        });
        // Still null straight after the call, which proves that the answer is not given from
        // inside the request.
        Assert.Null(token);
        engine.Run(0.35f);
        return token ?? throw new InvalidOperationException("The request never answered.");
    }

    private static void Tap(Engine engine, Node node)
    {
        // The node's local origin, converted to world coordinates, is where the pointer goes down
        // and up, so the press takes the same input route as a player's.
        var at = node.LocalToWorld(Vector2.Zero);
        engine.Input.Enqueue(PointerAction.Down, at);
        engine.Input.Enqueue(PointerAction.Up, at);
        engine.Run(0.05f);
    }

    [Fact]
    public void TheRequestAnswersATokenAMomentLaterNotAtOnce()
    {
        var (engine, dialog) = Make();
        var token = Request(engine, dialog);
        Assert.StartsWith("desktop-review-", token.Id, StringComparison.Ordinal);
        // A second request must issue a new token, since a token is good for one launch only.
        Assert.NotEqual(token, Request(engine, dialog));
    }

    [Fact]
    public void LaunchingWithATokenItDidNotIssueFailsWithoutACard()
    {
        var (engine, dialog) = Make();
        string? error = null;
        // Kept apart from the error text, so that a callback without an error can be told from no
        // callback at all.
        var done = false;
        dialog.LaunchReviewFlow(new ReviewToken("forged"), e =>
        {
            error = e;
            done = true;
        });
        engine.Run(0.4f);
        Assert.True(done);
        Assert.NotNull(error);
        Assert.Null(dialog.Root);
    }

    [Fact]
    public void SubmittingStarsThanksThePlayerAndThenEndsTheFlow()
    {
        var (engine, dialog) = Make();
        var token = Request(engine, dialog);
        var finished = 0;
        dialog.LaunchReviewFlow(token, e =>
        {
            Assert.Null(e);
            finished++;
        });
        engine.Run(0.3f);
        var card = dialog.Root!;
        // The card hangs under the persistent root, which is what lets it outlive a scene change.
        Assert.Same(engine.Scenes.PersistentRoot, card.Parent);
        var submit = card.FindDeep("Submit")!;

        // Submit waits for a star.
        Tap(engine, submit);
        // No star is chosen yet, so the tap leaves the choice page in place.
        Assert.True(card.FindDeep("Choice")!.ActiveSelf);
        Tap(engine, card.FindDeep("Star 4")!);
        Assert.Equal(4, dialog.Stars);
        Tap(engine, submit);
        Assert.True(card.FindDeep("Thanks")!.ActiveSelf);
        // The thanks page is already visible, but the flow is not over until its display time has
        // passed.
        Assert.Equal(0, finished);

        engine.Run(ReviewDialog.ThanksSeconds + 0.1f);
        Assert.Equal(1, finished);
        Assert.True(card.IsDestroyed);
        Assert.Null(dialog.Root);

        // The token was used up.
        string? again = null;
        dialog.LaunchReviewFlow(token, e => again = e);
        engine.Run(0.4f);
        Assert.NotNull(again);
    }

    [Fact]
    public void NotNowEndsTheFlowAtOnceAndTheCardSurvivesASceneChangeUntilThen()
    {
        var (engine, dialog) = Make();
        var token = Request(engine, dialog);
        var finished = 0;
        dialog.LaunchReviewFlow(token, _ => finished++);
        // Reloading the scene right after the launch would destroy a card that belonged to the
        // scene.
        engine.Scenes.Load("S");
        engine.Run(0.3f);
        Assert.NotNull(dialog.Root);
        Tap(engine, dialog.Root!.FindDeep("NotNow")!);
        // There is no thanks page on this route: the callback has come by the end of the short run
        // inside Tap.
        Assert.Equal(1, finished);
        Assert.Null(dialog.Root);
    }
}
