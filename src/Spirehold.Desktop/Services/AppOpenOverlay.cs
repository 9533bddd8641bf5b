/*
 * Shows a simulated app-open ad that can be left at once, with no countdown. Unlike AdOverlay, it
 * is built for a single ad: the constructor creates the nodes and leaves them showing, and Close
 * destroys them. AppOpenAdNetwork creates it, keeps it as its current overlay, and uses the
 * onClose callback to clear that reference and raise the ad's closed event on a later step. An
 * instance cannot be shown again after Close.
 */
using System.Numerics;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The full-screen simulated app-open ad, in the same marked style as the other simulated ads: a
/// yellow header, a made-up creative, and a button back to the game, usable at once (as on a phone).
/// </summary>
internal sealed class AppOpenOverlay
{
    public const string NodeName = "SimulatedAppOpenOverlay";

    private static readonly (string Title, string Tagline, Color Top, Color Accent)[] Creatives =
    [
        ("Puzzle Lagoon", "Slide tiles, calm the tides", new Color(0.12f, 0.55f, 0.62f), new Color(0.99f, 0.82f, 0.30f)),
        ("Tiny Kingdoms", "Build a town in a teacup", new Color(0.55f, 0.30f, 0.70f), new Color(0.99f, 0.70f, 0.40f)),
        ("Rocket Garden", "Grow carrots on the moon", new Color(0.20f, 0.25f, 0.50f), new Color(0.55f, 0.95f, 0.45f)),
    ];

    private readonly Action onClose;
    /// <summary>
    /// Once true it stays true, since the nodes are gone for good.
    /// </summary>
    private bool closed;

    public AppOpenOverlay(Node parent, string networkName, int creative, Action onClose)
    {
        this.onClose = onClose;
        // AppOpenAdNetwork passes a counter that grows with each ad shown, so the rows take turns:
        // with three rows, 4 gives 4 % 3 = 1, the second row.
        var look = Creatives[Math.Abs(creative) % Creatives.Length];
        Root = parent.CreateChild(NodeName, size: Engine.VirtualScreen);
        Root.OverrideSorting = true;
        // The same level as AdOverlay, so neither kind is placed above the other by this number.
        Root.SortingOrder = AdOverlay.SortingOrder;
        Root.AddComponent<Image>().Color = new Color(0.04f, 0.03f, 0.08f, 0.96f);

        var header = Root.CreateChild("Header", new Vector2(0, 585), new Vector2(720, 110));
        header.AddComponent<Image>().Color = new Color(1f, 0.82f, 0.18f);
        AddLabel(header, "Badge", "SIMULATED AD", new Vector2(0, 14), new Vector2(600, 60), 44, new Color(0.12f, 0.08f, 0.02f));
        AddLabel(header, "Note", "app-open ad: no real ad is shown on the desktop", new Vector2(0, -28), new Vector2(600, 34), 22, new Color(0.25f, 0.18f, 0.05f));

        var card = UiKit.Panel(Root, "Card", new Vector2(0, 40), new Vector2(640, 820), UiSprites.Card).Node;
        var art = card.CreateChild("Creative", new Vector2(0, 140), new Vector2(600, 500));
        art.AddComponent<Image>().Color = look.Top;
        var star = UiKit.Sprite(art, UiSprites.IconStar, new Vector2(190, 170), new Vector2(120, 120), name: "Star");
        star.Color = look.Accent;
        UiKit.Sprite(art, UiSprites.Sparkle, new Vector2(-210, 180), new Vector2(70, 70), name: "Sparkle");
        UiKit.Sprite(art, UiSprites.Sparkle, new Vector2(-120, -150), new Vector2(50, 50), name: "Sparkle2");
        AddLabel(art, "Title", look.Title, new Vector2(0, 20), new Vector2(560, 80), 60, Color.White).Shadow = true;
        AddLabel(art, "Tagline", look.Tagline, new Vector2(0, -50), new Vector2(560, 44), 30, Color.White);
        AddLabel(card, "Format", "App-open ad from " + networkName, new Vector2(0, -150), new Vector2(600, 40), 28, new Color(0.25f, 0.22f, 0.32f));

        var go = UiKit.Button(card, "Continue to Spirehold", "green", new Vector2(0, -280), new Vector2(480, 110), UiSprites.IconPlay, 36);
        go.Node.Name = "Continue";
        // The button and direct callers share the one Close path, so the network hears of the end
        // either way.
        go.OnClick += Close;
        AddLabel(Root, "Footer", "Spirehold on the desktop plays simulated ads only", new Vector2(0, -470), new Vector2(660, 36), 24, new Color(0.6f, 0.6f, 0.7f));
    }

    public Node Root { get; }

    public void Close()
    {
        // A second call, such as another click, must neither destroy the root again nor report the
        // ad closed twice.
        if (closed)
            return;
        closed = true;
        Root.Destroy();
        // Comes last: the network drops its reference here, and from then on it accepts another
        // ad.
        onClose();
    }

    private static Label AddLabel(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = parent.CreateChild(name, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }
}
