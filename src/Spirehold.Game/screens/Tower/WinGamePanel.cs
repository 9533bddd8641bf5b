using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The win panel: logs the win, moves the level on, then shows the reward being paid, the hero's
/// victory pose in his skin and weapon, the level group's strip, and the ways on: next level, the
/// tripled reward for a rewarded ad (free after levels 1 and 2) and home.
/// </summary>
public sealed class WinGamePanel : Component
{
    public const string CountTweenId = "WinGamePanel.Count";
    public const string CoinAnimState = "CoinAnim";

    public float DelayTimeToShowNextButton = 2f;
    public Button? HomeButton;
    public Button? ClaimX3Button;
    public Button? NextButton;
    public Button? NonAdsClaimButton;
    public Node? TutorialHand;
    public Label? RewardGoldText;
    public Node? SelfPopup;
    public SkeletonView? PlayerAnim;
    public Label? CurrentCoinText;
    public ProgressPanel? ProgressPanel;
    public CoinBurst? CoinParticle;
    public UiStateAnimator? CoinAnim;
    public AudioClip? CollectCoinSound;
    public Dictionary<int, string> PlayerCustomSkinDict = [];
    public Dictionary<EquipmentType, string> EquipmentSkinDict = [];
    public int RewardGold;
    public Label? TrippleRewardText;

    /// <summary>Seconds between the win and the panel, and between a triple claim and the next level.</summary>
    public float RevealDelay = 1f;

    public float ClaimToNextDelay = 2f;

    private CustomEventManager? hub;
    private bool shown;
    private bool claimed;
    private bool leaving;
    private int coinBeforeReward;

    public WinGamePanel()
    {
        FillSkinTables(PlayerCustomSkinDict, EquipmentSkinDict);
    }

    /// <summary>Whether the panel has been asked to show for this attempt.</summary>
    public bool IsShown => shown;

    /// <summary>The character skins by skin index and the weapon folders by equipment, as both result panels use them.</summary>
    public static void FillSkinTables(Dictionary<int, string> characters, Dictionary<EquipmentType, string> folders)
    {
        for (var i = 0; i < ArtNames.CharacterSkins.Length; i++)
            characters[i] = ArtNames.CharacterSkins[i];
        foreach (var w in Enum.GetValues<EquipmentType>())
            folders[w] = ArtNames.PanelWeaponFolder(w);
    }

    /// <summary>"folder/character" for the hero's weapon and skin; unknown entries fall back to the first of each table.</summary>
    public static string HeroSkinName(Dictionary<int, string> characters, Dictionary<EquipmentType, string> folders, EquipmentType weapon, int skinIndex)
    {
        var folder = folders.TryGetValue(weapon, out var f) ? f : folders.GetValueOrDefault(EquipmentType.Unarmed, "");
        var character = characters.TryGetValue(skinIndex, out var c) ? c : characters.GetValueOrDefault(0, "");
        lock (SkinNames)
        {
            if (!SkinNames.TryGetValue((folder, character), out var name))
                SkinNames[(folder, character)] = name = folder + "/" + character;
            return name;
        }
    }

    // Each weapon and character's skin name, made at its first show.
    private static readonly Dictionary<(string Folder, string Character), string> SkinNames = [];

    protected override void Start()
    {
        MakeCountSteps();
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnWinGame += ShowWinGamePanel;
        if (HomeButton != null)
            HomeButton.OnClick += WatchInterBeforeBackHome;
        if (ClaimX3Button != null)
            ClaimX3Button.OnClick += ClaimX3;
        if (NextButton != null)
            NextButton.OnClick += WatchInterBeforeNextLevel;
        if (NonAdsClaimButton != null)
            NonAdsClaimButton.OnClick += ClaimX3RewardNonAds;
        SelfPopup?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnWinGame -= ShowWinGamePanel;
        hub = null;
        Engine.Current?.Tweens.Kill(CountTweenId);
    }

    public void ShowWinGamePanel()
    {
        if (shown)
            return;
        shown = true;
        var data = GameDataManager.Instance;
        var gm = GameManager.Instance;
        var level = data?.CurrentLevel ?? 0;
        var played = gm == null ? "0" : TowerFlow.SecondsPlayed(gm.StartLevelTime, Engine.Clock.LocalNow);
        AnalyticsManager.instance?.LogEvent(new WinLevel { Level = TowerFlow.Dec(level), TimePlay = played });

        // The reward is paid with the level's pass, in one write: a game closed before the panel
        // shows must not keep the level passed and lose its coins.
        RewardGold = gm?.RewardGold ?? 0;
        coinBeforeReward = data?.CurrentCoin ?? 0;
        var store = Engine.Store;
        store.BeginBatch();
        try
        {
            data?.PassLevel();
            data?.TakeRewardCoin(RewardGold, "WinGame");
        }
        finally
        {
            store.EndBatch();
        }

        Engine.Scheduler.Post(RevealDelay, reveal!, Node, unscaled: true);
    }

