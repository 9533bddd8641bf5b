/*
 * Turns a lost level into a timed sequence and then into one exit. OnLoseGame reaches
 * ShowLoseGamePanel, which logs the loss and posts Reveal; Reveal dresses the hero, shows the
 * popup and posts ShowRetry. Home and Retry claim the exit through BeginLeaving and then pass the
 * interstitial gate, while Skip waits for a rewarded ad and claims it only when the reward
 * arrives. The shown flag keeps the sequence to one run, and leaving keeps the exits from
 * overlapping.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The lose panel: logs the loss, shows the hero in one of his lose poses, and offers a retry
/// (growing in a moment later), skipping the level for a rewarded ad, or home.
/// </summary>
public sealed class GameOverPanel : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? backToHomeCall;
    private Action? onSkipLevelCall;
    private Action? retryLevelCall;
    private Action? unableToShowAdsCall;

    public Button? HomeButton;
    public Button? SkipButton;
    public Button? RetryButton;
    public Node? SelfPopup;
    public SkeletonView? PlayerAnim;
    public Label? CurrentCoinText;
    public Dictionary<int, string> PlayerCustomSkinDict = [];
    public Dictionary<EquipmentType, string> EquipmentSkinDict = [];
    public List<string> LoseAnimList = [ArtNames.PanelLose, ArtNames.PanelLose2, ArtNames.PanelLose3];

    public float RevealDelay = 1f;

    /// <summary>Seconds after the panel appears before Retry grows in.</summary>
    public float RetryDelay = 2f;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same instance it subscribed to,
    /// whatever Instance returns by then.
    /// </summary>
    private CustomEventManager? hub;
    private bool shown;
    /// <summary>
    /// Set once an exit is claimed and not cleared here: by BeginLeaving before the gate, or by
    /// OnSkipLevel after the reward.
    /// </summary>
    private bool leaving;

    public GameOverPanel()
    {
        WinGamePanel.FillSkinTables(PlayerCustomSkinDict, EquipmentSkinDict);
    }

    /// <summary>The lose pose picked for this loss, once the panel is up.</summary>
    public string? PlayedPose { get; private set; }

    protected override void Start()
    {
        backToHomeCall ??= BackToHome;
        onSkipLevelCall ??= OnSkipLevel;
        retryLevelCall ??= RetryLevel;
        unableToShowAdsCall ??= UnableToShowAds;
        reveal ??= Reveal;
        showRetry ??= ShowRetry;
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnLoseGame += ShowLoseGamePanel;
        if (HomeButton != null)
            HomeButton.OnClick += WatchInterBeforeBackHome;
        if (SkipButton != null)
            SkipButton.OnClick += SkipLevel;
        if (RetryButton != null)
            RetryButton.OnClick += WatchInterBeforeRetryLevel;
        CurrentCoinText?.ReserveChars(NumberText.MaxLength);
        SelfPopup?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnLoseGame -= ShowLoseGamePanel;
        hub = null;
    }

    public void ShowLoseGamePanel()
    {
        if (shown)
            return;
        // Set before anything is logged or posted, so a repeated OnLoseGame adds neither a second
        // loss event nor a second Reveal.
        shown = true;
        var data = GameDataManager.Instance;
        var gm = GameManager.Instance;
        var played = gm == null ? "0" : TowerFlow.SecondsPlayed(gm.StartLevelTime, Engine.Clock.LocalNow);
        AnalyticsManager.instance?.LogEvent(new LoseLevel { Level = TowerFlow.Dec(data?.CurrentLevel ?? 0), TimePlay = played });
        // Counted in real seconds, so a changed game time scale does not stretch the wait.
        Engine.Scheduler.Post(RevealDelay, reveal ??= Reveal, Node, unscaled: true);
    }

    // The panel's delayed steps, made once.
    private Action? reveal;
    private Action? showRetry;

    private void Reveal()
    {
        var data = GameDataManager.Instance;
        var gm = GameManager.Instance;
        SoundManager.Instance?.PlayLosePopupSound();
        SelfPopup?.SetActive(true);
        // With an empty pose list the whole block is passed over: the skin stays as it was and
        // PlayedPose stays null.
        if (PlayerAnim != null && LoseAnimList.Count > 0)
        {
            var weapon = gm?.PlayerCurrentEquipment ?? EquipmentType.Unarmed;
            PlayerAnim.SetSkin(WinGamePanel.HeroSkinName(PlayerCustomSkinDict, EquipmentSkinDict, weapon, data?.CurrentSkinIndex ?? 0));
            // Follows SetSkin so the slots take their attachments from the new skin instead of
            // keeping those of the old one.
            PlayerAnim.Skeleton?.SetSlotsToSetupPose();
            PlayedPose = LoseAnimList[Engine.Random.Range(0, LoseAnimList.Count)];
            PlayerAnim.SetAnimation(PlayedPose, true);
        }

        if (RetryButton != null)
        {
            // Hidden and shrunk to zero here because ShowRetry activates the button and grows it
            // from that scale to 1.
            RetryButton.Node.SetActive(false);
            RetryButton.Node.Scale = Vector2.Zero;
        }

        if (CurrentCoinText != null)
            NumberText.Show(CurrentCoinText, data?.CurrentCoin ?? 0);
        // Posted from Reveal, so the wait starts when the panel appears: by default Retry comes in
        // 1 + 2 = 3 seconds after the loss.
        Engine.Scheduler.Post(RetryDelay, showRetry ??= ShowRetry, Node, unscaled: true);
    }

    private void ShowRetry()
    {
        if (RetryButton == null)
            return;
        RetryButton.Node.SetActive(true);
        RetryButton.Node.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void WatchInterBeforeBackHome()
    {
        // Claimed before the gate, because the follow-up may run only after an ad and a second tap
        // in between must not start another exit.
        if (!BeginLeaving())
            return;
        TowerFlow.PassInterstitialGate(backToHomeCall ??= BackToHome, "BackHome_CoreGame_Lose");
    }

    public void WatchInterBeforeRetryLevel()
    {
        if (!BeginLeaving())
            return;
        TowerFlow.PassInterstitialGate(retryLevelCall ??= RetryLevel, "Retry_CoreGame");
    }

    /// <summary>
    /// Runs as the gate's follow-up, possibly long after the tap, hence the IsDestroyed check. It
    /// does not test leaving, which its own tap has already set.
    /// </summary>
    public void RetryLevel()
    {
        if (IsDestroyed)
            return;
        AnalyticsManager.instance?.LogEvent(new StartLevel { Level = TowerFlow.Dec(GameDataManager.Instance?.CurrentLevel ?? 0) });
        TowerFlow.PlayButtonSound();
        TowerFlow.ReloadPlayScene(gm => gm.RetryLevel());
    }

    public void BackToHome()
    {
        if (IsDestroyed)
            return;
        TowerFlow.PlayButtonSound();
        TowerFlow.LoadHome();
    }

    /// <summary>
    /// Reads leaving without setting it, so the other exits stay usable if the ad cannot be shown.
    /// If one of them is taken first, OnSkipLevel ignores the reward.
    /// </summary>
    public void SkipLevel()
    {
        if (leaving)
            return;
        TowerFlow.PlayButtonSound();
        AdManager.ShowRewardAds(onSkipLevelCall ??= OnSkipLevel, unableToShowAdsCall ??= UnableToShowAds, "SkipLevelLose");
    }

    public void OnSkipLevel()
    {
        if (IsDestroyed || leaving)
            return;
        leaving = true;
        // Must come before RouteToMiniGame, which reads the type of the current level to choose
        // between the path mode and the play scene.
        GameDataManager.Instance?.PassLevel();
        if (TowerFlow.RouteToMiniGame(logStart: false))
            return;
        TowerFlow.ReloadPlayScene(gm => gm.SkipLevel());
    }

    public void UnableToShowAds() => Log.Info("Unable to show ads");

    /// <summary>
    /// Answers true to the first caller only, and switches off the three buttons for it.
    /// </summary>
    private bool BeginLeaving()
    {
        if (leaving)
            return false;
        leaving = true;
        if (HomeButton != null)
            HomeButton.Interactable = false;
        if (RetryButton != null)
            RetryButton.Interactable = false;
        if (SkipButton != null)
            SkipButton.Interactable = false;
        return true;
    }
}
