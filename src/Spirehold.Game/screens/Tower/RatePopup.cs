/*
 * Links a rating prompt to its stars through a single event. A win runs ShowPopup, which opens the
 * prompt only if the level matches and it has not been shown before. A star under the pointer
 * calls ChangeStar, which stores the choice and raises OnChangeStar, and each subscribed star then
 * relights itself. OK and Close both end in Hide, and OK may first start the review client.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The one-time star rating, after the win of the level chosen by remote configuration: more than
/// three stars confirmed opens the platform's review flow; anything else just closes.
/// </summary>
public sealed class RatePopup : Component
{
    public Button? OKButton;
    public Button? CloseButton;
    public Node? GreyBG;
    public Node? SelfPopup;
    public InAppReviewClient? InAppReviewClient;
    /// <summary>
    /// The choice before a star is touched, so pressing OK straight away confirms 5.
    /// </summary>
    public int CurrentStar = 5;

    public event Action<int>? OnChangeStar;

    private CustomEventManager? hub;

    public bool IsOpen => SelfPopup != null && SelfPopup.ActiveSelf;

    protected override void Start()
    {
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnWinGame += ShowPopup;
        if (OKButton != null)
            OKButton.OnClick += ConfirmRate;
        if (CloseButton != null)
            CloseButton.OnClick += ClosePopup;
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnWinGame -= ShowPopup;
        hub = null;
    }

    public void ShowPopup()
    {
        var data = GameDataManager.Instance;
        // Without a loaded level this is 0, which is then compared with the configured level like
        // any other number.
        var level = GameManager.Instance?.levelData?.LevelIndex ?? 0;
        if (data == null || level != AnalyticsManager.LevelShowRating || data.HasShowRatePopup())
            return;
        // Marked first: a close, a crash or a quit still counts as asked.
        data.MarkShowRatePopup();
        GreyBG?.SetActive(true);
        if (SelfPopup == null)
            return;
        SelfPopup.SetActive(true);
        SelfPopup.Scale = Vector2.Zero;
        SelfPopup.TweenScale(1f, 0.25f).SetUpdate(true);
        // Sends the stored choice out again so that the stars match it as the prompt opens.
        ChangeStar(CurrentStar);
    }

    public void ChangeStar(int starIndex)
    {
        CurrentStar = starIndex;
        OnChangeStar?.Invoke(starIndex);
    }

    public void ConfirmRate()
    {
        TowerFlow.PlayButtonSound();
        if (CurrentStar > 3)
            InAppReviewClient?.StartRequestReview();
        Hide();
    }

    public void ClosePopup()
    {
        TowerFlow.PlayButtonSound();
        Hide();
    }

    private void Hide()
    {
        GreyBG?.SetActive(false);
        SelfPopup?.SetActive(false);
    }
}

/// <summary>One star of the rating: lit when the selection reaches it; the pointer entering it selects it.</summary>
public sealed class StarRatePopup : Component, IPointerEnterHandler
{
    public string OnSprite = UiSprites.IconStar;
    public string OffSprite = UiSprites.IconStarEmpty;
    public Image? SelfImage;
    public RatePopup? RatePopup;
    public int StarIndex;

    /// <summary>
    /// The popup actually subscribed to, so OnDestroy detaches from it even if the public RatePopup
    /// field was changed meanwhile.
    /// </summary>
    private RatePopup? subscribedTo;

    public bool IsLit => SelfImage?.Sprite == OnSprite;

    protected override void Start()
    {
        SelfImage ??= Node.GetComponent<Image>();
        subscribedTo = RatePopup;
        if (subscribedTo == null)
            return;
        subscribedTo.OnChangeStar += OnChangeStar;
        // The event reports only later changes, so the star reads the present choice itself.
        OnChangeStar(subscribedTo.CurrentStar);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null)
            subscribedTo.OnChangeStar -= OnChangeStar;
        subscribedTo = null;
    }

    public void OnPointerEnter(PointerEvent e) => RatePopup?.ChangeStar(StarIndex);

    public void OnChangeStar(int selected)
    {
        if (SelfImage == null)
            return;
        // A star with StarIndex 3 is lit for a choice of 3 or 4 and dark for 2.
        var lit = selected >= StarIndex;
        // Read before the sprite is replaced, so only a star going from dark to lit punches;
        // moving from 3 to 5 leaves the first three still.
        var was = SelfImage.Sprite == OnSprite;
        SelfImage.Sprite = lit ? OnSprite : OffSprite;
        if (lit && !was)
            Node.TweenPunchScale(new Vector2(0.25f, 0.25f), 0.3f, 6, 0.5f);
    }
}
