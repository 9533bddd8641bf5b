using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Asks before a loot level (past level 10): watch a rewarded ad to play it, or skip it for free.</summary>
public sealed class EntryPopup_LootLevel : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? playLootLevelCall;
    private Action? unableToShowAdsCall;

    public Node? SelfPopup;
    public float DelayTimeToShowNextButton = 2f;
    public Button? PlayButton;
    public Button? SkipButton;

    private CustomEventManager? hub;
    private bool leaving;

    protected override void Awake()
    {
        playLootLevelCall ??= PlayLootLevel;
        unableToShowAdsCall ??= UnableToShowAds;
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnShowEntryLootLevel += ShowPopup;
    }

    protected override void Start()
    {
        if (PlayButton != null)
            PlayButton.OnClick += WatchAdsForPlayingLevel;
        if (SkipButton != null)
            SkipButton.OnClick += SkipLevel;
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnShowEntryLootLevel -= ShowPopup;
        hub = null;
    }

    public bool IsOpen => SelfPopup != null && SelfPopup.ActiveSelf;

    public void ShowPopup() => EntryPopups.Open(this, SelfPopup, SkipButton, DelayTimeToShowNextButton);

    public void WatchAdsForPlayingLevel()
    {
        TowerFlow.PlayButtonSound();
        AdManager.ShowRewardAds(playLootLevelCall ??= PlayLootLevel, unableToShowAdsCall ??= UnableToShowAds, "ChestLevel");
    }

    public void PlayLootLevel()
    {
        if (!IsDestroyed)
            SelfPopup?.SetActive(false);
    }

    public void UnableToShowAds() => Log.Error("Unable to show reward ads");

    public void SkipLevel()
    {
        if (leaving)
            return;
        leaving = true;
        GameDataManager.Instance?.PassLevel();
        TowerFlow.PlayButtonSound();
        EntryPopups.PlayCurrentLevel();
    }
}

/// <summary>The opening and the skip shared by both entry popups.</summary>
public static class EntryPopups
{
    /// <summary>Shows the popup, grows its panel (the first child) in, and grows Skip in after <paramref name="skipDelay"/> real seconds.</summary>
    public static void Open(Component owner, Node? selfPopup, Button? skipButton, float skipDelay)
    {
        if (selfPopup == null)
            return;
        selfPopup.SetActive(true);
        if (selfPopup.Children.Count > 0)
        {
            var panel = selfPopup.Children[0];
            panel.Scale = Vector2.Zero;
            panel.TweenScale(1f, 0.25f);
        }

        if (skipButton == null)
            return;
        var skip = skipButton.Node;
        skip.SetActive(false);
        skip.Scale = Vector2.Zero;
        Engine.Current!.Scheduler.Post(skipDelay, GrowSkip, skip, 0, owner.Node, unscaled: true);
    }

    private static readonly Action<object?, int> GrowSkip = (state, _) =>
    {
        var skip = (Node)state!;
        skip.SetActive(true);
        skip.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
    };

    /// <summary>After a free skip: the play scene on the new level, or the path mode when it is a mini-game.</summary>
    public static void PlayCurrentLevel()
    {
        if (TowerFlow.RouteToMiniGame(logStart: false))
            return;
        TowerFlow.ReloadPlayScene(gm => gm.NextLevel());
    }
}
