using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Eases every screen in from the deep plum of the loading screen, so a change of scene (home to a
/// level, a level to the next, into a mode and back) never cuts straight from one picture to another.
/// Lies over everything and takes no taps.
/// </summary>
public sealed class SceneFade : Component
{
    public const float Seconds = 0.3f;

    /// <summary>Above every popup, ad view and fault panel of a scene.</summary>
    public const int Order = 30000;

    private static SceneFade? instance;
    private Image? veil;
    private Action<Scene>? onLoaded;
    private Action? hide;

    public static SceneFade? Instance => Singleton.Live(instance);

    /// <summary>How much of the veil still shows: 1 as a scene comes in, 0 once it has eased away.</summary>
    public float Cover => veil is { Node.ActiveSelf: true } v ? v.Color.A : 0f;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this))
            return;
        Node.Size = Engine.VirtualScreen;
        Node.OverrideSorting = true;
        Node.SortingOrder = Order;
        veil = Node.AddComponent<Image>();
        veil.Color = UiPalette.PlumDeep;
        veil.RaycastTarget = false;
        hide = () => Node.SetActive(false);
        onLoaded = _ => Play();
        Engine.Scenes.SceneLoaded += onLoaded;
        Play();
    }

    protected override void OnDestroy()
    {
        if (onLoaded != null)
            Engine.Scenes.SceneLoaded -= onLoaded;
    }

    private void Play()
    {
        if (veil == null)
            return;
        Node.SetActive(true);
        veil.KillTweens();
        veil.Color = UiPalette.PlumDeep;
        veil.TweenAlpha(0f, Seconds).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(hide);
    }
}
