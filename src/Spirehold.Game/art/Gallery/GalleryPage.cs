/*
 * Builds the gallery's node tree in one pass: a background, a masked scroll view holding a column
 * of section panels, and a header sorted above them. Each section method asks the shared
 * PageBuilder for a panel, which moves its cursor down, and then fills the returned node. Finish
 * must follow the last section, because it sets the content height the scroll view works with. The
 * sprite and skeleton sections read the engine's registries during the build, so anything
 * registered afterwards is not listed. Once built, the page moves through tweens and two per-frame
 * components, FillLoop and AnimationCycler.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// A scrollable page showing every kind of widget working, running tweens, and every registered
/// sprite (and skeleton), so new art shows up here by itself. Opened with <c>--scene Gallery</c>;
/// <c>--level N</c> opens it scrolled to section N.
/// </summary>
public static class GalleryPage
{
    private const float PageWidth = 720f;
    private const float HeaderHeight = 150f;
    private const float SectionWidth = 680f;
    private const float Gap = 26f;

    /// <summary>
    /// Entry n is "n%" for 0 to 100. FillLoop indexes this every frame instead of building a new
    /// string each time.
    /// </summary>
    internal static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

    private static readonly Color Ink = UiPalette.TextDark;

    /// <summary>
    /// Needs a current engine, since Engine.Current is used without a null check. The header comes
    /// last because its back button writes to the status label that BuildButtons returns.
    /// </summary>
    public static void Build(Scene scene, GameOptions options)
    {
        var engine = Engine.Current!;
        var root = scene.Root;
        var bg = root.CreateChild("Background", Vector2.Zero, Engine.VirtualScreen).AddComponent<Image>();
        bg.Sprite = UiSprites.Background;
        bg.RaycastTarget = false;

        // The scrolling page under the header.
        var viewHeight = Engine.VirtualScreen.Y - HeaderHeight;
        // Moving the centre down by half the header height puts the view's top edge exactly at the
        // header's bottom edge, while its own bottom edge stays on the screen's.
        var view = root.CreateChild("Scroll", new Vector2(0f, -HeaderHeight / 2f), new Vector2(PageWidth, viewHeight));
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        // The height of 100 lasts only until page.Finish sets the real one.
        var content = view.CreateChild("Content", Vector2.Zero, new Vector2(PageWidth, 100f));
        scroll.Content = content;

        var page = new PageBuilder(content);
        // The order of these calls is the order on the page and also the section number taken by
        // the level option: 1 is Buttons, 4 is Fills, 10 is Skeletons. Inserting a section
        // renumbers those after it.
        var status = BuildButtons(page);
        BuildImages(page);
        BuildLabels(page);
        BuildFills(page);
        BuildPanels(page);
        BuildLayouts(page);
        BuildFadesAndSorting(page);
        BuildTweens(page);
        BuildSprites(page, engine);
        BuildSkeletons(page, engine);
        // The content size has to be final before the scroll view places it.
        page.Finish();
        scroll.PlaceContent();
        // Levels count from 1; a missing or out-of-range level leaves the page at its top. Level 2
        // reads a section top of 24 + 420 + 26 = 470 and scrolls to 460, leaving a 10 unit margin
        // above the panel.
        if (options.Level is int section && section >= 1 && section <= page.SectionTops.Count)
            scroll.Offset = page.SectionTops[section - 1] - 10f;

        BuildHeader(root, scene, engine, status);
    }

    private static void BuildHeader(Node root, Scene scene, Engine engine, Label status)
    {
        var header = root.CreateChild("Header", new Vector2(0f, (Engine.VirtualScreen.Y - HeaderHeight) / 2f), new Vector2(PageWidth, HeaderHeight));
        // Above everything the page sorts to its own layers.
        header.OverrideSorting = true;
        // Must stay above any sorting order used inside the page; the highest there is 5, on the
        // first card of the sorting section.
        header.SortingOrder = 100;
        var bar = header.AddComponent<Image>();
        bar.Sprite = UiSprites.Header;
        var ribbon = UiKit.Panel(header, "Ribbon", new Vector2(0f, -4f), new Vector2(440f, 96f), UiSprites.Ribbon);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, "GALLERY", new Vector2(0f, 8f), new Vector2(300f, 60f), 46f);

        var back = UiKit.RoundButton(header, UiSprites.IconBack, new Vector2(-298f, -6f), 92f);
        back.OnClick += () =>
        {
            // Looks the scene up before loading, so the gallery also works where no home scene is
            // registered. The message then appears in the Buttons section, which may be scrolled
            // out of view.
            if (engine.Scenes.Has("HomeScene"))
                engine.Scenes.LoadAsync("HomeScene");
            else
                status.Text = "No home scene yet";
        };
        var coins = UiKit.Counter(header, UiSprites.IconCoin, "12.345", new Vector2(266f, 0f), new Vector2(160f, 56f));
        coins.Node.Name = "Coins";
        _ = scene;
    }

    // ---- sections ----

    private static Label BuildButtons(PageBuilder page)
    {
        var s = page.Section("Buttons", "Tap them: pressed look while held, grey when locked", 420f);
        var status = UiKit.Text(s, "Taps: 0", new Vector2(0f, -372f), new Vector2(600f, 40f), 28f, Ink, name: "Status");
        // Anchored to the panel's top centre, so offsets count down from its top edge: y -372 lies
        // 48 above the bottom of this 420 high section. The other sections position their direct
        // children the same way.
        status.Node.Anchor = new Vector2(0.5f, 1f);
        // Captured by Tap and so shared by all the handlers below; it lives as long as they do.
        var taps = 0;
        void Tap(string what)
        {
            taps++;
            status.Text = $"Taps: {taps} — last: {what}";
        }

        string[] colours = ["green", "orange", "red", "blue", "purple"];
        string[] captions = ["PLAY", "SHOP", "QUIT", "MORE", "SKINS"];
        string?[] icons = [UiSprites.IconPlay, UiSprites.IconCoin, null, UiSprites.IconHome, UiSprites.IconStar];
        for (var i = 0; i < 3; i++)
        {
            var b = UiKit.Button(s, captions[i], colours[i], new Vector2(-210f + (i * 210f), -160f), new Vector2(196f, 100f), icons[i]);
            b.Node.Anchor = new Vector2(0.5f, 1f);
            // Copied per iteration because the lambda would otherwise capture the loop variable
            // itself. By the time of a tap i is 3, and all three buttons would report "MORE".
            var what = captions[i];
            b.OnClick += () => Tap(what);
        }

        var pressed = UiKit.Button(s, "HELD", "blue", new Vector2(-210f, -290f), new Vector2(196f, 100f), UiSprites.IconHome);
        pressed.Node.Anchor = new Vector2(0.5f, 1f);
        // Holds the pressed look without a touch. No click handler is attached, so tapping this
        // button leaves the count alone.
        pressed.Node.GetComponent<ButtonLook>()!.ForcePressed = true;
        var locked = UiKit.Button(s, "LOCKED", "purple", new Vector2(0f, -290f), new Vector2(196f, 100f), UiSprites.IconLock);
        locked.Node.Anchor = new Vector2(0.5f, 1f);
        locked.Interactable = false;
        // A locked button reports taps through this separate event, so they still reach the
        // counter.
        locked.OnClickWhileLocked += () => Tap("locked");
        var round = UiKit.RoundButton(s, UiSprites.IconGear, new Vector2(150f, -290f), 96f);
        round.Node.Anchor = new Vector2(0.5f, 1f);
        round.OnClick += () => Tap("settings");
        var close = UiKit.RoundButton(s, UiSprites.IconClose, new Vector2(260f, -290f), 96f);
        close.Node.Anchor = new Vector2(0.5f, 1f);
        close.Node.GetComponent<Image>()!.Sprite = UiSprites.RoundButton;
        close.OnClick += () => Tap("close");
        return status;
    }

    private static void BuildImages(PageBuilder page)
    {
        var s = page.Section("Images", "Flip, stretch or keep the aspect, rotate, tint; plain colour blocks", 400f);
        string[] captions = ["As drawn", "Flipped", "Stretched", "Kept aspect"];
        var sword = UiKit.Sprite(s, UiSprites.IconSword, new Vector2(-240f, -190f), new Vector2(110f, 110f));
        var flipped = UiKit.Sprite(s, UiSprites.IconSword, new Vector2(-80f, -190f), new Vector2(110f, 110f));
        flipped.FlipX = true;
        var stretched = UiKit.Sprite(s, UiSprites.IconHeart, new Vector2(80f, -190f), new Vector2(140f, 80f), preserveAspect: false);
        var kept = UiKit.Sprite(s, UiSprites.IconHeart, new Vector2(240f, -190f), new Vector2(140f, 80f));
        // The order must match captions, and the sprites' x positions must match the caption
        // formula below: -240, -80, 80, 240.
        Image[] row = [sword, flipped, stretched, kept];
        for (var i = 0; i < row.Length; i++)
        {
            row[i].Node.Anchor = new Vector2(0.5f, 1f);
            var cap = UiKit.Text(s, captions[i], new Vector2(-240f + (i * 160f), -262f), new Vector2(150f, 28f), 20f, Ink);
            cap.Node.Anchor = new Vector2(0.5f, 1f);
        }

        // The same white ring tinted four ways, and a turned, enlarged gear.
        Color[] tints = [Color.White, UiPalette.Gold, Color.FromHex("#6BE04A"), Color.FromHex("#FF5A6E")];
        for (var i = 0; i < tints.Length; i++)
        {
            var ring = UiKit.Sprite(s, UiSprites.Ring, new Vector2(-260f + (i * 74f), -330f), new Vector2(64f, 64f));
            ring.Node.Anchor = new Vector2(0.5f, 1f);
            // White leaves the ring as drawn; the other entries colour the same sprite.
            ring.Color = tints[i];
        }

        var gear = UiKit.Sprite(s, UiSprites.IconGear, new Vector2(60f, -330f), new Vector2(64f, 64f));
        gear.Node.Anchor = new Vector2(0.5f, 1f);
        gear.Node.Rotation = 20f;
        gear.Node.Scale = new Vector2(1.3f, 1.3f);

        // Sprite-less images are plain rectangles: the palette.
        var strip = s.CreateChild("Palette", new Vector2(215f, -330f), new Vector2(190f, 66f));
        strip.Anchor = new Vector2(0.5f, 1f);
        var rim = strip.AddComponent<Image>();
        rim.Color = UiPalette.Outline;
        rim.RaycastTarget = false;
        for (var i = 0; i < 6; i++)
        {
            // Six blocks of 30 span 180 of the strip's 190 width, and 56 of its 66 height, so 5
            // units of the outline colour show on every side. UiPalette.Buttons must hold at least
            // six entries.
            var block = strip.CreateChild("Colour", new Vector2(-75f + (i * 30f), 0f), new Vector2(30f, 56f)).AddComponent<Image>();
            block.Color = UiPalette.Buttons[i].Bottom;
            block.RaycastTarget = false;
        }
    }

    private static void BuildLabels(PageBuilder page)
    {
        var s = page.Section("Labels", "Outlines, drop shadows, alignment and shrink-to-fit", 520f);
        Top(UiKit.Title(s, "SPIREHOLD", new Vector2(0f, -140f), new Vector2(620f, 100f), 88f, UiPalette.Gold));
        Top(UiKit.Title(s, "1.234.567", new Vector2(-150f, -235f), new Vector2(300f, 70f), 56f));
        var power = Top(UiKit.Title(s, "x2 POWER", new Vector2(150f, -235f), new Vector2(300f, 70f), 50f, Color.FromHex("#8BEA5A")));
        power.Node.Rotation = 6f;

        var box = UiKit.Panel(s, "AlignBox", new Vector2(0f, -290f), new Vector2(600f, 160f), UiSprites.Card);
        box.Node.Anchor = new Vector2(0.5f, 1f);
        // With the pivot on the top edge, y -290 is where the box begins, not its centre. Sections
        // use this wherever a panel hangs from a given height.
        box.Node.Pivot = new Vector2(0.5f, 1f);
        box.RaycastTarget = false;
        // All three labels share the same 540 wide box, so only the align setting moves the text
        // sideways.
        UiKit.Text(box.Node, "Left aligned", new Vector2(0f, 45f), new Vector2(540f, 40f), 30f, Ink, align: TextAlign.Left);
        UiKit.Text(box.Node, "Centred", new Vector2(0f, 0f), new Vector2(540f, 40f), 30f, UiPalette.SkyDeep);
        UiKit.Text(box.Node, "Right aligned", new Vector2(0f, -45f), new Vector2(540f, 40f), 30f, Color.FromHex("#E8374B"), align: TextAlign.Right);

        var narrow = UiKit.Panel(s, "Narrow", new Vector2(0f, -470f), new Vector2(300f, 56f), UiSprites.Pill);
        narrow.Node.Anchor = new Vector2(0.5f, 1f);
        narrow.RaycastTarget = false;
        UiKit.Text(narrow.Node, "This long line shrinks to fit its pill", Vector2.Zero, new Vector2(270f, 44f), 32f, UiPalette.TextLight, 2f);
    }

    private static void BuildFills(PageBuilder page)
    {
        var s = page.Section("Fills", "Horizontal, vertical and radial fills, animating", 430f);
        for (var i = 0; i < 2; i++)
        {
            var track = UiKit.Panel(s, "Track", new Vector2(-70f, -150f - (i * 80f)), new Vector2(420f, 48f), UiSprites.BarTrack);
            track.Node.Anchor = new Vector2(0.5f, 1f);
            track.RaycastTarget = false;
            var fill = UiKit.Sprite(track.Node, UiSprites.BarFill, Vector2.Zero, new Vector2(420f, 48f), false, "Fill");
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // The two bars fill from opposite ends: origin 0 for the first and 1 for the second.
            fill.FillOrigin = i;
            var label = UiKit.Text(track.Node, "0%", new Vector2(0f, 2f), new Vector2(200f, 40f), 28f, UiPalette.TextLight, 3f);
            var anim = track.Node.AddComponent<FillLoop>();
            anim.Image = fill;
            anim.Percent = label;
            // Different periods, 3.2 and 4.2 seconds, keep the bars from moving in step.
            anim.Period = 3.2f + i;
            if (i == 1)
                fill.Color = Color.FromHex("#FFD84D");
        }

        // A tube filling upwards.
        var tube = UiKit.Panel(s, "Tube", new Vector2(235f, -120f), new Vector2(56f, 200f), UiSprites.BarTrack);
        tube.Node.Anchor = new Vector2(0.5f, 1f);
        tube.Node.Pivot = new Vector2(0.5f, 1f);
        tube.RaycastTarget = false;
        var liquid = UiKit.Sprite(tube.Node, UiSprites.BarFillVertical, Vector2.Zero, new Vector2(56f, 200f), false, "Liquid");
        liquid.Type = ImageType.Filled;
        liquid.FillMethod = FillMethod.Vertical;
        liquid.Color = Color.FromHex("#6FD3FF");
        // Percent is left null here and on the radial timers, and FillLoop then skips the label.
        var tubeLoop = tube.Node.AddComponent<FillLoop>();
        tubeLoop.Image = liquid;
        tubeLoop.Period = 2.6f;

        // Radial timers around icons, one from each side.
        string[] icons = [UiSprites.IconCoin, UiSprites.IconStar, UiSprites.IconHeart, UiSprites.IconVideo];
        Color[] ringTints = [UiPalette.Gold, Color.FromHex("#6BE04A"), Color.FromHex("#FF5A6E"), Color.FromHex("#A77BFF")];
        for (var i = 0; i < 4; i++)
        {
            var x = -250f + (i * 130f);
            var back = UiKit.Sprite(s, UiSprites.Ring, new Vector2(x, -340f), new Vector2(110f, 110f), name: "RingBack");
            back.Node.Anchor = new Vector2(0.5f, 1f);
            back.Color = UiPalette.Plum.WithAlpha(0.45f);
            // The filled ring lies exactly over the dim one of the same size, so the dim ring
            // shows only where the fill has not reached. The icon is added after both.
            var ring = UiKit.Sprite(back.Node, UiSprites.Ring, Vector2.Zero, new Vector2(110f, 110f), name: "Ring");
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            // Origins 0 to 3 start each sweep from a different side.
            ring.FillOrigin = i;
            ring.Color = ringTints[i];
            UiKit.Sprite(back.Node, icons[i], Vector2.Zero, new Vector2(56f, 56f));
            var loop = back.Node.AddComponent<FillLoop>();
            loop.Image = ring;
            loop.Period = 2f + (i * 0.35f);
        }
    }

    private static void BuildPanels(PageBuilder page)
    {
        var s = page.Section("Panels", "Nine-slice: corners stay crisp at any size", 430f);
        var a = UiKit.Panel(s, "Square", new Vector2(-215f, -150f), new Vector2(190f, 190f), UiSprites.PanelBlue);
        a.Node.Anchor = new Vector2(0.5f, 1f);
        a.Node.Pivot = new Vector2(0.5f, 1f);
        UiKit.Title(a.Node, "BLUE", Vector2.Zero, new Vector2(150f, 50f), 36f);
        var b = UiKit.Panel(s, "Wide", new Vector2(110f, -150f), new Vector2(400f, 110f), UiSprites.Panel);
        b.Node.Anchor = new Vector2(0.5f, 1f);
        b.Node.Pivot = new Vector2(0.5f, 1f);
        UiKit.Text(b.Node, "A wide cream panel", Vector2.Zero, new Vector2(360f, 40f), 30f, Ink);
        var c = UiKit.Panel(s, "Dark", new Vector2(110f, -272f), new Vector2(400f, 70f), UiSprites.PanelDark);
        c.Node.Anchor = new Vector2(0.5f, 1f);
        c.Node.Pivot = new Vector2(0.5f, 1f);
        UiKit.Text(c.Node, "Dark strip for overlays", Vector2.Zero, new Vector2(360f, 36f), 26f, UiPalette.TextLight, 2f);
        var hearts = UiKit.Counter(s, UiSprites.IconHeart, "5", new Vector2(-215f, -372f), new Vector2(170f, 52f));
        // The label that Counter returns sits inside the counter's plate, so the anchor has to go
        // on its parent. Anchoring the label would shift the text within the plate instead.
        hearts.Node.Parent!.Anchor = new Vector2(0.5f, 1f);
        var stars = UiKit.Counter(s, UiSprites.IconStar, "128", new Vector2(110f, -372f), new Vector2(200f, 52f));
        stars.Node.Parent!.Anchor = new Vector2(0.5f, 1f);
    }

    private static void BuildLayouts(PageBuilder page)
    {
        var s = page.Section("Grid and scroll", "A grid of tiles, and a strip you can drag sideways", 560f);
        var grid = s.CreateChild("Grid", new Vector2(0f, -110f), new Vector2(640f, 250f));
        grid.Anchor = new Vector2(0.5f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 5;
        // Five cells of 116 with four gaps of 12 make 628, which fits the 640 wide grid; ten icons
        // fill two rows, 244 of the 250 height.
        layout.CellSize = new Vector2(116f, 116f);
        layout.Spacing = new Vector2(12f, 12f);
        string[] icons = [UiSprites.IconCoin, UiSprites.IconStar, UiSprites.IconHeart, UiSprites.IconGear, UiSprites.IconLock,
            UiSprites.IconTrophy, UiSprites.IconHint, UiSprites.IconVideo, UiSprites.IconSword, UiSprites.IconMusic];
        foreach (var icon in icons)
        {
            // The position is zero because GridLayout places its children, so the order of icons
            // decides the order of the tiles.
            var tile = UiKit.Panel(grid, "Tile", Vector2.Zero, layout.CellSize, UiSprites.Tile);
            tile.RaycastTarget = false;
            UiKit.Sprite(tile.Node, icon, new Vector2(0f, 4f), new Vector2(72f, 72f));
        }

        var strip = s.CreateChild("Strip", new Vector2(0f, -370f), new Vector2(640f, 160f));
        strip.Anchor = new Vector2(0.5f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        var stripBack = strip.AddComponent<Image>();
        stripBack.Sprite = UiSprites.PanelDark;
        stripBack.Type = ImageType.Sliced;
        strip.AddComponent<RectMask>();
        var hscroll = strip.AddComponent<ScrollView>();
        hscroll.Vertical = false;
        // Twelve steps of 130 plus the 20 margin before the first card give 1580, against a 640
        // wide strip, so there are 940 units to drag through. Change this together with the card
        // loop's count and step.
        var row = strip.CreateChild("Row", Vector2.Zero, new Vector2((12 * 130f) + 20f, 160f));
        hscroll.Content = row;
        for (var i = 0; i < 12; i++)
        {
            var card = UiKit.Panel(row, "Card", new Vector2(20f + (i * 130f), 0f), new Vector2(116f, 132f), UiSprites.Card);
            // Anchor and pivot are both at the left middle, so x is the distance from the row's
            // left edge to the card's.
            card.Node.Anchor = new Vector2(0f, 0.5f);
            card.Node.Pivot = new Vector2(0f, 0.5f);
            UiKit.Title(card.Node, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 6f), new Vector2(90f, 70f), 52f,
                UiPalette.Buttons[i % 5].Bottom);
        }
    }

    private static void BuildFadesAndSorting(PageBuilder page)
    {
        var s = page.Section("Fades and sorting", "A canvas group fading; a card sorted above later ones", 380f);
        var group = s.CreateChild("Group", new Vector2(-170f, -240f), new Vector2(280f, 180f));
        group.Anchor = new Vector2(0.5f, 1f);
        var cg = group.AddComponent<CanvasGroup>();
        UiKit.Panel(group, "GroupPanel", Vector2.Zero, group.Size, UiSprites.PanelBlue).RaycastTarget = false;
        UiKit.Sprite(group, UiSprites.IconHeart, new Vector2(-70f, 0f), new Vector2(80f, 80f));
        UiKit.Title(group, "FADE", new Vector2(40f, 0f), new Vector2(150f, 60f), 44f);
        // The fade acts on the group, so the panel, heart and title change together. Minus one
        // loops means it runs for as long as the page does.
        cg.TweenAlpha(0.15f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        Color[] tints = [Color.FromHex("#FF7A7A"), Color.FromHex("#FFD84D"), Color.FromHex("#8BEA5A")];
        string[] names = ["1", "2", "3"];
        for (var i = 0; i < 3; i++)
        {
            // Cards are 130 wide but only 80 apart, so neighbours overlap by 50 and the drawing
            // order can be seen.
            var card = UiKit.Panel(s, "Sorted " + names[i], new Vector2(100f + (i * 80f), -230f - (i * 14f)), new Vector2(130f, 170f), UiSprites.Card);
            card.Node.Anchor = new Vector2(0.5f, 1f);
            card.Color = tints[i];
            UiKit.Title(card.Node, names[i], new Vector2(0f, 30f), new Vector2(80f, 70f), 56f);
            if (i == 0)
            {
                // First in the tree, yet drawn over the other two.
                card.Node.OverrideSorting = true;
                // Enough to lift the card over its siblings, yet below the header's 100, so it
                // still passes under the header when scrolled.
                card.Node.SortingOrder = 5;
                UiKit.Text(card.Node, "on top", new Vector2(0f, -40f), new Vector2(110f, 30f), 22f, UiPalette.TextLight, 2f);
            }
        }
    }

    private static void BuildTweens(PageBuilder page)
    {
        var s = page.Section("Tweens", "Eases, loops, yoyo and a sequence", 400f);
        var star = UiKit.Sprite(s, UiSprites.IconStar, new Vector2(-250f, -220f), new Vector2(100f, 100f));
        star.Node.Anchor = new Vector2(0.5f, 1f);
        star.Node.TweenScale(1.3f, 0.6f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);

        var gear = UiKit.Sprite(s, UiSprites.IconGear, new Vector2(-103f, -220f), new Vector2(100f, 100f));
        gear.Node.Anchor = new Vector2(0.5f, 1f);
        // A restart jumps back to the start value, which does not show here because -360 degrees
        // looks the same as 0.
        gear.Node.TweenRotation(-360f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var heart = UiKit.Sprite(s, UiSprites.IconHeart, new Vector2(43f, -220f), new Vector2(100f, 100f));
        heart.Node.Anchor = new Vector2(0.5f, 1f);
        heart.TweenColor(Color.FromHex("#8A55E8"), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var trophy = UiKit.Sprite(s, UiSprites.IconTrophy, new Vector2(190f, -220f), new Vector2(100f, 100f));
        trophy.Node.Anchor = new Vector2(0.5f, 1f);
        var seq = Engine.Current!.Tweens.Sequence();
        // One round lasts 1.75 seconds: up 40 in 0.35, a bouncing fall of 0.6 with the tilt joined
        // to its start, 0.3 to straighten and a 0.5 pause. It ends at y -220 and rotation 0, where
        // it began, so the restart does not jump.
        seq.Append(trophy.Node.TweenPositionY(-180f, 0.35f).SetEase(Ease.OutQuad))
            .Append(trophy.Node.TweenPositionY(-220f, 0.6f).SetEase(Ease.OutBounce))
            .Join(trophy.Node.TweenRotation(12f, 0.3f).SetEase(Ease.InOutSine))
            .Append(trophy.Node.TweenRotation(0f, 0.3f))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(trophy.Node);

        string[] captions = ["OutBack yoyo", "Linear spin", "Colour yoyo", "Sequence"];
        for (var i = 0; i < 4; i++)
        {
            // The step of 146.67 puts the captions under the icons at -250, -103, 43 and 190.
            var cap = UiKit.Text(s, captions[i], new Vector2(-250f + (i * 146.67f), -295f), new Vector2(140f, 30f), 20f, Ink);
            cap.Node.Anchor = new Vector2(0.5f, 1f);
        }

        var coin = UiKit.Sprite(s, UiSprites.IconCoin, new Vector2(-260f, -350f), new Vector2(56f, 56f));
        coin.Node.Anchor = new Vector2(0.5f, 1f);
        coin.Node.TweenPositionX(260f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildSprites(PageBuilder page, Engine engine)
    {
        var all = engine.Sprites.All;
        const int columns = 4;
        const float cell = 150f;
        // Integer division rounded up, so a part-filled last row counts: 9 sprites give (9 + 3) /
        // 4 = 3 rows.
        var rows = (all.Count + columns - 1) / columns;
        // Section takes a fixed height, so it is worked out beforehand: 122 for the heading area,
        // 202 per row (190 cell plus 12 gap) and 20 at the bottom. Three rows give 748. Keep this
        // in step with CellSize and Spacing below.
        var height = 122f + (rows * (cell + 40f + 12f)) + 20f;
        var s = page.Section("Sprites", $"All {all.Count} registered sprites", height);
        var grid = s.CreateChild("SpriteGrid", new Vector2(0f, -112f), new Vector2(640f, height - 110f));
        grid.Anchor = new Vector2(0.5f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = columns;
        layout.CellSize = new Vector2(cell, cell + 40f);
        layout.Spacing = new Vector2(12f, 12f);
        foreach (var d in all)
        {
            var tile = UiKit.Panel(grid, d.Name, Vector2.Zero, layout.CellSize, UiSprites.Tile);
            tile.RaycastTarget = false;
            tile.Color = Color.FromHex("#C9B8EA"); // mid-tone, so white art reads as well as dark
            // Each sprite as drawn, scaled down to fit its tile.
            var fit = MathF.Min(1f, MathF.Min(112f / d.Size.X, 112f / d.Size.Y));
            // The factor is capped at 1, so small sprites keep their own size. The 120 by 140 aura
            // gets min(0.93, 0.8) = 0.8 and is shown at 96 by 112.
            UiKit.Sprite(tile.Node, d.Name, new Vector2(0f, 20f), d.Size * fit);
            UiKit.Text(tile.Node, d.Name, new Vector2(0f, -70f), new Vector2(cell - 16f, 30f), 20f, Ink, name: "Name");
        }
    }

    private static void BuildSkeletons(PageBuilder page, Engine engine)
    {
        var all = engine.Skeletons.All;
        const int columns = 2;
        const float cell = 310f;
        var rows = (all.Count + columns - 1) / columns;
        // With no skeletons the section shrinks to its heading and caption, and the loop below
        // adds nothing. Otherwise it follows the same sum as the sprite grid: three rows give 110
        // + 966 + 20 = 1096.
        var height = rows == 0 ? 150f : 110f + (rows * (cell + 12f)) + 20f;
        var s = page.Section("Skeletons", all.Count == 0 ? "No skeletons registered yet" : $"All {all.Count} skeletons, playing each animation in turn", height);
        var grid = s.CreateChild("SkeletonGrid", new Vector2(0f, -100f), new Vector2(640f, height - 110f));
        grid.Anchor = new Vector2(0.5f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = columns;
        layout.CellSize = new Vector2(cell, cell);
        layout.Spacing = new Vector2(14f, 12f);
        foreach (var data in all)
        {
            var tile = UiKit.Panel(grid, data.Name, Vector2.Zero, layout.CellSize, UiSprites.Tile);
            tile.RaycastTarget = false;
            // The stage is 270 by 220 and raised by 24, which leaves room under it for the name
            // and the animation caption.
            var stage = tile.Node.CreateChild("Stage", new Vector2(0f, 24f), new Vector2(cell - 40f, cell - 90f));
            stage.AddComponent<RectMask>();
            // The skeleton needs a node of its own: the cycler scales and moves the node it is
            // attached to, while the stage keeps the fixed size it is fitted against and masks
            // what sticks out.
            var holder = stage.CreateChild("Skeleton");
            var view = holder.AddComponent<SkeletonView>();
            view.SkeletonName = data.Name;
            UiKit.Text(tile.Node, data.Name, new Vector2(0f, -104f), new Vector2(cell - 30f, 32f), 24f, Ink, name: "Name");
            var anim = UiKit.Text(tile.Node, "", new Vector2(0f, -128f), new Vector2(cell - 30f, 24f), 18f, Ink.WithAlpha(0.7f), name: "Animation");
            var cycler = holder.AddComponent<AnimationCycler>();
            cycler.View = view;
            cycler.Caption = anim;
            cycler.Stage = stage;
        }
    }

    private static T Top<T>(T component)
        where T : Component
    {
        // Returns the component it was given, so a call can be wrapped in Top and still be
        // assigned or ignored.
        component.Node.Anchor = new Vector2(0.5f, 1f);
        return component;
    }

    /// <summary>Stacks cream section panels down the page and sizes the page to fit.</summary>
    private sealed class PageBuilder
    {
        private readonly Node content;
        /// <summary>
        /// The y of the next section's top edge, measured from the top of the content, so it is
        /// negative and only goes down.
        /// </summary>
        private float cursor = -24f;

        public PageBuilder(Node content) => this.content = content;

        /// <summary>
        /// Distance of each section's top from the top of the content, as positive numbers in the
        /// order the sections were added.
        /// </summary>
        public List<float> SectionTops { get; } = [];

        /// <summary>
        /// Adds a titled panel at the cursor and returns its node for the caller to fill. The panel
        /// does not grow with its contents: the height given must cover them, and the heading and
        /// caption take up roughly the first 107 units.
        /// </summary>
        public Node Section(string title, string caption, float height)
        {
            // Recorded before the cursor moves on: the first entry is 24, and the second, after
            // the 420 high Buttons section, is 470.
            SectionTops.Add(-cursor);
            var panel = UiKit.Panel(content, title, new Vector2(0f, cursor), new Vector2(SectionWidth, height), UiSprites.Panel);
            panel.Node.Anchor = new Vector2(0.5f, 1f);
            panel.Node.Pivot = new Vector2(0.5f, 1f);
            panel.RaycastTarget = true;
            var heading = UiKit.Title(panel.Node, title.ToUpperInvariant(), new Vector2(0f, -50f), new Vector2(600f, 56f), 40f);
            heading.Node.Anchor = new Vector2(0.5f, 1f);
            var sub = UiKit.Text(panel.Node, caption, new Vector2(0f, -92f), new Vector2(600f, 30f), 22f, Ink.WithAlpha(0.8f));
            sub.Node.Anchor = new Vector2(0.5f, 1f);
            cursor -= height + Gap;
            return panel.Node;
        }

        /// <summary>
        /// Call it once all sections are added, as later ones would not be counted. The cursor
        /// already includes the gap after the last section, so the page ends 46 units below it.
        /// </summary>
        public void Finish() => content.Size = new Vector2(PageWidth, -cursor + 20f);
    }
}

/// <summary>Runs an image's fill from empty to full and back, with an optional percentage label.</summary>
public sealed class FillLoop : Component
{
    private float time;

    public Image? Image { get; set; }

    public Label? Percent { get; set; }

    /// <summary>
    /// Seconds for one full trip from empty to full and back. The elapsed time is divided by it, so
    /// it must be above zero.
    /// </summary>
    public float Period { get; set; } = 3f;

    protected override void Update(float deltaTime)
    {
        // Without an image the clock does not advance either, so the loop starts from empty once
        // one is set.
        if (Image == null)
            return;
        time += deltaTime;
        // The position within the current round, from 0 up to but not including 1.
        var phase = time / Period % 1f;
        // Folds the round into a rise and a fall: phase 0.25 and 0.75 both give 0.5, and phase 0.5
        // gives 1.
        var v = phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
        // Smoothstep slows the motion near empty and full but keeps 0, 0.5 and 1 where they are;
        // 0.25 becomes about 0.156, shown as "16%". The result stays within 0 to 1, which keeps
        // the index into Percents in range.
        v = v * v * (3f - (2f * v));
        Image.FillAmount = v;
        if (Percent != null)
            Percent.Text = GalleryPage.Percents[(int)MathF.Round(v * 100f)];
    }
}

/// <summary>
/// Plays a skeleton's animations one after another (each at least a second and a half), going
/// through its skins too, and keeps everything it has shown so far fitted in its stage.
/// </summary>
public sealed class AnimationCycler : Component
{
    /// <summary>
    /// Seconds until the next change. It starts at zero, so the first update that has data calls
    /// Next straight away.
    /// </summary>
    private float left;
    /// <summary>
    /// Counts the changes made so far; Next adds one before using it, so the first animation is
    /// number 0.
    /// </summary>
    private int step = -1;
    /// <summary>
    /// The bounds start inside out, so the first point included becomes both the minimum and the
    /// maximum.
    /// </summary>
    private Vector2 min = new(float.MaxValue);
    private Vector2 max = new(float.MinValue);

    public SkeletonView? View { get; set; }

    public Label? Caption { get; set; }

    public Node? Stage { get; set; }

    protected override void Update(float deltaTime)
    {
        // No data means no view or a view without a skeleton; nothing is counted down until there
        // is one.
        var data = View?.Data;
        if (data == null)
            return;
        left -= deltaTime;
        if (left <= 0f)
            Next(data);
        Fit();
    }

    /// <summary>
    /// Moves on one step and derives both the animation and the skin from the step number. The
    /// remainder by the animation count picks the animation, and the quotient is the round that
    /// picks the skin.
    /// </summary>
    private void Next(SkeletonData data)
    {
        var animations = data.Animations;
        step++;
        var skins = data.Skins;
        string? skin = null;
        if (skins.Count > 1)
        {
            // The default skin is always worn; show the others in turn, one per round of animations.
            var round = animations.Count == 0 ? step : step / animations.Count;
            // Index 0 is skipped as the default skin. With 3 animations and 4 skins, steps 0 to 2
            // wear skin 1, steps 3 to 5 skin 2, steps 6 to 8 skin 3, and step 9 returns to skin 1.
            skin = skins[1 + (round % (skins.Count - 1))].Name;
            // The skin changes only as a round begins; without animations, every step is a round.
            if (animations.Count == 0 || step % animations.Count == 0)
                View!.SetSkin(skin);
        }

        if (animations.Count == 0)
        {
            // With no animation to take a duration from, each skin or the setup pose is held for
            // two seconds.
            left = 2f;
            if (Caption != null)
                Caption.Text = skin ?? "setup pose";
            return;
        }

        var a = animations[step % animations.Count];
        View!.SetAnimation(a.Name, true);
        // A 0.4 second animation still gets 1.5 seconds on show, while a 3 second one gets its
        // full 3.
        left = MathF.Max(1.5f, a.Duration);
        if (Caption != null)
            Caption.Text = skin == null ? a.Name : a.Name + " · " + skin;
    }

    /// <summary>
    /// Widens the bounds by what is drawn this frame, then rescales and recentres the node if they
    /// grew. The bounds are never reset, so with a fixed stage the scale can only shrink and the
    /// figure does not pulse between animations. The sums take item matrices as relative to this
    /// node, since its current scale is not undone.
    /// </summary>
    private void Fit()
    {
        if (Stage == null || View == null)
            return;
        var items = View.DrawItems;
        var grew = false;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var h = it.Size / 2f;
            // All four corners are tested because a rotated item can have any of them outermost.
            // The |= operator always runs Include, whereas || would skip it after the first growth
            // and lose points.
            grew |= Include(Vector2.Transform(new Vector2(-h.X, -h.Y), it.Matrix));
            grew |= Include(Vector2.Transform(new Vector2(h.X, -h.Y), it.Matrix));
            grew |= Include(Vector2.Transform(new Vector2(-h.X, h.Y), it.Matrix));
            grew |= Include(Vector2.Transform(h, it.Matrix));
        }

        // This also covers the time before anything is drawn, when the bounds are still inside out
        // and must not reach the sums below.
        if (!grew)
            return;
        var size = max - min;
        // The tighter direction decides: bounds of 300 by 400 in the 270 by 220 stage give
        // min(0.9, 0.55) = 0.55. Tiny figures grow by 1.5 at most, and the floor of 1 prevents
        // division by zero.
        var k = MathF.Min(1.5f, MathF.Min(Stage.Size.X / MathF.Max(1f, size.X), Stage.Size.Y / MathF.Max(1f, size.Y)));
        Node.Scale = new Vector2(k, k);
        // Brings the centre of the bounds to the node's origin position in the stage. The offset
        // is multiplied by k because the scale also moves that centre: a centre at y 100 with k
        // 0.55 needs a shift of -55.
        Node.Position = -((min + max) / 2f) * k;
    }

    private bool Include(Vector2 p)
    {
        // Compared before min and max are updated, otherwise it would never be true. A point
        // exactly on the edge does not count as growth.
        var grew = p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y;
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
        return grew;
    }
}
