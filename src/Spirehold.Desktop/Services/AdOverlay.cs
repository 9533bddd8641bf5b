/*
 * Plays one simulated interstitial or rewarded ad at a time on a node tree that the constructor
 * builds hidden and that is then reused. Open resets the state for an ad and shows the tree; the
 * Ticker on the root then calls Advance with the frame's unscaled time, which moves the progress
 * bar and lets Refresh rewrite the countdown. When the time is up, Advance marks the ad finished,
 * shows the close button and, for a rewarded ad, calls onReward. Close hides the tree and calls
 * onClose. The closed and finished flags decide which of these calls still have an effect.
 */
using System.Numerics;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>Which full-screen ad an overlay plays.</summary>
internal enum OverlayKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// The full-screen "simulated ad" drawn as nodes in the persistent root, above everything: a marked
/// header, a made-up creative, a countdown and a close button. An interstitial can be closed once its
/// countdown ends; a rewarded ad can be skipped at any time but grants its reward only at the end.
/// Its nodes are built once and shown again for each ad, so a show costs no allocation mid-level.
/// </summary>
internal sealed class AdOverlay
{
    public const string NodeName = "SimulatedAdOverlay";
    /// <summary>
    /// AppOpenOverlay sorts with this same value, so a change here moves both overlays.
    /// </summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Open picks a row by index modulo the row count, so rows can be added or removed as long as
    /// one remains.
    /// </summary>
    private static readonly (string Title, string Tagline, Color Top, Color Accent)[] Creatives =
    [
        ("Crystal Orchard", "Match gems, grow a garden", new Color(0.20f, 0.62f, 0.45f), new Color(0.98f, 0.75f, 0.20f)),
        ("Starship Courier", "Deliver parcels across the stars", new Color(0.16f, 0.22f, 0.52f), new Color(0.96f, 0.42f, 0.30f)),
        ("Tiny Bakery", "Bake, serve, grow your shop", new Color(0.85f, 0.45f, 0.55f), new Color(0.99f, 0.88f, 0.55f)),
        ("Riverside Angler", "Cast, catch and collect", new Color(0.15f, 0.50f, 0.70f), new Color(0.99f, 0.80f, 0.35f)),
    ];

