using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The leaving rules the path screens share: the interstitial gate and the level advance after a skip.</summary>
public static class PathFlow
{
    public const string HomeScene = "HomeScene";
    public const string PlayScene = "PlayScene";

    /// <summary>Leaves at once below the ad level, otherwise after the interstitial (or at once when none shows).</summary>
    public static void InterstitialGate(Action leave, string placement)
    {
        var from = AnalyticsManager.LevelStartShowInter;
        var towerLevel = GameDataManager.Instance?.CurrentLevel ?? 0;
        if (WayfarerDataManager.LevelUnLock < from && towerLevel < from)
        {
            leave();
            return;
        }

        AdManager.ShowInterstitial(leave, placement);
    }

    /// <summary>The next path level after a skip: the newest one moves the progress on (wrapping after 50).</summary>
    public static void AdvanceAfterSkip()
    {
        if (Common.CurrentLevel == WayfarerDataManager.LevelUnLock)
        {
            WayfarerDataManager.LevelUnLock += 1;
            Common.CurrentLevel = WayfarerDataManager.LevelUnLock;
        }
        else
        {
            Common.CurrentLevel += 1;
            if (Common.CurrentLevel > PathRules.LevelCount || Common.CurrentLevel < 1)
                Common.CurrentLevel = 1;
        }
    }

    /// <summary>
    /// The way on past a path level that cannot be played: the next path level, or the tower's next
    /// level when the path level was its mini-game. No reward is paid.
    /// </summary>
    public static void SkipUnplayableLevel()
    {
        if (WayfarerDataManager.StartModeFromHome)
        {
            AdvanceAfterSkip();
            Load(PathScene.Name);
            return;
        }

        GameDataManager.Instance?.PassLevel();
        SoundManager.StopModePhu?.Invoke();
        Load(PlayScene);
    }

    public static void Load(string scene)
    {
        var engine = Engine.Current;
        if (engine == null)
            return;
        if (!engine.Scenes.Has(scene))
        {
            var fallback = scene == HomeScene ? PathScene.MainHomeScene : PathScene.Name;
            Log.Warning($"Scene \"{scene}\" is not there; going to \"{fallback}\" instead.");
            scene = fallback;
        }

        Common.IsLoadingLevel = false;
        engine.Scenes.LoadAsync(scene);
    }

    /// <summary>The level label: "Lv 00" below 10, "Lv 0" below 100, else "Lv ", then the number and " - ".</summary>
    public static string LevelLabel(int n)
    {
        var prefix = n < 10 ? "Lv 00" : n < 100 ? "Lv 0" : "Lv ";
        return prefix + PathBus.Dec(n) + " - ";
    }
}

/// <summary>
/// The in-game overlay of a path level: the level label and goal, the home, replay, hint and skip
/// buttons, and the dead-end sequence.
/// </summary>
public sealed class GamePlayUi : Component
{
    public const string KillAllEnemyText = "Kill All Enemy";
    public const string RescueHostageText = "Rescue Hostage";
    public const string KillTheBossText = "Kill The Boss";

    public static GamePlayUi? Instance;

    public Label? currentLevel;
    public Label? targetProgress;
    public Image? iconProgress;
    public string killAllEnemySpr = PathArtNames.GoalEnemy;
    public string killTheBossSpr = PathArtNames.GoalBoss;
    public string rescueHostageSpr = PathArtNames.GoalHostage;
    public Image? overStepMove;
    public string backHomePos = "";
    public DateTime start;

    public Button? homeButton;
    public Button? replayButton;
    public Button? hintButton;
    public Button? skipButton;
    public Button? levelsButton;

    private Action<Message>? onWin;
    private Action<Message>? onLose;
    private bool deadEnd;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var n = WayfarerDataManager.StartModeFromHome ? Common.CurrentLevel : GameDataManager.Instance?.CurrentLevel ?? Common.CurrentLevel;
        if (currentLevel != null)
            currentLevel.Text = PathFlow.LevelLabel(n);
        var target = LevelManager.Instance?.levelObject?.levelTarget ?? TargetLevel.None;
        switch (target)
        {
            case TargetLevel.ClearAllEnemy:
                SetGoal(killAllEnemySpr, KillAllEnemyText);
                break;
            case TargetLevel.RescueHostage:
                SetGoal(rescueHostageSpr, RescueHostageText);
                break;
            case TargetLevel.KillBoss:
                SetGoal(killTheBossSpr, KillTheBossText);
                break;
            default:
                if (targetProgress != null)
                    targetProgress.Text = "";
                break;
        }