    // The panel's delayed steps and the follow-ups it hands to the ads, made with the panel.
    private Action? reveal;
    private Action? countCoins;
    private Action? nextLevel;
    private Action? backToHome;
    private Action? claimX3Reward;
    private Action? unableToShowAds;
    private int countFrom;
    private int countReward;

    private void Reveal()
    {
        var data = GameDataManager.Instance;
        var gm = GameManager.Instance;
        SoundManager.Instance?.PlayWinPopupSound();

        if (NextButton != null)
        {
            NextButton.Node.Scale = Vector2.Zero;
            NextButton.Node.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(DelayTimeToShowNextButton).SetUpdate(true);
        }

        SelfPopup?.SetActive(true);

        if (RewardGoldText != null)
            NumberText.Show(RewardGoldText, RewardGold, "+");

        PoseHero(ArtNames.PanelWin, gm?.PlayerCurrentEquipment ?? EquipmentType.Unarmed, data?.CurrentSkinIndex ?? 0);

        if (TrippleRewardText != null)
            NumberText.Show(TrippleRewardText, 2 * RewardGold, "+");

        ProgressPanel?.RevealProgressPanel();

        if (CurrentCoinText != null)
            NumberText.Show(CurrentCoinText, coinBeforeReward);
        PlayCoinAnim(coinBeforeReward);

        var laterLevels = (data?.CurrentLevel ?? 0) >= 4;
        NextButton?.Node.SetActive(laterLevels);
        ClaimX3Button?.Node.SetActive(laterLevels);
        NonAdsClaimButton?.Node.SetActive(!laterLevels);
        TutorialHand?.SetActive(!laterLevels);
    }

    private void PoseHero(string animation, EquipmentType weapon, int skinIndex)
    {
        if (PlayerAnim == null)
            return;
        PlayerAnim.SetSkin(HeroSkinName(PlayerCustomSkinDict, EquipmentSkinDict, weapon, skinIndex));
        PlayerAnim.Skeleton?.SetSlotsToSetupPose();
        PlayerAnim.SetAnimation(animation, true);
    }

    /// <summary>The coin credit: sound and burst now, then the balance counts up and the reward label down.</summary>
    private int shownCoin;
    private int shownReward;
    private Action<float>? showCoin;
    private Action<float>? showReward;

    /// <summary>Readies the count at the panel's load: its steps and the labels' digit buffers.</summary>
    private void MakeCountSteps()
    {
        showCoin ??= ShowCoin;
        showReward ??= ShowReward;
        reveal ??= Reveal;
        countCoins ??= CountFromNoted;
        nextLevel ??= NextLevel;
        backToHome ??= BackToHome;
        claimX3Reward ??= ClaimX3Reward;
        unableToShowAds ??= UnableToShowAds;
        CurrentCoinText?.ReserveChars(NumberText.MaxLength);
        RewardGoldText?.ReserveChars(NumberText.MaxLength + 1);
        TrippleRewardText?.ReserveChars(NumberText.MaxLength + 1);
    }

    public void PlayCoinAnim(int currentCoin)
    {
        countFrom = currentCoin;
        countReward = RewardGold;
        SoundManager.Instance?.PlayEffect(CollectCoinSound, 1f, 1f);
        CoinParticle?.Play();
        Engine.Scheduler.Post(1f, countCoins ??= CountFromNoted, Node, unscaled: true);
    }

    private void CountFromNoted() => CountCoins(countFrom, countReward);

    private void CountCoins(int currentCoin, int reward)
    {
        CoinAnim?.Play(CoinAnimState);
        var tweens = Engine.Tweens;
        tweens.Kill(CountTweenId);

        // The count starts from where it stands: the balance before, the whole reward. The labels
        // take the digits from a buffer and the steps are cached, so the count allocates nothing.
        shownCoin = currentCoin;
        shownReward = reward;
        if (CurrentCoinText != null)
            NumberText.Show(CurrentCoinText, currentCoin);
        if (RewardGoldText != null)
            NumberText.Show(RewardGoldText, reward, "+");
        tweens.Float(currentCoin, (float)currentCoin + reward, 1f, showCoin!).SetId(CountTweenId).SetTarget(this).SetUpdate(true);
        tweens.Float(reward, 0f, 1f, showReward!).SetId(CountTweenId).SetTarget(this).SetUpdate(true);
    }

