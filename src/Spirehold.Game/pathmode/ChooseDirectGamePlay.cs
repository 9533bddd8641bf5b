using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The path field's controller: collects the level's grounds, links, bridges and opponents, answers
/// whether a tap may move the squad, shows the arrows leaving the squad's ground, applies the win
/// rule and spots a dead end.
/// </summary>
public sealed class ChooseDirectGamePlay : Component
{
    public static ChooseDirectGamePlay? Instance;

    public GroundWaitManager[] lstGroundWaitManager = [];
    public DirectionManager[] lstDirectionManager = [];
    public SoldierEnemy[] lstSoldierEnemy = [];
    public EnemyTeam[] lstEnemyTeam = [];
    public Boss[] lstBoss = [];
    public Leader? leader;
    public List<BridgeItem> LstBridge = [];
    public int curGroundId;
    public LevelObject? levelObj;
    public bool isGameWin;
    public DateTime start;

    private bool opponentsCollected;
    private bool winDeclared;
    private Action<Message>? onCheckWinLose;
    private Action<Message>? onCheckDirection;

    /// <summary>The field of the loaded level, or none.</summary>
    public static ChooseDirectGamePlay? Live => Instance is { IsDestroyed: false } f && Singleton.IsLive(f) ? f : null;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        levelObj = LevelManager.Instance?.levelObject;
        Common.IsDisableClickMap = false;
        Master.WaitAndDo(1f, () => leader ??= PathBus.FindFirst<Leader>(), this);
        Master.WaitAndDo(1f, CollectOpponents, this);

        lstGroundWaitManager = PathBus.FindAll<GroundWaitManager>();
        lstDirectionManager = PathBus.FindAll<DirectionManager>();
        foreach (var d in lstDirectionManager)
            d.SetupData();

        LstBridge = [.. PathBus.FindAll<BridgeItem>()];
        foreach (var d in lstDirectionManager)
        {
            foreach (var b in LstBridge)
            {
                var originOnBridge = d.indexOrigin == b.pointA || d.indexOrigin == b.pointB;
                var targetOnBridge = d.indexTarget == b.pointA || d.indexTarget == b.pointB;
                if (originOnBridge && targetOnBridge)
                    d.isLock = true;
            }
        }

