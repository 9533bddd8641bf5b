/*
 * Turns a level's item markers into live pickups and traps, and runs the towers, the hostage and
 * the small effects around them. A marker creates its template once and hands it kind and amount;
 * after that, trigger entries carrying the leader tag drive the play. Score items and towers do
 * not change the score themselves: after a delay they send EventCollisionItem and leave the rest
 * to its listeners. Switches reach traps by message too, while the hostage calls the field
 * controller directly. Common.ScoreEffect is the static state written here.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Physics;

namespace Spirehold.Game;

/// <summary>A level's item marker: creates the real item when its scene starts.</summary>
public sealed class Item : Component
{
    public WayfarerItemType itemType;
    public int number;
    public int idGround;

    /// <summary>The item this marker created, or none.</summary>
    public Node? spawned;

    protected override void Start() => SpawnItem();

    /// <summary>
    /// A second call creates nothing, because spawned is already set; without spawn templates it
    /// returns silently.
    /// </summary>
    public void SpawnItem()
    {
        var t = TemplateForSpawn.Instance;
        if (t == null || spawned != null)
            return;
        // A kind with no arm of its own, DecreaseScoreTowerDefense for one, gives null and ends in
        // the warning below; None gives null too but stays quiet.
        var key = itemType switch
        {
            WayfarerItemType.IncreaseScore => t.Pick(t.lstItemIncreaseScore),
            WayfarerItemType.DecreaseScore => t.Pick(t.lstItemDecreaseScore),
            WayfarerItemType.MultiScore => t.Pick(t.lstItemMultiScore),
            WayfarerItemType.DecreasePercentScore => t.Pick(t.lstDecreasePercentScore),
            WayfarerItemType.DecreaseScoreCanHide => t.Pick(t.lstDecreaseScoreCanHide),
            WayfarerItemType.DecreaseScoreEffect => t.decreaseScoreEffect,
            WayfarerItemType.Switch => t.switchTemplate,
            WayfarerItemType.SolvingEffect => t.solvingEffect,
            WayfarerItemType.SaveHostage => t.saveHostageTemplate,
            _ => null,
        };
        if (key == null)
        {
            if (itemType != WayfarerItemType.None)
                Log.Warning($"Item marker of kind {itemType} has no template to create.");
            return;
        }

        // The item normally becomes the marker's sibling, so the marker's local position can be
        // used for it unchanged.
        var parent = Node.Parent ?? Node;
        spawned = t.Spawn(key, parent, Node.Position);
        // ItemEffect.Start copies its field to Common.ScoreEffect, so the level's own drain has to
        // be written before that runs. A level without one leaves the item's value alone.
        if (spawned.GetComponent<ItemEffect>() is { } effect && Node.GetComponentInParent<LevelObject>() is { scoreEffect: int drain })
            effect.scoreEffect = drain;
        var score = spawned.GetComponent<ItemScore>();
        if (score == null)
            return;
        // The two gains pass null and so report no node; a DecreaseScore item, by contrast,
        // reports itself as the node that was hit.
        var passesMarker = itemType != WayfarerItemType.IncreaseScore && itemType != WayfarerItemType.MultiScore;
        score.SetupData(itemType, number, passesMarker ? Node : null);
    }
}

/// <summary>A score item: a label with its effect, reported to the leader 0.1 s after the leader touches it.</summary>
public sealed class ItemScore : Component, ITriggerEnterHandler
{
    public WayfarerItemType itemType;
    public int number;
    public Node? itemTransform;
    public Label? bubbleScoreTxt;
    /// <summary>
    /// When false the item stays in place after its report and reports again at the next entry.
    /// </summary>
    public bool isCanDestroy = true;

    /// <summary>
    /// One delegate kept for the item's life, so a touch does not allocate a new one for the timer.
    /// </summary>
    private Action? report;

    // The report's payload, boxed while the level loads, with the one a retracted trap reports (it
    // costs nothing); remade only if the item changed otherwise.
    private object? payload;
    private object? retracted;

    protected override void Awake() => report = Report;

    protected override void Start()
    {
        Payload();
        if (itemType == WayfarerItemType.DecreaseScoreCanHide)
            retracted = (itemType, 0, itemTransform);
    }

    /// <summary>
    /// Returns the box that matches the current fields. A trap loaded with 20 first gives
    /// (DecreaseScoreCanHide, 20, node); once the switch has set number to 0, the first test
    /// matches and the prepared zero box goes out instead.
    /// </summary>
    private object Payload()
    {
        if (retracted is ValueTuple<WayfarerItemType, int, Node?> r && r == (itemType, number, itemTransform))
            return retracted;
        // Comparing with the live fields keeps a stale amount from being sent when number or kind
        // was changed after the box was made.
        if (payload is not ValueTuple<WayfarerItemType, int, Node?> made || made != (itemType, number, itemTransform))
            payload = (itemType, number, itemTransform);
        return payload;
    }

    /// <summary>
    /// Reads the fields when the delay ends, not at the touch, so a trap retracted in between
    /// reports 0.
    /// </summary>
    private void Report()
    {
        PathBus.Send(ConsString.EventCollisionItem, Payload());
        // Comes after the send and only deactivates, since the payload may refer to this very
        // node.
        if (isCanDestroy)
            Node.SetActive(false);
    }

    public void SetupData(WayfarerItemType itemType, int number, Node? tf)
    {
        this.itemType = itemType;
        this.number = number;
        // The argument serves only as a yes or no; the node stored is the item's own, not the
        // marker passed in.
        itemTransform = tf != null ? Node : null;
        if (bubbleScoreTxt != null)
            bubbleScoreTxt.Text = LabelFor(itemType, number);
    }

    /// <summary>The label an item of this kind and amount shows.</summary>
    public static string LabelFor(WayfarerItemType kind, int n) => kind switch
    {
        WayfarerItemType.IncreaseScore => "+" + PathBus.Dec(n),
        WayfarerItemType.DecreaseScore or WayfarerItemType.DecreaseScoreCanHide or WayfarerItemType.DecreaseScoreEffect => "-" + PathBus.Dec(n),
        WayfarerItemType.MultiScore => "x" + PathBus.Dec(n),
        WayfarerItemType.DecreasePercentScore => "-" + PathBus.Dec(n) + "%",
        _ => "",
    };

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag)
            return;
        // The wood chips appear at the moment of touch, ahead of the delayed report, and hang on
        // the parent so that they outlast this node's deactivation.
        if (isCanDestroy && itemType == WayfarerItemType.DecreaseScoreCanHide && TemplateForSpawn.Instance is { } t && Node.Parent != null)
            t.Spawn(t.woodBreak, Node.Parent, Node.Position);
        Master.WaitAndDo(PathRules.ItemScoreDelay, report, this);
    }
}

/// <summary>
/// What an item that hits from afar (a tower's shot) reports, kept by its sender and filled for each
/// report, where other items report a boxed <c>(kind, amount, node)</c> made once.
/// </summary>
public sealed class ItemHit
{
    public WayfarerItemType Kind { get; private set; }

    public int Number { get; private set; }

    public Node? Target { get; private set; }

    /// <summary>
    /// The sender refills one instance for each shot, so a listener must read the values during the
    /// send; a kept reference would later show the next shot's.
    /// </summary>
    public void Set(WayfarerItemType kind, int number, Node? target)
    {
        Kind = kind;
        Number = number;
        Target = target;
    }
}

/// <summary>A plain score item placed by the level itself: it shows its bare amount and vanishes once touched.</summary>
public sealed class ItemMultiScore : Component, ITriggerEnterHandler
{
    public WayfarerItemType itemType;
    public int number;
    public Label? bubbleScoreTxt;

    /// <summary>
    /// Set at the first touch because the node lives on until the delayed report; without it, a
    /// second entry in that time would report the amount twice.
    /// </summary>
    private bool touched;
    private Action? report;
    private object? payload;

    protected override void Awake() => report = Report;

    private void Report()
    {
        // An item whose fields were set without SetupData arrives here with no payload, and one
        // whose fields changed since has an outdated one; both get a new box.
        if (payload is not ValueTuple<WayfarerItemType, int, Node?> made || made != (itemType, number, null))
            payload = (itemType, number, (Node?)null);
        PathBus.Send(ConsString.EventCollisionItem, payload);
        Node.Destroy();
    }

    public void SetupData(WayfarerItemType itemType, int number)
    {
        payload = (itemType, number, (Node?)null);
        this.itemType = itemType;
        this.number = number;
        if (bubbleScoreTxt != null)
            bubbleScoreTxt.Text = PathBus.Dec(number);
    }

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag || touched)
            return;
        touched = true;
        Master.WaitAndDo(PathRules.PlainItemDelay, report, this);
    }
}

/// <summary>A trap that the switch retracts: its parts sink into the ground and it costs nothing more.</summary>
public sealed class ItemTrapCanHide : Component
{
    public Node[] lstTrapObj = [];
    public Trigger2D? boxCollider2D;
    public Node? bubbleScore;
    public ItemScore? itemScore;

    /// <summary>Local height the parts sink to.</summary>
    public float hiddenY = -0.3f;

    /// <summary>
    /// Kept in a field because Unlisten needs the same delegate that Listen was given.
    /// </summary>
    private Action<Message>? onSwitch;

    protected override void Start()
    {
        // The message's data is ignored, so one switch retracts every trap that is listening.
        onSwitch = _ => Retract();
        PathBus.Listen(ConsString.EventCollisionSwitch, onSwitch);
    }

    protected override void OnDestroy()
    {
        if (onSwitch != null)
            PathBus.Unlisten(ConsString.EventCollisionSwitch, onSwitch);
    }

    private void Retract()
    {
        // The sinking takes a second, but the cost ends at once through the steps below.
        foreach (var part in lstTrapObj)
        {
            part.TweenPositionY(hiddenY, 1f).SetEase(Ease.Linear);
            part.TweenScaleY(0.15f, 1f).SetEase(Ease.Linear);
        }

        if (boxCollider2D != null)
            boxCollider2D.Enabled = false;
        // Disabling the collider stops new touches only; the zero also covers a touch whose
        // delayed report is still waiting.
        if (itemScore != null)
            itemScore.number = 0;
        bubbleScore?.SetActive(false);
    }
}

/// <summary>On the draining item: sets how much every later move costs.</summary>
public sealed class ItemEffect : Component
{
    public int scoreEffect = 5;

    /// <summary>
    /// Takes effect when the item starts, not when it is touched, and the value is shared: with two
    /// such items the later Start wins.
    /// </summary>
    protected override void Start() => Common.ScoreEffect = scoreEffect;
}

/// <summary>The cure: touching it ends the draining effect.</summary>
public sealed class SolvingEffect : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag)
            return;
        var leader = other.Node.GetComponent<Leader>();
        // Clears only the leader's flag; the amount in Common.ScoreEffect stays as it was.
        if (leader != null)
            leader.isDecreaseScoreEffect = false;
        if (TemplateForSpawn.Instance is { } t && Node.Parent != null)
            t.Spawn(t.sparkleEffect, Node.Parent, Node.Position);
        Node.SetActive(false);
    }
}

/// <summary>A floating number that rises and fades, then goes.</summary>
public sealed class ScoreEffect : Component
{
    public Label? text;

    private Action? gone;

    protected override void Awake() => gone = Node.Destroy;

    public void SetupEffect(string score)
    {
        text ??= Node.GetComponentInChildren<Label>(true);
        if (text == null)
            return;
        text.Text = score;
        Rise();
    }

    /// <summary>Shows <paramref name="prefix"/> and <paramref name="n"/> without making a string.</summary>
    public void SetupEffect(ReadOnlySpan<char> prefix, int n)
    {
        text ??= Node.GetComponentInChildren<Label>(true);
        if (text == null)
            return;
        PathBus.ShowDec(text, n, prefix);
        Rise();
    }

    /// <summary>
    /// Callers must have found the label first. Both tweens last one second, from height 1.2 to 1.5
    /// for example, and the end of the fade destroys the node.
    /// </summary>
    private void Rise()
    {
        Node.TweenPositionY(Node.Position.Y + 0.3f, 1f);
        text!.TweenAlpha(0f, 1f).OnComplete(gone);
    }
}

/// <summary>The hostage: freed when the leader touches it, which wins the level.</summary>
public sealed class SaveHostage : Component, ITriggerEnterHandler
{
    public Node? objOrigin;
    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;
    public Node? bubbleHelp;

    private bool freed;

    protected override void Start()
    {
        animationState = skeletonView?.State;
        skeleton = skeletonView?.Skeleton;
        skeleton?.SetAttachment(PathArtNames.HostageWeaponSlot, null);
    }

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag || freed)
            return;
        var leader = other.Node.GetComponent<Leader>();
        // Tested before freed is set, so a leader that has already lost neither frees the hostage
        // nor uses up the single rescue.
        if (leader is { isLose: true })
            return;
        freed = true;
        bubbleHelp?.SetActive(false);
        objOrigin?.SetActive(false);
        if (skeletonView != null)
        {
            var view = skeletonView.Node;
            view.SetActive(true);
            // The leader's position is converted to the hostage's parent space, as the two X
            // values compare only within one space. Without a parent the leader counts as being on
            // the left.
            var leaderRight = Node.Parent != null && PathBus.PositionIn(Node.Parent, other.Node).X > Node.Position.X;
            // The figure steps away from the leader: with the leader at X 3 and the hostage at 2
            // it shifts by -0.4 and keeps a positive X scale; with the leader on the left it
            // shifts by 0.4 and is mirrored.
            view.Position += new Vector2(leaderRight ? -0.4f : 0.4f, 0f);
            view.Scale = new Vector2(leaderRight ? MathF.Abs(view.Scale.X) : -MathF.Abs(view.Scale.X), view.Scale.Y);
            PathPoses.Play(skeletonView, PathArtNames.HostageFreed, true);
        }

        var field = ChooseDirectGamePlay.Live;
        if (field == null)
            return;
        // Set ahead of the delayed GameWin so that the field counts as finished at once: taps are
        // refused and a win check in those 0.3 s returns before its dead-end test. GameWin still
        // runs, because it guards itself with winDeclared.
        field.isGameWin = true;
        Master.WaitAndDo(0.3f, field.GameWin, field);
    }
}

/// <summary>
/// A defence tower: while the squad walks its range is live; the leader entering it draws a shot at
/// one soldier (or the leader when the squad is empty) that costs <see cref="number"/>.
/// </summary>
public sealed class TowerDefense : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public static readonly Color ArmedTint = Color.FromBytes(255, 4, 4, 38);
    public static readonly Color IdleTint = Color.FromBytes(4, 228, 255, 38);

    public WayfarerItemType itemType = WayfarerItemType.DecreaseScoreTowerDefense;
    public int number;
    public Image? aroundCheck;
    public Node? ball;
    public ShotLine? lineRenderer;
    public bool isStartFire;
    public Node? targetTf;
    public Vector2 targetPosition;
    public Vector2 currentTarget;
    /// <summary>
    /// True while the leader is inside the range. It then keeps the message handlers from switching
    /// the trigger, which must stay on for the exit to be noticed, even when the tower's own hit
    /// sends EventCollisionItem.
    /// </summary>
    public bool canEnable;
    public Trigger2D? trigger;

    private Action<Message>? onMove;
    private Action<Message>? onDisarm;
    private Action<object?>? hit;
    private Action<float>? aim;
    private Action? landed;
    private ShotLine? firing;
    private readonly ItemHit shot = new();

    protected override void Awake()
    {
        hit = target =>
        {
            // Kind and amount are read when the hit is due, while the target is the one chosen at
            // entry.
            shot.Set(itemType, number, target as Node);
            PathBus.Send(ConsString.EventCollisionItem, shot);
        };
        aim = v =>
        {
            currentTarget = targetPosition * v;
            if (firing != null)
                firing.Progress = v;
        };
        landed = () =>
        {
            isStartFire = false;
            if (firing != null && !firing.IsDestroyed)
                firing.Finish();
        };
    }

    protected override void Start()
    {
        trigger ??= Node.GetComponent<Trigger2D>();
        // Starts switched off, so a leader standing in range draws no shot before the squad's
        // first move.
        if (trigger != null)
            trigger.Enabled = false;
        if (aroundCheck != null)
            aroundCheck.Color = IdleTint;
        onMove = _ =>
        {
            if (!canEnable && trigger != null)
                trigger.Enabled = true;
        };
        onDisarm = _ =>
        {
            if (!canEnable && trigger != null)
                trigger.Enabled = false;
        };
        PathBus.Listen(ConsString.EventTeamMoveToGround, onMove);
        PathBus.Listen(ConsString.EventFinishBattle, onDisarm);
        // Any item's report counts, so a pickup along the way closes the range of each tower the
        // leader is not inside, until the next move message.
        PathBus.Listen(ConsString.EventCollisionItem, onDisarm);
    }

    protected override void OnDestroy()
    {
        if (onMove != null)
            PathBus.Unlisten(ConsString.EventTeamMoveToGround, onMove);
        if (onDisarm != null)
        {
            PathBus.Unlisten(ConsString.EventFinishBattle, onDisarm);
            PathBus.Unlisten(ConsString.EventCollisionItem, onDisarm);
        }
    }

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag)
            return;
        var leader = other.Node.GetComponent<Leader>();
        canEnable = true;
        if (aroundCheck != null)
            aroundCheck.Color = ArmedTint;
        var squad = leader?.lstSoldierTeam;
        // The upper bound is exclusive: a squad of three gives index 0 to 2. An empty squad, or a
        // node without a Leader, makes the touching node itself the target.
        targetTf = squad is { Count: > 0 } ? squad[Engine.Random.Range(0, squad.Count)].Node : other.Node;
        var target = targetTf;
        // The cost runs on its own timer, apart from the drawing: it is reported even if Fire
        // returns early for want of a parent or templates.
        Master.WaitAndDo(PathRules.TowerShotDelay, hit!, target, this);
        Fire(target);
    }

    public void OnTriggerExit2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag)
            return;
        // Lets the next disarm message close the range again; a hit already scheduled still lands.
        canEnable = false;
        if (aroundCheck != null)
            aroundCheck.Color = IdleTint;
    }

    private void Fire(Node target)
    {
        var parent = Node.Parent;
        var templates = TemplateForSpawn.Instance;
        if (parent == null || templates == null)
            return;
        // Taken once, in the tower's parent space and 0.35 above the target's origin, so the shot
        // does not follow a target that walks on.
        targetPosition = PathBus.PositionIn(parent, target) + new Vector2(0f, 0.35f);
        var from = ball != null ? PathBus.PositionIn(parent, ball) : Node.Position;
        lineRenderer = templates.Spawn(templates.lineBulletAttack, parent, from).GetComponent<ShotLine>();
        isStartFire = true;
        // One shot flies at a time: the tower fires again only once the leader has left and come back.
        firing = lineRenderer;
        // Runs the bolt along the beam in 0.15 s, fast at first; completion clears isStartFire,
        // which stops Update, and removes the shot.
        TweenManager.Default.Float(0f, 1f, 0.15f, aim!).SetEase(Ease.OutCubic).SetTarget(this).OnComplete(landed);
    }

    protected override void Update(float deltaTime)
    {
        if (!isStartFire || lineRenderer == null || lineRenderer.IsDestroyed || Node.Parent == null)
            return;
        // Setting Progress redraws nothing by itself; these calls lay the shot out each frame.
        lineRenderer.SetPosition(0, Vector2.Zero);
        // Converts to the shot's own space: a shot placed at (1, 2) with its target position at
        // (3, 1.35) ends at (2, -0.65).
        lineRenderer.SetPosition(1, targetPosition - lineRenderer.Node.Position);
    }
}

/// <summary>
/// A shot from a tower: a beam between two points in its own node's space with a glowing bolt
/// running along it, drawn by stretching its child images.
/// </summary>
public sealed class ShotLine : Component
{
    public Image? beam;
    public Node? bolt;
    public float width = 0.12f;

    /// <summary>How far the bolt has run, 0 to 1.</summary>
    public float Progress { get; set; } = 1f;

    private Vector2 p0;
    private Vector2 p1;

    public void SetPosition(int index, Vector2 point)
    {
        if (index == 0)
            p0 = point;
        else
            p1 = point;
        Layout();
    }

    /// <summary>The end point goes back to the start: the beam shrinks away, then the shot is gone.</summary>
    public void Finish()
    {
        p1 = p0;
        Layout();
        Node.Destroy();
    }

    /// <summary>
    /// From (0, 0) to (3, 4) at Progress 0.5, the beam is 2.5 long, turned about 53 degrees, and
    /// the bolt sits at (1.5, 2). Equal points give length 0 and angle 0.
    /// </summary>
    private void Layout()
    {
        var d = p1 - p0;
        var len = d.Length() * Progress;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (beam != null)
        {
            beam.Node.Position = p0;
            beam.Node.Rotation = angle;
            beam.Node.Size = new Vector2(len, width);
        }

        if (bolt != null)
            bolt.Position = p0 + (d * Progress);
    }
}

/// <summary>A short burst (wood chips, sparkles): its pieces fly out and fade, then it goes.</summary>
public sealed class PathBurstEffect : Component
{
    public float lifetime = 0.7f;

    protected override void Start() => Play();

    private void Play()
    {
        var random = Engine.Random;
        foreach (var piece in Node.Children)
        {
            // Staying 0.3 rad clear of both horizontals keeps the sine positive, so every piece
            // flies upwards.
            var angle = random.Range(0.3f, MathF.PI - 0.3f);
            var dist = random.Range(0.35f, 0.8f);
            // The factor 0.8 flattens the burst: straight up at distance 0.5, a piece rises 0.4.
            piece.TweenPosition(piece.Position + new Vector2(MathF.Cos(angle) * dist, MathF.Sin(angle) * dist * 0.8f), lifetime).SetEase(Ease.OutQuad);
            piece.TweenRotation(random.Range(-360f, 360f), lifetime);
            if (piece.GetComponent<Image>() is { } img)
                img.TweenAlpha(0f, lifetime).SetEase(Ease.InQuad);
        }

        // The extra 0.05 s lets the pieces' tweens finish before their parent goes, 0.75 s in all
        // at the default lifetime.
        Master.WaitAndDo(lifetime + 0.05f, () => Node.Destroy(), this);
    }
}
