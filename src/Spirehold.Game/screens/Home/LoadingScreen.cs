using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The overlay over the first home visit of a run: a bar fills over <see cref="timeToLoadGame"/>
/// seconds while the app-open ad gets its chance. When an ad becomes ready the bar stops and the ad
/// shows; the overlay then stays until the ad closes (<see cref="StopLoading"/>). Later home visits
/// have no loading screen.
/// </summary>
public sealed class LoadingScreen : Component
{
    private static LoadingScreen? current;

    public float timeToLoadGame = 7f;
    public bool isAoaReady;
    public Image? loadingImg;

    /// <summary>
    /// The full width of a sliced fill that grows from a round dot instead of being cropped (a cropped
    /// stretch squashes its rounded cap); zero keeps the plain filled image.
    /// </summary>
    public float growingFillWidth;
    public Node? loadingScreenObject;
    public string tweenLoadGame = "TweenLoadGame";
    public SkeletonView? loadingSkeleton;

    /// <summary>The live loading screen, if the home scene has one.</summary>
    public static LoadingScreen? instance => current != null && Singleton.IsLive(current) ? current : null;

    /// <summary>The overlay is up.</summary>
    public bool IsShowing => loadingScreenObject is { IsDestroyed: false } o && o.ActiveSelf;

    protected override void Awake()
    {
        var data = GameDataManager.Instance;
        if (data != null && data.HasLoadScreen)
        {
            // A later home visit of the run: no loading screen at all.
            Node.Destroy();
            return;
        }

        current = this;
    }

    protected override void Start()
    {
        var data = GameDataManager.Instance;
        var overlay = loadingScreenObject ?? Node;
        overlay.WorldPosition = System.Numerics.Vector2.Zero;
        if (loadingSkeleton != null)
            loadingSkeleton.SetSkin(SkinNames.Display(data?.CurrentSkinIndex ?? 0));
        DoLoadGame();
        if (data != null)
            data.HasLoadScreen = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
        Engine.Current?.Tweens.Kill(tweenLoadGame);
    }

    /// <summary>Starts the fill from empty.</summary>
    public void DoLoadGame()
    {
        var overlay = loadingScreenObject ?? Node;
        overlay.WorldPosition = System.Numerics.Vector2.Zero;
        ShowFill(0f);
        Log.Info("Time Load: " + timeToLoadGame.ToString(CultureInfo.InvariantCulture));
        Engine.Tweens.Float(0f, 1f, timeToLoadGame, OnFill)
            .SetId(tweenLoadGame)
            .SetTarget(this)
            .OnComplete(() => overlay.SetActive(false));
    }

    private void ShowFill(float value)
    {
        if (loadingImg == null)
            return;
        loadingImg.FillAmount = value;
        if (growingFillWidth <= 0f)
            return;
        var node = loadingImg.Node;
        var h = node.Size.Y;
        node.Size = new System.Numerics.Vector2(h + ((growingFillWidth - h) * value), h);
        loadingImg.Enabled = value > 0f;
    }

    private void OnFill(float value)
    {
        ShowFill(value);
        if (!isAoaReady)
            return;
        isAoaReady = false;
        Engine.Tweens.Kill(tweenLoadGame);
        // From here only the ad's outcome closes the overlay; with no ad shown, close it now.
        if (!AppOpenAdManager.Instance.ShowAOAFirstTime())
            StopLoading();
    }

    /// <summary>Hides the overlay (the app-open ad closed or could not be shown).</summary>
    public void StopLoading()
    {
        var overlay = loadingScreenObject ?? Node;
        if (!overlay.IsDestroyed)
            overlay.SetActive(false);
    }
}
