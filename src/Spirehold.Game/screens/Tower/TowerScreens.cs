/*
 * Builds the node tree of the screens shown over the tower battle and wires their buttons, labels
 * and images into the components that run them. Build is the one entry point: it registers sprites
 * and the pool template, calls one builder per screen, then links the screens through the offer's
 * hold-back test and the back key's layers. Each screen gets a node with its own sorting order, so
 * the order constants decide what covers what. Popups are built once and left inactive, with their
 * component on the layer node above them. Positions are relative to the parent's centre unless a
 * pivot is changed, with y growing upward.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Lays out everything the play scene shows over the tower battle: the level header and in-level
/// buttons, the boosts, the tutorial, the entry popups, the result panels and the rating prompt.
/// </summary>
public static class TowerScreens
{
    // Layers, back to front. The battle's input blocker sits at 50, under the in-level buttons.
    public const int HudOrder = 60;
    public const int TutorialOrder = 65;
    /// <summary>
    /// Lies above the in-level buttons and the tutorial but below DoublePowerOrder, which is what
    /// leaves the boost button bright while the rest of the HUD is dimmed.
    /// </summary>
    public const int GreyLayerOrder = 70;
    public const int DoublePowerOrder = 75;
    public const int OfferOrder = 90;
    /// <summary>
    /// Higher than the offer, matching the rule in Build that an entry popup is answered before it.
    /// </summary>
    public const int EntryOrder = 95;
    /// <summary>
    /// Shared by the win and lose panels.
    /// </summary>
    public const int PanelOrder = 100;
    /// <summary>
    /// Above the result panels, so the rating prompt can be shown over them.
    /// </summary>
    public const int RateOrder = 120;

    /// <summary>The tutorial layer sits this far up, so its floor positions land on the rooms' centres.</summary>
    public const float TutorialLayerY = 55f;

    /// <summary>
    /// The backdrop behind the offer, the entry popups, the result panels and the rating prompt.
    /// </summary>
    private static readonly Color Dim = new(0.06f, 0.04f, 0.13f, 0.78f);

    /// <summary>Builds every tower-mode screen under <paramref name="root"/>; call before the battle controller starts.</summary>
    public static void Build(Node root)
    {
        // Needs a running engine: its sprite registry and pool are used at once, before any node
        // is made.
        var engine = Engine.Current!;
        if (!engine.Sprites.Contains(UiSprites.Panel))
            UiSprites.Register(engine.Sprites);
        TowerScreenArt.EnsureRegistered(engine.Sprites);
        // Done before BuildHud, which attaches the LevelProgress component that the template
        // belongs to.
        LevelProgress.RegisterTemplate(engine.Pool);

        var screens = root.CreateChild("TowerScreens", size: Engine.VirtualScreen);
        var power = BuildHud(screens);
        BuildTutorial(screens);
        // Built ahead of the two entry popups, yet its IsHeldBack test can be set only after them
        // because it captures both. The test runs against live state at each call; with no
        // GameManager instance the challenge comparison is false, and only an open popup holds the
        // offer back.
        var offer = BuildAddDamagePopup(screens);
        var loot = BuildLootPopup(screens);
        var challenge = BuildChallengePopup(screens);
        // An entry popup is answered first; the offer waits behind it (a challenge's popup comes with the scroll's very end).
        offer.IsHeldBack = () => loot.IsOpen || challenge.IsOpen ||
            (GameManager.Instance?.LevelTargetType == LevelTargetType.Challenge && TowerLayout.State == GameState.OnTowerMoving);
        var win = BuildWinPanel(screens);
        var lose = BuildLosePanel(screens);
        var rate = BuildRatePopup(screens);

        // Found by name, so the names given in BuildHud are part of the contract: renaming "Hud"
        // or "HomeButton" there makes these lookups fail while the screens are being built.
        var hud = screens.Find("Hud")!;
        var group = hud.GetComponent<CanvasGroup>()!;
        // The layers are listed from the topmost screen down: rating, results, entry popups,
        // offer, then the taught boost. Each pairs a test read when it is called with a click on
        // that screen's own button, so the back key takes the same path as a tap.
        var back = screens.AddComponent<TowerBackKey>();
        back.Layer(() => rate.IsOpen, () => rate.CloseButton?.Click())
            .Layer(() => win.SelfPopup!.ActiveSelf, () => win.HomeButton?.Click())
            .Layer(() => lose.SelfPopup!.ActiveSelf, () => lose.HomeButton?.Click())
            .Layer(() => loot.IsOpen, () => loot.SkipButton?.Click())
            .Layer(() => challenge.IsOpen, () => challenge.SkipButton?.Click())
            .Layer(() => offer.IsOpen, () => offer.NoThanksButton?.Click())
            // The taught boost must be taken, and a finished level waits for its panel.
            .Layer(() => power.GreyLayer!.ActiveSelf || !group.Interactable, null);
        // Bound to the home button itself, so leaving by the back key runs whatever that button's
        // click runs.
        back.Fallback = hud.Find("HomeButton")!.GetComponent<Button>()!.Click;
        screens.AddComponent<BackKeyHandler>().OnBack = back.Press;
    }

    /// <summary>
    /// Makes a screen-sized node that sorts by its own number. Creation order therefore matters
    /// only among the children inside one layer.
    /// </summary>
    private static Node Layer(Node parent, string name, int order)
    {
        var n = parent.CreateChild(name, size: Engine.VirtualScreen);
        n.OverrideSorting = true;
        n.SortingOrder = order;
        return n;
    }

    /// <summary>
    /// Makes a screen-sized sheet of one colour. Unlike Layer it sets no sorting order, so it takes
    /// its place among its siblings.
    /// </summary>
    private static Node FullScreen(Node parent, string name, Color color)
    {
        var n = parent.CreateChild(name, size: Engine.VirtualScreen);
        n.AddComponent<Image>().Color = color;
        return n;
    }

    /// <summary>
    /// Marks a button with the video icon. The position is measured from the parent button's centre
    /// and the icon is square.
    /// </summary>
    private static Image Badge(Node parent, Vector2 position, float size) =>
        UiKit.Sprite(parent, UiSprites.IconVideo, position, new Vector2(size, size), name: "AdsIcon");

    /// <summary>
    /// Moves a node up and back without end. The resting height is read once, here, so the node
    /// must already be in place: the loot chest at y = 70 with a height of 10 swings between 70 and
    /// 80.
    /// </summary>
    private static void Bob(Node node, float height, float seconds) =>
        node.TweenPositionY(node.Position.Y + height, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    private static Image HandSprite(Node parent, string name, Vector2 fingertip)
    {
        // 96 × 112 is 0.8 of the sprite's 120 × 140 canvas, so the proportions hold and the pivot
        // fractions below stay on the fingertip. The vertical one is turned over because the
        // drawing counts y from the top.
        var hand = UiKit.Sprite(parent, TowerScreenArt.Hand, fingertip, new Vector2(96f, 112f), name: name);
        // The fingertip is the hand's pivot, so positions name the point touched.
        hand.Node.Pivot = new Vector2(22f / 120f, 1f - (8f / 140f));
        return hand;
    }

    // ---- in-level controls ----

    private static DoublePowerButton BuildHud(Node screens)
    {
        // The CanvasGroup is handed to HudLayer and later read by Build, whose back-key layer
        // treats the HUD as blocked while the group is not interactable.
        var hud = Layer(screens, "Hud", HudOrder);
        hud.AddComponent<HudLayer>().Group = hud.AddComponent<CanvasGroup>();

        var header = UiKit.Panel(hud, "LevelHeader", new Vector2(0f, 588f), new Vector2(400f, 66f), UiSprites.Pill);
        // Only a backdrop for the text, so it must not catch touches.
        header.RaycastTarget = false;
        var levelText = UiKit.Text(header.Node, "", new Vector2(0f, 2f), new Vector2(370f, 46f), 30f, UiPalette.TextLight, 3f, name: "LevelText");
        var icons = hud.CreateChild("TowerIconContainer", new Vector2(0f, 522f), new Vector2(420f, 56f));
        var grid = icons.AddComponent<GridLayout>();
        // The cell size comes from LevelProgress, which keeps the grid in step with the icons
        // placed in it.
        grid.CellSize = LevelProgress.IconSize;
        grid.Spacing = new Vector2(6f, 0f);
        var progress = hud.AddComponent<LevelProgress>();
        progress.LevelText = levelText;
        progress.TowerIconContainer = icons;

        var home = UiKit.RoundButton(hud, UiSprites.IconHome, new Vector2(-300f, 588f), 84f);
        // The name is what Build searches for when it sets the back key's fallback.
        home.Node.Name = "HomeButton";
        home.Node.AddComponent<HomeButtonScript>().SelfButton = home;

        var hint = UiKit.RoundButton(hud, UiSprites.IconHint, new Vector2(-300f, 494f), 84f);
        hint.Node.Name = "HintButton";
        hint.Node.AddComponent<HintButtonScript>().SelfButton = hint;

        // Skip and retry carry the video badge; home and hint on the left do not.
        var skip = UiKit.RoundButton(hud, UiSprites.IconSkip, new Vector2(300f, 588f), 84f);
        skip.Node.Name = "SkipButton";
        Badge(skip.Node, new Vector2(28f, 28f), 38f);
        skip.Node.AddComponent<SkipButtonScript>().SelfButton = skip;

        var retry = UiKit.RoundButton(hud, UiSprites.IconRetry, new Vector2(300f, 494f), 84f);
        retry.Node.Name = "TryAgainButton";
        Badge(retry.Node, new Vector2(28f, 28f), 38f);
        retry.Node.AddComponent<TryAgainButtonScript>().SelfButton = retry;

        // The grey layer of the taught boost covers everything but the button.
        var grey = Layer(screens, "GreyLayer", GreyLayerOrder);
        grey.AddComponent<Image>().Color = new Color(0.05f, 0.04f, 0.1f, 0.68f);
        // Under the header, between the corner buttons: the sky there stays clear of every roof and flag.
        var tip = UiKit.Panel(grey, "Tip", new Vector2(0f, 432f), new Vector2(500f, 100f), UiSprites.Card);
        tip.RaycastTarget = false;
        UiKit.Text(tip.Node, "FREE BOOST!", new Vector2(0f, 18f), new Vector2(460f, 42f), 34f, Color.FromHex("#8A55E8"), name: "TipTitle");
        UiKit.Text(tip.Node, "Tap to double your power", new Vector2(0f, -21f), new Vector2(460f, 32f), 25f, UiPalette.TextDark, name: "TipText");
        // Starts hidden. DoublePowerButton holds the reference, and Build's back-key test reads
        // whether the layer is active.
        grey.SetActive(false);

        // A sibling of the HUD rather than its child, because it has to sort above the grey layer.
        // The HUD's CanvasGroup does not reach it, so it gets a group and a HudLayer of its own.
        var powerLayer = Layer(screens, "DoublePowerLayer", DoublePowerOrder);
        powerLayer.AddComponent<HudLayer>().Group = powerLayer.AddComponent<CanvasGroup>();
        var power = UiKit.Button(powerLayer, "x2 POWER", "purple", new Vector2(244f, -496f), new Vector2(224f, 84f), TowerScreenArt.Bolt, 30f);
        power.Node.Name = "DoublePowerButton";
        // The icon is kept in a variable because DoublePowerButton needs its node; the badges on
        // skip and retry are left to themselves.
        var ads = Badge(power.Node, new Vector2(98f, 32f), 42f);
        // From the open grass at the button's left, pointing right: from above, the hand hid the
        // bottom room's enemy and its number.
        var hand = HandSprite(power.Node, "TutorialHand", new Vector2(-118f, -14f));
        // Mirrored before the turn, so the hand rises above the banner instead of hanging into it.
        hand.Node.Scale = new Vector2(-1f, 1f);
        hand.Node.Rotation = -90f;
        // The button is 224 wide, so its left edge is at -112 and the fingertip rests 6 units
        // outside it. The tween draws the hand back to -134 and returns, again and again.
        hand.Node.TweenPositionX(hand.Node.Position.X - 16f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        hand.Node.SetActive(false);
        // The component goes on the button's own node and is returned so that Build can watch its
        // grey layer.
        var button = power.Node.AddComponent<DoublePowerButton>();
        button.SelfButton = power;
        button.AdsIcon = ads.Node;
        button.GreyLayer = grey;
        button.TutorialHand = hand.Node;
        return button;
    }

    /// <summary>
    /// Nests layer, frame and lane: the frame carries the upward shift of TutorialLayerY, and the
    /// lane sits at its centre at the same size. Arrow and hand are thus placed in shifted
    /// coordinates without adding the offset themselves.
    /// </summary>
    private static void BuildTutorial(Node screens)
    {
        var layer = Layer(screens, "Tutorial", TutorialOrder);
        var frame = layer.CreateChild("TutorialFrame", new Vector2(0f, TutorialLayerY), Engine.VirtualScreen);

        var lane = frame.CreateChild("Lane", Vector2.Zero, Engine.VirtualScreen);
        // The width is the long arrow sprite's own 378, while the height comes from the
        // controller.
        var arrowNode = lane.CreateChild("Arrow", Vector2.Zero, new Vector2(378f, TutorialController.ArrowHeight));
        var arrow = arrowNode.AddComponent<Image>();
        arrow.Sprite = TowerScreenArt.LongArrow;
        // The filled type lets part of the image be shown, so the arrow can grow along the drag
        // instead of appearing whole.
        arrow.Type = ImageType.Filled;
        // The arrow lies over the battle, so it must let the drag it teaches pass through.
        arrow.RaycastTarget = false;
        arrow.Color = Color.White.WithAlpha(0.7f);
        arrowNode.SetActive(false);
        var hand = HandSprite(lane, "Hand", Vector2.Zero);
        hand.Node.SetActive(false);
        // Gets the lane as well as the arrow and hand, both of which start hidden.
        var controller = frame.AddComponent<TutorialController>();
        controller.TutorialHand = hand.Node;
        controller.Lane = lane;
        controller.ArrowImage = arrow;

        // The plain sliding hand is kept off: the controller teaches the same drag with its arrow,
        // and two hands over one gesture confuse.
        var plainNode = layer.CreateChild("TutorialHand", new Vector2(0f, TutorialLayerY), Engine.VirtualScreen);
        // A second hand with its own parent, separate from the one the controller holds.
        var plainHand = HandSprite(plainNode, "Hand", Vector2.Zero);
        plainNode.AddComponent<TutorialHand>().HandRectTrans = plainHand.Node;
        plainNode.SetActive(false);
    }

    /// <summary>
    /// Builds the weapon offer. The component sits on the layer while SelfPopup is a child of it,
    /// so hiding the popup does not deactivate the component's own node; the entry and result
    /// panels follow the same pattern.
    /// </summary>
    private static AddDamagePopup BuildAddDamagePopup(Node screens)
    {
        var layer = Layer(screens, "AddDamagePopup", OfferOrder);
        var popup = FullScreen(layer, "SelfPopup", Dim);
        var panel = UiKit.Panel(popup, "Panel", new Vector2(0f, 30f), new Vector2(660f, 640f)).Node;
        var ribbon = UiKit.Panel(panel, "Ribbon", new Vector2(0f, 300f), new Vector2(580f, 124f), TowerScreenArt.GoldRibbon);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, "POWER UP!", new Vector2(0f, 10f), new Vector2(400f, 70f), 54f);
        UiKit.Text(panel, "Pick a weapon for your hero", new Vector2(0f, 200f), new Vector2(560f, 44f), 30f, UiPalette.TextDark);

        // Filled in the order of the array below: sword, axe, bow.
        var labels = new List<Label>();
        // The Look number selects the weapon's sprite and is unrelated to the position in the
        // array. Cards 190 wide at 205 apart leave gaps of 15.
        var looks = new (string Name, int Look, float X)[] { ("SWORD", 1, -205f), ("AXE", 0, 0f), ("BOW", 3, 205f) };
        // Indexed like the array above; the assignments to SwordButton, AxeButton and BowButton
        // rely on that order, so reordering the cards means changing them too.
        var buttons = new Button[3];
        for (var i = 0; i < looks.Length; i++)
        {
            var (name, look, x) = looks[i];
            var card = UiKit.Panel(panel, name + "Button", new Vector2(x, 10f), new Vector2(190f, 280f), UiSprites.Card);
            // Put on the card's own node, so the whole card is the button rather than a part of
            // it.
            var b = card.Node.AddComponent<Button>();
            UiKit.Sprite(card.Node, UiSprites.Glow, new Vector2(0f, 50f), new Vector2(170f, 170f), name: "Glow").Color = Color.FromHex("#FFE27A").WithAlpha(0.8f);
            UiKit.Sprite(card.Node, ArtNames.ItemSprite(ItemType.Add, look), new Vector2(0f, 50f), new Vector2(120f, 120f), name: "Weapon");
            UiKit.Text(card.Node, name, new Vector2(0f, -34f), new Vector2(170f, 36f), 26f, UiPalette.TextDark, name: "Name");
            var bonus = UiKit.Text(card.Node, "+10", new Vector2(0f, -88f), new Vector2(170f, 56f), 48f, ArtNames.NumberColor(ColorType.AddColor), 4f, shadow: true, name: "Bonus");
            labels.Add(bonus);
            Badge(card.Node, new Vector2(70f, 118f), 50f);
            buttons[i] = b;
        }

        var decline = UiKit.Panel(panel, "NoThanksButton", new Vector2(0f, -250f), new Vector2(280f, 70f), UiSprites.Pill);
        decline.Color = Color.White.WithAlpha(0.2f);
        var declineButton = decline.Node.AddComponent<Button>();
        var declineText = UiKit.Text(decline.Node, "NO, THANKS", new Vector2(0f, 2f), new Vector2(250f, 44f), 28f, UiPalette.TextLight, 3f, name: "Caption");
        // Replaces the opacity alone; the caption keeps the hue it was created with.
        declineText.Color = declineText.Color.WithAlpha(0.2f);

        var offer = layer.AddComponent<AddDamagePopup>();
        offer.SelfPopup = popup;
        offer.PopPanel = panel;
        offer.SwordButton = buttons[0];
        offer.AxeButton = buttons[1];
        offer.BowButton = buttons[2];
        offer.NoThanksButton = declineButton;
        offer.AddDmgTextList = labels;
        // Hidden last, after its parts have been created and handed over.
        popup.SetActive(false);
        return offer;
    }

    /// <summary>
    /// Makes the part both entry popups share. It returns two nodes because they serve different
    /// ends: the popup is what gets shown and hidden, and the panel is the parent for the content.
    /// </summary>
    private static (Node Popup, Node Panel) EntryFrame(Node layer, string ribbonSprite, string title)
    {
        var popup = FullScreen(layer, "SelfPopup", Dim);
        var panel = UiKit.Panel(popup, "Panel", new Vector2(0f, 40f), new Vector2(640f, 660f)).Node;
        var ribbon = UiKit.Panel(panel, "Ribbon", new Vector2(0f, 310f), new Vector2(600f, 124f), ribbonSprite);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, title, new Vector2(0f, 10f), new Vector2(440f, 66f), 48f);
        return (popup, panel);
    }

    /// <summary>
    /// Hangs from the popup and not the panel, since it stands below it: the panel's bottom edge is
    /// at 40 - 330 = -290 and the button's top at -390 + 48 = -342.
    /// </summary>
    private static Button EntrySkip(Node popup)
    {
        var skip = UiKit.Button(popup, "SKIP LEVEL", "blue", new Vector2(0f, -390f), new Vector2(300f, 96f), UiSprites.IconSkip, 32f);
        skip.Node.Name = "SkipButton";
        return skip;
    }

    /// <summary>
    /// Rays, chest and texts are created from back to front, so the chest stands before the rays.
    /// </summary>
    private static EntryPopup_LootLevel BuildLootPopup(Node screens)
    {
        var layer = Layer(screens, "EntryPopup_LootLevel", EntryOrder);
        var (popup, panel) = EntryFrame(layer, TowerScreenArt.GoldRibbon, "REWARD LEVEL");
        var rays = UiKit.Sprite(panel, TowerScreenArt.Rays, new Vector2(0f, 80f), new Vector2(420f, 420f), name: "Rays");
        rays.Color = Color.FromHex("#FFD23F").WithAlpha(0.75f);
        // One full turn in 24 seconds, without end. Linear easing keeps the speed even, and since
        // a full turn ends where it began, the loop shows no jump.
        rays.Node.TweenRotation(-360f, 24f).SetEase(Ease.Linear).SetLoops(-1);
        var chest = UiKit.Sprite(panel, ArtNames.Chest, new Vector2(0f, 70f), new Vector2(230f, 190f), name: "Chest");
        Bob(chest.Node, 10f, 0.8f);
        UiKit.Text(panel, "Every chest is full of gold!", new Vector2(0f, -90f), new Vector2(560f, 44f), 32f, UiPalette.TextDark);
        UiKit.Text(panel, "Watch a video to open this level", new Vector2(0f, -135f), new Vector2(560f, 36f), 26f, UiPalette.Plum);
        var play = UiKit.Button(panel, "PLAY", "green", new Vector2(0f, -235f), new Vector2(340f, 116f), UiSprites.IconVideo, 44f);
        play.Node.Name = "PlayButton";
        var skip = EntrySkip(popup);
        var loot = layer.AddComponent<EntryPopup_LootLevel>();
        loot.SelfPopup = popup;
        loot.PlayButton = play;
        loot.SkipButton = skip;
        popup.SetActive(false);
        return loot;
    }

    /// <summary>
    /// Same frame as the loot popup, but the rays turn the other way and slower, and the reward,
    /// entry and coin labels are passed to the component to be filled in.
    /// </summary>
    private static EntryPopup_ChallengeLevel BuildChallengePopup(Node screens)
    {
        var layer = Layer(screens, "EntryPopup_ChallengeLevel", EntryOrder);
        var (popup, panel) = EntryFrame(layer, UiSprites.Ribbon, "CHALLENGE LEVEL");
        var rays = UiKit.Sprite(panel, TowerScreenArt.Rays, new Vector2(0f, 100f), new Vector2(380f, 380f), name: "Rays");
        rays.Color = Color.FromHex("#FF6B6B").WithAlpha(0.6f);
        rays.Node.TweenRotation(360f, 30f).SetEase(Ease.Linear).SetLoops(-1);
        UiKit.Sprite(panel, TowerScreenArt.Skull, new Vector2(0f, 110f), new Vector2(190f, 190f), name: "Emblem");
        // Counter returns the label inside it, which is what CoinText needs.
        var coins = UiKit.Counter(panel, UiSprites.IconCoin, "0", new Vector2(180f, 218f), new Vector2(200f, 56f));
        var rewardRow = panel.CreateChild("RewardRow", new Vector2(0f, -40f), new Vector2(400f, 64f));
        UiKit.Sprite(rewardRow, UiSprites.IconCoin, new Vector2(-150f, 0f), new Vector2(64f, 64f), name: "Coin");
        var reward = UiKit.Text(rewardRow, "REWARD 0", new Vector2(30f, 0f), new Vector2(320f, 60f), 46f, UiPalette.Gold, 4f, shadow: true, name: "RewardText");
        var entry = UiKit.Text(panel, "", new Vector2(0f, -112f), new Vector2(580f, 44f), 30f, UiPalette.TextDark, name: "EntryText");
        var play = UiKit.Button(panel, "PLAY", "green", new Vector2(0f, -228f), new Vector2(340f, 116f), UiSprites.IconCoin, 44f);
        play.Node.Name = "PlayButton";
        var skip = EntrySkip(popup);
        var challenge = layer.AddComponent<EntryPopup_ChallengeLevel>();
        challenge.SelfPopup = popup;
        challenge.PlayButton = play;
        challenge.SkipButton = skip;
        challenge.RewardText = reward;
        challenge.EntryText = entry;
        challenge.CoinText = coins;
        popup.SetActive(false);
        return challenge;
    }

    // ---- result panels ----

    /// <summary>The frame both result panels share: dim, rays, podium, hero, ribbon, home and the coin counter.</summary>
    private static (Node Popup, SkeletonView Hero, Button Home, Label Coins, Node CoinIcon) ResultFrame(Node layer, string ribbonSprite, string title, Color rays)
    {
        // The children are added from back to front: rays, podium, hero, ribbon. What a panel adds
        // later therefore lies over them.
        var popup = FullScreen(layer, "SelfPopup", Dim);
        var glow = UiKit.Sprite(popup, TowerScreenArt.Rays, new Vector2(0f, 110f), new Vector2(660f, 660f), name: "Rays");
        glow.Color = rays;
        glow.Node.TweenRotation(-360f, 28f).SetEase(Ease.Linear).SetLoops(-1);
        UiKit.Sprite(popup, TowerScreenArt.Stage, new Vector2(0f, -18f), new Vector2(330f, 82f), name: "Stage");
        var heroNode = popup.CreateChild("PlayerAnim", new Vector2(0f, -2f));
        heroNode.Scale = new Vector2(2.5f, 2.5f);
        var hero = heroNode.AddComponent<SkeletonView>();
        // Lets the hero keep moving on the result panel when the game's time scale is slowed or
        // stopped.
        hero.UnscaledTime = true;
        hero.SkeletonName = ArtNames.HeroActionSkeleton;

        var ribbon = UiKit.Panel(popup, "Ribbon", new Vector2(0f, 330f), new Vector2(600f, 128f), ribbonSprite);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, title, new Vector2(0f, 10f), new Vector2(440f, 76f), 62f);

        var home = UiKit.RoundButton(popup, UiSprites.IconHome, new Vector2(-296f, 588f), 88f);
        home.Node.Name = "HomeButton";
        var coins = UiKit.Counter(popup, UiSprites.IconCoin, "0", new Vector2(214f, 588f), new Vector2(250f, 66f));
        // Relies on Counter putting its label beside a child called "Icon". The win panel uses
        // that icon as the target of its flying coins.
        var coinIcon = coins.Node.Parent!.Find("Icon")!;
        return (popup, hero, home, coins, coinIcon);
    }

    /// <summary>
    /// Adds the reward, the claim buttons and the coin effects to the shared frame. The order of
    /// creation sets what covers what, so moving a block up or down also changes the picture.
    /// </summary>
    private static WinGamePanel BuildWinPanel(Node screens)
    {
        var layer = Layer(screens, "WinGamePanel", PanelOrder);
        var (popup, hero, home, coins, coinIcon) = ResultFrame(layer, TowerScreenArt.GoldRibbon, "VICTORY!", Color.FromHex("#FFD23F").WithAlpha(0.7f));

        var strip = BuildProgressStrip(popup);

        var rewardPill = UiKit.Panel(popup, "Reward", new Vector2(0f, -128f), new Vector2(300f, 96f), UiSprites.Pill);
        rewardPill.RaycastTarget = false;
        var rewardCoin = UiKit.Sprite(rewardPill.Node, UiSprites.IconCoin, new Vector2(-100f, 0f), new Vector2(84f, 84f), name: "Coin");
        var reward = UiKit.Text(rewardPill.Node, "+0", new Vector2(36f, 2f), new Vector2(200f, 76f), 60f, UiPalette.Gold, 5f, shadow: true, name: "RewardGoldText");

        // Made before the buttons, so the burst's coins falling past them go behind, not over their words.
        var burstNode = popup.CreateChild("CoinParticle", rewardPill.Node.Position + rewardCoin.Node.Position);
        var burst = burstNode.AddComponent<CoinBurst>();

        var claim = UiKit.Button(popup, "CLAIM X3", "orange", new Vector2(0f, -272f), new Vector2(400f, 120f), UiSprites.IconVideo, 42f);
        claim.Node.Name = "ClaimX3Button";
        // Has exactly the same rectangle as the video claim button above and comes later, so it
        // covers that one whenever both are active. WinGamePanel receives the two separately.
        var free = UiKit.Button(popup, "CLAIM X3", "green", new Vector2(0f, -272f), new Vector2(400f, 120f), UiSprites.IconCoin, 42f);
        free.Node.Name = "NonAdsClaimButton";
        // Sits on the claim button's upper right corner, which is at (200, -212).
        var tag = UiKit.Panel(popup, "TripleTag", new Vector2(170f, -218f), new Vector2(140f, 56f), TowerScreenArt.Tag);
        tag.RaycastTarget = false;
        var triple = UiKit.Text(tag.Node, "+0", new Vector2(0f, 2f), new Vector2(120f, 42f), 30f, UiPalette.TextLight, 3f, name: "TrippleRewardText");
        // The fingertip lies inside the claim button, which spans y from -332 to -212; the bob of
        // 14 lifts it to -286, still on the button.
        var hand = HandSprite(popup, "TutorialHand", new Vector2(150f, -300f));
        Bob(hand.Node, 14f, 0.45f);

        var next = UiKit.Button(popup, "NEXT", "green", new Vector2(0f, -414f), new Vector2(300f, 108f), UiSprites.IconPlay, 42f);
        next.Node.Name = "NextButton";

        var animator = popup.AddComponent<UiStateAnimator>();
        // The pill stays over the coins: they pour out from behind it and never hide the count's digits or its sign.
        animator.AddState(WinGamePanel.CoinAnimState, CoinFlight(popup, rewardCoin.Node, coinIcon, rewardPill.Node));
        // CoinFlight has just added its coins to the popup after the pill, so the pill is moved
        // back to the front.
        rewardPill.Node.SetAsLastSibling();

        // Handing over the references comes last, when every node exists; the popup is then hidden
        // while the component stays on its layer.
        var panel = layer.AddComponent<WinGamePanel>();
        panel.HomeButton = home;
        panel.ClaimX3Button = claim;
        panel.NextButton = next;
        panel.NonAdsClaimButton = free;
        panel.TutorialHand = hand.Node;
        panel.RewardGoldText = reward;
        panel.SelfPopup = popup;
        panel.PlayerAnim = hero;
        panel.CurrentCoinText = coins;
        panel.ProgressPanel = strip;
        panel.CoinParticle = burst;
        panel.CoinAnim = animator;
        panel.CollectCoinSound = Audio.AudioLibrary.Default.Find(Audio.AudioLibrary.CollectCoin);
        panel.TrippleRewardText = triple;
        popup.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Coins fly from the reward to the balance; each landing makes the counter's coin jump. The
    /// coins are made with the panel and flown again each time it plays.
    /// </summary>
    private static Action CoinFlight(Node popup, Node from, Node to, Node keptOver)
    {
        // These eight coins are created once and reused by each flight; the returned action
        // captures the array.
        var coins = new CoinAnimation[8];
        Action jump = () =>
        {
            // A coin may land after the panel has been torn down, so the icon is checked before it
            // is touched.
            if (to.IsDestroyed)
                return;
            // Completes a punch still running from the coin before, which brings the icon back to
            // its resting size. Without this, landings close together would start from a swollen
            // scale and add up.
            to.KillTweens(complete: true);
            to.TweenPunchScale(new Vector2(0.35f, 0.35f), 0.25f, 6, 0.5f);
        };
        for (var i = 0; i < coins.Length; i++)
        {
            coins[i] = CoinAnimation.Create(popup, 52f);
            // Subscribed here and not in the action below; otherwise every replay would add
            // another handler and each landing would jump more than once.
            coins[i].Landed += jump;
        }

        return () =>
        {
            // Both ends are read when the flight starts and turned into the popup's space, because
            // the coins are its children.
            var start = popup.WorldToLocal(from.WorldPosition);
            var target = popup.WorldToLocal(to.WorldPosition);
            var random = Engine.Current!.Random;
            foreach (var coin in coins)
            {
                // The spread leans upward, from -30 to 110. A scatter of (50, 40) from (-100,
                // -128) sends the coin by way of (-50, -88) before it heads for the counter.
                var scatter = new Vector2(random.Range(-120f, 120f), random.Range(-30f, 110f));
                coin.Launch(start, start + scatter, target);
            }

            // Puts the pill in front again at each play, whatever has changed in the sibling order
            // since the panel was built.
            keptOver.SetAsLastSibling();
        };
    }

    /// <summary>
    /// Builds the row of level icons on the win panel and returns the component that holds them in
    /// order.
    /// </summary>
    private static ProgressPanel BuildProgressStrip(Node popup)
    {
        var back = UiKit.Panel(popup, "ProgressPanel", new Vector2(0f, 470f), new Vector2(672f, 112f), UiSprites.PanelDark);
        back.RaycastTarget = false;
        var track = UiKit.Panel(back.Node, "Track", new Vector2(0f, -22f), new Vector2(600f, 22f), UiSprites.BarTrack);
        track.RaycastTarget = false;
        var panel = back.Node.AddComponent<ProgressPanel>();
        for (var k = 0; k < ProgressPanel.GroupSize; k++)
        {
            // Slots are 62 apart starting at -279, which is centred for ten of them: -279 + 9 × 62
            // = 279. A different GroupSize needs a different start or step.
            var element = back.Node.CreateChild("ProgressElement " + (k + 1), new Vector2(-279f + (k * 62f), 0f), new Vector2(56f, 80f));
            var icon = element.CreateChild("TowerIcon", new Vector2(0f, -6f), new Vector2(46f, 54f));
            // With the pivot at the foot, an enlarged tower grows upward from the track instead of
            // sinking below it.
            icon.Pivot = new Vector2(0.5f, 0f);
            // Set again because the position now names the foot: a 54-high icon centred at -6 has
            // its foot at -33, so about the same place is given as -34.
            icon.Position = new Vector2(0f, -34f);
            var image = icon.AddComponent<Image>();
            image.Sprite = TowerScreenArt.ProgressLowTower;
            image.RaycastTarget = false;
            // The three badges share almost the same corner, so ProgressElement gets each node
            // separately and can show them one by one.
            var boss = UiKit.Sprite(element, TowerScreenArt.BadgeBoss, new Vector2(16f, 24f), new Vector2(30f, 30f), name: "BossIcon");
            var chest = UiKit.Sprite(element, TowerScreenArt.BadgeChest, new Vector2(16f, 24f), new Vector2(30f, 30f), name: "ChestIcon");
            var challenge = UiKit.Sprite(element, TowerScreenArt.BadgeChallenge, new Vector2(16f, 30f), new Vector2(30f, 30f), name: "ChallengeIcon");
            var e = element.AddComponent<ProgressElement>();
            e.TowerIcon = image;
            e.BossIconGO = boss.Node;
            e.ChestIconGO = chest.Node;
            e.ChallengeIcon = challenge.Node;
            // Appended from left to right, so the list index matches the slot's place in the row.
            panel.ProgressElements.Add(e);
        }

        return panel;
    }

    /// <summary>
    /// Uses the same frame as the win panel but drops the coin icon, since no coins fly here.
    /// </summary>
    private static GameOverPanel BuildLosePanel(Node screens)
    {
        var layer = Layer(screens, "GameOverPanel", PanelOrder);
        var (popup, hero, home, coins, _) = ResultFrame(layer, UiSprites.Ribbon, "DEFEATED!", Color.FromHex("#8FA3D9").WithAlpha(0.45f));
        UiKit.Text(popup, "Don't give up, hero!", new Vector2(0f, -122f), new Vector2(560f, 56f), 40f, UiPalette.TextLight, 4f, shadow: true, name: "Cheer");
        var skip = UiKit.Button(popup, "SKIP LEVEL", "orange", new Vector2(0f, -262f), new Vector2(400f, 120f), UiSprites.IconVideo, 40f);
        skip.Node.Name = "SkipButton";
        var retry = UiKit.Button(popup, "RETRY", "green", new Vector2(0f, -404f), new Vector2(320f, 110f), UiSprites.IconRetry, 44f);
        retry.Node.Name = "RetryButton";
        var panel = layer.AddComponent<GameOverPanel>();
        panel.HomeButton = home;
        panel.SkipButton = skip;
        panel.RetryButton = retry;
        panel.SelfPopup = popup;
        panel.PlayerAnim = hero;
        panel.CurrentCoinText = coins;
        popup.SetActive(false);
        return panel;
    }

    // ---- rating ----

    private static RatePopup BuildRatePopup(Node screens)
    {
        // The grey sheet and the panel are siblings under this layer, unlike the other popups,
        // where the panel hangs inside the sheet. They must be shown and hidden together, which is
        // why RatePopup gets both.
        var layer = Layer(screens, "RatePopup", RateOrder);
        var grey = FullScreen(layer, "GreyBG", Dim);
        var panel = UiKit.Panel(layer, "SelfPopup", new Vector2(0f, 40f), new Vector2(620f, 540f)).Node;
        var ribbon = UiKit.Panel(panel, "Ribbon", new Vector2(0f, 250f), new Vector2(560f, 120f), TowerScreenArt.GoldRibbon);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, "RATE US", new Vector2(0f, 10f), new Vector2(380f, 70f), 54f);
        UiKit.Text(panel, "Enjoying Spirehold?", new Vector2(0f, 140f), new Vector2(560f, 50f), 38f, UiPalette.TextDark);
        UiKit.Text(panel, "Tap the stars to rate the game", new Vector2(0f, 92f), new Vector2(560f, 36f), 26f, UiPalette.Plum);
        // Created before the stars because each one needs a reference to it.
        var popup = layer.AddComponent<RatePopup>();
        // Counts from 1 so that the index given to a star equals the rating it stands for. The
        // places run from -212 in steps of 106, which puts star 3 at 0 and star 5 at 212.
        for (var i = 1; i <= 5; i++)
        {
            var star = UiKit.Sprite(panel, UiSprites.IconStar, new Vector2(-212f + ((i - 1) * 106f), 0f), new Vector2(100f, 100f), name: "Star " + i);
            // Turned on explicitly: the stars have no Button, so the image itself has to receive
            // the touch.
            star.RaycastTarget = true;
            var s = star.Node.AddComponent<StarRatePopup>();
            s.SelfImage = star;
            s.RatePopup = popup;
            s.StarIndex = i;
        }

        var ok = UiKit.Button(panel, "RATE", "green", new Vector2(0f, -150f), new Vector2(300f, 108f), UiSprites.IconStar, 44f);
        ok.Node.Name = "OKButton";
        var close = UiKit.RoundButton(panel, UiSprites.IconClose, new Vector2(282f, 240f), 76f);
        close.Node.Name = "CloseButton";
        popup.OKButton = ok;
        // Also the button that Build's back key clicks while the prompt is open.
        popup.CloseButton = close;
        popup.GreyBG = grey;
        popup.SelfPopup = panel;
        // Added to the same layer, so it stays on an active node when the grey sheet and the panel
        // are hidden.
        popup.InAppReviewClient = layer.AddComponent<InAppReviewClient>();
        grey.SetActive(false);
        panel.SetActive(false);
        return popup;
    }
}
