using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The duel's entry gate, on a panel that covers the screen: with fewer than 50 coins the panel stays
/// over the duel and only its home button answers; with 50 or more it hides at the scene's start.
/// The panel's node must start active, so that this runs, and must catch taps over its whole area.
/// </summary>
public sealed class CheckPlayableModeTiming : Component
{
    /// <summary>The fewest coins the duel can be played with.</summary>
    public const int MinCoins = 50;

    public const string HomeScene = "HomeScene";

    /// <summary>How dark a notice's shade over the duel is.</summary>
    public const float ShadeAlpha = 0.82f;

    public Button? homeBtn;

    /// <summary>True while the gate covers the duel.</summary>
    public bool IsClosed { get; private set; }

    public static bool CanPlay(int coins) => coins >= MinCoins;

    protected override void Start()
    {
        if (homeBtn != null)
            homeBtn.OnClick += GoHome;
        var coins = GameDataManager.Instance?.CurrentCoin ?? 0;
        if (CanPlay(coins))
        {
            IsClosed = false;
            Node.SetActive(false);
            return;
        }

        Log.Info($"Duel: {coins} coins, {MinCoins} needed; the gate covers the duel.");
        Cover();
    }

    /// <summary>Puts the gate over the duel, for a balance that falls below the minimum during a visit.</summary>
    public void Cover()
    {
        IsClosed = true;
        Node.WorldPosition = Vector2.Zero;
        Node.SetActive(true);
        PopIn(Node);
    }

    /// <summary>A notice over the duel grows in with a bounce and its shade fades in, instead of snapping on.</summary>
    public static void PopIn(Node panel)
    {
        if (panel.GetComponent<Image>() is { } shade)
        {
            shade.KillTweens();
            shade.Color = shade.Color.WithAlpha(0f);
            shade.TweenAlpha(ShadeAlpha, 0.25f);
        }

        if (panel.Children.Count == 0)
            return;
        var card = panel.Children[0];
        card.KillTweens();
        card.Scale = new Vector2(0.6f, 0.6f);
        card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    protected override void OnDestroy()
    {
        if (homeBtn != null)
            homeBtn.OnClick -= GoHome;
    }

    public void GoHome()
    {
        var scenes = Engine.Scenes;
        scenes.LoadAsync(scenes.Has(HomeScene) ? HomeScene : GameApp.GalleryScene);
    }
}