    /// <summary>
    /// Ready-made texts "0" to "120", so a new second on the countdown creates no string. Refresh
    /// clamps into this range: an ad of 130 s would read 120 until 119 s are left.
    /// </summary>
    private static readonly string[] Seconds = [.. Enumerable.Range(0, 121).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private readonly Label countdown;
    private readonly Image progress;
    private readonly Node closeButton;
    private readonly Label closeLabel;
    private readonly Label learnMoreNote;
    private readonly Image art;
    private readonly Image sun;
    private readonly Image ground;
    private readonly Label title;
    private readonly Label tagline;
    private readonly Label format;
    private readonly Action onClick;
    private readonly Action onClose;
    private readonly Action onReward;
    private float duration;
    private float elapsed;
    /// <summary>
    /// The whole second last written to the countdown. Refresh never computes -1 for a fresh ad, so
    /// that value forces the next write.
    /// </summary>
    private int shownSecond = -1;
    private bool finished;
    /// <summary>
    /// Starts true, so Advance and Close do nothing until the first Open.
    /// </summary>
    private bool closed = true;

    /// <summary>Builds the overlay hidden; <see cref="Open"/> shows it for an ad.</summary>
    public AdOverlay(Node parent, Action onClick, Action onClose, Action onReward)
    {
        this.onClick = onClick;
        this.onClose = onClose;
        this.onReward = onReward;

        Root = parent.CreateChild(NodeName, size: Engine.VirtualScreen);
        Root.OverrideSorting = true;
        Root.SortingOrder = SortingOrder;
        Root.AddComponent<Image>().Color = new Color(0.04f, 0.03f, 0.08f, 0.86f);
        // The ticker learns its overlay only after it has been attached, hence the nullable field
        // and the null check in its Update.
        Root.AddComponent<Ticker>().Overlay = this;

        var header = Root.CreateChild("Header", new Vector2(0, 585), new Vector2(720, 110));
        header.AddComponent<Image>().Color = new Color(1f, 0.82f, 0.18f);
        AddLabel(header, "Badge", "SIMULATED AD", new Vector2(-95, 14), new Vector2(480, 60), 44, new Color(0.12f, 0.08f, 0.02f));
        AddLabel(header, "Note", "no real ad is shown on the desktop", new Vector2(-95, -28), new Vector2(480, 34), 22, new Color(0.25f, 0.18f, 0.05f));

        var close = UiKit.Button(header, "Close", "grey", new Vector2(250, 0), new Vector2(190, 84), UiSprites.IconClose, 30);
        close.OnClick += Close;
        closeButton = close.Node;
        closeButton.Name = "Close";
        // The caption is found by node name; without a "Caption" node under the button, this line
        // throws and the overlay cannot be built.
        closeLabel = closeButton.FindDeep("Caption")!.GetComponent<Label>()!;

        var card = UiKit.Panel(Root, "Card", new Vector2(0, 20), new Vector2(640, 800), UiSprites.Card).Node;

        var artNode = card.CreateChild("Creative", new Vector2(0, 150), new Vector2(600, 460));
        art = artNode.AddComponent<Image>();
        sun = UiKit.Sprite(artNode, UiSprites.IconStar, new Vector2(200, 150), new Vector2(130, 130), name: "Star");
        UiKit.Sprite(artNode, UiSprites.Sparkle, new Vector2(-220, 160), new Vector2(70, 70), name: "Sparkle");
        ground = artNode.CreateChild("Ground", new Vector2(0, -170), new Vector2(600, 120)).AddComponent<Image>();
        title = AddLabel(artNode, "Title", "", new Vector2(0, 20), new Vector2(560, 80), 58, Color.White);
        title.Shadow = true;
        tagline = AddLabel(artNode, "Tagline", "", new Vector2(0, -50), new Vector2(560, 44), 30, Color.White);

        format = AddLabel(card, "Format", "", new Vector2(0, -120), new Vector2(600, 40), 28, new Color(0.25f, 0.22f, 0.32f));
        format.ReserveChars(64);

        var bar = UiKit.Panel(card, "Progress", new Vector2(0, -180), new Vector2(560, 40), UiSprites.BarTrack).Node;
        progress = UiKit.Panel(bar, "Fill", Vector2.Zero, new Vector2(560, 40), UiSprites.BarFill);
        // A filled image is drawn up to its FillAmount, so Open and Advance only set a fraction
        // from 0 to 1 and leave the node's size alone.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;

        countdown = AddLabel(card, "Countdown", "", new Vector2(0, -232), new Vector2(600, 44), 32, new Color(0.15f, 0.12f, 0.22f));
        // The longest text written here, the rewarded countdown with a three-digit second, has 37
        // characters and so fits the reserve.
        countdown.ReserveChars(64);

        learnMoreNote = AddLabel(Root, "LearnMoreNote", "", new Vector2(0, -420), new Vector2(640, 36), 24, new Color(0.8f, 0.8f, 0.9f));
        var learn = UiKit.Button(card, "Learn more", "green", new Vector2(0, -320), new Vector2(340, 100), fontSize: 36);
        learn.Node.Name = "LearnMore";
        learn.OnClick += LearnMore;

        AddLabel(Root, "Footer", "Spirehold on the desktop plays simulated ads only", new Vector2(0, -470), new Vector2(660, 36), 24, new Color(0.6f, 0.6f, 0.7f));
        Root.SetActive(false);
    }

    public OverlayKind Kind { get; private set; }

    public Node Root { get; }

    /// <summary>The countdown has run out (for a rewarded ad: the reward was granted).</summary>
    public bool Finished => finished;

    /// <summary>
    /// The button's active state is itself the rule: Open and Advance set it and Close obeys it, so
    /// showing or hiding the button elsewhere also changes whether the ad can be closed.
    /// </summary>
    public bool IsClosable => closeButton.ActiveSelf;

    /// <summary>The text the countdown shows now.</summary>
    public string CountdownText => countdown.Text;

    public string CloseText => closeLabel.Text;

    /// <summary>The overlay is on screen.</summary>
    public bool IsOpen => !closed;

    /// <summary>Shows the overlay for one ad, its countdown from the start.</summary>
    public void Open(OverlayKind kind, AdInfo info, float seconds, int creative)
    {
        Kind = kind;
        // A negative time counts as zero. Such an ad finishes on its first Advance, since 0 >= 0
        // holds even for a frame of no length.
        duration = Math.Max(0f, seconds);
        elapsed = 0f;
        finished = false;
        closed = false;
        shownSecond = -1;

        // Larger indexes wrap round: with four rows, 5 gives 5 % 4 = 1, the second row.
        var look = Creatives[Math.Abs(creative) % Creatives.Length];
        art.Color = look.Top;
        sun.Color = look.Accent;
        ground.Color = look.Top * new Color(0.7f, 0.7f, 0.7f);
        title.Text = look.Title;
        tagline.Text = look.Tagline;
        Show(format, kind == OverlayKind.Rewarded ? "Rewarded video" : "Interstitial", " from ", info.NetworkName);

        closeLabel.Text = kind == OverlayKind.Rewarded ? "Skip" : "Close";
        // An interstitial shows its button now only when there is nothing to wait for; otherwise
        // Advance shows it at the end.
        closeButton.SetActive(kind == OverlayKind.Rewarded || duration <= 0f);
        progress.FillAmount = duration <= 0f ? 1f : 0f;
        learnMoreNote.Text = "";
        // Runs before the root is shown, so the previous ad's countdown does not appear.
        Refresh();
        Root.SetActive(true);
    }

    /// <summary>Closes the overlay, as its close button does; an interstitial refuses before its countdown ends.</summary>
    public void Close()
    {
        // At 3 s of a 5 s interstitial the button is inactive and this returns without calling
        // onClose. A rewarded ad closed at 3 s of 15 does call onClose, with Finished still false
        // and no reward granted.
        if (closed || !IsClosable)
            return;
        // The flag is set first and the callback comes last, so onClose may open the next ad
        // without this method undoing it.
        closed = true;
        Root.SetActive(false);
        onClose();
    }

    /// <summary>Advances the countdown by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (closed || finished)
            return;
        elapsed += seconds;
        if (elapsed >= duration)
        {
            // Set before onReward runs, and checked at the top, so one Open grants at most one
            // reward.
            finished = true;
            progress.FillAmount = 1f;
            closeButton.SetActive(true);
            if (Kind == OverlayKind.Rewarded)
            {
                closeLabel.Text = "Close";
                onReward();
            }
        }
        else
        {
            // For example, 6 s into a 15 s ad the bar stands at 6 / 15 = 0.4.
            progress.FillAmount = duration <= 0f ? 1f : elapsed / duration;
        }

        Refresh();
    }