        onWin = _ => backHomePos = "BackHome_CoreGame_Win";
        onLose = _ =>
        {
            backHomePos = "BackHome_CoreGame_Lose";
            AnalyticsManager.instance?.LogEvent(new LoseLevel_ChooseDirection
            {
                Level = PathBus.Dec(Common.CurrentLevel),
                TimePlay = TowerFlow.SecondsPlayed(start, Engine.Clock.LocalNow),
            });
        };
        PathBus.Listen(ConsString.EventGameWin, onWin);
        PathBus.Listen(ConsString.EventGameLose, onLose);
        start = Engine.Clock.LocalNow;

        if (homeButton != null)
            homeButton.OnClick += BackHome;
        if (replayButton != null)
            replayButton.OnClick += Replay;
        if (hintButton != null)
            hintButton.OnClick += Hint;
        if (skipButton != null)
            skipButton.OnClick += NextLevelByAds;
        if (levelsButton != null)
            levelsButton.OnClick += OpenPathHome;
        levelsButton?.Node.SetActive(WayfarerDataManager.StartModeFromHome);
    }

    private void SetGoal(string sprite, string text)
    {
        if (iconProgress != null)
            iconProgress.Sprite = sprite;
        if (targetProgress != null)
            targetProgress.Text = text;
    }

    protected override void OnDestroy()
    {
        if (onWin != null)
            PathBus.Unlisten(ConsString.EventGameWin, onWin);
        if (onLose != null)
            PathBus.Unlisten(ConsString.EventGameLose, onLose);
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>The dead end: a blinking banner, and the level is lost 3.5 s later.</summary>
    /// <summary>The squad ran out of ways to go (the level is lost without a fight lost).</summary>
    public bool DeadEnd => deadEnd;

    public void SetupAnimOverStepMove()
    {
        if (deadEnd)
            return;
        deadEnd = true;
        if (overStepMove != null)
        {
            overStepMove.Node.SetActive(true);
            overStepMove.Color = overStepMove.Color.WithAlpha(1f);
            overStepMove.TweenAlpha(0f, 1.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }

        Master.WaitAndDo(PathRules.DeadEndDelay, () => PathBus.Send(ConsString.EventGameLose), this);
    }

    public void BackHome()
    {
        Log.Info("Path mode home button, interstitial placement \"" + backHomePos + "\".");
        PathFlow.InterstitialGate(BackHomeAfterInter, backHomePos);
    }

    private void BackHomeAfterInter()
    {
        WayfarerDataManager.StartModeFromHome = false;
        SoundManager.Instance?.MainButtonSoundFx();
        SoundManager.StopModePhu?.Invoke();
        PathFlow.Load(PathFlow.HomeScene);
    }

    public void Replay() => PathFlow.Load(PathScene.Name);

    public void Hint() => AdManager.ShowRewardAds(() => PathBus.Send(ConsString.EventHintAppear), null, "HintMiniGame");

    public void NextLevelByAds() => AdManager.ShowRewardAds(() =>
    {
        GameDataManager.Instance?.PassLevel();
        PathFlow.AdvanceAfterSkip();
        AnalyticsManager.instance?.LogEvent(new SkipLevel_ChooseDirection { Level = PathBus.Dec(Common.CurrentLevel) });
        if (WayfarerDataManager.StartModeFromHome)
        {
            PathFlow.Load(PathScene.Name);
        }
        else
        {
            SoundManager.StopModePhu?.Invoke();
            PathFlow.Load(PathFlow.PlayScene);
        }
    }, null, "SkipLevelMiniGame");

    /// <summary>Removing ads is not offered.</summary>
    public void RemoveAds()
    {
    }

    /// <summary>Back to the path mode's own home with its level map.</summary>
    public void OpenPathHome()
    {
        SoundManager.Instance?.MainButtonSoundFx();
        PathFlow.Load(PathScene.MainHomeScene);
    }
}

/// <summary>The victory popup: a coin reward of 100 to 149, a video bonus of twice that, and the next level.</summary>
public sealed class WinPopupUi : Component
{
    public Node? panel;
    public Label? coinTxt;
    public Label? rewardCoinTxt;
    public int coinReward;
    public Label? totalMoneyTxt;
    public bool isDisableAdsReward;
    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;
    public Button? nextButton;
    public Button? replayButton;
    public Node? levelTitleButton;
    public Button? bonusButton;
    public PathCoinBurst? coinParticle;
    public PathCoinBurst? coinParticleRewardAds;

    /// <summary>The base reward as first drawn; the base credit pays this whatever the bonus does.</summary>
    public int baseReward;

    public const string WinSource = "WinMiniGame";
    public const string BonusSource = "x3RewardMiniGame";

    private Action<Message>? onWin;
    private int shownBalance;

    // Coins on their way to the balance: a popup left before its count ends pays them as it goes.
    private int pendingBase;
    private int pendingBonus;
    private bool bonusAwaitsClose;

    private Action? open;
    private Action? showNext;
    private Count? baseCount;

    protected override void Start()
    {
        open = Open;
        showNext = () => nextButton?.Node.TweenScale(Vector2.One, 0.25f).SetEase(Ease.OutBack);
        baseCount = new Count(this, WinSource);
        onWin = CallBackEventGameWin;
        PathBus.Listen(ConsString.EventGameWin, onWin);
        if (nextButton != null)
            nextButton.OnClick += NextLevel;
        if (bonusButton != null)
            bonusButton.OnClick += ViewRewardGetCoin;
    }

    protected override void OnDestroy()
    {
        if (onWin != null)
            PathBus.Unlisten(ConsString.EventGameWin, onWin);
        Credit(WinSource);
        Credit(BonusSource);
    }

    private void CallBackEventGameWin(Message msg)
    {
        Common.IsDisableClickMap = true;
        if (Common.IsLoadingLevel)
            return;
        coinReward = Engine.Random.Range(100, 150);
        baseReward = coinReward;
        PathBus.ShowDec(coinTxt, coinReward, "+");
        PathBus.ShowDec(rewardCoinTxt, 2 * coinReward, "+");
        var data = GameDataManager.Instance;
        shownBalance = data?.CurrentCoin ?? 0;
        PathBus.ShowDec(totalMoneyTxt, shownBalance);
        DressHero(skeletonView, ConsString.winBossName);
        if (nextButton != null)
            nextButton.Node.Scale = Vector2.Zero;
        replayButton?.Node.SetActive(false);
        levelTitleButton?.SetActive(false);

        Master.WaitAndDo(1.5f, open, this);
        Engine.Tweens.DelayedCall(4.5f, showNext!, unscaled: true).SetTarget(this);
    }

    private void Open()
    {
        panel?.SetActive(true);
        if (panel?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.25f).SetEase(Ease.Linear);
        }

        PathPopupMotion.GrowIn(panel);
        coinParticle?.Play();
        var sound = SoundManager.Instance;
        sound?.PlayEffect(sound.BuyCoin, 1f, 1f);
        sound?.PopupWinSoundFx();
        var balance = GameDataManager.Instance?.CurrentCoin ?? 0;
        pendingBase = baseReward;
        baseCount!.Set(balance, baseReward);
        Engine.Tweens.DelayedCall(0.5f, baseCount.Start, unscaled: true).SetTarget(this);
    }

    /// <summary>Counts the balance up and the reward label down over 1 s, then credits the coins.</summary>
    private void CountIn(int balance, int amount, string source)
    {
        Engine.Tweens.Float(0f, 1f, 1f, v => PathBus.ShowDec(totalMoneyTxt, (int)(balance + (amount * v))))
            .SetEase(Ease.Linear).SetTarget(this).OnComplete(() => Credit(source));
        Engine.Tweens.Float(amount, 0f, 1f, v => PathBus.ShowDec(coinTxt, (int)v, "+")).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>The base reward's count, as <see cref="CountIn"/> with its delegates made once.</summary>
    private sealed class Count
    {
        private readonly WinPopupUi popup;
        private readonly Action<float> balanceStep;
        private readonly Action<float> rewardStep;
        private readonly Action credit;
        private int balance;
        private int amount;

        public Count(WinPopupUi popup, string source)
        {
            this.popup = popup;
            balanceStep = v => PathBus.ShowDec(popup.totalMoneyTxt, (int)(balance + (amount * v)));
            rewardStep = v => PathBus.ShowDec(popup.coinTxt, (int)v, "+");
            credit = () => popup.Credit(source);
            Start = Run;
        }

        public Action Start { get; }

        public void Set(int balance, int amount)
        {
            this.balance = balance;
            this.amount = amount;
        }

        private void Run()
        {
            var tweens = Spirehold.Platform.Engine.Current!.Tweens;
            tweens.Float(0f, 1f, 1f, balanceStep).SetEase(Ease.Linear).SetTarget(popup).OnComplete(credit);
            tweens.Float(amount, 0f, 1f, rewardStep).SetEase(Ease.Linear).SetTarget(popup);
        }
    }

    private void Credit(string source)
    {
        var bonus = source == BonusSource;
        var amount = bonus ? pendingBonus : pendingBase;
        if (bonus)
            pendingBonus = 0;
        else
            pendingBase = 0;
        if (amount != 0)
            GameDataManager.Instance?.TakeRewardCoin(amount, source);
    }

    /// <summary>The video bonus: twice the reward more, asked for once per popup.</summary>
    public void ViewRewardGetCoin()
    {
        if (isDisableAdsReward)
            return;
        isDisableAdsReward = true;
        if (bonusButton != null)
            bonusButton.Interactable = false;
        AdManager.ShowRewardAds(() =>
        {
            coinReward = 2 * coinReward;
            pendingBonus = 2 * baseReward;
            // The reward may come while the video's last card is still up: the bonus is celebrated
            // once the player is back on the popup, not behind the ad.
            bonusAwaitsClose = true;
        }, null, "MiniGameRewardX3");
    }

    protected override void Update(float deltaTime)
    {
        if (!bonusAwaitsClose || AppOpenAdManager.ResumeFromAds)
            return;
        bonusAwaitsClose = false;
        CelebrateBonus(pendingBonus);
    }

    // Its own method: the count's closure would otherwise be made on every frame's entry to Update.
    private void CelebrateBonus(int bonus)
    {
        coinParticleRewardAds?.Play();
        var sound = SoundManager.Instance;
        sound?.PlayEffect(sound.BuyCoin, 1f, 1f);
        Engine.Tweens.DelayedCall(0.5f, () =>
        {
            var balance = GameDataManager.Instance?.CurrentCoin ?? 0;
            CountIn(balance, bonus, BonusSource);
        }).SetTarget(this);
    }

    public void NextLevel()
    {
        Common.CurrentLevel = WayfarerDataManager.LevelUnLock;
        PathFlow.InterstitialGate(StartNewLevel, "NextLevel_MiniGame");
    }

    private void StartNewLevel()
    {
        if (WayfarerDataManager.StartModeFromHome)
        {
            PathFlow.Load(PathScene.Name);
        }
        else
        {
            GameDataManager.Instance?.PassLevel();
            PathFlow.Load(PathFlow.PlayScene);
        }
    }

    internal static void SetText(Label? label, string text)
    {
        if (label != null && !label.IsDestroyed)
            label.Text = text;
    }

    /// <summary>Dresses a popup's hero in the worn skin and plays <paramref name="animation"/> looping.</summary>
    internal static void DressHero(SkeletonView? view, string animation)
    {
        if (view == null)
            return;
        var skin = WayfarerDataManager.Instance?.DisplaySkin(GameDataManager.Instance?.CurrentSkinIndex ?? 0);
        if (skin != null && view.Skeleton != null && !view.SetSkin(skin))
            Log.Warning($"The popup hero has no skin \"{skin}\".");
        PathPoses.Play(view, animation, true);
    }
}

/// <summary>The defeat popup: a video skip, or a retry.</summary>
public sealed class LosePopupUi : Component
{
    public const string BeatenText = "Your squad was beaten!";
    public const string NoWayOutText = "Your squad had no way out!";

    public Node? panel;
    public SkeletonView? skeletonView;

    /// <summary>Why the level was lost: beaten, or stuck at a dead end with the squad standing.</summary>
    public Label? reasonTxt;
    public Button? skipButton;
    public Button? retryButton;

    private Action<Message>? onLose;
    private bool shown;

    protected override void Start()
    {
        onLose = CallBackEventGameLose;
        PathBus.Listen(ConsString.EventGameLose, onLose);
        if (skipButton != null)
            skipButton.OnClick += SkipLevel;
        if (retryButton != null)
            retryButton.OnClick += Replay;
    }

    protected override void OnDestroy()
    {
        if (onLose != null)
            PathBus.Unlisten(ConsString.EventGameLose, onLose);
    }

    private void CallBackEventGameLose(Message msg)
    {
        if (Common.IsLoadingLevel || shown)
            return;
        shown = true;
        if (reasonTxt != null)
            reasonTxt.Text = GamePlayUi.Instance is { DeadEnd: true } ? NoWayOutText : BeatenText;
        panel?.SetActive(true);
        if (panel?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.25f).SetEase(Ease.Linear);
        }

        PathPopupMotion.GrowIn(panel);
        WinPopupUi.DressHero(skeletonView, ConsString.loseName);
        SoundManager.Instance?.PopupLoseSoundFx();
    }

    public void SkipLevel() => AdManager.ShowRewardAds(() =>
    {
        AnalyticsManager.instance?.LogEvent(new SkipLevel_ChooseDirection { Level = PathBus.Dec(Common.CurrentLevel) });
        GameDataManager.Instance?.PassLevel();
        PathFlow.AdvanceAfterSkip();
        PathFlow.Load(WayfarerDataManager.StartModeFromHome ? PathScene.Name : PathFlow.PlayScene);
    }, null, "SkipMiniGameLose");

    public void Replay()
    {
        PathFlow.InterstitialGate(() => PathFlow.Load(PathScene.Name), "Retry_MiniGame");
        AnalyticsManager.instance?.LogEvent(new RetryLevel_ChooseDirection { Level = PathBus.Dec(Common.CurrentLevel) });
    }
}

