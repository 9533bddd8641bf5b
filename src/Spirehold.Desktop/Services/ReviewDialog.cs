/*
 * Plays a store review flow in two steps that must come in order: a request hands out a token
 * after a short delay, and a launch spends that token to open a card. ReviewDialog keeps the last
 * token given out and the one open card, and passes its own Pick, Submit and Decline on to that
 * card. The nested Card builds the nodes, holds the picked stars and ends every route, whether
 * submitted, declined or replaced, in Finish. Finish destroys the nodes, tells the owner through
 * Closed and only then calls the launch's callback.
 */
using System.Numerics;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The desktop's stand-in for a store's in-app review: the request answers a token a moment later,
/// and launching shows a small in-window card where the player picks stars and submits or declines.
/// Like the real flow, it reports finished whatever the player chose, and nothing leaves the machine.
/// </summary>
internal sealed class ReviewDialog : IInAppReviewService
{
    public const string NodeName = "InAppReviewDialog";
    public const int SortingOrder = 29000;

    /// <summary>How long the "thank you" stays before the card closes by itself.</summary>
    public const float ThanksSeconds = 1.2f;

    private readonly Engine engine;
    private readonly float answerSeconds;
    private int requests;
    /// <summary>
    /// The one token a launch will accept. It is set when a request's delay runs out, not when the
    /// request is made, and it is null again once a launch has used it.
    /// </summary>
    private ReviewToken? issued;
    private Card? card;

    public ReviewDialog(Engine engine, float answerSeconds = 0.35f)
    {
        this.engine = engine;
        this.answerSeconds = Math.Max(0f, answerSeconds);
    }

    /// <summary>The card on screen, if one is.</summary>
    public Node? Root => card?.Root is { IsDestroyed: false } r ? r : null;

    /// <summary>Stars picked on the card on screen (0 before a pick).</summary>
    public int Stars => card?.Stars ?? 0;

