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
/// </summary>
internal sealed class AdOverlay
{
    public const string NodeName = "SimulatedAdOverlay";
    public const int SortingOrder = 30000;

    private static readonly (string Title, string Tagline, Color Top, Color Accent)[] Creatives =
    [
        ("Crystal Orchard", "Match gems, grow a garden", new Color(0.20f, 0.62f, 0.45f), new Color(0.98f, 0.75f, 0.20f)),
        ("Starship Courier", "Deliver parcels across the stars", new Color(0.16f, 0.22f, 0.52f), new Color(0.96f, 0.42f, 0.30f)),
        ("Tiny Bakery", "Bake, serve, grow your shop", new Color(0.85f, 0.45f, 0.55f), new Color(0.99f, 0.88f, 0.55f)),
        ("Riverside Angler", "Cast, catch and collect", new Color(0.15f, 0.50f, 0.70f), new Color(0.99f, 0.80f, 0.35f)),
    ];

    private static readonly string[] Seconds = [.. Enumerable.Range(0, 121).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private readonly Label countdown;
    private readonly Image progress;
    private readonly Node closeButton;
    private readonly Label closeLabel;
    private readonly Label learnMoreNote;
    private readonly float duration;
    private readonly Action onClose;
    private readonly Action? onReward;
    private float elapsed;
    private int shownSecond = -1;
    private bool finished;
    private bool closed;

    public AdOverlay(Node parent, OverlayKind kind, AdInfo info, float seconds, int creative, Action onClick, Action onClose, Action? onReward)
    {
        Kind = kind;
        duration = Math.Max(0f, seconds);
        this.onClose = onClose;
        this.onReward = onReward;
        var look = Creatives[Math.Abs(creative) % Creatives.Length];

        Root = parent.CreateChild(NodeName, size: Engine.VirtualScreen);
        Root.OverrideSorting = true;
        Root.SortingOrder = SortingOrder;
        Root.AddComponent<Image>().Color = new Color(0.04f, 0.03f, 0.08f, 0.86f);
        Root.AddComponent<Ticker>().Overlay = this;

        var header = Root.CreateChild("Header", new Vector2(0, 585), new Vector2(720, 110));
        header.AddComponent<Image>().Color = new Color(1f, 0.82f, 0.18f);
        AddLabel(header, "Badge", "SIMULATED AD", new Vector2(-95, 14), new Vector2(480, 60), 44, new Color(0.12f, 0.08f, 0.02f));
        AddLabel(header, "Note", "no real ad is shown on the desktop", new Vector2(-95, -28), new Vector2(480, 34), 22, new Color(0.25f, 0.18f, 0.05f));

        var close = UiKit.Button(header, kind == OverlayKind.Rewarded ? "Skip" : "Close", "grey", new Vector2(250, 0), new Vector2(190, 84), UiSprites.IconClose, 30);
        close.OnClick += Close;
        closeButton = close.Node;
        closeButton.Name = "Close";
        closeLabel = closeButton.FindDeep("Caption")!.GetComponent<Label>()!;
        closeButton.SetActive(kind == OverlayKind.Rewarded || duration <= 0f);

        var card = UiKit.Panel(Root, "Card", new Vector2(0, 20), new Vector2(640, 800), UiSprites.Card).Node;

        var art = card.CreateChild("Creative", new Vector2(0, 150), new Vector2(600, 460));
        art.AddComponent<Image>().Color = look.Top;
        var sun = UiKit.Sprite(art, UiSprites.IconStar, new Vector2(200, 150), new Vector2(130, 130), name: "Star");
        sun.Color = look.Accent;
        UiKit.Sprite(art, UiSprites.Sparkle, new Vector2(-220, 160), new Vector2(70, 70), name: "Sparkle");
        var ground = art.CreateChild("Ground", new Vector2(0, -170), new Vector2(600, 120));
        ground.AddComponent<Image>().Color = look.Top * new Color(0.7f, 0.7f, 0.7f);
        AddLabel(art, "Title", look.Title, new Vector2(0, 20), new Vector2(560, 80), 58, Color.White).Shadow = true;
        AddLabel(art, "Tagline", look.Tagline, new Vector2(0, -50), new Vector2(560, 44), 30, Color.White);

        var what = kind == OverlayKind.Rewarded ? "Rewarded video" : "Interstitial";
        AddLabel(card, "Format", what + " from " + info.NetworkName, new Vector2(0, -120), new Vector2(600, 40), 28, new Color(0.25f, 0.22f, 0.32f));

        var bar = UiKit.Panel(card, "Progress", new Vector2(0, -180), new Vector2(560, 40), UiSprites.BarTrack).Node;
        progress = UiKit.Panel(bar, "Fill", Vector2.Zero, new Vector2(560, 40), UiSprites.BarFill);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = duration <= 0f ? 1f : 0f;

        countdown = AddLabel(card, "Countdown", "", new Vector2(0, -232), new Vector2(600, 44), 32, new Color(0.15f, 0.12f, 0.22f));

        learnMoreNote = AddLabel(Root, "LearnMoreNote", "", new Vector2(0, -420), new Vector2(640, 36), 24, new Color(0.8f, 0.8f, 0.9f));
        var learn = UiKit.Button(card, "Learn more", "green", new Vector2(0, -320), new Vector2(340, 100), fontSize: 36);
        learn.Node.Name = "LearnMore";
        learn.OnClick += () =>
        {
            learnMoreNote.Text = "A store page would open here.";
            onClick();
        };

        AddLabel(Root, "Footer", "Spirehold on the desktop plays simulated ads only", new Vector2(0, -470), new Vector2(660, 36), 24, new Color(0.6f, 0.6f, 0.7f));
        Refresh();
    }

    public OverlayKind Kind { get; }

    public Node Root { get; }

    /// <summary>The countdown has run out (for a rewarded ad: the reward was granted).</summary>
    public bool Finished => finished;

    public bool IsClosable => closeButton.ActiveSelf;

    /// <summary>The text the countdown shows now.</summary>
    public string CountdownText => countdown.Text;

    public string CloseText => closeLabel.Text;

    /// <summary>Closes the overlay, as its close button does; an interstitial refuses before its countdown ends.</summary>
    public void Close()
    {
        if (closed || !IsClosable)
            return;
        closed = true;
        Root.Destroy();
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
            finished = true;
            progress.FillAmount = 1f;
            closeButton.SetActive(true);
            if (Kind == OverlayKind.Rewarded)
            {
                closeLabel.Text = "Close";
                onReward?.Invoke();
            }
        }
        else
        {
            progress.FillAmount = duration <= 0f ? 1f : elapsed / duration;
        }

        Refresh();
    }

    private void Refresh()
    {
        var left = finished ? 0 : (int)MathF.Ceiling(duration - elapsed);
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

    /// <summary>The three parts on the label, without a string for each second.</summary>
    private static void Show(Label label, string before, string seconds, string after)
    {
        Span<char> buffer = stackalloc char[before.Length + seconds.Length + after.Length];
        before.CopyTo(buffer);
        seconds.CopyTo(buffer[before.Length..]);
        after.CopyTo(buffer[(before.Length + seconds.Length)..]);
        label.SetText(buffer);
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
