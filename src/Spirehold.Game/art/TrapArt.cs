/*
 * Draws the traps as vector sprites and animates them in one skeleton. Register stores the sprites
 * under names made by S, and the per-trap methods attach them by those names, so a renamed part
 * must change in both places. Skeleton gives each trap in All its bones and slots, then calls one
 * method per trap to add attachments, a standing animation and a springing one. Show turns parts
 * on at time 0, and FadeOut ends the springing animation, except for the bomb, which bursts. The
 * constant n in each method must equal the name from ArtNames.TrapAnim.
 */
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>
/// The animated traps of the subtracting, dividing and poisoning items, all in one skeleton: each
/// stands with its "name2" animation and springs with "name". The root is the floor.
/// </summary>
internal static class TrapArt
{
    /// <summary>
    /// The item types and looks that have a trap. Each pair needs a non-null ArtNames.TrapAnim name
    /// and a matching method called from Skeleton; a new pair without one would get bones and slots
    /// but no animation.
    /// </summary>
    private static readonly (ItemType Type, int Look)[] All =
    [
        (ItemType.Sub, 0), (ItemType.Sub, 1), (ItemType.Sub, 2),
        (ItemType.Divide, 0), (ItemType.Divide, 1), (ItemType.Divide, 2),
        (ItemType.DoT, 0), (ItemType.DoT, 1),
    ];

    /// <summary>
    /// Builds a sprite name: S("boom", "fx") gives "trap/boom/fx". Register and the attachments
    /// both go through it, which keeps the two in step.
    /// </summary>
    private static string S(string trap, string part) => "trap/" + trap + "/" + part;

    private static readonly Color Iron = Color.FromHex("#6F6C86");
    private static readonly Color Poison = Color.FromHex("#7CE04A");

