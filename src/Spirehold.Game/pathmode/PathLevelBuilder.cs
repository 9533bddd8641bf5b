/*
 * Turns one PathLevelData into a tree of nodes. Build creates the layer nodes first, then fills
 * them through a private method for each kind of thing, which hangs pictures and components under
 * its layer and hands the components the nodes they work on. Creation order matters, because later
 * siblings draw in front of earlier ones. Data that does not fit is passed over quietly: a link,
 * bridge or point that cannot be resolved is left out, and an unknown theme or scenery kind gets a
 * default. PathDepthSort afterwards keeps the children of the map layer, which each ground
 * receives as its mapParent, ordered by height.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Physics;

namespace Spirehold.Game;

/// <summary>
/// Builds the node tree of a path level from its data: backdrop and scenery, trails, bridges over
/// their gaps, the grounds with their touch areas, flags, locks and hint badges, the links with their
/// three arrows, item markers, towers, the characters' layer and the named points.
/// </summary>
public static class PathLevelBuilder
{
    /// <summary>From a ground's centre to where its edge meets a link.</summary>
    public const float GroundEdge = 0.72f;

    /// <summary>
    /// Height across the walkway, in world units. The deck and rails use it as it is, the planks
    /// add 0.1 so that their ends stick out, and BridgeItem receives it as well.
    /// </summary>
    public const float BridgeHeight = 0.66f;

    /// <summary>
    /// Expects data that has been through PathLevelReader.Parse, which replaces null lists with
    /// empty ones, since the lists are walked here without a null check. The returned root is not
    /// attached to a parent here; that is left to the caller.
    /// </summary>
    public static Node Build(PathLevelData data)
    {
        var root = new Node(PathLevelReader.ResourceName(data.Level));
        var bg = PathPrefabs.Picture(root, "Background", PathArtNames.Background(Theme(data.Background)), Vector2.Zero, new Vector2(data.Width, data.Height));
        // From here on the order of the CreateChild calls is the drawing order: scenery lies under
        // the trails, trails under bridges and grounds, and the map comes last so that figures
        // stand over all of these layers. Moving a line changes what covers what.
        BuildDecor(root.CreateChild("Decor"), data);
        var trails = root.CreateChild("Trails");
        var bridges = root.CreateChild("Bridges");
        var grounds = root.CreateChild("Grounds");
        var links = root.CreateChild("Links");
        var items = root.CreateChild("Items");
        var towers = root.CreateChild("Towers");
        var map = root.CreateChild("Map");
        map.AddComponent<PathDepthSort>();

        // The figures stand on the map, up to three a ground, with the soldiers who join and the
        // floating numbers: room for them all, so a soldier joining in play does not grow the list.
        map.ReserveChildren((data.Grounds.Count * 3) + LevelManager.SoldiersThatCanJoin(data) + data.Towers.Count + 8);

        BuildTrails(trails, data);
        foreach (var b in data.Bridges)
            BuildBridge(bridges, data, b);
        foreach (var g in data.Grounds)
            BuildGround(grounds, map, g, PathLayout.HintBadgeAt(data, g));
        foreach (var l in data.Links)
        {
            // The list pattern takes only arrays of exactly two ids, and both grounds must exist,
            // so a malformed link gives no arrows rather than an exception. Links are directed: 1
            // -> 2 and 2 -> 1 each get their own node with three arrows.
            if (l is [var from, var to] && data.Ground(from) is { } a && data.Ground(to) is { } b)
                BuildLink(links, a, b);
        }

        foreach (var it in data.Items)
            BuildItem(items, data, it);
        foreach (var t in data.Towers)
            BuildTower(towers, t);
        // Each named point becomes an empty node directly under the root, with its key as the
        // node's name, so it can be found by name. Entries that do not hold exactly two numbers
        // are skipped.
        foreach (var (name, p) in data.Points)
        {
            if (p is [var x, var y])
                root.CreateChild(name, new Vector2(x, y));
        }

        var level = root.AddComponent<LevelObject>();
        level.levelTarget = data.Target;
        level.bgRender = bg;
        level.scoreEffect = data.ScoreEffect;
        level.data = data;
        root.AddComponent<LevelChooseDirect>();
        return root;
    }

    /// <summary>
    /// The comparison is exact, including case. A null or unlisted theme falls back to the first
    /// entry of Themes, so that entry must stay a usable backdrop.
    /// </summary>
    private static string Theme(string? theme) =>
        theme != null && Array.IndexOf(PathArtNames.Themes, theme) >= 0 ? theme : PathArtNames.Themes[0];

    private static void BuildDecor(Node parent, PathLevelData data)
    {
        foreach (var d in data.Decor)
        {
            // The kind is settled before it is used for the size, the node's name and the art, so
            // the three agree even when an unknown kind has become a bush.
            var kind = Array.IndexOf(PathArtNames.DecorKinds, d.Kind) >= 0 ? d.Kind : "bush";
            // A scale of zero or less counts as 1, so scenery cannot vanish or turn inside out. A
            // tree at scale 0.5 measures 0.75 by 0.9.
            var size = DecorSize(kind) * (d.Scale > 0f ? d.Scale : 1f);
            var img = PathPrefabs.Picture(parent, kind, PathArtNames.Decor(kind), new Vector2(d.X, d.Y), size, new Vector2(0.5f, 0.08f));
            img.FlipX = d.Flip;
        }
    }

    /// <summary>
    /// Size in world units at scale 1. BuildDecor replaces unknown kinds beforehand, so from there
    /// the last case is reached only by a kind that is in DecorKinds but has no size here; add a
    /// line when adding a kind.
    /// </summary>
    public static Vector2 DecorSize(string kind) => kind switch
    {
        "tree" => new Vector2(1.5f, 1.8f),
        "pine" or "snowpine" => new Vector2(1.1f, 1.7f),
        "bush" => new Vector2(1.0f, 0.7f),
        "rock" or "lavarock" => new Vector2(0.9f, 0.65f),
        "flowers" => new Vector2(0.8f, 0.45f),
        "cactus" => new Vector2(0.7f, 1.1f),
        "mushroom" => new Vector2(0.7f, 0.7f),
        "reeds" => new Vector2(0.8f, 0.8f),
        "crystal" => new Vector2(0.7f, 0.9f),
        "stump" => new Vector2(0.7f, 0.5f),
        _ => new Vector2(1f, 1f),
    };

    /// <summary>
    /// Compares the pair both ways round, because a bridge has no direction while links do: a
    /// bridge with A 3 and B 5 matches the links 3 -&gt; 5 and 5 -&gt; 3.
    /// </summary>
    private static bool IsBridged(PathLevelData data, int a, int b) =>
        data.Bridges.Any(x => (x.A == a && x.B == b) || (x.A == b && x.B == a));

    private static void BuildTrails(Node parent, PathLevelData data)
    {
        var done = new HashSet<(int, int)>();
        foreach (var l in data.Links)
        {
            if (l is not [var from, var to] || data.Ground(from) is not { } a || data.Ground(to) is not { } b)
                continue;
            // Smaller id first, so that links running both ways between two grounds share one key
            // and the trail is laid once. Bridged pairs get no dots, since BuildBridge draws their
            // crossing.
            var key = (Math.Min(from, to), Math.Max(from, to));
            if (!done.Add(key) || IsBridged(data, from, to))
                continue;
            var d = b.Position - a.Position;
            var len = d.Length();
            // Up to a length of 1.44 the two ground edges touch or overlap and there is no room
            // for a trail. Leaving here also keeps the division below away from a zero length.
            if (len <= 2f * GroundEdge)
                continue;
            var u = d / len;
            var start = a.Position + (u * GroundEdge);
            var span = len - (2f * GroundEdge);
            // Dots are spaced at least 0.3 apart unless the span itself is shorter, and both ends
            // get one, hence the loop up to and including count. Grounds 3 apart leave a span of
            // 1.56, so count is 5 and six dots lie 0.312 apart.
            var count = Math.Max(1, (int)(span / 0.3f));
            var angle = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
            for (var i = 0; i <= count; i++)
            {
                var p = start + (u * (span * i / count));
                var dot = PathPrefabs.Picture(parent, "Step", PathArtNames.TrailDot, p, new Vector2(0.17f, 0.11f));
                dot.Node.Rotation = angle;
            }
        }
    }

    private static void BuildBridge(Node parent, PathLevelData data, PathBridgeData b)
    {
        // Here a is the ground at the bridge's A end and g the one at its B end; a bridge missing
        // either is not built.
        if (data.Ground(b.A) is not { } a || data.Ground(b.B) is not { } g)
            return;
        var d = g.Position - a.Position;
        var len = d.Length();
        // Two grounds on the same spot have no direction, so the x axis is used instead of
        // dividing by zero.
        var u = len > 0f ? d / len : Vector2.UnitX;
        // The bridge reaches 0.1 under each ground's edge so that no slit shows at the joints.
        // With grounds 3 apart it starts 0.62 from A's centre and is 1.76 wide; the floor of 0.2
        // keeps the width positive when grounds nearly touch.
        var start = a.Position + (u * (GroundEdge - 0.1f));
        var width = MathF.Max(0.2f, len - (2f * (GroundEdge - 0.1f)));
        var angle = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;

        // The node sits at the A end and is turned towards B, so everything below is placed in
        // local coordinates, with x running from 0 to width along the bridge and y across it.
        var node = parent.CreateChild("Bridge " + b.A + "-" + b.B, start);
        node.Rotation = angle;
        PathPrefabs.Picture(node, "Gap", PathArtNames.BridgeGap, new Vector2(width / 2f, 0f), new Vector2(width + 0.2f, 1.0f));
        // The deck, like the rails further down, starts with zero width and is anchored at its
        // left end, so widening it makes it grow from A towards B. Only the gap shows at full
        // length from the start.
        var deck = PathPrefabs.Picture(node, "BridgeB", PathArtNames.BridgeDeck, Vector2.Zero, new Vector2(0f, BridgeHeight), new Vector2(0f, 0.5f));
        deck.Type = ImageType.Sliced;
        var planks = new List<Node>();
        // Planks are centred every 0.24, starting half a step in. A width of 1.76 gives seven,
        // from 0.12 to 1.56. They start inactive, and the list keeps them in order from A to B.
        for (var x = 0.12f; x < width; x += 0.24f)
        {
            var plank = PathPrefabs.Picture(node, "Plank", PathArtNames.BridgePlank, new Vector2(x, 0f), new Vector2(0.17f, BridgeHeight + 0.1f)).Node;
            plank.SetActive(false);
            planks.Add(plank);
        }

        // Created after the planks so that the rails draw over them.
        var rails = PathPrefabs.Picture(node, "BridgeA", PathArtNames.BridgeRails, Vector2.Zero, new Vector2(0f, BridgeHeight), new Vector2(0f, 0.5f));
        rails.Type = ImageType.Sliced;
        PathPrefabs.Picture(node, "Post A", PathArtNames.BridgePost, new Vector2(0f, 0.38f), new Vector2(0.2f, 0.34f));
        PathPrefabs.Picture(node, "Post A2", PathArtNames.BridgePost, new Vector2(0f, -0.38f), new Vector2(0.2f, 0.34f));
        PathPrefabs.Picture(node, "Post B", PathArtNames.BridgePost, new Vector2(width, 0.38f), new Vector2(0.2f, 0.34f));
        PathPrefabs.Picture(node, "Post B2", PathArtNames.BridgePost, new Vector2(width, -0.38f), new Vector2(0.2f, 0.34f));

        // The bridge is built drawn in; BridgeItem gets the parts together with the full width and
        // height they are to reach.
        var bridge = node.AddComponent<BridgeItem>();
        bridge.pointA = b.A;
        bridge.pointB = b.B;
        bridge.bridgeA = rails;
        bridge.bridgeB = deck;
        bridge.width = width;
        bridge.height = BridgeHeight;
        bridge.planks = planks;
    }

    private static void BuildGround(Node parent, Node map, PathGroundData g, Vector2 hintAt)
    {
        var node = parent.CreateChild(g.ObjectName, g.Position);
        PathPrefabs.Picture(node, "Platform", PathArtNames.Ground, PathLayout.GroundCentre, PathLayout.GroundSize);

        // The touch area is a child of its own carrying a fully transparent Image, so the area
        // that takes touches can differ in size from the platform picture. The glow inside it also
        // starts at zero alpha.
        var light = node.CreateChild(GroundWaitManager.TouchAreaName, PathLayout.TouchAreaCentre, PathLayout.TouchAreaSize);
        var area = light.AddComponent<Image>();
        area.Color = Color.Clear;
        light.AddComponent<EventTouchGround>();
        var glow = PathPrefabs.Picture(light, "Glow", PathArtNames.GroundLight, new Vector2(0f, -0.45f), new Vector2(1.95f, 1.25f));
        glow.Color = Color.White.WithAlpha(0f);

        var lockPic = PathPrefabs.Picture(node, "Lock", PathArtNames.GroundLock, new Vector2(0f, -0.36f), new Vector2(0.4f, 0.46f)).Node;
        lockPic.SetActive(false);

        var flag = PathPrefabs.Picture(node, "Flag", PathArtNames.Flag, new Vector2(0.56f, -0.02f), new Vector2(1.4f, 1.9f), new Vector2(0.2f, 0f)).Node;
        // Flag and hint start both inactive and at zero scale, so activating them alone shows
        // nothing; whatever reveals them must also raise the scale.
        flag.Scale = Vector2.Zero;
        flag.SetActive(false);

        var hint = PathPrefabs.Picture(node, "Hint", PathArtNames.HintBadge, hintAt, new Vector2(1.6f, 1.6f)).Node;
        // The badge leaves the sibling order and sorts at 6, above the 4 of the towers' damage
        // bubbles, so its number is not hidden by neighbouring layers.
        hint.OverrideSorting = true;
        hint.SortingOrder = 6;
        hint.Scale = Vector2.Zero;
        hint.SetActive(false);
        var hintTxt = PathPrefabs.Text(hint, "HintTxt", PathBus.Dec(g.Id), new Vector2(0f, 0.04f), new Vector2(1.2f, 1.0f), 0.86f, Color.White, 0.12f);

        var ground = node.AddComponent<GroundWaitManager>();
        ground.mapParent = map;
        ground.idGround = g.Id;
        ground.objSpawnType = g.Spawn;
        ground.score = g.Score;
        ground.isAlwaysUnlock = g.AlwaysUnlock;
        ground.flag = flag;
        ground.hint = hint;
        ground.hintTxt = hintTxt;
        ground.groundLock = lockPic;
    }

    private static void BuildLink(Node parent, PathGroundData a, PathGroundData b)
    {
        var node = parent.CreateChild("Direction " + a.Id + "-" + b.Id, a.Position);
        var group = node.CreateChild("Group");
        var d = b.Position - a.Position;
        var len = d.Length();
        var u = len > 0f ? d / len : Vector2.UnitX;
        var angle = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
        // The arrows sit at 22, 50 and 78 percent of the stretch between the ground edges. For a
        // length of 3 that is about 1.06, 1.5 and 1.94 from the origin ground's centre.
        var inner = MathF.Max(0.4f, len - (2f * GroundEdge));
        var arrows = new Image?[3];
        for (var i = 0; i < 3; i++)
        {
            var along = GroundEdge + (inner * (0.22f + (0.28f * i)));
            // With no free stretch between the edges, the arrows are spread over the whole
            // distance instead, at 30, 50 and 70 percent, which keeps them between the two
            // centres.
            if (len <= 2f * GroundEdge)
                along = len * (0.3f + (0.2f * i));
            var arrow = PathPrefabs.Picture(group, "Arrow " + (i + 1), PathArtNames.Arrow, u * along, new Vector2(0.5f, 0.42f));
            arrow.Node.Rotation = angle;
            arrow.Color = Color.White.WithAlpha(0f);
            arrows[i] = arrow;
        }

        group.SetActive(false);
        var link = node.AddComponent<DirectionManager>();
        link.indexOrigin = a.Id;
        link.indexTarget = b.Id;
        link.lstSpr = arrows;
        link.groupDirection = group;
    }

    private static void BuildItem(Node parent, PathLevelData data, PathItemData it)
    {
        // The position is worked out once for both kinds. A plain item is built complete here,
        // while any other becomes a bare node whose Item component carries type, number and
        // ground.
        var at = PathLevelReader.ItemPosition(data, it);
        if (it.Plain)
        {
            BuildPlainItem(parent, it, at);
            return;
        }

        var node = parent.CreateChild("Item " + it.Type, at);
        var marker = node.AddComponent<Item>();
        marker.itemType = it.Type;
        marker.number = it.Number;
        marker.idGround = PathLevelReader.ItemGround(it);
    }

    private static void BuildPlainItem(Node parent, PathItemData it, Vector2 at)
    {
        var node = parent.CreateChild("Plain " + it.Type, at);
        PathPrefabs.Picture(node, "Shadow", PathArtNames.Shadow, new Vector2(0f, 0.02f), new Vector2(0.5f, 0.16f));
        var art = PathPrefabs.Picture(node, "Art", PathArtNames.Coin, new Vector2(0f, 0.08f), new Vector2(0.56f, 0.56f), new Vector2(0.5f, 0f)).Node;
        art.AddComponent<PathBobbing>();
        // The same pill as every other item's number, so a bare amount reads on any grass.
        var label = PathPrefabs.ItemLabel(node, it.Type, 0.92f);
        var trigger = node.AddComponent<Trigger2D>();
        trigger.Radius = PathRules.ItemRadius;
        // The label is assigned before SetupData is called, so the component already holds it when
        // type and number arrive.
        node.AddComponent<ItemMultiScore>().bubbleScoreTxt = label;
        node.GetComponent<ItemMultiScore>()!.SetupData(it.Type, it.Number);
    }

    private static void BuildTower(Node parent, PathTowerData t)
    {
        var node = parent.CreateChild("TowerDefense", new Vector2(t.X, t.Y));
        // The picture is sized by diameter and the trigger below by radius, so the drawn circle
        // and the trigger agree: a range of 1.6 gives a picture 3.2 across. Change both together.
        var range = PathPrefabs.Picture(node, "AroundCheck", PathArtNames.TowerRange, Vector2.Zero, new Vector2(t.Range * 2f, t.Range * 2f));
        range.Color = TowerDefense.IdleTint;
        PathPrefabs.Picture(node, "Shadow", PathArtNames.Shadow, new Vector2(0f, 0.02f), new Vector2(0.95f, 0.3f));
        PathPrefabs.Picture(node, "Body", PathArtNames.TowerBody, Vector2.Zero, new Vector2(1.0f, 1.6f), new Vector2(0.5f, 0.06f));
        var ball = node.CreateChild("Ball", new Vector2(0f, 1.2f));
        var bubble = node.CreateChild("Damage", new Vector2(0f, 1.85f));
        bubble.OverrideSorting = true;
        bubble.SortingOrder = 4;
        PathPrefabs.Picture(bubble, "Pill", PathArtNames.ItemBubble, Vector2.Zero, new Vector2(0.86f, 0.44f));
        PathPrefabs.Text(bubble, "Label", "-" + PathBus.Dec(t.Number), new Vector2(0f, 0.02f), new Vector2(0.78f, 0.4f), 0.34f, PathPrefabs.Minus, 0.05f);
        var trigger = node.AddComponent<Trigger2D>();
        trigger.Radius = t.Range;
        var tower = node.AddComponent<TowerDefense>();
        tower.number = t.Number;
        tower.aroundCheck = range;
        tower.ball = ball;
        tower.trigger = trigger;
    }
}

/// <summary>Draws lower figures in front of higher ones (their feet nearer the viewer).</summary>
public sealed class PathDepthSort : Component
{
    /// <summary>
    /// An insertion sort into falling Y. Heights 1, 3, 2 become 3, 1, 2 and then 3, 2, 1, which
    /// puts the lowest figure last and so in front. The strict comparison leaves figures of equal
    /// height in their order, so they do not flicker, and an already sorted list causes no moves.
    /// </summary>
    protected override void LateUpdate(float deltaTime)
    {
        var children = Node.Children;
        for (var i = 1; i < children.Count; i++)
        {
            var n = children[i];
            var j = i;
            while (j > 0 && children[j - 1].Position.Y < n.Position.Y)
                j--;
            if (j != i)
                n.SetSiblingIndex(j);
        }
    }
}
