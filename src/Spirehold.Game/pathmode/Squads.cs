/*
 * Moves and animates the soldiers, enemy squads and bosses of the path mode, driven by messages on
 * PathBus. A leader's move to a ground makes the foes there step aside and face it, the battle
 * start sets off the attacks, and the battle finish, a pair of won and ground id, decides who
 * falls and who celebrates. SoldierTeam, EnemyTeam and Boss subscribe in Start and drop the same
 * stored delegates in OnDestroy, while SoldierEnemy hears nothing itself and is called by its
 * EnemyTeam. SpawnEnemy and SetupBoss set the ground id that the foes' handlers compare with each
 * message. Poses go through PathPoses, and PathBubbles keeps a foe's score bubble clear of the
 * leader's.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Plays named animations on a character's figure, by <see cref="AnimationType"/>.</summary>
internal static class PathPoses
{
    public static void Play(SkeletonView? view, string name, bool loop)
    {
        // A figure without an animation state is skipped in silence; only a missing name is worth
        // a warning.
        if (view?.State == null)
            return;
        // Comparing with true makes missing skeleton data count as a missing animation, so it
        // warns as well instead of throwing.
        if (view.Data?.HasAnimation(name) != true)
        {
            Log.Warning($"Figure \"{view.SkeletonName}\" has no animation \"{name}\".");
            return;
        }

        view.SetAnimation(name, loop);
    }

    /// <summary>Three attacks queued one after another, each of two names drawn at random.</summary>
    public static void ThreeAttacks(SkeletonView? view, string a, string b)
    {
        if (view?.State == null)
            return;
        var random = Engine.Current!.Random;
        // SetAnimation replaces what is playing and the two AddAnimation calls queue behind it, so
        // the order matters. Each draw is separate, so a, a, b is as possible as b, a, b. None of
        // the three loops, and nothing is queued after the last.
        view.SetAnimation(random.Range(0, 2) == 0 ? a : b, false);
        view.AddAnimation(random.Range(0, 2) == 0 ? a : b, false);
        view.AddAnimation(random.Range(0, 2) == 0 ? a : b, false);
    }

    public static string OneOf(string a, string b) => Engine.Current!.Random.Range(0, 2) == 0 ? a : b;

    /// <summary>
    /// The sign of scaleX mirrors the figure and its size becomes the new width scale, so callers
    /// pass the full scale (0.45 for soldiers, BossScale for the boss), not just 1 or -1. The
    /// height keeps its size and is made positive.
    /// </summary>
    public static void Face(SkeletonView? view, float scaleX)
    {
        if (view != null)
            view.Node.Scale = new Vector2(scaleX, MathF.Abs(view.Node.Scale.Y));
    }
}

/// <summary>A soldier of the leader's squad: follows its formation place and joins the battles.</summary>
public sealed class SoldierTeam : Component
{
    /// <summary>
    /// Distance per second in the parent's space: a frame of 0.02 s moves the soldier 0.09.
    /// </summary>
    public const float Speed = 4.5f;

    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;
    public Node? myTf;
    public bool isMoving;
    /// <summary>
    /// Set when the leader has stopped. While it is false the soldier keeps tracking its place,
    /// even when already standing on it.
    /// </summary>
    public bool isCheckDistance;
    /// <summary>
    /// Raised by the battle start and lowered when the attack pose begins; Update reads it on
    /// arrival to choose between attacking and idling.
    /// </summary>
    public bool _isBattle;
    public bool isDead;

    /// <summary>
    /// These two hold what is subscribed right now, null meaning not listening; battleStarted and
    /// battleFinished below hold the handlers themselves.
    /// </summary>
    private Action<Message>? onStart;
    private Action<Message>? onFinish;
    private Action<Message>? battleStarted;
    private Action<Message>? battleFinished;
    private Action? attack;
    private Action? die;
    /// <summary>
    /// Set at once by MustDie, whereas isDead follows only when the delayed fall plays. It keeps
    /// the soldier from running or subscribing in between.
    /// </summary>
    private bool retired;

    // Made with the copy, which the level's load builds ahead: a soldier joining in play makes nothing.
    protected override void Awake()
    {
        battleStarted = _ => _isBattle = true;
        battleFinished = msg =>
        {
            // The ground id is ignored, since the squad takes part wherever its leader fights: a
            // win brings it back to idle, a loss makes it fall.
            if (msg.Data is ValueTuple<bool, int>(var won, _))
                SetupAnimation(won ? AnimationType.Idle : AnimationType.Die);
        };
        attack = () => SetupAnimation(AnimationType.Attack);
        die = () => SetupAnimation(AnimationType.Die);
    }

    /// <summary>Puts the soldier on its formation place and remembers it.</summary>
    public void SetupData(Node tfLeader)
    {
        // The node itself is kept, not its position, so Update can chase the place as it moves.
        myTf = tfLeader;
        if (Node.Parent != null)
            Node.Position = PathBus.PositionIn(Node.Parent, tfLeader);
    }

    protected override void Start()
    {
        skeletonView ??= Node.GetComponentInChildren<SkeletonView>(true);
        animationState = skeletonView?.State;
        skeleton = skeletonView?.Skeleton;
        // MustDie can come before Start; subscribing then would bring a retired soldier back into
        // the battles.
        if (retired)
            return;
        onStart = battleStarted!;
        onFinish = battleFinished!;
        PathBus.Listen(ConsString.EventStartBattle, onStart);
        PathBus.Listen(ConsString.EventFinishBattle, onFinish);
    }

    protected override void OnDestroy() => RemoveListeners();

    /// <summary>
    /// Runs from both MustDie and OnDestroy. Clearing the fields makes the second run do nothing,
    /// and the null checks cover a soldier destroyed before Start.
    /// </summary>
    private void RemoveListeners()
    {
        if (onStart != null)
            PathBus.Unlisten(ConsString.EventStartBattle, onStart);
        if (onFinish != null)
            PathBus.Unlisten(ConsString.EventFinishBattle, onFinish);
        onStart = null;
        onFinish = null;
    }

    public void MoveFollowLeader(float faceFl)
    {
        if (retired)
            return;
        isMoving = true;
        // Cancels a stop still pending from the last halt; otherwise the soldier would go idle as
        // soon as it came near its place, with the leader already moving on.
        isCheckDistance = false;
        PathPoses.Face(skeletonView, faceFl > 0 ? 0.45f : -0.45f);
        SetupAnimation(AnimationType.Run);
    }

    /// <summary>
    /// Only asks for a stop: the soldier walks on until Update finds it within 0.2 of its place.
    /// </summary>
    public void StopFollowLeader() => isCheckDistance = true;

    /// <summary>Falls 0.1 s later and takes no further part; the body stays where it fell.</summary>
    public void MustDie()
    {
        isMoving = false;
        retired = true;
        // Unsubscribing before the delay keeps a battle result that arrives within the 0.1 s from
        // putting the soldier into another pose.
        RemoveListeners();
        Master.WaitAndDo(0.1f, die, this);
    }

    protected override void Update(float deltaTime)
    {
        if (!isMoving || myTf == null || myTf.IsDestroyed || Node.Parent == null)
            return;
        // Worked out anew each frame in the parent's space, the space Node.Position uses, because
        // the place moves with the squad.
        var target = PathBus.PositionIn(Node.Parent, myTf);
        var to = target - Node.Position;
        var dist = to.Length();
        var step = Speed * deltaTime;
        // Landing on the target when it is within one step prevents overshooting, and also avoids
        // dividing by zero when the distance is 0. With a step of 0.09, a distance of 1 shrinks to
        // 0.91, while one of 0.05 ends on the spot.
        Node.Position = dist <= step ? target : Node.Position + (to / dist * step);
        if (isCheckDistance && Vector2.Distance(Node.Position, target) < 0.2f)
        {
            isMoving = false;
            isCheckDistance = false;
            if (!_isBattle)
                SetupAnimation(AnimationType.Idle);
            else
                Master.WaitAndDo(Engine.Random.Range(0f, 0.4f), attack, this);
        }
    }

    public void SetupAnimation(AnimationType type)
    {
        // Death is final: poses asked for later, such as a delayed attack or a second fall, are
        // ignored.
        if (isDead)
            return;
        switch (type)
        {
            case AnimationType.Attack:
                // One battle start gives one round of attacks; without this reset the next arrival
                // would attack again instead of idling.
                _isBattle = false;
                PathPoses.ThreeAttacks(skeletonView, ConsString.attack1Name, ConsString.attack2Name);
                break;
            case AnimationType.Die:
                isDead = true;
                PathPoses.Play(skeletonView, PathPoses.OneOf(ConsString.die1Name, ConsString.die2Name), false);
                break;
            case AnimationType.Idle:
                PathPoses.Play(skeletonView, ConsString.idleName, true);
                break;
            case AnimationType.Lose:
                PathPoses.Play(skeletonView, ConsString.loseName, false);
                break;
            case AnimationType.Run:
                PathPoses.Play(skeletonView, ConsString.runName, true);
                break;
            case AnimationType.Win:
                PathPoses.Play(skeletonView, PathPoses.OneOf(ConsString.win1Name, ConsString.win2Name), true);
                break;
        }
    }
}

/// <summary>An enemy squad of one or two soldiers waiting on a ground, with one score bubble.</summary>
public sealed class EnemyTeam : Component
{
    /// <summary>
    /// Index 0 is the left place and index 1 the right one; with fewer than two, SpawnEnemy places
    /// nobody.
    /// </summary>
    public List<Node> lstPointFormation = [];
    public List<SoldierEnemy> _lstSoldierEnemy = [];
    public int _currentScore;
    public int _idGround;
    /// <summary>
    /// Set once the squad is beaten, so that a later move to its ground does not make the fallen
    /// soldiers step aside.
    /// </summary>
    public bool isDeadTeam;
    public SoldierEnemy? soldierEnemyHasBubbleScore;
    public Leader? leader;

    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegates that were subscribed.
    /// </summary>
    private Action<Message>? onMove;
    private Action<Message>? onStart;
    private Action<Message>? onFinish;

    /// <summary>
    /// Puts the squad's soldiers on their places: a lone soldier stands away from its bubble, of two
    /// the one on the bubble's side carries it, so the data alone tells where the bubble shows.
    /// </summary>
    public void SpawnEnemy(Node mapParent, int idGround, int score, bool bubbleLeft = false)
    {
        // Stored before the early return, so the squad knows its ground and score even if no
        // soldier can be placed.
        _currentScore = score;
        _idGround = idGround;
        var templates = TemplateForSpawn.Instance;
        if (templates == null || lstPointFormation.Count < 2)
            return;
        var left = lstPointFormation[0];
        var right = lstPointFormation[1];
        // Two soldiers with bubbleLeft: the left one carries the bubble. A lone soldier with
        // bubbleLeft: it stands on the right place and its bubble hangs to its left, in the space
        // between.
        var carrier = PathRules.EnemySoldiers(score) > 1 ? (bubbleLeft ? left : right) : (bubbleLeft ? right : left);
        Node[] places = PathRules.EnemySoldiers(score) > 1 ? [left, right] : [carrier];
        foreach (var place in places)
        {
            var n = templates.Spawn(templates.soliderEnemyObj, mapParent, PathBus.PositionIn(mapParent, place));
            if (n.GetComponent<SoldierEnemy>() is not { } s)
                continue;
            _lstSoldierEnemy.Add(s);
            if (place == carrier)
                soldierEnemyHasBubbleScore = s;
        }

        soldierEnemyHasBubbleScore?.SetupBubbleScore(score, bubbleLeft);
    }

    protected override void Start()
    {
        // An early lookup half a second in; the handlers repeat it with ??= in case a message
        // comes sooner or no leader was found yet.
        Master.WaitAndDo(0.5f, () => leader ??= PathBus.FindFirst<Leader>(), this);
        onMove = msg =>
        {
            // The message's data differs by event: the ground's manager for a move, a bare int id
            // for the start, and a pair of won and id for the finish. Data of another type is
            // ignored.
            if (msg.Data is GroundWaitManager g && g.idGround == _idGround && !isDeadTeam)
            {
                leader ??= PathBus.FindFirst<Leader>();
                foreach (var s in _lstSoldierEnemy)
                    s.SetUpStateWaitBattle(leader);
            }
        };
        onStart = msg =>
        {
            if (msg.Data is int id && id == _idGround)
            {
                leader ??= PathBus.FindFirst<Leader>();
                foreach (var s in _lstSoldierEnemy)
                    s.StartBattle(leader);
            }
        };
        onFinish = msg =>
        {
            if (msg.Data is not ValueTuple<bool, int>(var won, var id) || id != _idGround)
                return;
            if (won)
            {
                // "Won" is meant from the leader's side, so a win here kills the squad.
                isDeadTeam = true;
                foreach (var s in _lstSoldierEnemy)
                    s.SetupAnimation(AnimationType.Die);
            }
            else
            {
                foreach (var s in _lstSoldierEnemy)
                    s.SetupAnimation(AnimationType.Win);
                // The beaten leader's score goes onto the carrier's bubble, with a missing leader
                // counting as 0. The same call gives map taps back when its pulse ends.
                soldierEnemyHasBubbleScore?.AnimationScore((leader ??= PathBus.FindFirst<Leader>())?.currentScore ?? 0);
            }
        };
        PathBus.Listen(ConsString.EventTeamMoveToGround, onMove);
        PathBus.Listen(ConsString.EventStartBattle, onStart);
        PathBus.Listen(ConsString.EventFinishBattle, onFinish);
    }

    protected override void OnDestroy()
    {
        if (onMove != null)
            PathBus.Unlisten(ConsString.EventTeamMoveToGround, onMove);
        if (onStart != null)
            PathBus.Unlisten(ConsString.EventStartBattle, onStart);
        if (onFinish != null)
            PathBus.Unlisten(ConsString.EventFinishBattle, onFinish);
    }
}

/// <summary>One figure of an enemy squad; one of them carries the squad's score bubble.</summary>
public sealed class SoldierEnemy : Component
{
    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;
    public Label? _scoreTxt;
    public Node? bubbleScore;
    public bool isDead;
    /// <summary>
    /// Tells steppedAside that the fight has begun, so the end of the side step does not replace
    /// the attack with idle.
    /// </summary>
    public bool isBattling;
    public int currentScore;

    /// <summary>
    /// Remembered from the start of the side step, because the callback runs 0.6 s later and must
    /// turn the figure toward the side chosen then.
    /// </summary>
    private bool leaderLeft;
    private Action? steppedAside;

    protected override void Awake()
    {
        skeletonView = Node.GetComponentInChildren<SkeletonView>(true);
        // Runs when the side step ends. The turn toward the leader happens in any case, but idle
        // is set only if neither battle nor death came first.
        steppedAside = () =>
        {
            PathPoses.Face(skeletonView, leaderLeft ? 0.45f : -0.45f);
            if (!isBattling && !isDead)
                SetupAnimation(AnimationType.Idle);
        };
    }

    protected override void Start()
    {
        skeletonView ??= Node.GetComponentInChildren<SkeletonView>(true);
        animationState = skeletonView?.State;
        skeleton = skeletonView?.Skeleton;
    }

    /// <summary>Steps aside from the coming leader, then turns to face it.</summary>
    public void SetUpStateWaitBattle(Leader? leader)
    {
        // A missing leader counts as standing on the right, so the soldier then steps to the left.
        var left = leader != null && LeaderX(leader) < Node.Position.X;
        leaderLeft = left;
        // The figure first faces the way it runs, away from the leader, so the sign is the
        // opposite of the one steppedAside sets at the end.
        PathPoses.Face(skeletonView, left ? -0.45f : 0.45f);
        SetupAnimation(AnimationType.Run);
        var x = Node.Position.X + (left ? PathLayout.EnemyStepAside : -PathLayout.EnemyStepAside);
        // Called before the tween starts, so the bubble is judged by where the soldier will stand;
        // the signed step carries that difference.
        PathBubbles.HangAwayFromLeader(bubbleScore, left, x - Node.Position.X, PathLayout.EnemyBubbleSize);
        Node.TweenPositionX(x, 0.6f).SetEase(Ease.Linear).OnComplete(steppedAside);
    }

    /// <summary>
    /// Converts the leader into this soldier's parent space, since the two X values can only be
    /// compared in one space.
    /// </summary>
    private float LeaderX(Leader leader) => Node.Parent != null ? PathBus.PositionIn(Node.Parent, leader.Node).X : leader.Node.Position.X;

    public void StartBattle(Leader? leader)
    {
        isBattling = true;
        SetupAnimation(AnimationType.Attack);
    }

    public void SetupBubbleScore(int score, bool left = false)
    {
        currentScore = score;
        var templates = TemplateForSpawn.Instance;
        if (templates == null)
            return;
        var offset = PathLayout.EnemyBubbleOffset;
        // The bubble becomes a child of the soldier, so it travels along on the side step. For the
        // left side only the X offset changes sign; the height stays.
        bubbleScore = templates.Spawn(templates.bubbleScore, Node, left ? new Vector2(-offset.X, offset.Y) : offset);
        PathPrefabs.MirrorBubble(bubbleScore, left);
        _scoreTxt = bubbleScore.GetComponentInChildren<Label>(true);
        if (_scoreTxt != null)
            _scoreTxt.Text = PathBus.Dec(score);
    }

    /// <summary>Adds <paramref name="score"/> to the shown score with a pulse; taps come back when it ends.</summary>
    public void AnimationScore(int score)
    {
        // Overflow wraps around instead of throwing. The sum is kept even when the label is gone
        // and nothing can be shown.
        currentScore = unchecked(currentScore + score);
        if (_scoreTxt == null || _scoreTxt.IsDestroyed)
            return;
        _scoreTxt.Text = PathBus.Dec(currentScore);
        PathBus.Pulse(_scoreTxt.Node, done: () => Common.IsDisableClickMap = false);
    }

    public void SetupAnimation(AnimationType type)
    {
        if (isDead)
            return;
        switch (type)
        {
            case AnimationType.Attack:
                PathPoses.ThreeAttacks(skeletonView, ConsString.attack1Name, ConsString.attack2Name);
                break;
            case AnimationType.Die:
                isDead = true;
                // The label lives inside the bubble, so both references are cleared together; a
                // later AnimationScore then finds no label and only adds up.
                if (bubbleScore != null && !bubbleScore.IsDestroyed)
                    bubbleScore.Destroy();
                bubbleScore = null;
                _scoreTxt = null;
                PathPoses.Play(skeletonView, PathPoses.OneOf(ConsString.die1Name, ConsString.die2Name), false);
                break;
            case AnimationType.Idle:
                PathPoses.Play(skeletonView, ConsString.idleName, true);
                break;
            case AnimationType.Lose:
                PathPoses.Play(skeletonView, ConsString.loseName, false);
                break;
            case AnimationType.Run:
                PathPoses.Play(skeletonView, ConsString.runName, true);
                break;
            case AnimationType.Win:
                PathPoses.Play(skeletonView, ConsString.win2Name, true);
                break;
        }
    }
}

/// <summary>The boss: one big figure with a random skin, waiting on its ground.</summary>
public sealed class Boss : Component
{
    public Label? scoreTxt;
    public int idGround;
    public int score;
    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;
    public Node? bubbleScore;
    public bool isDead;
    public bool isBattling;

    private Action<Message>? onMove;
    private Action<Message>? onStart;
    private Action<Message>? onFinish;
    private Action? steppedAside;
    private bool leaderLeft;

    public void SetupBoss(int idGround, int score, bool bubbleLeft = false)
    {
        this.idGround = idGround;
        this.score = score;
        // Moves the bubble only while it is still on the right: X 1.2 becomes -1.2, and a second
        // call leaves it there instead of flipping it back.
        if (bubbleScore != null && bubbleLeft && bubbleScore.Position.X > 0f)
        {
            bubbleScore.Position = new Vector2(-bubbleScore.Position.X, bubbleScore.Position.Y);
            PathPrefabs.MirrorBubble(bubbleScore, true);
        }

        if (scoreTxt != null)
            scoreTxt.Text = PathBus.Dec(score);
    }

    protected override void Start()
    {
        skeletonView ??= Node.GetComponentInChildren<SkeletonView>(true);
        animationState = skeletonView?.State;
        skeleton = skeletonView?.Skeleton;
        steppedAside = () =>
        {
            PathPoses.Face(skeletonView, leaderLeft ? PathPrefabs.BossScale : -PathPrefabs.BossScale);
            if (!isBattling && !isDead)
                SetupAnimation(AnimationType.Idle);
        };
        // Skins are numbered from 1, so both bounds of the draw are shifted up by one.
        var skin = PathArtNames.BossSkin(Engine.Random.Range(1, PathArtNames.BossSkinCount + 1));
        if (skeletonView != null && skeletonView.Skeleton != null && !skeletonView.SetSkin(skin))
            Log.Warning($"The boss figure has no skin \"{skin}\".");

        onMove = msg =>
        {
            // The boss has no squad object, so its own isDead does the work that isDeadTeam does
            // for an EnemyTeam.
            if (msg.Data is not GroundWaitManager g || g.idGround != idGround || isDead)
                return;
            var leader = PathBus.FindFirst<Leader>();
            var left = leader != null && LeaderX(leader) < Node.Position.X;
            leaderLeft = left;
            PathPoses.Face(skeletonView, left ? -PathPrefabs.BossScale : PathPrefabs.BossScale);
            SetupAnimation(AnimationType.Run);
            var x = Node.Position.X + (left ? PathLayout.BossStepAside : -PathLayout.BossStepAside);
            PathBubbles.HangAwayFromLeader(bubbleScore, left, x - Node.Position.X, PathLayout.BossBubbleSize);
            Node.TweenPositionX(x, 0.6f).SetEase(Ease.Linear).OnComplete(steppedAside);
        };
        onStart = msg =>
        {
            if (msg.Data is int id && id == idGround)
            {
                isBattling = true;
                SetupAnimation(AnimationType.Attack);
            }
        };
        onFinish = msg =>
        {
            if (msg.Data is not ValueTuple<bool, int>(var won, var id) || id != idGround)
                return;
            if (won)
            {
                // The boss is marked dead before the win-or-lose check goes out, so a listener
                // that reads isDead already sees it fallen.
                SetupAnimation(AnimationType.Die);
                PathBus.Send(ConsString.EventCheckGameWinLose);
            }
            else
            {
                AnimationScore(PathBus.FindFirst<Leader>()?.currentScore ?? 0);
                SetupAnimation(AnimationType.Win);
            }
        };
        PathBus.Listen(ConsString.EventTeamMoveToGround, onMove);
        PathBus.Listen(ConsString.EventStartBattle, onStart);
        PathBus.Listen(ConsString.EventFinishBattle, onFinish);
    }

    protected override void OnDestroy()
    {
        if (onMove != null)
            PathBus.Unlisten(ConsString.EventTeamMoveToGround, onMove);
        if (onStart != null)
            PathBus.Unlisten(ConsString.EventStartBattle, onStart);
        if (onFinish != null)
            PathBus.Unlisten(ConsString.EventFinishBattle, onFinish);
    }

    private float LeaderX(Leader leader) => Node.Parent != null ? PathBus.PositionIn(Node.Parent, leader.Node).X : leader.Node.Position.X;

    /// <summary>Adds the beaten leader's score to the boss's own, with a pulse.</summary>
    public void AnimationScore(int scoreLeader)
    {
        score = unchecked(score + scoreLeader);
        if (scoreTxt == null || scoreTxt.IsDestroyed)
            return;
        scoreTxt.Text = PathBus.Dec(score);
        PathBus.Pulse(scoreTxt.Node);
    }

    /// <summary>
    /// Unlike the soldiers' version, this plays the requested pose even after Die, which is why
    /// steppedAside tests isDead before asking for idle.
    /// </summary>
    public void SetupAnimation(AnimationType type)
    {
        switch (type)
        {
            case AnimationType.Attack:
                // One looping attack rather than three queued ones, so it goes on until the finish
                // message sets another pose.
                PathPoses.Play(skeletonView, ConsString.attackBossName, true);
                break;
            case AnimationType.Die:
                isDead = true;
                if (bubbleScore != null && !bubbleScore.IsDestroyed)
                    bubbleScore.Destroy();
                bubbleScore = null;
                scoreTxt = null;
                PathPoses.Play(skeletonView, ConsString.dieBossName, false);
                break;
            case AnimationType.Idle:
                PathPoses.Play(skeletonView, ConsString.idleName, true);
                break;
            case AnimationType.Lose:
                PathPoses.Play(skeletonView, ConsString.loseName, false);
                break;
            case AnimationType.Run:
                PathPoses.Play(skeletonView, ConsString.runName, true);
                break;
            case AnimationType.Win:
                PathPoses.Play(skeletonView, ConsString.winBossName, true);
                break;
        }
    }
}

/// <summary>Where a foe's score bubble hangs once the leader comes.</summary>
internal static class PathBubbles
{
    /// <summary>
    /// The leader stops beside its foe with its own bubble overhead, so a foe's bubble on the leader's
    /// side goes over to the other side, as long as it stays on the field there.
    /// </summary>
    public static void HangAwayFromLeader(Node? bubble, bool leaderLeft, float step, Vector2 size)
    {
        // Nothing to do when the bubble already hangs on the side away from the leader. An X of
        // exactly 0 counts as the right side.
        if (bubble == null || bubble.IsDestroyed || bubble.Parent == null || (bubble.Position.X < 0f) != leaderLeft)
            return;
        if (LevelManager.Instance?.levelObject?.Node is { } level)
        {
            var at = PathBus.PositionIn(level, bubble).X;
            var owner = PathBus.PositionIn(level, bubble.Parent).X;
            // Mirrors the bubble about its owner and adds the coming side step. Owner at 1, bubble
            // at 0 and step 0.5 give 1 + 1 + 0.5 = 2.5.
            var flipped = owner - (at - owner) + step;
            // Level X is measured from the middle of the field, so the bubble's centre plus half
            // its width must stay within the half width; otherwise it stays where it is. With no
            // level loaded this check is skipped.
            if (MathF.Abs(flipped) + (size.X / 2f) > PathLayout.FieldHalfWidth)
                return;
        }

        // The local offset changes sign without the step, because the owner's own movement will
        // add that.
        bubble.Position = new Vector2(-bubble.Position.X, bubble.Position.Y);
        PathPrefabs.MirrorBubble(bubble, !leaderLeft);
    }
}