    private void ShowCoin(float v)
    {
        var n = (int)v;
        if (n == shownCoin || CurrentCoinText == null)
            return;
        shownCoin = n;
        NumberText.Show(CurrentCoinText, n);
    }

    private void ShowReward(float v)
    {
        var n = (int)v;
        if (n == shownReward || RewardGoldText == null)
            return;
        shownReward = n;
        NumberText.Show(RewardGoldText, n, "+");
    }

    // ---- buttons ----

    public void ClaimX3()
    {
        if (ClaimX3Button != null)
            ClaimX3Button.Interactable = false;
        TowerFlow.PlayButtonSound();
        AdManager.ShowRewardAds(claimX3Reward ??= ClaimX3Reward, unableToShowAds ??= UnableToShowAds, "X3Reward");
    }

    public void ClaimX3RewardNonAds()
    {
        if (NonAdsClaimButton != null)
            NonAdsClaimButton.Interactable = false;
        // Its job is done: it would otherwise point at a greyed button until the next level loads.
        TutorialHand?.SetActive(false);
        ClaimX3Reward();
    }

    public void ClaimX3Reward()
    {
        // One claim per win: a late second reward callback must not pay again.
        if (claimed || IsDestroyed)
            return;
        claimed = true;
        RewardGold = 2 * RewardGold;
        var data = GameDataManager.Instance;
        var noted = data?.CurrentCoin ?? 0;
        data?.TakeRewardCoin(RewardGold, "X3Reward");
        SetInteractable(HomeButton, false);
        SetInteractable(ClaimX3Button, false);
        SetInteractable(NextButton, false);
        SetInteractable(NonAdsClaimButton, false);
        leaving = true;
        // The reward may come while the video's last card is still up: the coins pour and the level
        // moves on once the player is back on the panel, not behind the ad.
        claimNoted = noted;
        if (AppOpenAdManager.ResumeFromAds)
            claimAwaitsClose = true;
        else
            CelebrateClaim();
    }

    private int claimNoted;
    private bool claimAwaitsClose;

    private void CelebrateClaim()
    {
        PlayCoinAnim(claimNoted);
        Engine.Scheduler.Post(ClaimToNextDelay, nextLevel ??= NextLevel, Node, unscaled: true);
    }

    protected override void Update(float deltaTime)
    {
        if (!claimAwaitsClose || AppOpenAdManager.ResumeFromAds)
            return;
        claimAwaitsClose = false;
        CelebrateClaim();
    }

    public void UnableToShowAds()
    {
        if (IsDestroyed)
            return;
        SetInteractable(ClaimX3Button, true);
        Log.Error("Unable to show reward ads");
    }

    public void WatchInterBeforeBackHome()
    {
        if (!BeginLeaving())
            return;
        TowerFlow.PassInterstitialGate(backToHome ??= BackToHome, "BackHome_CoreGame_Win");
    }

    public void WatchInterBeforeNextLevel()
    {
        if (!BeginLeaving())
            return;
        TowerFlow.PassInterstitialGate(nextLevel ??= NextLevel, "NextLevel_CoreGame");
    }

    public void NextLevel()
    {
        if (IsDestroyed)
            return;
        TowerFlow.PlayButtonSound();
        if (TowerFlow.RouteToMiniGame(logStart: true))
            return;
        AnalyticsManager.instance?.LogEvent(new StartLevel { Level = TowerFlow.Dec(GameDataManager.Instance?.CurrentLevel ?? 0) });
        TowerFlow.ReloadPlayScene(gm => gm.NextLevel());
    }

    public void BackToHome()
    {
        if (IsDestroyed)
            return;
        TowerFlow.PlayButtonSound();
        TowerFlow.LoadHome();
    }

    /// <summary>The first way out taken wins: the buttons go quiet while an interstitial plays.</summary>
    private bool BeginLeaving()
    {
        if (leaving)
            return false;
        leaving = true;
        SetInteractable(HomeButton, false);
        SetInteractable(ClaimX3Button, false);
        SetInteractable(NextButton, false);
        SetInteractable(NonAdsClaimButton, false);
        return true;
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null)
            button.Interactable = on;
    }
}