        announceWin = AnnounceWin;
        onCheckWinLose = CallBackEventCheckGameWinLose;
        onCheckDirection = CallBackEventCheckDirection;
        PathBus.Listen(ConsString.EventCheckGameWinLose, onCheckWinLose);
        PathBus.Listen(ConsString.EventCheckDirection, onCheckDirection);
        start = Engine.Clock.LocalNow;
    }

    protected override void OnDestroy()
    {
        if (onCheckWinLose != null)
            PathBus.Unlisten(ConsString.EventCheckGameWinLose, onCheckWinLose);
        if (onCheckDirection != null)
            PathBus.Unlisten(ConsString.EventCheckDirection, onCheckDirection);
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>
    /// The opponents, gathered once the grounds have spawned them. A win check that comes earlier
    /// gathers them first, so a quick first move cannot find an empty list and win at once.
    /// </summary>
    public void CollectOpponents()
    {
        lstSoldierEnemy = PathBus.FindAll<SoldierEnemy>();
        lstBoss = PathBus.FindAll<Boss>();
        lstEnemyTeam = PathBus.FindAll<EnemyTeam>();
        opponentsCollected = true;
    }

    public GroundWaitManager? Ground(int id)
    {
        foreach (var g in lstGroundWaitManager)
        {
            if (g.idGround == id)
                return g;
        }

        return null;
    }

    /// <summary>Whether an open link (bridges aside) leads from the squad's ground to <paramref name="targetGroundId"/>.</summary>
    public bool IsCanMove(int targetGroundId)
    {
        foreach (var d in lstDirectionManager)
        {
            if (d.indexOrigin == curGroundId && d.indexTarget == targetGroundId && !d.isLock)
                return true;
        }

        return false;
    }

    /// <summary>Opens both directions between two grounds (a bridge has reached across).</summary>
    public void UnlockDirection(int pointA, int pointB)
    {
        foreach (var d in lstDirectionManager)
        {
            var o = d.indexOrigin == pointA || d.indexOrigin == pointB;
            var t = d.indexTarget == pointA || d.indexTarget == pointB;
            if (o && t)
                d.isLock = false;
        }
    }

    /// <summary>Shows the lock on the ground the squad is leaving.</summary>
    public void SetLockGround()
    {
        var g = Ground(curGroundId);
        g?.groundLock?.SetActive(true);
    }

    /// <summary>Whether the level is over: won, or lost by the leader.</summary>
    public bool IsFinished => isGameWin || (leader ?? PathBus.FindFirst<Leader>())?.isLose == true;

    /// <summary>Declares the level won; once per level.</summary>
    public void GameWin()
    {
        if (winDeclared)
            return;
        var lead = leader ??= PathBus.FindFirst<Leader>();
        if (lead is { isLose: true })
        {
            // A leader that already lost (its lose popup is on the way) cannot win as well.
            return;
        }

        winDeclared = true;
        Common.IsDisableClickMap = true;
        isGameWin = true;
        var unlocked = Common.CurrentLevel == WayfarerDataManager.LevelUnLock;
        if (unlocked)
        {
            AnalyticsManager.instance?.LogEvent(new WinLevel_ChooseDirection
            {
                Level = PathBus.Dec(Common.CurrentLevel),
                TimePlay = TowerFlow.SecondsPlayed(start, Engine.Clock.LocalNow),
            });
            if (WayfarerDataManager.StartModeFromHome)
                WayfarerDataManager.LevelUnLock += 1;
        }

        // Hosted here: a replay in the meantime must not carry this win into the next level.
        winUnlocked = unlocked;
        Master.WaitAndDo(0.5f, announceWin!, this);
    }

    private bool winUnlocked;
    private Action? announceWin;

    private void AnnounceWin()
    {
        PathBus.Send(ConsString.EventGameWin, PathBus.Flag(winUnlocked));
        PathBus.Send(ConsString.EventHideAllDirection);
    }

    /// <summary>The dead-end test: with no open link from the leader's ground the level is lost 3.5 s later.</summary>
    public void CheckOverStepMove()
    {
        var lead = leader ??= PathBus.FindFirst<Leader>();
        var from = lead?.groundId ?? curGroundId;
        foreach (var d in lstDirectionManager)
        {
            if (d.IsHasDirection(from))
                return;
        }

        GamePlayUi.Instance?.SetupAnimOverStepMove();
    }

    private void CallBackEventCheckGameWinLose(Message msg)
    {
        if (isGameWin)
            return;
        if (!opponentsCollected)
            CollectOpponents();
        if ((leader ??= PathBus.FindFirst<Leader>()) is { isLose: true })
            return;
        var target = levelObj?.levelTarget ?? TargetLevel.None;
        if (target == TargetLevel.ClearAllEnemy && AllDead(lstSoldierEnemy))
        {
            GameWin();
            return;
        }

        if (target == TargetLevel.KillBoss && AllDead(lstBoss))
        {
            GameWin();
            return;
        }

        CheckOverStepMove();
    }

    private static bool AllDead(SoldierEnemy[] list)
    {
        foreach (var e in list)
        {
            if (!e.isDead)
                return false;
        }

        return true;
    }

    private static bool AllDead(Boss[] list)
    {
        foreach (var b in list)
        {
            if (!b.isDead)
                return false;
        }

        return true;
    }

    private void CallBackEventCheckDirection(Message msg)
    {
        if (msg.Data is not int ground)
            return;
        foreach (var d in lstDirectionManager)
            d.CheckDirection(ground);
    }
}