    public static void Register(SpriteRegistry r)
    {
        // Traps are scaled with the rooms they sit in, and burst larger when they go off.
        using var shown = r.ShownUpTo(2f);
        // boom: a round bomb with a lit fuse.
        r.Register(S("boom", "base"), 64, 64, c =>
        {
            Blob(c, VectorPath.Circle(30, 36, 24), Color.FromHex("#34304A"), 3f, 0.3f, V(3, -4));
            Gloss(c, 22, 27, 7, 5, 0.7f);
            Round(c, 24, 8, 14, 10, 3, Iron, 2.6f);
            c.Stroke(new VectorPath().MoveTo(31, 9).CubicTo(34, 2, 44, 2, 48, 6), 3f, Color.FromHex("#C9A07A"));
            c.Outlined(Kit.Sparkle(50, 6, 6), Pal.Yellow, 1.4f);
        });
        // The burst has its own larger canvas, because Boom swaps it in for the bomb instead of
        // drawing it over the same area.
        r.Register(S("boom", "fx"), 110, 100, c =>
        {
            c.Outlined(VectorPath.Star(55, 50, 50, 26, 10), Pal.Orange, 3f);
            c.Fill(VectorPath.Star(55, 50, 34, 18, 10, 18), Pal.Yellow);
            c.FillCircle(55, 50, 14, Pal.White);
        });

        // cot gai: a spiked wooden post.
        r.Register(S("cot gai", "base"), 50, 110, c =>
        {
            Round(c, 14, 8, 22, 98, 6, Color.FromHex("#9A6A3A"), 3f);
            for (var i = 0; i < 4; i++)
                c.Line(16, 24 + (i * 22), 34, 24 + (i * 22), 2f, Pal.Shade(Color.FromHex("#9A6A3A"), 0.35f));
            Round(c, 8, 100, 34, 9, 3, Iron, 2.6f);
        });
        // Five spikes a side, in steps of 20, with the right row 6 lower so the two are staggered.
        // The last right spike starts at y 94 and ends at 94 + 16 = 110, just at the canvas edge,
        // so another step or a longer spike would be cut off.
        r.Register(S("cot gai", "spikes"), 66, 110, c =>
        {
            for (var i = 0; i < 5; i++)
            {
                var y = 14 + (i * 20f);
                Poly(c, Pal.Steel, 2f, V(24, y), V(6, y + 5), V(24, y + 10));
                Poly(c, Pal.Steel, 2f, V(42, y + 6), V(60, y + 11), V(42, y + 16));
            }

            Poly(c, Pal.Steel, 2f, V(25, 10), V(33, 0), V(41, 10));
        });

        // cua: a spinning saw blade on a stand.
        r.Register(S("cua", "base"), 70, 30, c =>
        {
            Round(c, 6, 12, 58, 14, 4, Iron, 3f);
            Round(c, 30, 2, 10, 16, 2, Iron, 2.4f);
        });
        r.Register(S("cua", "blade"), 68, 68, c =>
        {
            c.Outlined(VectorPath.Star(34, 34, 32, 25, 14), Pal.Steel, 3f);
            c.StrokeCircle(34, 34, 19, 2f, Pal.SteelDark);
            c.Outlined(VectorPath.Circle(34, 34, 7), Pal.Red, 2.4f);
            Gloss(c, 24, 22, 8, 4, 0.6f);
        });

        // day gai: a thorny vine rising from a pot.
        r.Register(S("day gai", "base"), 54, 30, c =>
        {
            var pot = new VectorPath().MoveTo(6, 4).LineTo(48, 4).LineTo(42, 28).LineTo(12, 28).Close();
            Blob(c, pot, Color.FromHex("#C0603A"), 3f, 0.28f, V(2, -3));
            Round(c, 3, 2, 48, 8, 3, Color.FromHex("#D8744A"), 2.6f);
        });
        r.Register(S("day gai", "vine"), 56, 90, c =>
        {
            // One path is stroked twice, 11 wide in ink and then 6 wide in green, which leaves an
            // ink rim of 2.5 on both sides. Swapping the strokes would bury the green.
            var vine = new VectorPath().MoveTo(28, 88).CubicTo(10, 70, 44, 52, 26, 34).CubicTo(14, 22, 34, 10, 30, 4);
            c.Stroke(vine, 11f, Pal.Ink);
            c.Stroke(vine, 6f, Color.FromHex("#3F8F3A"));
            // Each entry is a thorn's root and its direction, -1 for left and 1 for right. The tip
            // lies 11 units out: (20, 72, -1) points to x = 9.
            foreach (var (x, y, d) in new[] { (20f, 72f, -1f), (36f, 58f, 1f), (22f, 40f, -1f), (34f, 24f, 1f), (28f, 10f, -1f) })
                Poly(c, Color.FromHex("#E8E0C8"), 1.6f, V(x, y - 3), V(x + (d * 11), y), V(x, y + 3));
            Blob(c, VectorPath.Ellipse(40, 46, 7, 4), Color.FromHex("#5BBF4A"), 2f);
            Blob(c, VectorPath.Ellipse(15, 28, 7, 4), Color.FromHex("#5BBF4A"), 2f);
        });

        // bay cap: a steel bear trap with open jaws.
        r.Register(S("bay cap", "base"), 78, 22, c =>
        {
            Round(c, 6, 8, 66, 12, 5, Iron, 3f);
            c.Outlined(VectorPath.Circle(39, 12, 6), Pal.Steel, 2.2f);
        });
        r.Register(S("bay cap", "jaw"), 40, 30, c =>
        {
            // A single jaw half with its teeth along the top edge. BearTrap uses it for both sides
            // and mirrors the left one, so a change here shows on both.
            var jaw = new VectorPath().MoveTo(38, 28).LineTo(4, 28).CubicTo(2, 16, 6, 6, 12, 3).LineTo(15, 10).LineTo(19, 3).LineTo(23, 10).LineTo(27, 3).LineTo(31, 10).LineTo(35, 3).LineTo(38, 10).Close();
            Blob(c, jaw, Pal.Steel, 2.6f, 0.3f, V(2, -2));
        });

        // bay chong: sharpened stakes in a pit.
        r.Register(S("bay chong", "base"), 84, 26, c =>
        {
            Blob(c, VectorPath.Ellipse(42, 14, 40, 10), Color.FromHex("#6B4A30"), 3f, 0.3f, V(0, -3));
            c.FillEllipse(42, 12, 32, 6, Color.FromHex("#3A281C"));
        });
        r.Register(S("bay chong", "stakes"), 76, 60, c =>
        {
            // Pairs of centre x and height, measured up from the canvas bottom at 60: the stake
            // (24, 54) has its tip at y = 6. The red point covers the top 6 units.
            foreach (var (x, h) in new[] { (10f, 40f), (24f, 54f), (38f, 46f), (52f, 56f), (66f, 42f) })
            {
                var p = new VectorPath().MoveTo(x - 6, 60).LineTo(x, 60 - h).LineTo(x + 6, 60).Close();
                Blob(c, p, Color.FromHex("#D9B27A"), 2.4f, 0.3f, V(2, 0));
                c.FillPolygon([V(x, 60 - h), V(x - 2, 66 - h), V(x + 2, 66 - h)], Pal.Red);
            }
        });

        // thuoc doc: a bubbling cauldron of poison.
        r.Register(S("thuoc doc", "base"), 76, 60, c =>
        {
            var pot = new VectorPath().MoveTo(8, 16).CubicTo(4, 50, 72, 50, 68, 16).Close();
            Blob(c, pot, Color.FromHex("#3B3550"), 3f, 0.3f, V(3, -4));
            Round(c, 4, 10, 68, 12, 5, Color.FromHex("#4E4866"), 3f);
            c.FillEllipse(38, 13, 28, 4, Poison);
            c.Line(20, 50, 14, 58, 4f, Pal.Ink);
            c.Line(56, 50, 62, 58, 4f, Pal.Ink);
            c.Outlined(VectorPath.Ellipse(38, 32, 9, 8), Pal.White, 2f);
            c.FillCircle(35, 31, 2.2f, Pal.Ink);
            c.FillCircle(41, 31, 2.2f, Pal.Ink);
        });
        r.Register(S("thuoc doc", "bubbles"), 60, 50, c =>
        {
            // The highlight is derived from the bubble's radius so it keeps its place at any size:
            // a radius of 10 puts it 3.5 up and 3.5 left of the centre.
            foreach (var (x, y, rr) in new[] { (20f, 36f, 8f), (36f, 24f, 10f), (46f, 40f, 6f), (28f, 10f, 5f) })
            {
                c.Outlined(VectorPath.Circle(x, y, rr), Poison, 2f);
                Gloss(c, x - (rr * 0.35f), y - (rr * 0.35f), rr * 0.3f, rr * 0.25f, 0.8f);
            }
        });
        r.Register(S("thuoc doc", "cloud"), 110, 90, c =>
        {
            // The four puffs are joined into one path so that the cloud is filled and outlined in
            // a single call. The white eyes and their pupils follow, as they must lie on top.
            var p = new VectorPath();
            p.Append(VectorPath.Circle(34, 54, 24)).Append(VectorPath.Circle(58, 36, 28)).Append(VectorPath.Circle(80, 56, 22)).Append(VectorPath.Circle(56, 64, 20));
            c.Outlined(p, Poison.WithAlpha(0.9f), 3f, Color.FromHex("#3C7A2A"));
            c.Outlined(VectorPath.Ellipse(50, 48, 7, 8), Pal.White, 1.6f);
            c.Outlined(VectorPath.Ellipse(66, 48, 7, 8), Pal.White, 1.6f);
            c.FillCircle(50, 49, 3, Pal.Ink);
            c.FillCircle(66, 49, 3, Pal.Ink);
        });

        // lua: fire in an iron brazier.
        r.Register(S("lua", "base"), 70, 40, c =>
        {
            var bowl = new VectorPath().MoveTo(4, 6).LineTo(66, 6).CubicTo(62, 26, 8, 26, 4, 6).Close();
            Blob(c, bowl, Iron, 3f, 0.3f, V(2, -3));
            c.Line(24, 22, 18, 38, 4.5f, Pal.Ink);
            c.Line(46, 22, 52, 38, 4.5f, Pal.Ink);
        });
        r.Register(S("lua", "flame"), 64, 80, c =>
        {
            // Three nested flames, painted from the outside in. Their tops step down from y 2 to
            // 20 to 42, while the bottoms stay close together at 78, 74 and 70, so the colours
            // gather at the foot of the fire.
            var outer = Smooth(V(32, 2), V(46, 24), V(58, 46), V(52, 72), V(32, 78), V(12, 72), V(6, 46), V(20, 30), V(26, 36));
            c.Outlined(outer, Pal.Red, 3f);
            c.Fill(Smooth(V(32, 20), V(44, 44), V(44, 66), V(32, 74), V(20, 66), V(22, 44)), Pal.Orange);
            c.Fill(Smooth(V(32, 42), V(38, 58), V(32, 70), V(26, 58)), Pal.Yellow);
        });
    }