    /// <summary>
    /// Each request gets its own numbered token, "desktop-review-1" and then "desktop-review-2".
    /// With two requests pending, whichever answers last holds the valid token, and the earlier one
    /// is refused from then on.
    /// </summary>
    public void RequestReviewFlow(Action<ReviewToken?, string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        requests++;
        var token = new ReviewToken("desktop-review-" + requests.ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine.Scheduler.Delay(answerSeconds, () =>
        {
            // Stored before the callback runs, so the caller can launch from inside onDone.
            issued = token;
            onDone(token, null);
        }, unscaled: true);
    }

    public void LaunchReviewFlow(ReviewToken token, Action<string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        // The null test is needed on its own: with nothing issued, Equals(null, null) would be
        // true and a null token would open a card.
        if (token == null || !Equals(token, issued))
        {
            engine.Scheduler.Delay(answerSeconds, () => onDone("That review token was not issued by the last request."), unscaled: true);
            return;
        }

        // Spends the token, so launching twice needs two requests.
        issued = null;
        // A second launch replaces a card still open; its flow ends first.
        card?.Finish(null);
        card = new Card(this, engine.Scenes.PersistentRoot, onDone);
    }

    /// <summary>Taps a star of the card on screen, as the pointer would.</summary>
    public void Pick(int stars) => card?.Pick(stars);

    /// <summary>Presses Submit on the card on screen.</summary>
    public void Submit() => card?.Submit();

    /// <summary>Presses Not now on the card on screen.</summary>
    public void Decline() => card?.Decline();

    private void Closed(Card which)
    {
        // Clears the field only for the card it still holds, so an older card that reports its end
        // cannot drop a newer one.
        if (ReferenceEquals(card, which))
            card = null;
    }

    private sealed class Card
    {
        private readonly ReviewDialog owner;
        private readonly Action<string?> onDone;
        private readonly Image[] stars = new Image[5];
        private readonly Button submit;
        private readonly Node choice;
        private readonly Node thanks;
        /// <summary>
        /// Set once the player has chosen, which makes later picks and presses do nothing. After a
        /// submit it is true while finished is still false, for as long as the thank-you shows.
        /// </summary>
        private bool done;
        private bool finished;

        public Card(ReviewDialog owner, Node parent, Action<string?> onDone)
        {
            this.owner = owner;
            this.onDone = onDone;
            Root = parent.CreateChild(NodeName, size: Engine.VirtualScreen);
            Root.OverrideSorting = true;
            Root.SortingOrder = SortingOrder;
            Root.AddComponent<Image>().Color = new Color(0.03f, 0.02f, 0.07f, 0.55f);

            var panel = UiKit.Panel(Root, "Card", new Vector2(0f, 0f), new Vector2(560f, 470f), UiSprites.Card).Node;
            var bar = panel.CreateChild("StoreBar", new Vector2(0f, 196f), new Vector2(520f, 50f));
            UiKit.Sprite(bar, UiSprites.IconStar, new Vector2(-236f, 0f), new Vector2(40f, 40f), name: "StoreIcon");
            UiKit.Text(bar, "Spirehold  ·  desktop review", new Vector2(20f, 0f), new Vector2(460f, 36f), 24f, UiPalette.Plum, align: TextAlign.Left);

            // The choice and the thanks share the same panel area, and Submit swaps them by
            // switching one off and the other on.
            choice = panel.CreateChild("Choice", Vector2.Zero, new Vector2(560f, 470f));
            UiKit.Text(choice, "Rate Spirehold", new Vector2(0f, 130f), new Vector2(500f, 50f), 40f, UiPalette.TextDark);
            UiKit.Text(choice, "Tell us what you think of the game", new Vector2(0f, 84f), new Vector2(500f, 34f), 24f, UiPalette.Plum);
            for (var i = 0; i < stars.Length; i++)
            {
                // A copy for each pass of the loop. The click handlers would otherwise share i,
                // which is 5 by the time anyone taps.
                var n = i + 1;
                // Five stars 88 apart put the centres at -176, -88, 0, 88 and 176, so the row is
                // centred on the card.
                var star = UiKit.Sprite(choice, UiSprites.IconStarEmpty, new Vector2(-176f + (i * 88f), 10f), new Vector2(80f, 80f), name: "Star " + n);
                star.RaycastTarget = true;
                star.Node.AddComponent<Button>().OnClick += () => Pick(n);
                stars[i] = star;
            }

            submit = UiKit.Button(choice, "SUBMIT", "green", new Vector2(96f, -130f), new Vector2(220f, 90f), fontSize: 34f);
            submit.Node.Name = "Submit";
            submit.Interactable = false;
            submit.OnClick += Submit;
            var later = UiKit.Button(choice, "NOT NOW", "blue", new Vector2(-140f, -130f), new Vector2(220f, 90f), fontSize: 32f);
            later.Node.Name = "NotNow";
            later.OnClick += Decline;

            thanks = panel.CreateChild("Thanks", Vector2.Zero, new Vector2(560f, 470f));
            UiKit.Sprite(thanks, UiSprites.IconHeart, new Vector2(0f, 60f), new Vector2(120f, 120f), name: "Heart");
            UiKit.Text(thanks, "Thank you!", new Vector2(0f, -40f), new Vector2(500f, 56f), 48f, UiPalette.TextDark);
            UiKit.Text(thanks, "Your rating was sent", new Vector2(0f, -96f), new Vector2(500f, 36f), 26f, UiPalette.Plum);
            thanks.SetActive(false);

            // Only the panel grows from 0.6 to full size; the dimming image on Root covers its
            // whole area from the start.
            panel.Scale = new Vector2(0.6f, 0.6f);
            panel.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
            Log.Info("In-app review (desktop stand-in): the review card is open.");
        }

        public Node Root { get; }

        public int Stars { get; private set; }

        /// <summary>
        /// Clamps to 1 to 5, so Pick(9) gives 5 and Pick(0) gives 1; after any pick Stars is no
        /// longer 0. Pick(3) fills the stars at indexes 0 to 2 and empties the other two, so a
        /// lower second pick also works.
        /// </summary>
        public void Pick(int n)
        {
            if (done)
                return;
            Stars = Math.Clamp(n, 1, stars.Length);
            for (var i = 0; i < stars.Length; i++)
                stars[i].Sprite = i < Stars ? UiSprites.IconStar : UiSprites.IconStarEmpty;
            submit.Interactable = true;
        }

        public void Submit()
        {
            // Checks the stars again although the button is disabled until a pick, because
            // ReviewDialog.Submit calls this without going through the button.
            if (done || Stars == 0)
                return;
            Log.Info($"In-app review (desktop stand-in): {Stars} star(s) submitted.");
            choice.SetActive(false);
            thanks.SetActive(true);
            done = true;
            Engine.Current?.Scheduler.Delay(ThanksSeconds, () => Finish(null), unscaled: true);
        }

        public void Decline()
        {
            if (done)
                return;
            Log.Info("In-app review (desktop stand-in): declined.");
            done = true;
            Finish(null);
        }

        /// <summary>Closes the card and ends the flow, once.</summary>
        public void Finish(string? error)
        {
            // A new launch may finish this card while its thank-you delay is still pending. The
            // delayed call then stops here, and onDone is not called twice.
            if (finished)
                return;
            finished = true;
            done = true;
            Root.Destroy();
            // The owner lets go of the card before onDone runs, so a callback that looks at Root
            // or launches again does not meet the finished card.
            owner.Closed(this);
            onDone(error);
        }
    }
}