    private void Refresh()
    {
        // Rounds up, so a 5 s ad reads 5 at its start, still 5 at 0.2 s, and 1 until the very end;
        // 0 is kept for the finished state.
        var left = finished ? 0 : (int)MathF.Ceiling(duration - elapsed);
        // Frames within the same second leave the label alone. The finished state passes
        // regardless, because its text differs even if the number does not.
        if (left == shownSecond && !finished)
            return;
        shownSecond = left;
        var s = Seconds[Math.Clamp(left, 0, Seconds.Length - 1)];
        switch (Kind, finished)
        {
            case (OverlayKind.Rewarded, true):
                countdown.Text = "Reward granted: close to collect it";
                break;
            case (OverlayKind.Rewarded, false):
                Show(countdown, "Reward in ", s, " s (skipping gives none)");
                break;
            case (_, true):
                countdown.Text = "You can close this ad now";
                break;
            default:
                Show(countdown, "You can close this ad in ", s, " s");
                break;
        }
    }

    /// <summary>The three parts on the label, without a string made for them.</summary>
    private static void Show(Label label, string before, string middle, string after)
    {
        // The buffer lives on the stack and is sized by the three parts, so they must stay short;
        // the label takes the text before this method returns.
        Span<char> buffer = stackalloc char[before.Length + middle.Length + after.Length];
        before.CopyTo(buffer);
        middle.CopyTo(buffer[before.Length..]);
        after.CopyTo(buffer[(before.Length + middle.Length)..]);
        label.SetText(buffer);
    }

    private void LearnMore()
    {
        // Only the note and the click callback: the ad stays open and its countdown goes on. Open
        // clears the note for the next ad.
        learnMoreNote.Text = "A store page would open here.";
        onClick();
    }

    private static Label AddLabel(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = parent.CreateChild(name, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>Runs the countdown on real time, so a paused game does not stop an ad.</summary>
    private sealed class Ticker : Component
    {
        public AdOverlay? Overlay;

        protected override void Update(float deltaTime) => Overlay?.Advance(Engine.Clock.UnscaledDeltaTime);
    }
}
