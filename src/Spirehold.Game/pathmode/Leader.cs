/*
 * Runs the leader of a squad from a move message to the outcome of the stop. SetupTeam fills in
 * the ground, score and soldiers, and Start subscribes to the bus messages that drive the rest. A
 * move message turns the figure and starts a tween; its end calls Arrived, which goes on to either
 * a short settle or a timed battle. Item messages can come in at any point between and change the
 * same score, so a loss may already be set when a delayed step runs. The flags isLose, isWalking
 * and isCollisionSwitch tell those later steps what happened meanwhile.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The squad's leader: carries the score, walks where the player taps, fights enemy squads and the
/// boss, and takes the effects of the items it walks through.
/// </summary>
public sealed class Leader : Component
{
    public const string SecondAttack = "atk 2";

    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;
    public List<Node> lstPointFormation = [];
    /// <summary>
    /// Set by a DecreaseScoreEffect item and not cleared in this class: from then on MoveTeam takes
    /// Common.ScoreEffect off the score at the start of a walk.
    /// </summary>
    public bool isDecreaseScoreEffect;
    public Label? scoreTxt;
    public int currentScore;
    public int groundId;
    public List<SoldierTeam> lstSoldierTeam = [];
    /// <summary>
    /// Horizontal scale of the figure, which also encodes its facing: 0.6 when the target lies at a
    /// smaller X, -0.6 otherwise. MoveTeam hands the same value to the soldiers.
    /// </summary>
    public float faceFl = 0.6f;
    public Node? mapParent;
    public Node? bubbleObj;
    /// <summary>
    /// Raised by a switch message only if the live field has at least one bridge. While it is up,
    /// Settle leaves out the arrows and the win check; Settle and FinishBattle lower it again.
    /// </summary>
    public bool isCollisionSwitch;

    /// <summary>Set once the leader has lost; the level then takes no more moves.</summary>
    public bool isLose;

    /// <summary>True while the leader walks to a ground.</summary>
    public bool isWalking;

    /// <summary>Which of <see cref="PathLayout.LeaderBubblePlaces"/> the bubble hangs at.</summary>
    public int BubblePlace { get; private set; }

    private const float BubbleMoveSeconds = 0.25f;
    /// <summary>
    /// Both lists are reused by CollectNumbers to spare an allocation per stop. What numbersScratch
    /// holds is meant only for the LeaderStopPlace call that follows at once.
    /// </summary>
    private readonly List<Image> imagesScratch = new(1024);
    private readonly List<(Vector2 Min, Vector2 Max)> numbersScratch = new(32);

    private Action<Message>? onMove;
    private Action<Message>? onSwitch;
    private Action<Message>? onWin;
    private Action<Message>? onItem;

    // Kept delegates and what they act on: one walk, one arrival and one battle at a time.
    private Action? onArrived;
    private Action? onSettled;
    private Action? onBattleOver;
    private GroundWaitManager? walkTarget;
    private GroundWaitManager? settleTarget;
    private GroundWaitManager? battleTarget;
    private bool battleIsBoss;
    private int battleGround;

    protected override void Awake()
    {
        // These read their target fields when they run, not when they are scheduled. Changing
        // walkTarget, settleTarget or battleTarget while a step is pending would therefore
        // redirect that step.
        onArrived = () => Arrived(walkTarget!);
        onSettled = () => Settle(settleTarget!);
        onBattleOver = () => FinishBattle(battleTarget!, battleIsBoss, battleGround);
    }

    protected override void OnEnable() => Node.Tag = ConsString.leaderTag;

    /// <summary>Set up by the ally ground right after it creates the leader.</summary>
    public void SetupTeam(Node mapParent, int amountInfantry, int score, int groundId)
    {
        // mapParent has to be set before the soldiers are added, because AddSoldier refuses to
        // spawn without it.
        this.mapParent = mapParent;
        currentScore = score;
        this.groundId = groundId;
        if (ChooseDirectGamePlay.Instance is { } field)
            field.curGroundId = groundId;
        // Shuffled before any soldier is placed, so the squad's shape varies between runs.
        // Soldiers then take points by index, so shuffling later would no longer match the places
        // handed out.
        CustomMethod.Shuffle(lstPointFormation);
        // Room for a full squad, so a soldier joining in play does not grow the list.
        lstSoldierTeam = new(Math.Max(4, lstPointFormation.Count));
        // Stops at whichever runs out first: 3 infantry with 2 formation points gives 2 soldiers.
        for (var i = 0; i < amountInfantry && i < lstPointFormation.Count; i++)
            AddSoldier(i);
        ShowScore();
        // Zero seconds puts the bubble in place at once instead of sliding it. BubblePlace starts
        // at 0, so a start place of 0 changes nothing and the bubble stays as it was created.
        if (LevelManager.Instance?.levelObject?.data is { } level)
            HangBubble(PathLayout.LeaderStartPlace(level), seconds: 0f);
        Master.WaitAndDo(0.1f, SetupDirection, this);
    }

    protected override void Start()
    {
        skeletonView ??= Node.GetComponentInChildren<SkeletonView>(true);
        animationState = skeletonView?.State;
        skeleton = skeletonView?.Skeleton;
        var data = GameDataManager.Instance;
        var skins = WayfarerDataManager.Instance;
        if (skeletonView != null && skins != null)
        {
            // Falls back to skin index 0 when there is no game data. A skin the figure lacks is
            // only logged, and setup carries on.
            var skin = skins.CombatSkin(data?.CurrentSkinIndex ?? 0);
            if (!skeletonView.SetSkin(skin))
                Log.Warning($"The leader's figure has no skin \"{skin}\".");
        }

        // Messages without a GroundWaitManager are ignored. Facing is worked out first because
        // MoveTeam passes faceFl on to the soldiers.
        onMove = msg =>
        {
            if (msg.Data is GroundWaitManager target)
            {
                CheckAnimFaceDirection(target);
                MoveTeam(target);
            }
        };
        // The bridges show the arrows and post the win check once they are down; a level with a
        // switch but no bridge (it only retracts traps) leaves both to the arrival.
        onSwitch = _ => isCollisionSwitch = ChooseDirectGamePlay.Live is { LstBridge.Count: > 0 };
        onWin = _ => SetupAnimation(AnimationType.Win);
        onItem = CallBackEventCollisionItem;
        PathBus.Listen(ConsString.EventTeamMoveToGround, onMove);
        PathBus.Listen(ConsString.EventCollisionSwitch, onSwitch);
        PathBus.Listen(ConsString.EventGameWin, onWin);
        PathBus.Listen(ConsString.EventCollisionItem, onItem);
    }

    protected override void OnDestroy()
    {
        // The handlers are kept in fields so that the very delegates that were registered can be
        // removed. They are still null if the leader is destroyed before Start has run.
        if (onMove != null)
            PathBus.Unlisten(ConsString.EventTeamMoveToGround, onMove);
        if (onSwitch != null)
            PathBus.Unlisten(ConsString.EventCollisionSwitch, onSwitch);
        if (onWin != null)
            PathBus.Unlisten(ConsString.EventGameWin, onWin);
        if (onItem != null)
            PathBus.Unlisten(ConsString.EventCollisionItem, onItem);
    }

    /// <summary>Shows the arrows leaving the leader's ground.</summary>
    public void SetupDirection() => PathBus.Send(ConsString.EventCheckDirection, PathBus.Ground(groundId));

    /// <summary>
    /// Gives the ground's position in mapParent's space, to be comparable with the leader's own
    /// Position. Without a mapParent the ground's local position is used as it is.
    /// </summary>
    private Vector2 GroundPosition(GroundWaitManager g) => mapParent != null ? PathBus.PositionIn(mapParent, g.Node) : g.Node.Position;

    private void CheckAnimFaceDirection(GroundWaitManager target)
    {
        // With the leader at X 3, a ground at X 1 gives 0.6 and one at X 5 gives -0.6; equal X
        // also gives -0.6. Only X carries the mirroring, so Y is forced positive to keep the
        // figure upright.
        faceFl = Node.Position.X > GroundPosition(target).X ? 0.6f : -0.6f;
        if (skeletonView != null)
            skeletonView.Node.Scale = new Vector2(faceFl, MathF.Abs(skeletonView.Node.Scale.Y));
    }

    private void MoveTeam(GroundWaitManager target)
    {
        // Raised before anything else so that an item hit on the way keeps the running pose, see
        // Idle. The bubble goes back to place 0 for the walk, since the place chosen among the
        // last stop's numbers no longer applies.
        isWalking = true;
        HangBubble(0);
        SetupAnimation(AnimationType.Run);
        ChooseDirectGamePlay.Live?.SetLockGround();
        var groundAt = GroundPosition(target);
        var dest = PathRules.Destination(Node.Position, groundAt, target.objSpawnType != ObjSpawnType.None);
        foreach (var s in lstSoldierTeam)
            s.MoveFollowLeader(faceFl);
        // The drain is charged once per walk, at departure, whatever the distance. Unchecked
        // arithmetic wraps on overflow instead of throwing.
        if (isDecreaseScoreEffect)
        {
            currentScore = unchecked(currentScore - Common.ScoreEffect);
            ShowScore();
            AnimationScore();
        }

        // Duration follows from distance, so with linear easing the speed is the same on short and
        // long walks: twice the distance takes twice the time.
        var seconds = Vector2.Distance(Node.Position, dest) / Common.VelocityMove;
        // An earlier tween still running would fight the new one over Position. walkTarget is
        // stored before the new tween starts because onArrived reads it.
        Node.KillTweens();
        walkTarget = target;
        Node.TweenPosition(dest, seconds).SetEase(Ease.Linear).OnComplete(onArrived);
    }

    private void Arrived(GroundWaitManager target)
    {
        isWalking = false;
        // A ground that has been reached is locked unless it is marked isAlwaysUnlock.
        if (!target.isAlwaysUnlock)
            target.isLock = true;
        // Must be updated before CheckNextState, which sends this number with the battle start and
        // keeps it for the battle's end.
        groundId = target.idGround;
        if (ChooseDirectGamePlay.Live is { } field)
            field.curGroundId = groundId;
        foreach (var s in lstSoldierTeam)
            s.StopFollowLeader();
        // Waits for the leader to stand still, as the place depends on its position. In front of a
        // foe this runs before the fight, so the foe's number is still counted.
        PlaceBubble();
        CheckNextState(target);
    }

    private void CheckNextState(GroundWaitManager target)
    {
        if (isLose)
        {
            // The level is already lost: the squad stays down and the lose popup takes over.
            return;
        }

        // A stop without a foe settles after 0.1 seconds; the arrows, the flag and the win check
        // wait for that.
        if (target.objSpawnType is not (ObjSpawnType.Enemy or ObjSpawnType.Boss))
        {
            settleTarget = target;
            Master.WaitAndDo(0.1f, onSettled);
            return;
        }

        var isBoss = target.objSpawnType == ObjSpawnType.Boss;
        PathBus.Send(ConsString.EventStartBattle, PathBus.Ground(groundId));
        SetupAnimation(AnimationType.Attack);
        var sound = SoundManager.Instance;
        // The sound is chosen from the scores as the battle begins, and a tie plays the losing
        // one: 10 against 10 is not a win here. FinishBattle decides the result itself from the
        // scores it finds later.
        if (target.score < currentScore)
        {
            if (isBoss)
                sound?.WinBossSoundFx();
            else
                sound?.WinEnemySoundFx();
        }
        else if (isBoss)
        {
            sound?.LoseBossSoundFx();
        }
        else
        {
            sound?.LoseEnemySoundFx();
        }

        // Stored before the timer is started, since onBattleOver takes its arguments from these
        // fields.
        battleTarget = target;
        battleIsBoss = isBoss;
        battleGround = groundId;
        Master.WaitAndDo(Common.TimeBattle, onBattleOver, this);
    }

    private void Settle(GroundWaitManager target)
    {
        // An item may have ended the game during the short wait. Going on would unlock the map for
        // taps again after the loss had locked it.
        if (isLose)
            return;
        Common.IsDisableClickMap = false;
        if (!isCollisionSwitch)
            SetupDirection();
        target.AnimFlagAppear();
        SetupAnimation(AnimationType.Idle);
        if (!isCollisionSwitch)
            PathBus.Send(ConsString.EventCheckGameWinLose);
        // Lowered last because both tests above depend on it.
        isCollisionSwitch = false;
    }

    private void FinishBattle(GroundWaitManager target, bool isBoss, int battleGround)
    {
        // A switch thrown on the way into a battle is done with here; left set, it would make the
        // next arrival skip its arrows and its win check.
        isCollisionSwitch = false;
        var won = PathRules.LeaderWins(currentScore, target.score);
        if (won)
        {
            // The beaten foe's score is added to the leader's: winning with 12 against 5 leaves
            // 17. It is done before the win check is sent, so listeners find the new total.
            currentScore = unchecked(currentScore + target.score);
            ShowScore();
            Common.IsDisableClickMap = false;
            target.AnimFlagAppear();
            // A beaten boss brings neither a new soldier nor arrows; the win check below follows
            // in both cases.
            if (!isBoss)
            {
                SpawnNewSoldier();
                SetupDirection();
            }

            SetupAnimation(AnimationType.Idle);
            AnimationScore();
        }
        else
        {
            RemoveBubble();
            SetupAnimation(AnimationType.Lose);
        }

        PathBus.Send(ConsString.EventFinishBattle, PathBus.BattleEnd(won, battleGround));
        if (won)
        {
            // The beaten foe's number went with it: the leader's bubble may go back over its head.
            PlaceBubble();
            PathBus.Send(ConsString.EventCheckGameWinLose);
        }
    }

    /// <summary>Plays the pose of <paramref name="type"/>.</summary>
    public void SetupAnimation(AnimationType type)
    {
        var view = skeletonView;
        switch (type)
        {
            case AnimationType.None:
                view?.State?.SetEmptyAnimation(0f);
                break;
            case AnimationType.Attack:
                if (view?.State != null)
                {
                    // The first call replaces the current animation and the other two queue behind
                    // it. The attack is drawn separately for the three, so the same one may
                    // repeat.
                    view.SetAnimation(RandomAttack(), false);
                    view.AddAnimation(RandomAttack(), false);
                    view.AddAnimation(RandomAttack(), false);
                }

                break;
            case AnimationType.Die:
                Play(ConsString.playerDie, false);
                break;
            case AnimationType.Idle:
                Play(ConsString.playerIdle, true);
                break;
            case AnimationType.Lose:
                // Unlike the other poses, this one has consequences: it locks the map and
                // schedules the lose message. The flag lets that happen once, even if a second
                // loss is reported before the delay is over.
                if (!isLose)
                {
                    isLose = true;
                    Common.IsDisableClickMap = true;
                    Master.WaitAndDo(PathRules.LoseDelay, () => PathBus.Send(ConsString.EventGameLose), this);
                }

                // The leader plays the lose pose while at least one soldier lives, and the dying
                // one when the squad is empty or all dead.
                Play(lstSoldierTeam.Any(s => !s.isDead) ? ConsString.playerLose : ConsString.playerDie, false);
                break;
            case AnimationType.Run:
                Play(ConsString.playerRun, true);
                break;
            case AnimationType.Win:
                Play(ConsString.playerWin, true);
                // The win pose is the only one passed on to the soldiers from here, and the dead
                // are left as they lie.
                foreach (var s in lstSoldierTeam)
                {
                    if (!s.isDead)
                        s.SetupAnimation(AnimationType.Win);
                }

                break;
        }
    }

    private string RandomAttack() => Engine.Random.Range(0, 2) == 0 ? ConsString.attackBossName : SecondAttack;

    private void Play(string name, bool loop)
    {
        if (skeletonView?.State == null)
            return;
        // An unknown name is logged and the current animation goes on. Without a loaded state the
        // call ends silently.
        if (skeletonView.Data?.HasAnimation(name) != true)
        {
            Log.Warning($"The leader's figure has no animation \"{name}\".");
            return;
        }

        skeletonView.SetAnimation(name, loop);
    }

    /// <summary>Pulses the score on the bubble.</summary>
    public void AnimationScore()
    {
        if (scoreTxt != null && !scoreTxt.IsDestroyed)
            PathBus.Pulse(scoreTxt.Node);
    }

    private void ShowScore() => PathBus.ShowDec(scoreTxt, currentScore);

    /// <summary>
    /// Clearing both fields after the destroy turns later calls to PlaceBubble, HangBubble and
    /// AnimationScore into no-ops, so callers need not check whether the leader has lost.
    /// </summary>
    private void RemoveBubble()
    {
        if (bubbleObj != null && !bubbleObj.IsDestroyed)
            bubbleObj.Destroy();
        bubbleObj = null;
        scoreTxt = null;
    }

    /// <summary>Hangs the bubble where <see cref="PathLayout.LeaderStopPlace"/> puts it among the numbers showing (foes' bubbles, items' and towers' labels).</summary>
    public void PlaceBubble()
    {
        if (bubbleObj == null || bubbleObj.IsDestroyed || Node.Parent is not { } space)
            return;
        // Measured in the parent's space because Node.Position, passed on the next line, is in
        // those units.
        CollectNumbers(space);
        HangBubble(PathLayout.LeaderStopPlace(Node.Position, numbersScratch));
    }

    /// <summary>The boxes, in <paramref name="space"/>'s units, of every number bubble and label showing on the level but the leader's own.</summary>
    private void CollectNumbers(Node space)
    {
        numbersScratch.Clear();
        imagesScratch.Clear();
        var root = LevelManager.Instance?.levelObject?.Node ?? space;
        root.GetComponentsInChildren(imagesScratch);
        Matrix3x2.Invert(space.WorldMatrix, out var toSpace);
        foreach (var image in imagesScratch)
        {
            // The sprite name is what marks an image as a number. Other images are skipped, as are
            // disabled or destroyed ones.
            if (image.IsDestroyed || !image.Enabled || image.Sprite is not (PathArtNames.EnemyBubble or PathArtNames.BossBubble or PathArtNames.ItemBubble or PathArtNames.HelpBubble))
                continue;
            var n = image.Node;
            // Hidden parents hide the number too, hence ActiveInHierarchy. The leader's own bubble
            // is left out, or it would have to dodge itself.
            if (!n.ActiveInHierarchy || Within(n, bubbleObj!))
                continue;
            // System.Numerics multiplies row vectors, so the left matrix applies first: local to
            // world, then world to the target space.
            var m = n.WorldMatrix * toSpace;
            var r = n.LocalRect;
            var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
            // A mirrored node can swap its corners. Corners (5, 1) and (2, 3) are stored as Min
            // (2, 1) and Max (5, 3).
            numbersScratch.Add((Vector2.Min(a, b), Vector2.Max(a, b)));
        }

        // Emptied again so that the kept list does not hold on to images of a level that is gone.
        imagesScratch.Clear();
    }

    /// <summary>
    /// Climbs the parents from n; a node counts as being within itself.
    /// </summary>
    private static bool Within(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }

        return false;
    }

    /// <summary>Moves the bubble to place <paramref name="place"/>; beside the head it turns its tail to the head.</summary>
    private void HangBubble(int place, float seconds = BubbleMoveSeconds)
    {
        // Asking for the current place again does nothing, so a slide already under way is not
        // restarted.
        var bubble = bubbleObj;
        if (bubble == null || bubble.IsDestroyed || place == BubblePlace)
            return;
        // Records the place the bubble is heading for, before it gets there. The value must be a
        // valid index into LeaderBubblePlaces.
        BubblePlace = place;
        var at = PathLayout.LeaderBubblePlaces[place];
        if (bubble.GetComponent<Image>() is { } image)
        {
            image.Sprite = PathLayout.LeaderBubbleBeside(place) ? PathArtNames.LeaderSideBubble : PathArtNames.LeaderBubble;
            // Places with a negative X use the mirrored image; X of 0 or more uses it as drawn.
            image.FlipX = at.X < 0f;
        }

        // Needed for the instant move as well: a slide still running would pull the bubble away
        // from the position just set.
        bubble.KillTweens();
        if (seconds > 0f)
            bubble.TweenPosition(at, seconds).SetEase(Ease.OutBack);
        else
            bubble.Position = at;
    }

    /// <summary>A soldier joins (at most four).</summary>
    public void SpawnNewSoldier()
    {
        if (lstSoldierTeam.Count > 3)
            return;
        // The current count serves as the index of the formation point, so 2 soldiers make the
        // newcomer take point 2. The sound plays only if one really joined.
        if (AddSoldier(lstSoldierTeam.Count))
            SoundManager.Instance?.UnlockAllySoundFx();
    }

    private bool AddSoldier(int place)
    {
        var templates = TemplateForSpawn.Instance;
        // Checked before spawning, so a refused soldier leaves no node behind.
        if (templates == null || mapParent == null || place >= lstPointFormation.Count)
            return false;
        // Soldiers appear at the leader's position; the formation point is handed over separately
        // through SetupData.
        var n = templates.Spawn(templates.soldierTeamObj, mapParent, Node.Position);
        var soldier = n.GetComponent<SoldierTeam>();
        if (soldier == null)
            return false;
        soldier.SetupData(lstPointFormation[place]);
        lstSoldierTeam.Add(soldier);
        return true;
    }

    /// <summary>The soldier nearest to <paramref name="tf"/> (the leader when none is given) falls.</summary>
    public void KillSoldier(Node? tf)
    {
        if (lstSoldierTeam.Count == 0)
            return;
        var at = (tf ?? Node).WorldPosition;
        SoldierTeam? nearest = null;
        // Doubles as a range limit: a soldier 9999 units away or more is not picked. The strict
        // comparison gives a tie to the one earlier in the list.
        var best = 9999f;
        foreach (var s in lstSoldierTeam)
        {
            var d = WorldDistance(s.Node.WorldPosition, at);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }

        if (nearest == null)
            return;
        // Taken off the list before it falls, so the squad limit and the choice of lose pose no
        // longer count it.
        lstSoldierTeam.Remove(nearest);
        nearest.MustDie();
    }

    /// <summary>Distance in level units between two canvas points.</summary>
    private float WorldDistance(Vector2 a, Vector2 b)
    {
        // Measuring in the map's own units keeps distances independent of how the canvas is
        // scaled.
        var parent = mapParent ?? Node.Parent;
        if (parent == null)
            return Vector2.Distance(a, b);
        return Vector2.Distance(parent.WorldToLocal(a), parent.WorldToLocal(b));
    }

    /// <summary>The leader's handler of "EventCollisionItem": the item arithmetic and what follows.</summary>
    public void CallBackEventCollisionItem(Message msg)
    {
        WayfarerItemType kind;
        int n;
        Node? target;
        // The hit may come as a tuple or as an ItemHit; any other payload is dropped without
        // effect.
        if (msg.Data is ValueTuple<WayfarerItemType, int, Node?> record)
            (kind, n, target) = record;
        else if (msg.Data is ItemHit hit)
            (kind, n, target) = (hit.Kind, hit.Number, hit.Target);
        else
            return;
        var (score, outcome) = PathRules.ApplyItem(kind, currentScore, n);
        // Leaves before the redraw, the sounds and the squad changes, so an item without effect
        // costs no soldier.
        if (outcome == ItemOutcome.Unchanged)
            return;
        // Written before the switch because the loss tests in it read the new score.
        currentScore = score;
        ShowScore();
        var sound = SoundManager.Instance;
        switch (kind)
        {
            case WayfarerItemType.IncreaseScore:
                SpawnNewSoldier();
                IdleAndPulse();
                break;
            case WayfarerItemType.DecreaseScore:
                KillSoldier(target);
                sound?.TrapBambooSoundFx();
                EndTest();
                break;
            case WayfarerItemType.MultiScore:
                SpawnNewSoldier();
                sound?.ItemX2SoundFx();
                IdleAndPulse();
                break;
            case WayfarerItemType.DecreasePercentScore:
                KillSoldier(target);
                IdleAndPulse();
                break;
            case WayfarerItemType.DecreaseScoreCanHide:
                // A number of 0 costs no soldier and gives no pulse, yet the score is still tested
                // for a loss.
                if (n != 0)
                    KillSoldier(target);
                if (currentScore <= 0)
                {
                    Lose();
                }
                else
                {
                    Idle();
                    if (n != 0)
                        AnimationScore();
                }

                break;
            case WayfarerItemType.DecreaseScoreEffect:
                isDecreaseScoreEffect = true;
                KillSoldier(target);
                EndTest();
                break;
            // No idle call here, unlike the other drains: a surviving leader keeps the pose it
            // has, standing or running.
            case WayfarerItemType.DecreaseScoreTowerDefense:
                FloatingText(n);
                KillSoldier(target);
                if (currentScore > 0)
                    AnimationScore();
                else
                    Lose();
                break;
        }
    }

    /// <summary>
    /// Shared end of two draining items: a score of 1 carries on, while 0 or less loses.
    /// </summary>
    private void EndTest()
    {
        if (currentScore > 0)
            IdleAndPulse();
        else
            Lose();
    }

    private void IdleAndPulse()
    {
        Idle();
        AnimationScore();
    }

    /// <summary>
    /// The idle pose after an item; while the squad is still walking it keeps running (it stands idle
    /// when it arrives), so it never slides along in a standing pose.
    /// </summary>
    private void Idle()
    {
        if (!isWalking)
            SetupAnimation(AnimationType.Idle);
    }

    /// <summary>
    /// The bubble goes first, so no score hangs over the fallen leader. The Lose pose then sets
    /// isLose and schedules the lose message.
    /// </summary>
    private void Lose()
    {
        RemoveBubble();
        SetupAnimation(AnimationType.Lose);
    }

    private void FloatingText(int drained)
    {
        var templates = TemplateForSpawn.Instance;
        var parent = Node.Parent;
        if (templates == null || parent == null)
            return;
        // Attached to the leader's parent rather than the leader, so the text does not get dragged
        // along when the leader walks on.
        var n = templates.Spawn(templates.scoreEffectTemplate, parent, Node.Position + new Vector2(0f, 1.0f));
        n.GetComponent<ScoreEffect>()?.SetupEffect("-", drained);
    }
}