    private static readonly string[] SlotParts = ["back", "base", "front", "fx"];

    /// <summary>
    /// Puts all the traps into one skeleton. The bones and slots must exist before the per-trap
    /// methods run, since those attach sprites to the slots and key the bones by name.
    /// </summary>
    public static SkeletonData Skeleton()
    {
        var b = new SkeletonBuilder(ArtNames.TrapSkeleton);
        b.Bone("root");
        foreach (var (type, look) in All)
        {
            // TrapAnim can return null, so the ! relies on All listing just the pairs that have a
            // name.
            var n = ArtNames.TrapAnim(type, look)!;
            // The trap's own bone carries everything. "part" and "fx" hang from it, so the moving
            // piece and the burst can be animated apart from the base, yet a key on the parent
            // moves all three.
            b.Bone(n, "root");
            b.Bone(n + " part", n);
            b.Bone(n + " fx", n);
            b.Slot(n + " back", n + " part");
            b.Slot(n + " base", n);
            b.Slot(n + " front", n + " part");
            b.Slot(n + " fx", n + " fx");
        }

        Boom(b);
        SpikePost(b);
        Saw(b);
        Vine(b);
        BearTrap(b);
        Stakes(b);
        PoisonPot(b);
        Fire(b);
        return b.Build();
    }

