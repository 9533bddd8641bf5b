/*
 * Builds the path scene's node trees in code: each Make method returns a new root with its
 * pictures, figures, labels and triggers in place and its game component already wired to them
 * through fields. Register hands these factories to an object pool under the string keys, so it
 * has to run on a pool before those keys can be served from it. The trees are assembled from a few
 * shared builders for pictures, texts, figures, shadows, item labels and score triggers, while
 * circle radii and the vanishing rule come from PathRules. The two components at the end animate
 * such nodes by computing their placement afresh from elapsed time in every update.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Physics;

namespace Spirehold.Game;

/// <summary>
/// The path scene's templates, built in code and registered with the object pool by key: characters,
/// bubbles, items, traps, effects. Sizes are world units.
/// </summary>
public static class PathPrefabs
{
    public const string Leader = "path/leader";
    public const string Soldier = "path/soldier";
    public const string EnemyTeam = "path/enemy team";
    public const string EnemySoldier = "path/enemy soldier";
    public const string Boss = "path/boss";
    public const string EnemyBubble = "path/enemy bubble";
    public const string Switch = "path/switch";
    public const string WoodBreak = "path/wood break";
    public const string Sparkles = "path/sparkles";
    public const string DrainItem = "path/item/poison";
    public const string Cure = "path/item/cure";
    public const string ShotLine = "path/shot line";
    public const string FloatingText = "path/floating text";
    public const string Hostage = "path/hostage";
    public const string PathTutorialHand = "path/tutorial hand";

    /// <summary>
    /// Register pairs these entries with their factories by index, so the order matters. A key
    /// appended here has no template until Register gets a matching Add line.
    /// </summary>
    public static readonly string[] IncreaseItems = ["path/item/potion", "path/item/gem"];
    public static readonly string[] DecreaseItems = ["path/item/spikes", "path/item/pit"];
    public static readonly string[] MultiItems = ["path/item/chest", "path/item/star"];
    public static readonly string[] PercentItems = ["path/item/skull"];
    public static readonly string[] HidingTraps = ["path/item/fence"];

    public const float LeaderScale = 0.6f;
    public const float SoldierScale = 0.45f;

    /// <summary>
    /// ItemLabel picks among these four by item kind. Minus is also its colour for kinds without a
    /// case of their own, and the starting colour of the floating text.
    /// </summary>
    public static readonly Color Plus = Color.FromHex("#7CF03C");
    public static readonly Color Minus = Color.FromHex("#FF4A3D");
    public static readonly Color Times = Color.FromHex("#FFD23F");
    public static readonly Color Percent = Color.FromHex("#D58BFF");
    public static readonly Color Outline = Color.FromHex("#2A1B3D");

    /// <summary>Registers every template that is not registered yet.</summary>
    public static void Register(ObjectPool pool)
    {
        void Add(string key, Func<Node> make)
        {
            // A key that already has a template is skipped, so calling Register again on the same
            // pool is harmless, and a template registered earlier under one of these keys wins
            // over the one here.
            if (!pool.HasTemplate(key))
                pool.RegisterTemplate(key, make);
        }

        Add(Leader, MakeLeader);
        Add(Soldier, MakeSoldier);
        Add(EnemyTeam, MakeEnemyTeam);
        Add(EnemySoldier, MakeEnemySoldier);
        Add(Boss, MakeBoss);
        Add(EnemyBubble, MakeEnemyBubble);
        Add(Switch, MakeSwitch);
        Add(WoodBreak, () => MakeBurst("WoodBreak", PathArtNames.WoodChip, 6, new Vector2(0.26f, 0.16f)));
        Add(Sparkles, () => MakeBurst("Sparkles", PathArtNames.Sparkle, 7, new Vector2(0.3f, 0.3f)));
        Add(DrainItem, MakeDrainItem);
        Add(Cure, MakeCure);
        Add(ShotLine, MakeShotLine);
        Add(FloatingText, MakeFloatingText);
        Add(Hostage, MakeHostage);
        Add(PathTutorialHand, MakeHand);
        Add(IncreaseItems[0], () => MakePickup("Potion", PathArtNames.Potion, new Vector2(0.62f, 0.74f), WayfarerItemType.IncreaseScore));
        Add(IncreaseItems[1], () => MakePickup("Gem", PathArtNames.Gem, new Vector2(0.66f, 0.6f), WayfarerItemType.IncreaseScore));
        // The chest is the one pickup that stands still.
        Add(MultiItems[0], () => MakePickup("Chest", PathArtNames.Chest, new Vector2(0.8f, 0.66f), WayfarerItemType.MultiScore, bob: false));
        Add(MultiItems[1], () => MakePickup("Star", PathArtNames.Star, new Vector2(0.7f, 0.7f), WayfarerItemType.MultiScore));
        Add(PercentItems[0], () => MakePickup("Skull", PathArtNames.Skull, new Vector2(0.64f, 0.66f), WayfarerItemType.DecreasePercentScore));
        Add(DecreaseItems[0], () => MakeTrap("Spikes", PathArtNames.Spikes, new Vector2(0.9f, 0.56f)));
        Add(DecreaseItems[1], () => MakeTrap("Pit", PathArtNames.SpikePit, new Vector2(0.92f, 0.52f)));
        Add(HidingTraps[0], MakeFence);
    }

    // ---- small builders ----

    public static Image Picture(Node parent, string name, string sprite, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = parent.CreateChild(name, position, size);
        // Without a pivot argument the node keeps the pivot it was created with.
        if (pivot is { } p)
            n.Pivot = p;
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        // Pictures take no part in pointer hits, so a figure or bubble does not swallow a tap
        // meant for the ground beneath it.
        img.RaycastTarget = false;
        return img;
    }

    public static Label Text(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, float outline = 0.06f)
    {
        var n = parent.CreateChild(name, position, size);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.OutlineColor = Outline;
        l.OutlineWidth = outline;
        l.Shadow = true;
        return l;
    }

    private static SkeletonView Figure(Node parent, string skeleton, float scale, string startAnimation)
    {
        var n = parent.CreateChild("Skeleton");
        // The scale is the same on both axes and positive. Callers whose figure must face the
        // other way overwrite it afterwards with a negative X.
        n.Scale = new Vector2(scale, scale);
        var view = n.AddComponent<SkeletonView>();
        view.StartingAnimation = startAnimation;
        view.SkeletonName = skeleton;
        return view;
    }

    /// <summary>
    /// The height is 0.32 of the width, which gives a flat ellipse: a 0.6 wide shadow is 0.192
    /// high.
    /// </summary>
    private static void Shadow(Node parent, float width) =>
        Picture(parent, "Shadow", PathArtNames.Shadow, new Vector2(0f, 0.02f), new Vector2(width, width * 0.32f));

    /// <summary>Labels above the field draw on their own layer, over every figure.</summary>
    private static void OnTop(Node n, int order = 5)
    {
        // The order in use here runs from 4 for item labels, bursts and shots, through 5 for
        // character bubbles and 6 for floating text, to 7 for the tutorial hand. A new overlay
        // should be fitted into that sequence.
        n.OverrideSorting = true;
        n.SortingOrder = order;
    }

    /// <summary>Turns a side bubble to point the other way (its tail and its text).</summary>
    public static void MirrorBubble(Node bubble, bool mirrored)
    {
        // The leader's and the boss's bubble nodes carry the image themselves, while the enemy
        // bubble's root holds it in a child named "Bubble". Renaming that child would leave its
        // picture unflipped.
        var img = bubble.GetComponent<Image>() ?? bubble.Find("Bubble")?.GetComponent<Image>();
        if (img != null)
            img.FlipX = mirrored;
        var label = bubble.GetComponentInChildren<Label>(true);
        // The sign is set from the absolute X instead of being toggled, so repeated calls with the
        // same flag change nothing. The enemy score at X 0.06 goes to -0.06 when mirrored and
        // returns to 0.06 when not.
        if (label != null)
            label.Node.Position = new Vector2(MathF.Abs(label.Node.Position.X) * (mirrored ? -1f : 1f), label.Node.Position.Y);
    }

    // ---- characters ----

    private static Node MakeLeader()
    {
        var root = new Node("Leader") { Tag = ConsString.leaderTag };
        Shadow(root, 0.78f);
        var view = Figure(root, PathArtNames.LeaderSkeleton, LeaderScale, ConsString.playerIdle);
        var formation = root.CreateChild("Formation");
        // Offsets from the leader: one place on each side, then two closer in and lower. The list
        // given to the leader keeps this order, so index 0 is the left side place, "Point 1".
        Vector2[] places = [new(-0.55f, 0.06f), new(0.55f, 0.06f), new(-0.32f, -0.3f), new(0.32f, -0.3f)];
        var points = new List<Node>();
        for (var i = 0; i < places.Length; i++)
            points.Add(formation.CreateChild("Point " + (i + 1), places[i]));
        var bubble = Picture(root, "Bubble", PathArtNames.LeaderBubble, PathLayout.LeaderBubbleAt, PathLayout.LeaderBubbleSize).Node;
        OnTop(bubble);
        // The score is a child of the bubble, so it moves and hides together with it.
        var score = Text(bubble, "Score", "0", new Vector2(0f, 0.05f), new Vector2(0.86f, 0.5f), 0.4f, Color.White);
        var trigger = root.AddComponent<Trigger2D>();
        trigger.Radius = PathRules.LeaderRadius;
        // Of the triggers built in this class, the leader's alone is marked as the mover. Items,
        // switches and hostages leave the flag untouched.
        trigger.IsMover = true;
        var leader = root.AddComponent<Leader>();
        leader.skeletonView = view;
        leader.lstPointFormation = points;
        leader.bubbleObj = bubble;
        leader.scoreTxt = score;
        return root;
    }

    private static Node MakeSoldier()
    {
        var root = new Node("SoldierTeam");
        Shadow(root, 0.6f);
        var view = Figure(root, PathArtNames.SoldierSkeleton, SoldierScale, ConsString.idleName);
        root.AddComponent<SoldierTeam>().skeletonView = view;
        return root;
    }

    private static Node MakeEnemyTeam()
    {
        var root = new Node("EnemyTeam");
        var formation = root.CreateChild("Formation");
        var team = root.AddComponent<EnemyTeam>();
        // The team has places but no figures of its own; those have a separate template. Two
        // points match the largest squad that PathRules.EnemySoldiers returns, so a larger squad
        // would need more points here.
        team.lstPointFormation = [formation.CreateChild("Point 1", PathLayout.EnemyLeftPoint), formation.CreateChild("Point 2", PathLayout.EnemyRightPoint)];
        return root;
    }

    private static Node MakeEnemySoldier()
    {
        var root = new Node("SoldierEnemy");
        Shadow(root, 0.6f);
        var view = Figure(root, PathArtNames.EnemySkeleton, SoldierScale, ConsString.idleName);
        // Replaces the scale set by Figure with one mirrored on X, so the enemy faces the other
        // way at the same size.
        view.Node.Scale = new Vector2(-SoldierScale, SoldierScale);
        root.AddComponent<SoldierEnemy>().skeletonView = view;
        return root;
    }

    private static Node MakeEnemyBubble()
    {
        var root = new Node("BubbleScore");
        // Sorting is set on the root, above both the picture and the score, since this bubble is a
        // template of its own and not part of a figure.
        OnTop(root);
        Picture(root, "Bubble", PathArtNames.EnemyBubble, Vector2.Zero, PathLayout.EnemyBubbleSize);
        Text(root, "Score", "0", new Vector2(0.06f, 0.03f), new Vector2(0.74f, 0.46f), 0.38f, Color.White);
        return root;
    }

    /// <summary>The boss figure's scale: its art stays inside the box the layout gives it.</summary>
    public const float BossScale = 0.9f;

    private static Node MakeBoss()
    {
        var root = new Node("Boss");
        Shadow(root, 1.3f);
        // At full size the tallest heads (horns, spikes) rose past the figure's box into the top bar.
        var view = Figure(root, PathArtNames.BossSkeleton, BossScale, ConsString.idleName);
        // Mirrored like the enemy soldiers. Both axes must keep the magnitude of BossScale, or the
        // figure is stretched.
        view.Node.Scale = new Vector2(-BossScale, BossScale);
        var bubble = Picture(root, "Bubble", PathArtNames.BossBubble, PathLayout.BossBubbleOffset, PathLayout.BossBubbleSize).Node;
        OnTop(bubble);
        var score = Text(bubble, "Score", "0", new Vector2(0f, 0.02f), new Vector2(1.0f, 0.56f), 0.46f, Color.White);
        var boss = root.AddComponent<Boss>();
        boss.skeletonView = view;
        boss.bubbleScore = bubble;
        boss.scoreTxt = score;
        return root;
    }

    private static Node MakeHostage()
    {
        var root = new Node("SaveHostage");
        Shadow(root, 0.7f);
        // The tied figure and its rope share this parent, so one switch of the parent hides both.
        var captive = root.CreateChild("Captive");
        var tied = captive.CreateChild("Skeleton");
        tied.Scale = new Vector2(0.5f, 0.5f);
        var tiedView = tied.AddComponent<SkeletonView>();
        tiedView.StartingAnimation = PathArtNames.HostageCaptive;
        tiedView.SkeletonName = PathArtNames.HostageSkeleton;
        Picture(captive, "Rope", PathArtNames.Rope, new Vector2(0f, 0.42f), new Vector2(0.62f, 0.5f));
        var freed = Figure(root, PathArtNames.HostageSkeleton, 0.5f, PathArtNames.HostageFreed);
        // The tree holds two figures of the same skeleton at the same scale. The freed one starts
        // inactive so that the captive alone is seen at first.
        freed.Node.SetActive(false);
        var help = Picture(root, "BubbleHelp", PathArtNames.HelpBubble, PathLayout.HelpBubbleOffset, PathLayout.HelpBubbleSize).Node;
        OnTop(help);
        Text(help, "Help", "HELP!", new Vector2(0f, 0.06f), new Vector2(0.8f, 0.4f), 0.3f, Color.FromHex("#E8374B"), 0.04f);
        help.AddComponent<PathBobbing>().Amplitude = 0.06f;
        var trigger = root.AddComponent<Trigger2D>();
        trigger.Radius = PathRules.HostageRadius;
        var h = root.AddComponent<SaveHostage>();
        h.objOrigin = captive;
        h.skeletonView = freed;
        h.bubbleHelp = help;
        return root;
    }

    // ---- items ----

    internal static Label ItemLabel(Node root, WayfarerItemType kind, float y)
    {
        // The pill and the text hang under one bubble node, so callers can reach the whole label
        // through the text's parent, as MakeFence does.
        var bubble = root.CreateChild("Bubble", new Vector2(0f, y));
        OnTop(bubble, 4);
        Picture(bubble, "Pill", PathArtNames.ItemBubble, Vector2.Zero, PathLayout.ItemBubbleSize);
        // The plain, hiding, and poison score losses all fall through to Minus.
        var colour = kind switch
        {
            WayfarerItemType.IncreaseScore => Plus,
            WayfarerItemType.MultiScore => Times,
            WayfarerItemType.DecreasePercentScore => Percent,
            _ => Minus,
        };
        // The text starts empty because the amount belongs to the placed item, not to the
        // template.
        return Text(bubble, "Label", "", new Vector2(0f, 0.02f), new Vector2(0.78f, 0.4f), 0.34f, colour, 0.05f);
    }

    private static ItemScore ScoreTrigger(Node root, bool canDestroy, Label label, float radius = PathRules.ItemRadius)
    {
        var trigger = root.AddComponent<Trigger2D>();
        trigger.Radius = radius;
        var score = root.AddComponent<ItemScore>();
        score.isCanDestroy = canDestroy;
        score.bubbleScoreTxt = label;
        return score;
    }

    private static Node MakePickup(string name, string sprite, Vector2 size, WayfarerItemType kind, bool bob = true)
    {
        var root = new Node(name);
        Shadow(root, size.X * 0.8f);
        // The pivot is at the bottom centre, so the art stands at Y 0.05 and grows upwards
        // whatever its size. Bobbing is added to the art and not to the root, so the trigger,
        // shadow and label stay still.
        var art = Picture(root, "Art", sprite, new Vector2(0f, 0.05f), size, new Vector2(0.5f, 0f)).Node;
        if (bob)
            art.AddComponent<PathBobbing>();
        // The label clears the top of the art by a margin: the potion is 0.74 high, so its label
        // sits at 1.06.
        var label = ItemLabel(root, kind, size.Y + 0.32f);
        ScoreTrigger(root, PathRules.VanishesWhenCollected(kind), label);
        return root;
    }

    private static Node MakeTrap(string name, string sprite, Vector2 size)
    {
        var root = new Node(name);
        Picture(root, "Art", sprite, new Vector2(0f, -0.1f), size, new Vector2(0.5f, 0f));
        var label = ItemLabel(root, WayfarerItemType.DecreaseScore, size.Y + 0.18f);
        // False keeps the trap in place after it is touched, in line with
        // PathRules.VanishesWhenCollected, which is false for DecreaseScore.
        ScoreTrigger(root, false, label);
        return root;
    }

    private static Node MakeFence()
    {
        var root = new Node("Fence");
        Picture(root, "Base", PathArtNames.FenceBase, new Vector2(0f, -0.12f), new Vector2(1.0f, 0.34f));
        var parts = new List<Node>();
        for (var i = 0; i < 4; i++)
        {
            // The stakes stand at X -0.33, -0.11, 0.11 and 0.33, centred on the root. With another
            // count or spacing, the first offset must change too, or the row drifts to one side.
            var stake = Picture(root, "Stake " + (i + 1), PathArtNames.FenceStake, new Vector2(-0.33f + (i * 0.22f), -0.05f), new Vector2(0.2f, 0.62f), new Vector2(0.5f, 0f)).Node;
            stake.Rotation = (i % 2 == 0 ? 6f : -6f);
            parts.Add(stake);
        }

        var label = ItemLabel(root, WayfarerItemType.DecreaseScoreCanHide, 0.92f);
        // Wired by hand instead of through ScoreTrigger, which would add a circle; the fence needs
        // a box, and the trap component needs references to both the box and the score.
        var score = root.AddComponent<ItemScore>();
        score.isCanDestroy = true;
        score.bubbleScoreTxt = label;
        var box = root.AddComponent<Trigger2D>();
        box.Shape = TriggerShape.Box;
        box.Size = new Vector2(0.62f, 0.5f);
        var trap = root.AddComponent<ItemTrapCanHide>();
        trap.lstTrapObj = [.. parts];
        trap.boxCollider2D = box;
        // The parent is the whole bubble, so the trap gets the pill together with the text.
        trap.bubbleScore = label.Node.Parent;
        trap.itemScore = score;
        return root;
    }

    private static Node MakeDrainItem()
    {
        var root = new Node("PoisonFlask");
        Shadow(root, 0.5f);
        Picture(root, "Art", PathArtNames.PoisonFlask, new Vector2(0f, 0.05f), new Vector2(0.58f, 0.74f), new Vector2(0.5f, 0f)).Node.AddComponent<PathBobbing>();
        var label = ItemLabel(root, WayfarerItemType.DecreaseScoreEffect, 1.06f);
        ScoreTrigger(root, true, label);
        // The flask carries two behaviours on one root: ItemScore for the loss of score and
        // ItemEffect beside it, both sharing the one trigger.
        root.AddComponent<ItemEffect>();
        return root;
    }

    private static Node MakeCure()
    {
        var root = new Node("Cure");
        Shadow(root, 0.5f);
        var art = Picture(root, "Art", PathArtNames.Cure, new Vector2(0f, 0.05f), new Vector2(0.64f, 0.7f), new Vector2(0.5f, 0f)).Node;
        art.AddComponent<PathBobbing>();
        var trigger = root.AddComponent<Trigger2D>();
        trigger.Radius = PathRules.ItemRadius;
        // The cure has neither a label nor an ItemScore, as it carries no amount.
        root.AddComponent<SolvingEffect>();
        return root;
    }

    private static Node MakeSwitch()
    {
        var root = new Node("Switch");
        Picture(root, "Base", PathArtNames.SwitchBase, new Vector2(0f, 0f), new Vector2(0.8f, 0.42f), new Vector2(0.5f, 0.3f));
        var red = Picture(root, "SwitchLineRed", PathArtNames.SwitchLeverRed, new Vector2(0f, 0.06f), new Vector2(0.24f, 0.7f), new Vector2(0.5f, 0.08f)).Node;
        red.Rotation = 40f;
        var blue = Picture(root, "SwitchLineBlue", PathArtNames.SwitchLeverBlue, new Vector2(0f, 0.06f), new Vector2(0.24f, 0.7f), new Vector2(0.5f, 0.08f)).Node;
        blue.Rotation = 40f;
        // Both levers have the same place, size, pivot and tilt, so swapping which one is active
        // changes the picture without a jump. Keep the two in step when moving either.
        blue.SetActive(false);
        var trigger = root.AddComponent<Trigger2D>();
        trigger.Radius = PathRules.ItemRadius;
        var s = root.AddComponent<Switch>();
        s.switchLineRed = red;
        s.switchLineBlue = blue;
        return root;
    }

    // ---- effects ----

    private static Node MakeBurst(string name, string sprite, int pieces, Vector2 size)
    {
        var root = new Node(name);
        for (var i = 0; i < pieces; i++)
        {
            // Pieces fill rows of three from the bottom, the row coming from integer division. The
            // seventh piece (i = 6) lands at X -0.12, Y 0.4, turned by 282 degrees.
            var piece = Picture(root, "Piece " + (i + 1), sprite, new Vector2(((i % 3) - 1) * 0.12f, 0.2f + ((i / 3) * 0.1f)), size).Node;
            piece.Rotation = i * 47f;
        }

        OnTop(root, 4);
        root.AddComponent<PathBurstEffect>();
        return root;
    }

    private static Node MakeShotLine()
    {
        var root = new Node("LineBulletAttack");
        OnTop(root, 4);
        // The beam starts with zero width and its pivot on the left edge, so widening it extends
        // it in one direction from its origin instead of from the middle.
        var beam = Picture(root, "Beam", PathArtNames.ShotLine, Vector2.Zero, new Vector2(0f, 0.14f), new Vector2(0f, 0.5f));
        var bolt = Picture(root, "Bolt", PathArtNames.Sparkle, Vector2.Zero, new Vector2(0.34f, 0.34f)).Node;
        var line = root.AddComponent<ShotLine>();
        line.beam = beam;
        line.bolt = bolt;
        return root;
    }

    private static Node MakeFloatingText()
    {
        var root = new Node("ScoreEffect");
        OnTop(root, 6);
        var label = Text(root, "Text", "", Vector2.Zero, new Vector2(1.2f, 0.6f), 0.48f, Minus, 0.07f);
        // Makes room for 16 characters while the label is still empty, ahead of the first message.
        label.ReserveChars(16);
        root.AddComponent<ScoreEffect>().text = label;
        return root;
    }

    private static Node MakeHand()
    {
        var root = new Node("PathTutorialHand");
        OnTop(root, 7);
        var ring = Picture(root, "Ring", PathArtNames.TapRing, Vector2.Zero, new Vector2(0.9f, 0.6f));
        // This position and the one PathTutorialHand computes for a full press are the same
        // numbers; change both together, or the hand jumps at its first update.
        var hand = Picture(root, "Hand", PathArtNames.Hand, new Vector2(0.32f, -0.42f), new Vector2(0.8f, 0.9f), new Vector2(0.2f, 0.9f));
        var t = root.AddComponent<PathTutorialHand>();
        t.hand = hand.Node;
        t.ring = ring;
        return root;
    }
}

/// <summary>A gentle float up and down (items waiting to be picked up).</summary>
public sealed class PathBobbing : Component
{
    private float phase = -1f;
    /// <summary>
    /// The position the float swings around, taken once in Start. Moving the node later has no
    /// lasting effect, because the next update places it relative to this again.
    /// </summary>
    private Vector2 rest;

    public float Amplitude { get; set; } = 0.07f;

    /// <summary>
    /// Seconds for one full swing. It is a divisor in Update, so it must not be zero, which would
    /// turn the position into NaN.
    /// </summary>
    public float Period { get; set; } = 1.6f;

    protected override void Start()
    {
        rest = Node.Position;
        // The starting phase depends on the parent's X, so items side by side do not move in
        // unison: a parent at X 2 starts at 3.4 radians. Parents with equal X do swing together,
        // and without a parent the phase starts at 0.
        phase = (Node.Parent?.Position.X ?? 0f) * 1.7f;
    }

    protected override void Update(float deltaTime)
    {
        // One period adds a full turn. With a period of 1.6, 0.4 seconds add a quarter turn, which
        // takes the node from rest to its full amplitude when the phase began at 0.
        phase += deltaTime * MathF.Tau / Period;
        Node.Position = rest + new Vector2(0f, MathF.Sin(phase) * Amplitude);
    }
}

/// <summary>The tutorial's pointing hand: taps at its spot with a ring that spreads.</summary>
public sealed class PathTutorialHand : Component
{
    /// <summary>
    /// Either reference may be null; Update then skips that part and animates the other.
    /// </summary>
    public Node? hand;
    public Image? ring;
    private float t;

    /// <summary>
    /// Begins the tap again with the hand raised and the ring invisible; the nodes themselves
    /// change at the next update.
    /// </summary>
    public void Restart() => t = 0f;

    protected override void Update(float deltaTime)
    {
        t += deltaTime;
        // Evaluated left to right, this is the fraction from 0 up to 1 of the current 1.1 second
        // tap: at t = 2.75 the remainder is 0.55, so cycle is 0.5.
        var cycle = t % 1.1f / 1.1f;
        if (hand != null)
        {
            // Rises to 1 over the first 35% of the tap, holds until half way, then falls back to
            // 0. At cycle 0.75 it is 0.5, which gives a hand scale of 0.94.
            var press = cycle < 0.35f ? cycle / 0.35f : cycle < 0.5f ? 1f : 1f - ((cycle - 0.5f) / 0.5f);
            hand.Scale = new Vector2(1f - (0.12f * press), 1f - (0.12f * press));
            // The hand drops by 0.12 as it presses, from Y -0.3 when raised to -0.42 when fully
            // down.
            hand.Position = new Vector2(0.32f, -0.42f + (0.12f * (1f - press)));
        }

        if (ring != null)
        {
            // The ring waits for the moment the press is complete, then spreads from scale 0.5 to
            // 1.4 while it fades out. At cycle 0.675, grow is 0.5, the scale 0.95 and the opacity
            // one half.
            var grow = cycle < 0.35f ? 0f : (cycle - 0.35f) / 0.65f;
            ring.Node.Scale = new Vector2(0.5f + (grow * 0.9f), 0.5f + (grow * 0.9f));
            // Before the press lands the opacity is forced to 0, because grow is also 0 then and 1
            // - grow would show the ring at full strength.
            ring.Color = Color.White.WithAlpha(cycle < 0.35f ? 0f : 1f - grow);
        }
    }
}