/// <summary>A burst of coins flying from a point to the coin counter.</summary>
public sealed class PathCoinBurst : Component
{
    public Node? target;
    public int count = 10;

    // The coins are built with the popup and put away after each flight, in the order they were
    // made, so a burst in play builds nothing; a burst over one still flying builds more.
    private readonly List<Node> coins = [];
    private readonly List<Action> landings = [];
    private readonly List<bool> flying = [];

    /// <summary>Builds the coins of one burst ahead, put away.</summary>
    public void Prepare()
    {
        while (coins.Count < count)
            AddCoin().SetActive(false);
    }

    private Node AddCoin()
    {
        var coin = Node.CreateChild("Coin", Vector2.Zero, new Vector2(56f, 56f));
        var img = coin.AddComponent<Image>();
        img.Sprite = UiSprites.IconCoin;
        img.RaycastTarget = false;
        var index = coins.Count;
        coins.Add(coin);
        flying.Add(false);
        landings.Add(() =>
        {
            flying[index] = false;
            coin.SetActive(false);
        });
        return coin;
    }

    private int TakeCoin(int from)
    {
        for (var i = from; i < coins.Count; i++)
        {
            if (!flying[i] && !coins[i].IsDestroyed)
                return i;
        }

        AddCoin();
        return coins.Count - 1;
    }

    public void Play()
    {
        var random = Engine.Random;
        var next = 0;
        for (var i = 0; i < count; i++)
        {
            next = TakeCoin(next);
            var coin = coins[next];
            flying[next] = true;
            coin.Position = Vector2.Zero;
            coin.Scale = Vector2.One;
            coin.SetActive(true);
            var spread = new Vector2(random.Range(-150f, 150f), random.Range(-60f, 120f));
            var to = target != null ? Node.WorldToLocal(target.WorldPosition) : new Vector2(0f, 400f);
            var seq = Engine.Tweens.Sequence();
            seq.Append(coin.TweenPosition(spread, 0.35f).SetEase(Ease.OutQuad));
            seq.AppendInterval(i * 0.05f);
            seq.Append(coin.TweenPosition(to, 0.5f).SetEase(Ease.InQuad));
            seq.Join(coin.TweenScale(0.5f, 0.5f));
            seq.OnComplete(landings[next]);
            next++;
        }
    }
}