    /// <summary>
    /// Keys each listed slot's attachment at time 0, adding the trap's name to the short slot name:
    /// n "cua" and slot "spin" address "cua spin". A null attachment empties the slot.
    /// </summary>
    private static void Show(SkeletonBuilder.AnimationBuilder a, string n, params (string Slot, string? Attachment)[] parts)
    {
        foreach (var (slot, att) in parts)
            a.Attachment(n + " " + slot, 0, att);
    }

    /// <summary>
    /// The bomb swells and shakes, then is swapped for the burst. Its sprite is 64 high and offset
    /// by 32, half of that, so it stands on the floor.
    /// </summary>
    private static void Boom(SkeletonBuilder b)
    {
        const string n = "boom";
        b.Attach(n + " base", "base", S(n, "base"), 64, 64, 0, 32);
        b.Attach(n + " fx", "fx", S(n, "fx"), 110, 100, 0, 36);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.6f);
        Show(stand, n, ("base", "base"));
        stand.Scale(n, 0, 1f, 1f).Scale(n, 0.15f, 1.06f, 0.94f).Scale(n, 0.3f, 0.97f, 1.04f).Scale(n, 0.45f, 1.02f, 0.98f).Scale(n, 0.6f, 1f, 1f);
        var go = b.Animation(n, 0.7f);
        Show(go, n, ("base", "base"));
        // The fuse phase: the bomb grows to 1.25 over 0.25 s while it tilts 6 degrees to and fro
        // every 0.05 s. It is level again at 0.25, just before the swap.
        go.Scale(n, 0, 1f, 1f).Scale(n, 0.25f, 1.25f, 1.25f, KeyCurve.Eased(Ease.InQuad)).Rotate(n, 0.05f, 6).Rotate(n, 0.1f, -6).Rotate(n, 0.15f, 6).Rotate(n, 0.2f, -6).Rotate(n, 0.25f, 0);
        go.Color(n + " base", 0.1f, Color.White).Color(n + " base", 0.25f, Color.FromHex("#FF8080"));
        // The bomb vanishes and the burst appears at the same moment, 0.28, so there is no gap and
        // no overlap. The burst starts at 0.3 of its size and overshoots through OutBack.
        go.Attachment(n + " base", 0.28f, null).Attachment(n + " fx", 0.28f, "fx").Scale(n + " fx", 0.28f, 0.3f).Scale(n + " fx", 0.45f, 1.3f, KeyCurve.Eased(Ease.OutBack)).Scale(n + " fx", 0.7f, 1.5f);
        go.Alpha(n + " fx", 0.28f, 1f).Alpha(n + " fx", 0.7f, 0f);
    }

    /// <summary>
    /// Both sprites are shown at about 0.84 of their drawn size (56 of 66 and 42 of 50 wide, 92 of
    /// 110 high), which keeps the spikes lined up with the post.
    /// </summary>
    private static void SpikePost(SkeletonBuilder b)
    {
        const string n = "cot gai";
        b.Attach(n + " back", "spikes", S(n, "spikes"), 56, 92, 0, 47);
        b.Attach(n + " base", "base", S(n, "base"), 42, 92, 0, 46);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.5f);
        Show(stand, n, ("back", "spikes"), ("base", "base"));
        stand.Scale(n + " part", 0, 0.8f, 1f).Scale(n + " part", 0.5f, 0.85f, 1f);
        var go = b.Animation(n, 0.6f);
        Show(go, n, ("back", "spikes"), ("base", "base"));
        // Starts at 0.85, where the standing animation ends, so the switch doesn't jump.
        // Stretching the spikes sideways to 1.35 pushes them out from behind the post.
        go.Scale(n + " part", 0, 0.85f, 1f).Scale(n + " part", 0.12f, 1.35f, 1.05f, KeyCurve.Eased(Ease.OutBack)).Scale(n + " part", 0.45f, 1.3f, 1f).Scale(n + " part", 0.6f, 1f, 1f);
        go.Translate(n, 0.1f, -3, 0).Translate(n, 0.15f, 3, 0).Translate(n, 0.2f, -2, 0).Translate(n, 0.25f, 0, 0);
        FadeOut(go, n, 0.45f, 0.6f, "back", "base");
    }

    /// <summary>
    /// The blade gets its own bone and slot because it has to turn around its centre, 37 above the
    /// floor. The bone hangs from "part", so the lunge carries the spinning blade while the stand
    /// stays put.
    /// </summary>
    private static void Saw(SkeletonBuilder b)
    {
        const string n = "cua";
        b.Bone(n + " blade", n + " part", y: 37);
        b.Slot(n + " spin", n + " blade");
        b.Attach(n + " spin", "blade", S(n, "blade"), 54, 54);
        b.Attach(n + " base", "base", S(n, "base"), 70, 30, 0, 13);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.8f);
        Show(stand, n, ("spin", "blade"), ("base", "base"));
        Spin(stand, n + " blade", 0.8f, -90f);
        var go = b.Animation(n, 0.7f);
        Show(go, n, ("spin", "blade"), ("base", "base"));
        go.Translate(n + " part", 0, 0, 0).Translate(n + " part", 0.1f, -8, 6).Translate(n + " part", 0.5f, -8, 6).Translate(n + " part", 0.6f, 0, 0);
        FadeOut(go, n, 0.5f, 0.7f, "spin", "base");
        Spin(go, n + " blade", 0.7f, -1080f);
    }

    /// <summary>
    /// Lays 13 evenly spaced linear keys, both ends included, instead of one start and one end key.
    /// The attack's -1080 degrees, three full turns, become steps of -90, so no pair of
    /// neighbouring keys is half a turn or more apart.
    /// </summary>
    private static void Spin(SkeletonBuilder.AnimationBuilder a, string bone, float duration, float degrees)
    {
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
            a.Rotate(bone, duration * i / steps, degrees * i / steps, KeyCurve.Linear);
    }

    /// <summary>
    /// The vine is 71 high and centred at 50, so its foot is at 14.5, inside the 30-high pot. It
    /// turns around the "part" bone at floor level.
    /// </summary>
    private static void Vine(SkeletonBuilder b)
    {
        const string n = "day gai";
        b.Attach(n + " back", "vine", S(n, "vine"), 44, 71, 0, 50);
        b.Attach(n + " base", "base", S(n, "base"), 54, 30, 0, 15);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.8f);
        Show(stand, n, ("back", "vine"), ("base", "base"));
        stand.Rotate(n + " part", 0, -4).Rotate(n + " part", 0.4f, 4).Rotate(n + " part", 0.8f, -2);
        var go = b.Animation(n, 0.7f);
        Show(go, n, ("back", "vine"), ("base", "base"));
        // Leans 22 degrees one way as a wind-up, then whips through 57 degrees to -35 by 0.3 s,
        // when the scale keys below also peak, so the lash reaches furthest as it strikes.
        go.Rotate(n + " part", 0, 0).Rotate(n + " part", 0.12f, 22, KeyCurve.Eased(Ease.OutQuad)).Rotate(n + " part", 0.3f, -35, KeyCurve.Eased(Ease.OutBack)).Rotate(n + " part", 0.5f, -25).Rotate(n + " part", 0.7f, 0);
        go.Scale(n + " part", 0.12f, 1f, 1f).Scale(n + " part", 0.3f, 1.1f, 1.15f).Scale(n + " part", 0.7f, 1f, 1f);
        FadeOut(go, n, 0.5f, 0.7f, "back", "base");
    }

    /// <summary>
    /// The jaws turn on two hinge bones, 2 units either side of the middle and 12 up. One sprite
    /// serves both: offsets of -20 and 20, half its width, put its edge on the hinge, and a
    /// horizontal scale of -1 mirrors the left one.
    /// </summary>
    private static void BearTrap(SkeletonBuilder b)
    {
        const string n = "bay cap";
        b.Bone(n + " jawL", n, x: -2, y: 12);
        b.Bone(n + " jawR", n, x: 2, y: 12);
        b.Slot(n + " jawL", n + " jawL");
        b.Slot(n + " jawR", n + " jawR");
        b.Attach(n + " jawL", "jaw", S(n, "jaw"), 40, 30, -20, 2, 0, -1f, 1f);
        b.Attach(n + " jawR", "jaw", S(n, "jaw"), 40, 30, 20, 2);
        b.Attach(n + " base", "base", S(n, "base"), 78, 22, 0, 11);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.4f);
        Show(stand, n, ("base", "base"));
        stand.Attachment(n + " jawL", 0, "jaw").Attachment(n + " jawR", 0, "jaw");
        stand.Rotate(n + " jawL", 0, -8).Rotate(n + " jawR", 0, 8).Rotate(n + " jawL", 0.4f, -10).Rotate(n + " jawR", 0.4f, 10);
        var go = b.Animation(n, 0.6f);
        Show(go, n, ("base", "base"));
        go.Attachment(n + " jawL", 0, "jaw").Attachment(n + " jawR", 0, "jaw");
        // The jaws begin at 10 degrees, where standing leaves them, and shut within 0.1 s. They
        // take opposite signs, so at 88 degrees both stand nearly upright and face each other.
        go.Rotate(n + " jawL", 0, -10).Rotate(n + " jawL", 0.1f, -88, KeyCurve.Eased(Ease.InQuad)).Rotate(n + " jawL", 0.6f, -88);
        go.Rotate(n + " jawR", 0, 10).Rotate(n + " jawR", 0.1f, 88, KeyCurve.Eased(Ease.InQuad)).Rotate(n + " jawR", 0.6f, 88);
        go.Translate(n, 0.1f, 0, 6).Translate(n, 0.2f, 0, 0);
        FadeOut(go, n, 0.4f, 0.6f, "base", "jawL", "jawR");
    }

    /// <summary>
    /// The stakes are 60 high and offset by 30, so their feet sit on the bone and a vertical scale
    /// makes them grow out of the ground. They rest at about 0.7 of their height and shoot up to
    /// 1.35.
    /// </summary>
    private static void Stakes(SkeletonBuilder b)
    {
        const string n = "bay chong";
        b.Attach(n + " back", "stakes", S(n, "stakes"), 76, 60, 0, 30);
        b.Attach(n + " base", "base", S(n, "base"), 84, 26, 0, 8);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.4f);
        Show(stand, n, ("back", "stakes"), ("base", "base"));
        stand.Scale(n + " part", 0, 1f, 0.7f).Scale(n + " part", 0.4f, 1f, 0.72f);
        var go = b.Animation(n, 0.6f);
        Show(go, n, ("back", "stakes"), ("base", "base"));
        go.Scale(n + " part", 0, 1f, 0.72f).Scale(n + " part", 0.12f, 1.05f, 1.35f, KeyCurve.Eased(Ease.OutBack)).Scale(n + " part", 0.45f, 1f, 1.3f).Scale(n + " part", 0.6f, 1f, 0.6f);
        FadeOut(go, n, 0.45f, 0.6f, "back", "base");
    }

    /// <summary>
    /// The scale keys on the trap's own bone squash the pot and the bubbles together. The cloud
    /// appears at 0.25 s, then drifts, grows and fades over the rest of the 0.8 s, while the pot
    /// begins to fade at 0.5.
    /// </summary>
    private static void PoisonPot(SkeletonBuilder b)
    {
        const string n = "thuoc doc";
        b.Attach(n + " base", "base", S(n, "base"), 76, 60, 0, 30);
        b.Attach(n + " front", "bubbles", S(n, "bubbles"), 48, 40, 0, 54);
        b.Attach(n + " fx", "cloud", S(n, "cloud"), 110, 90, 0, 60);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.8f);
        Show(stand, n, ("base", "base"), ("front", "bubbles"));
        stand.Translate(n + " part", 0, 0, -6).Translate(n + " part", 0.8f, 0, 0).Alpha(n + " front", 0, 0.4f).Alpha(n + " front", 0.4f, 1f).Alpha(n + " front", 0.8f, 1f);
        var go = b.Animation(n, 0.8f);
        Show(go, n, ("base", "base"), ("front", "bubbles"));
        go.Scale(n, 0, 1f, 1f).Scale(n, 0.15f, 1.1f, 0.9f).Scale(n, 0.3f, 0.95f, 1.08f).Scale(n, 0.45f, 1f, 1f);
        go.Attachment(n + " fx", 0.25f, "cloud").Translate(n + " fx", 0.25f, 0, 0).Translate(n + " fx", 0.8f, -24, 20).Scale(n + " fx", 0.25f, 0.3f).Scale(n + " fx", 0.45f, 1.1f, KeyCurve.Eased(Ease.OutBack)).Scale(n + " fx", 0.8f, 1.3f);
        go.Alpha(n + " fx", 0.25f, 1f).Alpha(n + " fx", 0.8f, 0f);
        FadeOut(go, n, 0.5f, 0.8f, "base", "front");
    }

    /// <summary>
    /// The flame is 60 high and centred at 52, so it starts at 22, within the brazier. It flickers
    /// through small scale keys, flares to 1.7 times its height, and shrinks to 0.4 as it fades.
    /// </summary>
    private static void Fire(SkeletonBuilder b)
    {
        const string n = "lua";
        b.Attach(n + " base", "base", S(n, "base"), 70, 40, 0, 18);
        b.Attach(n + " back", "flame", S(n, "flame"), 48, 60, 0, 52);
        var stand = b.Animation(n + ArtNames.TrapStandingSuffix, 0.6f);
        Show(stand, n, ("back", "flame"), ("base", "base"));
        stand.Scale(n + " part", 0, 0.9f, 0.9f).Scale(n + " part", 0.15f, 1f, 1.08f).Scale(n + " part", 0.3f, 0.94f, 0.92f).Scale(n + " part", 0.45f, 1f, 1.05f).Scale(n + " part", 0.6f, 0.95f, 0.95f);
        var go = b.Animation(n, 0.7f);
        Show(go, n, ("back", "flame"), ("base", "base"));
        go.Scale(n + " part", 0, 0.95f, 0.95f).Scale(n + " part", 0.15f, 1.3f, 1.7f, KeyCurve.Eased(Ease.OutBack)).Scale(n + " part", 0.4f, 1.2f, 1.5f).Scale(n + " part", 0.7f, 0.4f, 0.4f);
        go.Translate(n + " part", 0.15f, -6, 0).Translate(n + " part", 0.4f, -10, 0);
        FadeOut(go, n, 0.45f, 0.7f, "back", "base");
    }

    /// <summary>
    /// Keys full alpha at from and zero at to for each short slot name, so from must come before
    /// to. The callers pass the animation's length as to, which leaves nothing showing at its end.
    /// </summary>
    private static void FadeOut(SkeletonBuilder.AnimationBuilder a, string n, float from, float to, params string[] slots)
    {
        foreach (var s in slots)
            a.Alpha(n + " " + s, from, 1f).Alpha(n + " " + s, to, 0f);
    }
}
