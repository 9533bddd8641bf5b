/*
 * Builds the path mode's level overlay, its win and lose popups and its home screen as node trees,
 * with fixed positions and sizes. Each public Build method adds the screen's component to a node,
 * stores the widgets that component will drive in its fields, and returns it. The popups share one
 * shape: a holder carrying the component, then a hidden panel with a dimmer and a titled card
 * under it. Creation order matters throughout, since later siblings draw over earlier ones.
 * BuildMainHome also builds the four popups with a close button. Two small components at the end
 * animate parts of these screens frame by frame.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Lays out the path mode's screens in canvas units (720 × 1280, origin at the centre).</summary>
public static class PathUi
{
    /// <summary>
    /// Must stay below PopupLayer, so that an open popup and its dimmer cover the level's bar and
    /// buttons.
    /// </summary>
    public const int OverlayLayer = 10;
    public const int PopupLayer = 20;

    /// <summary>Canvas units per world unit for figures shown in the UI.</summary>
    private const float HeroScale = 165f;

    /// <summary>
    /// The last value is the alpha: at 0.72 the screen underneath stays faintly visible.
    /// </summary>
    private static readonly Color Dim = new(0.08f, 0.05f, 0.16f, 0.72f);

    /// <summary>
    /// Makes a canvas-sized child centred on its parent that sorts by its own order instead of by
    /// its place in the tree. Both the overlay and the popup panels get their layer from here.
    /// </summary>
    private static Node Layer(Node parent, string name, int order)
    {
        var n = parent.CreateChild(name, Vector2.Zero, Engine.VirtualScreen);
        n.OverrideSorting = true;
        n.SortingOrder = order;
        return n;
    }

    /// <summary>
    /// Call it before adding the card, or the dimmer covers the card too. It keeps the image's
    /// default raycast setting, while the decorative pictures around it switch theirs off.
    /// </summary>
    private static Image Dimmer(Node parent)
    {
        var n = parent.CreateChild("Dim", Vector2.Zero, Engine.VirtualScreen);
        var img = n.AddComponent<Image>();
        img.Color = Dim;
        return img;
    }

    /// <summary>
    /// The panel is hidden twice over, by zero alpha and by being inactive, so showing it means
    /// undoing both. The popup's component sits on the parent holder, outside the node switched off
    /// here. restY shifts the whole panel with its children: with -300, a card placed at 0 stands
    /// 300 units below the centre until the panel is moved.
    /// </summary>
    private static CanvasGroup Panel(Node parent, string name, int order, float restY = 0f)
    {
        var n = Layer(parent, name, order);
        n.Position = new Vector2(0f, restY);
        var group = n.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        n.SetActive(false);
        return group;
    }

    /// <summary>
    /// Uses two nodes so that the caller's scale stays on the holder while the figure keeps its own
    /// 0.9 factor. The scales multiply: 165 gives 148.5 canvas units per skeleton unit.
    /// </summary>
    private static SkeletonView Hero(Node parent, Vector2 at, float scale, string animation)
    {
        var holder = parent.CreateChild("Hero", at);
        holder.Scale = new Vector2(scale, scale);
        var n = holder.CreateChild("Skeleton");
        n.Scale = new Vector2(0.9f, 0.9f);
        var view = n.AddComponent<SkeletonView>();
        // Set ahead of the skeleton's name, so the pose is already known when the skeleton is
        // assigned. BuildOutfitsPopup reads the view's Skeleton as soon as this method returns.
        view.StartingAnimation = animation;
        view.SkeletonName = PathArtNames.LeaderSkeleton;
        return view;
    }

    /// <summary>A soft shadow for a popup's hero to stand on, so the figure does not float on the card.</summary>
    private static void FeetShadow(Node card, Vector2 feet)
    {
        // Callers make the shadow first and then pass the same point to Hero, which puts the
        // figure in front of it. The shadow's centre lies 4 units under the feet.
        var shadow = UiKit.Sprite(card, UiSprites.Shadow, feet - new Vector2(0f, 4f), new Vector2(180f, 46f), false, "HeroShadow");
        shadow.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the card's node, so callers place content relative to the card's centre. The ribbon
    /// is centred 6 units below the top edge: on a 780 high card that is y = 384, and its 112 units
    /// of height reach 50 above the card. Its width is the card's less 20, capped at 520, so a 600
    /// wide card gets 520. The ribbon is tinted only when a colour is passed.
    /// </summary>
    private static Node Card(Node parent, string title, Vector2 at, Vector2 size, string ribbonColour = "")
    {
        var card = UiKit.Panel(parent, "Card", at, size).Node;
        var ribbon = UiKit.Panel(card, "Ribbon", new Vector2(0f, (size.Y / 2f) - 6f), new Vector2(MathF.Min(size.X - 20f, 520f), 112f), UiSprites.Ribbon);
        ribbon.RaycastTarget = false;
        if (ribbonColour.Length > 0)
            ribbon.Color = Color.FromHex(ribbonColour);
        var t = UiKit.Title(ribbon.Node, title, new Vector2(0f, 10f), new Vector2(400f, 72f), 56f);
        t.Node.Name = "Title";
        return card;
    }

    // ---- the level overlay ----

    public static GamePlayUi BuildGamePlayUi(Node root)
    {
        // Unlike the popups, the overlay has no hidden panel: the component sits on the layer
        // itself, which is left active.
        var layer = Layer(root, "GamePlayUi", OverlayLayer);
        var ui = layer.AddComponent<GamePlayUi>();

        // The bar spans -245 to 245, and the 96 wide buttons at ±304 begin at ±256, which leaves
        // 11 units on either side. Widening the bar means moving those buttons.
        var bar = UiKit.Panel(layer, "LevelPanel", new Vector2(0f, 566f), new Vector2(490f, 96f), UiSprites.PanelDark);
        bar.RaycastTarget = false;
        var icon = UiKit.Sprite(bar.Node, PathArtNames.GoalEnemy, new Vector2(-204f, 2f), new Vector2(78f, 78f), name: "IconProgress");
        ui.iconProgress = icon;
        var level = UiKit.Text(bar.Node, "Lv 001 - ", new Vector2(-92f, 2f), new Vector2(160f, 56f), 34f, UiPalette.Gold, 3f, TextAlign.Right, name: "CurrentLevel");
        // The goal runs to the bar's inner edge, so the longest goal keeps the size of the others.
        var goal = UiKit.Text(bar.Node, "", new Vector2(108f, 2f), new Vector2(250f, 56f), 30f, UiPalette.TextLight, 3f, TextAlign.Left, name: "TargetProgress");
        // This is the label's final place, whatever position the creation call gave. Its text is
        // right-aligned, so it ends at -88 + 80 = -8 whatever its length, next to where the goal
        // begins.
        level.Node.Position = new Vector2(-88f, 2f);
        ui.currentLevel = level;
        ui.targetProgress = goal;

        ui.homeButton = UiKit.RoundButton(layer, UiSprites.IconHome, new Vector2(-304f, 566f), 96f);
        BackKeyHandler.ForButton(layer, ui.homeButton);
        ui.replayButton = UiKit.RoundButton(layer, UiSprites.IconRetry, new Vector2(304f, 566f), 96f);
        ui.levelsButton = UiKit.RoundButton(layer, PathArtNames.IconLevels, new Vector2(-304f, 458f), 84f);
        // Hint and skip are 300 wide at ±172, which leaves 44 units between them and 38 to the
        // canvas edges. The hint's badge sticks out 15 units into that gap.
        ui.hintButton = UiKit.Button(layer, "HINT", "blue", new Vector2(-172f, -468f), new Vector2(300f, 112f), UiSprites.IconVideo, 44f);
        ui.skipButton = UiKit.Button(layer, "SKIP", "orange", new Vector2(172f, -468f), new Vector2(300f, 112f), UiSprites.IconVideo, 44f);
        AddBadge(ui.hintButton.Node, UiSprites.IconHint);
        AddBadge(ui.skipButton.Node, UiSprites.IconSkip);

        var dead = UiKit.Sprite(layer, PathArtNames.DeadEnd, new Vector2(0f, 140f), new Vector2(600f, 200f), false, "OverStepMove");
        var text = UiKit.Title(dead.Node, "NO WAY OUT!", new Vector2(0f, 10f), new Vector2(480f, 90f), 64f);
        // The label takes its alpha from the banner picture, so code that blinks the banner only
        // has to change that picture's colour.
        text.Node.AddComponent<PathFollowAlpha>().Source = dead;
        dead.Node.SetActive(false);
        ui.overStepMove = dead;
        return ui;
    }

    /// <summary>A small round badge on a button's corner (what the video unlocks).</summary>
    private static void AddBadge(Node button, string icon)
    {
        // Centred 14 units in from the right edge and 10 down from the top. On a 300 × 112 button
        // that is (136, 46), so the 58 unit badge overhangs by 15 on the right and 19 at the top.
        var badge = UiKit.Sprite(button, UiSprites.RoundButton, new Vector2((button.Size.X / 2f) - 14f, (button.Size.Y / 2f) - 10f), new Vector2(58f, 58f), name: "Badge");
        UiKit.Sprite(badge.Node, icon, new Vector2(0f, 2f), new Vector2(34f, 34f));
    }

    // ---- win and lose ----

    public static WinPopupUi BuildWinPopup(Node root)
    {
        var holder = root.CreateChild("WinPopupUi");
        var win = holder.AddComponent<WinPopupUi>();
        var group = Panel(holder, "Panel", PopupLayer);
        var panel = group.Node;
        Dimmer(panel);
        // Made between the dimmer and the card, so the rays shine over the first and behind the
        // second. At 820 units they are wider than the canvas.
        var rays = UiKit.Sprite(panel, PathArtNames.RaysBurst, new Vector2(0f, 120f), new Vector2(820f, 820f), name: "Rays");
        rays.Node.AddComponent<PathSpin>().DegreesPerSecond = 14f;
        // The next button stands inside the card, clear of the hint and skip bar under the dimmer.
        var card = Card(panel, "VICTORY!", new Vector2(0f, -20f), new Vector2(600f, 780f));
        FeetShadow(card, new Vector2(0f, 40f));
        win.skeletonView = Hero(card, new Vector2(0f, 40f), HeroScale, ConsString.winBossName);

        var reward = UiKit.Panel(card, "Reward", new Vector2(0f, -50f), new Vector2(300f, 84f), UiSprites.Pill);
        reward.RaycastTarget = false;
        UiKit.Sprite(reward.Node, UiSprites.IconCoin, new Vector2(-100f, 0f), new Vector2(78f, 78f));
        win.coinTxt = UiKit.Title(reward.Node, "+0", new Vector2(30f, 2f), new Vector2(190f, 64f), 52f, UiPalette.Gold);

        var bonus = UiKit.Button(card, "+000", "green", new Vector2(0f, -160f), new Vector2(380f, 112f), UiSprites.IconVideo, 46f);
        bonus.Node.Name = "Button BONUS";
        win.bonusButton = bonus;
        // The amount is written into the button's own caption, which is found by node name. If no
        // such node or label exists the field stays null, which is why ReserveChars is called on
        // it with a null check below.
        win.rewardCoinTxt = bonus.Node.FindDeep("Caption")?.GetComponent<Label>();
        UiKit.Sprite(bonus.Node, UiSprites.IconCoin, new Vector2(150f, 8f), new Vector2(56f, 56f), name: "Coin");

        var next = UiKit.Button(card, "NEXT", "orange", new Vector2(0f, -292f), new Vector2(340f, 116f), UiSprites.IconPlay, 50f);
        win.nextButton = next;
        var replay = UiKit.Button(card, "RETRY", "blue", new Vector2(-200f, -292f), new Vector2(200f, 110f), UiSprites.IconRetry, 36f);
        // Starts hidden. It spans -300 to -100 while NEXT spans -170 to 170, so the two are not
        // laid out to be shown together.
        replay.Node.SetActive(false);
        win.replayButton = replay;
        var title = UiKit.Panel(panel, "LevelTitle", new Vector2(0f, 420f), new Vector2(300f, 70f), UiSprites.Pill);
        // The level number is read once, while the popup is being built; nothing in this method
        // updates it later.
        UiKit.Title(title.Node, "LEVEL " + PathBus.Dec(Common.CurrentLevel), new Vector2(0f, 2f), new Vector2(260f, 50f), 36f);
        title.Node.SetActive(false);
        win.levelTitleButton = title.Node;

        // Belongs to the panel, not the card. The card's top is at -20 + 390 = 370 and its ribbon
        // reaches 420, so the counter's lower edge at 435 clears it by 15 units.
        var counter = UiKit.Counter(panel, UiSprites.IconCoin, "0", new Vector2(0f, 470f), new Vector2(230f, 70f));
        win.totalMoneyTxt = counter;
        // The first burst starts at the reward pill and the second at the bonus button, matching
        // their y of -50 and -160. Both aim at the node that holds the counter's label.
        var burst = card.CreateChild("CoinParticle", new Vector2(0f, -50f));
        var coins = burst.AddComponent<PathCoinBurst>();
        coins.target = counter.Node.Parent;
        win.coinParticle = coins;
        var burst2 = card.CreateChild("CoinParticleRewardAds", new Vector2(0f, -160f));
        var coins2 = burst2.AddComponent<PathCoinBurst>();
        coins2.target = counter.Node.Parent;
        coins2.count = 16;
        // Prepare comes after the targets and the second burst's count are set, so it works with
        // the final values.
        coins.Prepare();
        coins2.Prepare();

        // The popup's numbers are written in place when it opens and while it counts.
        win.coinTxt.ReserveChars(16);
        win.rewardCoinTxt?.ReserveChars(16);
        win.totalMoneyTxt.ReserveChars(16);
        win.coinParticleRewardAds = coins2;
        // The win and lose popups receive the panel's node, while the popups built for the home
        // screen receive its CanvasGroup.
        win.panel = panel;
        // No button is passed to the handler here, unlike in the popups that have a close button.
        panel.AddComponent<BackKeyHandler>();
        return win;
    }

    /// <summary>
    /// Follows the win popup's layout without rewards. The two buttons are 10 units apart, and
    /// RETRY ends at -368, 12 units above the card's foot, so another row needs a taller card.
    /// </summary>
    public static LosePopupUi BuildLosePopup(Node root)
    {
        var holder = root.CreateChild("LosePopupUi");
        var lose = holder.AddComponent<LosePopupUi>();
        var group = Panel(holder, "Panel", PopupLayer);
        var panel = group.Node;
        Dimmer(panel);
        var card = Card(panel, "DEFEATED", new Vector2(0f, -20f), new Vector2(600f, 760f));
        FeetShadow(card, new Vector2(0f, 14f));
        lose.skeletonView = Hero(card, new Vector2(0f, 14f), HeroScale, ConsString.loseName);
        // Opens with the default reason; the label is kept in reasonTxt so that the popup can show
        // another one.
        lose.reasonTxt = UiKit.Text(card, LosePopupUi.BeatenText, new Vector2(0f, -90f), new Vector2(520f, 50f), 34f, UiPalette.TextDark, name: "Reason");
        lose.skipButton = UiKit.Button(card, "SKIP LEVEL", "orange", new Vector2(0f, -190f), new Vector2(400f, 112f), UiSprites.IconVideo, 42f);
        lose.retryButton = UiKit.Button(card, "RETRY", "green", new Vector2(0f, -312f), new Vector2(340f, 112f), UiSprites.IconRetry, 44f);
        lose.panel = panel;
        panel.AddComponent<BackKeyHandler>();
        return lose;
    }

    // ---- the path home ----

    public static MainHome BuildMainHome(Node root)
    {
        // A child of the root and not of the home's panel, so fading or hiding that panel leaves
        // the backdrop in place. It is made first to lie behind everything else.
        var bg = UiKit.Sprite(root, PathArtNames.HomeBackdrop, Vector2.Zero, Engine.VirtualScreen, false, "Backdrop");
        bg.RaycastTarget = false;
        var holder = root.CreateChild("MainHome", Vector2.Zero, Engine.VirtualScreen);
        var home = holder.AddComponent<MainHome>();
        var panelNode = holder.CreateChild("Panel", Vector2.Zero, Engine.VirtualScreen);
        var panel = panelNode.AddComponent<CanvasGroup>();
        home.panel = panel;

        var banner = UiKit.Sprite(panelNode, PathArtNames.Title, new Vector2(0f, 420f), new Vector2(600f, 230f), false, "Title");
        UiKit.Title(banner.Node, "WAYFARER", new Vector2(0f, 18f), new Vector2(500f, 110f), 92f, UiPalette.Gold);
        UiKit.Text(banner.Node, "lead your squad", new Vector2(0f, -62f), new Vector2(420f, 46f), 32f, UiPalette.TextLight, 3f);

        home.backBtn = UiKit.RoundButton(panelNode, UiSprites.IconBack, new Vector2(-300f, 572f), 92f);
        home.settingBtn = UiKit.RoundButton(panelNode, UiSprites.IconGear, new Vector2(300f, 572f), 92f);
        home.coinTxt = UiKit.Counter(panelNode, UiSprites.IconCoin, "0", new Vector2(120f, 572f), new Vector2(210f, 66f));

        // The ground is made before the hero so that the figure stands on it, 26 units above the
        // picture's centre. This hero uses a scale of 196, larger than the popups' HeroScale.
        UiKit.Sprite(panelNode, PathArtNames.Ground, new Vector2(0f, -40f), new Vector2(360f, 236f), false, "Stage");
        home.skeletonView = Hero(panelNode, new Vector2(0f, -14f), 196f, ConsString.idleName);

        var info = UiKit.Panel(panelNode, "LevelInfo", new Vector2(0f, -170f), new Vector2(300f, 78f), UiSprites.Pill);
        info.RaycastTarget = false;
        UiKit.Text(info.Node, "LEVEL", new Vector2(-70f, 2f), new Vector2(120f, 50f), 30f, UiPalette.TextLight, 3f);
        home.levelInfoTxt = UiKit.Title(info.Node, "1/50", new Vector2(60f, 2f), new Vector2(150f, 56f), 44f, UiPalette.Gold);

        // The four buttons are 170 units apart. Their captions are 160 wide, so only 10 units
        // separate neighbouring captions; a fifth button needs new spacing.
        var row = -290f;
        home.shopOutFitBtn = Labeled(panelNode, PathArtNames.IconShirt, "OUTFITS", new Vector2(-255f, row));
        home.shopGoldBtn = Labeled(panelNode, UiSprites.IconCoin, "GOLD", new Vector2(-85f, row));
        home.selectLevelBtn = Labeled(panelNode, PathArtNames.IconLevels, "LEVELS", new Vector2(85f, row));
        home.removeAdsBtn = Labeled(panelNode, PathArtNames.IconNoAds, "NO ADS", new Vector2(255f, row));
        home.startGameBtn = UiKit.Button(panelNode, "PLAY", "green", new Vector2(0f, -448f), new Vector2(420f, 140f), UiSprites.IconPlay, 64f);

        BackKeyHandler.ForButton(panelNode, home.backBtn);

        // The popups hang from the root beside the home screen, not inside its panel, so they do
        // not fade with it. Their returned components are not stored here, and MainHome gets no
        // reference to them from this method.
        BuildSettingPopup(root);
        BuildOutfitsPopup(root);
        BuildGoldPopup(root);
        BuildLevelPopup(root);
        return home;
    }

    /// <summary>
    /// The button's lower edge is 59 units under its centre and the caption box starts at 60, so
    /// the text sits just below the circle. It is a child of the button and moves with it.
    /// </summary>
    private static Button Labeled(Node parent, string icon, string caption, Vector2 at)
    {
        var b = UiKit.RoundButton(parent, icon, at, 118f);
        UiKit.Text(b.Node, caption, new Vector2(0f, -78f), new Vector2(160f, 36f), 26f, UiPalette.TextLight, 3f);
        return b;
    }

    /// <summary>
    /// Centred 24 units inside the top right corner, so the 84 unit button overhangs the card by
    /// 18. On a 560 × 480 card that is (256, 216).
    /// </summary>
    private static Button Close(Node card) =>
        UiKit.RoundButton(card, UiSprites.IconClose, new Vector2((card.Size.X / 2f) - 24f, (card.Size.Y / 2f) - 24f), 84f);

    public static SettingPopup BuildSettingPopup(Node root)
    {
        var holder = root.CreateChild("SettingPopup");
        var popup = holder.AddComponent<SettingPopup>();
        var group = Panel(holder, "Panel", PopupLayer, -300f);
        Dimmer(group.Node);
        // Rows sit midway between the ribbon and the card's foot, with no empty band under them.
        var card = Card(group.Node, "SETTINGS", new Vector2(0f, 0f), new Vector2(560f, 480f));
        (popup.musicButton, popup.musicToggleImg) = ToggleRow(card, UiSprites.IconMusic, "Music", 46f);
        (popup.soundButton, popup.soundToggleImg) = ToggleRow(card, UiSprites.IconSound, "Sound", -92f);
        popup.closeButton = Close(card);
        BackKeyHandler.ForButton(group.Node, popup.closeButton);
        popup.panel = group;
        return popup;
    }

    /// <summary>
    /// Returns the button and the image of one toggle node, in that order, so the popup can listen
    /// to the first and swap the sprite of the second. The switch is drawn as on whatever the saved
    /// setting is; the popup has to set the real state. The row ignores raycasts, which leaves the
    /// toggle as the part to tap.
    /// </summary>
    private static (Button, Image) ToggleRow(Node card, string icon, string caption, float y)
    {
        var row = UiKit.Panel(card, caption, new Vector2(0f, y), new Vector2(460f, 110f), UiSprites.Card);
        row.RaycastTarget = false;
        UiKit.Sprite(row.Node, icon, new Vector2(-170f, 0f), new Vector2(72f, 72f));
        UiKit.Text(row.Node, caption, new Vector2(-40f, 0f), new Vector2(160f, 50f), 38f, UiPalette.TextDark, align: TextAlign.Left);
        var toggle = row.Node.CreateChild("Toggle", new Vector2(140f, 0f), new Vector2(150f, 78f));
        var img = toggle.AddComponent<Image>();
        img.Sprite = PathArtNames.ToggleOn;
        return (toggle.AddComponent<Button>(), img);
    }

    public static ShopOutFitsPopup BuildOutfitsPopup(Node root)
    {
        var holder = root.CreateChild("ShopOutFitsPopup");
        var popup = holder.AddComponent<ShopOutFitsPopup>();
        var group = Panel(holder, "Panel", PopupLayer);
        Dimmer(group.Node);
        var card = Card(group.Node, "OUTFITS", new Vector2(0f, -10f), new Vector2(660f, 1000f));
        FeetShadow(card, new Vector2(0f, 200f));
        popup.preview = Hero(card, new Vector2(0f, 200f), 150f, ConsString.playerWin);
        var previewLock = UiKit.Sprite(card, UiSprites.IconLock, new Vector2(110f, 250f), new Vector2(84f, 84f), name: "PreviewLock");
        previewLock.Node.SetActive(false);
        popup.previewLock = previewLock.Node;
        // Without a data manager, or when its list is null, the names come from a copy of the
        // art's own skin list.
        var names = WayfarerDataManager.Instance?.ListSkinNames ?? [.. ArtNames.CharacterSkins];
        for (var i = 0; i < GameDataManager.SkinCount; i++)
        {
            // Fills rows of three from the left. For i = 4, col is 1 and r is 1, which gives (0,
            // -160). Steps of 200 and 180 leave gaps of 30 and 20 units between the 170 × 160
            // frames.
            var col = i % 3;
            var r = i / 3;
            var at = new Vector2(-200f + (col * 200f), 20f - (r * 180f));
            var frame = card.CreateChild("Skin " + (i + 1), at, new Vector2(170f, 160f));
            var img = frame.AddComponent<Image>();
            img.Sprite = PathArtNames.SlotUnlocked;
            var button = frame.AddComponent<Button>();
            var figure = Hero(frame, new Vector2(0f, -62f), 78f, ConsString.playerIdle);
            // A figure without a skeleton, or a skin beyond the end of the names, keeps its
            // default look; indexing past the list would throw.
            if (figure.Skeleton != null && i < names.Count)
                figure.SetSkin(names[i]);
            // Built visible, unlike the preview's lock, so a card looks locked until the popup
            // hides this node.
            var lockIcon = UiKit.Sprite(frame, UiSprites.IconLock, new Vector2(52f, 46f), new Vector2(54f, 54f), name: "Lock");
            // The three lists grow in step: entry i of each belongs to the same skin, so a card
            // must be added to all of them or to none.
            popup.cards.Add(button);
            popup.cardFrames.Add(img);
            popup.cardLocks.Add(lockIcon.Node);
        }

        UiKit.Text(card, "Unlock more heroes in the shop", new Vector2(0f, -458f), new Vector2(560f, 44f), 30f, UiPalette.TextDark);
        popup.closeButton = Close(card);
        BackKeyHandler.ForButton(group.Node, popup.closeButton);
        popup.panel = group;
        return popup;
    }

    public static GoldShopPopup BuildGoldPopup(Node root)
    {
        var holder = root.CreateChild("GoldShopPopup");
        var popup = holder.AddComponent<GoldShopPopup>();
        var group = Panel(holder, "Panel", PopupLayer, -300f);
        Dimmer(group.Node);
        var card = Card(group.Node, "GOLD", new Vector2(0f, 0f), new Vector2(600f, 700f));
        UiKit.Sprite(card, PathArtNames.CoinPack, new Vector2(0f, 150f), new Vector2(280f, 220f), name: "Pack");
        var balance = UiKit.Counter(card, UiSprites.IconCoin, "0", new Vector2(0f, 0f), new Vector2(280f, 80f));
        popup.balanceTxt = balance;
        // These figures are plain text and are not read from the reward code, so a change to the
        // payouts has to be copied here by hand.
        string[] lines = ["Win a level: +100 to 149", "Watch the bonus video: x3", "Spend gold on new heroes"];
        for (var i = 0; i < lines.Length; i++)
        {
            var row = UiKit.Panel(card, "Line " + (i + 1), new Vector2(0f, -100f - (i * 80f)), new Vector2(500f, 66f), UiSprites.Card);
            row.RaycastTarget = false;
            // Picks the video icon by position: index 1 is the line about the bonus video.
            // Reordering the lines means changing this test.
            UiKit.Sprite(row.Node, i == 1 ? UiSprites.IconVideo : UiSprites.IconStar, new Vector2(-210f, 0f), new Vector2(44f, 44f));
            UiKit.Text(row.Node, lines[i], new Vector2(20f, 0f), new Vector2(400f, 44f), 28f, UiPalette.TextDark, align: TextAlign.Left);
        }

        popup.closeButton = Close(card);
        BackKeyHandler.ForButton(group.Node, popup.closeButton);
        popup.panel = group;
        return popup;
    }

    public static LevelPopup BuildLevelPopup(Node root)
    {
        var holder = root.CreateChild("LevelPopup");
        var popup = holder.AddComponent<LevelPopup>();
        var group = Panel(holder, "Panel", PopupLayer, -300f);
        Dimmer(group.Node);
        var card = Card(group.Node, "LEVELS", new Vector2(0f, 0f), new Vector2(660f, 880f));
        // Slots are written by index, so LevelPopup's four arrays must already hold at least
        // SlotsPerPage entries.
        for (var i = 0; i < LevelPopup.SlotsPerPage; i++)
        {
            var col = i % 3;
            var r = i / 3;
            // Rows of three, 165 units apart. The fourth row is centred at 250 - 495 = -245 and
            // ends at -320, just above the pager buttons, whose top is at -334. A thirteenth slot
            // would land at -410, on top of the pager.
            var at = new Vector2(-190f + (col * 190f), 250f - (r * 165f));
            var slot = card.CreateChild("Slot " + (i + 1), at, new Vector2(150f, 150f));
            var img = slot.AddComponent<Image>();
            img.Sprite = PathArtNames.SlotLocked;
            var button = slot.AddComponent<Button>();
            // Gives the first page's numbers, counting from 1. The lock is added after the number
            // and so covers it while shown.
            var number = UiKit.Title(slot, PathBus.Dec(i + 1), new Vector2(0f, 6f), new Vector2(120f, 80f), 60f);
            var lockIcon = UiKit.Sprite(slot, UiSprites.IconLock, new Vector2(0f, 4f), new Vector2(70f, 70f), name: "Lock");
            popup.lstImgLevel[i] = img;
            popup.lstTxtLevel[i] = number;
            popup.lstLockLevel[i] = lockIcon.Node;
            popup.lstButtonLevel[i] = button;
        }

        var pager = UiKit.Panel(card, "Page", new Vector2(0f, -380f), new Vector2(200f, 76f), UiSprites.Pill);
        pager.RaycastTarget = false;
        popup.currentPageTxt = UiKit.Title(pager.Node, "1/5", new Vector2(0f, 2f), new Vector2(160f, 56f), 40f);
        popup.backButton = UiKit.RoundButton(card, UiSprites.IconBack, new Vector2(-200f, -380f), 92f);
        popup.nextButton = UiKit.RoundButton(card, UiSprites.IconPlay, new Vector2(200f, -380f), 92f);
        // A group on each arrow lets the whole button fade, icon included. No field keeps it, so
        // it has to be fetched from the button's node.
        popup.backButton.Node.AddComponent<CanvasGroup>();
        popup.nextButton.Node.AddComponent<CanvasGroup>();
        popup.closeButton = Close(card);
        BackKeyHandler.ForButton(group.Node, popup.closeButton);
        popup.panel = group;
        // The same node as the panel's, kept separately: the group gives access to the alpha, the
        // node to the position.
        popup.panelRect = group.Node;
        return popup;
    }
}

/// <summary>Keeps a label's alpha at its source picture's (a banner's text blinking with it).</summary>
public sealed class PathFollowAlpha : Component
{
    /// <summary>
    /// While this is null the label's colour is left alone.
    /// </summary>
    public Graphic? Source { get; set; }

    /// <summary>
    /// Runs in LateUpdate so that it picks up an alpha set during the same frame's Update. Only the
    /// alpha is copied: with the source at 0.3, the label keeps its own hue and goes to 0.3. A
    /// separate fade on the label would be overwritten every frame.
    /// </summary>
    protected override void LateUpdate(float deltaTime)
    {
        if (Source == null || Node.GetComponent<Graphic>() is not { } g)
            return;
        g.Color = g.Color.WithAlpha(Source.Color.A);
    }
}

/// <summary>Turns its node slowly (light rays behind a prize).</summary>
public sealed class PathSpin : Component
{
    /// <summary>
    /// A negative value turns the node the other way, and zero stops it. The win popup's 14 makes
    /// one turn in about 26 seconds.
    /// </summary>
    public float DegreesPerSecond { get; set; } = 20f;

    /// <summary>
    /// Scaling by the frame's time keeps the speed the same at different frame rates: at 14 degrees
    /// per second, a 0.5 second step adds 7 degrees.
    /// </summary>
    protected override void Update(float deltaTime) => Node.Rotation += DegreesPerSecond * deltaTime;
}
