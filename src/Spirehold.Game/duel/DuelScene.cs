/*
 * Assembles the duel's node tree in code and hands the finished parts to MathModeController, which
 * is given references to them rather than searching for them. Register ties the scene's name to
 * Build; Build prepares singletons, art and pool templates, adds the controller, and then lets one
 * helper per screen area create nodes and store them in the controller's fields. The two notices
 * hang beside the duel under the scene root, so they are not part of its node. Cards and
 * expression rows are not built here but come from the pool templates registered at the end of the
 * class.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Builds "ModeTiming", the math duel: the coin bar and home button, the title, the two expression
/// rows with the sign between them, the countdown, the fighters' arena, the stake, the bet chips
/// and Play, the two answer buttons, the tutorial hands, and the panels for too few coins and for
/// a missing table.
/// </summary>
public static class DuelScene
{
    public const string Name = GameConfig.MODE_TIMING;

    /// <summary>
    /// Read once, when the class is initialised, and used as the size of both the duel node and
    /// each notice.
    /// </summary>
    private static readonly Vector2 Screen = Engine.VirtualScreen;

    /// <summary>
    /// The options are captured for later builds, and rows is left out, so a registered scene takes
    /// its table from DuelRowSource.
    /// </summary>
    public static void Register(Engine engine, GameOptions options) =>
        engine.Scenes.Register(Name, scene => Build(scene, options));

    /// <summary>Builds the scene; <paramref name="rows"/> stands in for the table's rows when given.</summary>
    public static MathModeController Build(Scene scene, GameOptions options, Func<IReadOnlyList<IReadOnlyList<string>>?>? rows = null)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        GameBootstrap.Ensure<ResourcesManager>(scene, "ResourcesManager");
        // Build needs a current engine: the "!" only silences the compiler, and the lines below
        // fail without one.
        var engine = Engine.Current!;
        SoundManager.Ensure(engine);
        // Two probes, one skeleton and one sprite, stand for the tower art; if either is missing,
        // all of TowerArt is registered.
        if (!engine.Skeletons.Contains(ArtNames.HeroActionSkeleton) || !engine.Sprites.Contains(ArtNames.Sky))
            TowerArt.Register(engine);
        TowerScreenArt.EnsureRegistered(engine.Sprites);
        DuelArt.EnsureRegistered(engine.Sprites);
        scene.UsesSprites(TowerArt.SpriteGroup);
        scene.UsesSprites(DuelArt.SpriteGroup);
        PlayScene.RegisterTemplates(engine.Pool);
        RegisterTemplates(engine.Pool);

        var root = scene.Root;
        var screen = root.CreateChild("Duel", size: Screen);
        SkyBackdrop.Create(screen);
        // The controller has to exist before the helpers run, since each of them writes into its
        // fields and BuildBets also reads its bet prices.
        var duel = screen.AddComponent<MathModeController>();
        // This passes the function, not its rows. Each call asks the loader afresh, so a table
        // that arrives after the scene is built can still be picked up.
        duel.TableSource = rows ?? DuelRowSource.Rows;

        BuildTop(screen, duel);
        BuildRows(screen, duel);
        BuildArena(screen, duel);
        BuildBets(screen, duel);
        BuildAnswers(screen, duel);

        // The message shows MathModeController.MinCoins while the gate tests
        // CheckPlayableModeTiming.MinCoins, so the two values must agree. The panel is left
        // active, because the gate's Start decides whether it hides: 50 coins hide it, 49 keep it
        // up.
        var (gate, gateHome) = BuildNotice(root, "GatePanel", "Not enough coins", $"A duel needs at least {MathModeController.MinCoins} coins to bet.\nWin some in the towers!", UiSprites.IconCoin);
        var check = gate.AddComponent<CheckPlayableModeTiming>();
        // Must be set before the gate's Start, which subscribes to the button's click only if the
        // field is filled.
        check.homeBtn = gateHome;
        // When the balance drops during a visit, the controller raises this event and Cover shows
        // the same panel again. The home button still works then, because hiding the panel does
        // not remove the handler added in Start.
        duel.GateShown += check.Cover;
        var (noTable, noTableHome) = BuildNotice(root, "NoTablePanel", "The duel is not ready", "Its questions have not arrived yet.\nPlease come back in a moment.", UiSprites.IconHint);
        // This notice has no component of its own, so its button is wired straight to the
        // controller.
        noTableHome.OnClick += duel.BackHome;
        // Starts hidden, unlike the gate, as nothing on this panel has to run first; the
        // controller gets the reference to show it.
        noTable.SetActive(false);
        duel.NoTablePanel = noTable;

        // Covers the duel itself; each notice gets a handler of its own in BuildNotice, tied to
        // its home button.
        var back = screen.AddComponent<BackKeyHandler>();
        back.OnBack = duel.BackHome;
        return duel;
    }

    /// <summary>
    /// Positions count from the centre of the parent with y upward: the top bar sits at 565 and
    /// Play, near the bottom, at -478.
    /// </summary>
    private static void BuildTop(Node screen, MathModeController duel)
    {
        var home = UiKit.RoundButton(screen, UiSprites.IconHome, new Vector2(-290f, 565f), 100f);
        home.Node.Name = "HomeButton";
        duel.HomeButton = home;
        var coins = UiKit.Counter(screen, UiSprites.IconCoin, "0", new Vector2(160f, 565f), new Vector2(260f, 70f));
        coins.Node.Name = "CurrentCoinText";
        duel.currentCoinTxt = coins;

        var level = UiKit.Panel(screen, "LevelBadge", new Vector2(0f, 478f), new Vector2(260f, 64f), UiSprites.Pill);
        // Badges, ribbons and boards only decorate, so they are kept from taking taps meant for
        // something else.
        level.RaycastTarget = false;
        duel.LevelText = UiKit.Title(level.Node, "LEVEL 1", new Vector2(0f, 2f), new Vector2(230f, 48f), 36f);

        var ribbon = UiKit.Panel(screen, "TitleRibbon", new Vector2(0f, 392f), new Vector2(600f, 110f), UiSprites.Ribbon);
        ribbon.RaycastTarget = false;
        duel.TitleText = UiKit.Title(ribbon.Node, MathModeController.BetTitle, new Vector2(0f, 8f), new Vector2(440f, 64f), 48f);
        duel.TitleText.Node.Name = "TitleText";
    }

    private static void BuildRows(Node screen, MathModeController duel)
    {
        var board = UiKit.Panel(screen, "Board", new Vector2(0f, 255f), new Vector2(700f, 150f), UiSprites.PanelDark);
        board.RaycastTarget = false;
        // The rows slide in from below and out upward inside the board, not across its frame.
        var main = screen.CreateChild("MainRect", new Vector2(0f, 255f), new Vector2(680f, 128f));
        // The mask is centred on the board but smaller, 680 by 128 against 700 by 150, which
        // leaves 10 units of frame at the sides and 11 above and below.
        main.AddComponent<RectMask>();
        duel.mainRect = main;

        // A child of the screen, not of MainRect, so the mask does not clip it. The controller
        // receives only the label and not the badge around it.
        var sign = UiKit.Sprite(screen, DuelArt.Versus, new Vector2(0f, 255f), new Vector2(64f, 64f), name: "CalCard");
        duel.calCard = UiKit.Title(sign.Node, "?", new Vector2(0f, 2f), new Vector2(56f, 56f), 44f);

        var counter = screen.CreateChild("CircleCounter", new Vector2(0f, 105f), new Vector2(140f, 140f));
        UiKit.Sprite(counter, DuelArt.TimerBack, Vector2.Zero, new Vector2(140f, 140f), name: "Back");
        var fill = UiKit.Sprite(counter, DuelArt.TimerFill, Vector2.Zero, new Vector2(140f, 140f), name: "CounterImg");
        // Radial filling lets part of the ring be shown as time runs; an ordinary sprite would
        // only appear whole.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        duel.CounterImg = fill;
        duel.timerText = UiKit.Title(counter, "5", new Vector2(0f, 2f), new Vector2(100f, 80f), 60f);
        duel.timerText.Node.Name = "TimerText";
        duel.CircleCounter = counter;
        // Hidden as a whole: disc, ring and number are children of this node, so one switch shows
        // them together.
        counter.SetActive(false);
    }

    private static void BuildArena(Node screen, MathModeController duel)
    {
        // Everything below is placed relative to this node at y -110: the floor at -70 ends up at
        // -180 on the screen, and the winnings at 160 end up at 50.
        var arena = screen.CreateChild("Arena", new Vector2(0f, -110f));
        UiKit.Sprite(arena, TowerScreenArt.Rays, new Vector2(0f, 40f), new Vector2(560f, 560f), name: "Rays").Color = Color.White.WithAlpha(0.35f);
        UiKit.Sprite(arena, DuelArt.Arena, new Vector2(0f, -70f), new Vector2(660f, 186f), name: "Floor");
        // Index 0 is the left side and 1 the right, the same numbering as DuelRow.CorrectAnswer
        // and the answer buttons. Swapping it in one place would mark the wrong side.
        for (var i = 0; i < 2; i++)
        {
            var mark = UiKit.Sprite(arena, DuelArt.SidePad, new Vector2(i == 0 ? -130f : 130f, -52f), new Vector2(156f, 50f), name: i == 0 ? "LeftMark" : "RightMark");
            duel.sideMarks[i] = mark;
        }

        // Left empty here; it only fixes where the fighters stand.
        duel.stage = arena.CreateChild("Fighters", new Vector2(0f, 10f));

        var bank = arena.CreateChild("BankGroup", new Vector2(0f, 160f), new Vector2(360f, 120f));
        UiKit.Sprite(bank, UiSprites.Glow, Vector2.Zero, new Vector2(360f, 200f), name: "Glow").Color = Color.FromHex("#FFE08A").WithAlpha(0.6f);
        var particle = UiKit.Sprite(bank, TowerScreenArt.Rays, Vector2.Zero, new Vector2(300f, 300f), name: "CoinWinParticle");
        particle.Color = Color.FromHex("#FFD23F").WithAlpha(0.7f);
        // Switched off separately from its parent, so showing the bank alone does not show the
        // rays; both nodes must be active.
        particle.Node.SetActive(false);
        duel.coinWinParticle = particle.Node;
        duel.ResultText = UiKit.Title(bank, "", Vector2.Zero, new Vector2(340f, 90f), 64f, UiPalette.Gold);
        duel.ResultText.Node.Name = "ResultText";
        bank.SetActive(false);
        duel.bankGroup = bank;
    }

    private static void BuildBets(Node screen, MathModeController duel)
    {
        var stake = UiKit.Panel(screen, "Stake", new Vector2(0f, -262f), new Vector2(320f, 76f), UiSprites.Pill);
        stake.RaycastTarget = false;
        UiKit.Sprite(stake.Node, DuelArt.Chip, new Vector2(-120f, 0f), new Vector2(70f, 70f), name: "Chip");
        UiKit.Text(stake.Node, "STAKE", new Vector2(-40f, 0f), new Vector2(110f, 40f), 28f, UiPalette.Gold, 3f);
        duel.betPriceTxt = UiKit.Title(stake.Node, "0", new Vector2(80f, 0f), new Vector2(140f, 56f), 44f);
        duel.betPriceTxt.Node.Name = "BetPriceText";

        var group = screen.CreateChild("BetGroup", new Vector2(0f, -368f), new Vector2(680f, 130f));
        duel.betGroup = group;
        // One button per price, so the controller's list must already be filled when it is added
        // to the screen.
        for (var i = 0; i < duel.betPrice.Count; i++)
        {
            // Centred for three prices: x is -220, 0 and 220, and buttons 200 wide leave gaps of
            // 20. A fourth would sit at 440, outside the 680-wide group.
            var x = (i - 1) * 220f;
            var button = UiKit.Button(group, "", "orange", new Vector2(x, 0f), new Vector2(200f, 116f));
            button.Node.Name = "BetButton" + i;
            // Relies on UiKit.Button making a child named "Face"; without it, null is passed on as
            // the parent of the chip and price.
            var face = button.Node.Find("Face")!;
            UiKit.Sprite(face, DuelArt.Chip, new Vector2(-52f, 2f), new Vector2(64f, 64f), name: "Chip");
            var price = UiKit.Title(face, "", new Vector2(28f, 2f), new Vector2(110f, 60f), 46f);
            var timesGroup = UiKit.Panel(button.Node, "BetTimeGroup", new Vector2(78f, 52f), new Vector2(66f, 40f), UiSprites.Pill);
            timesGroup.RaycastTarget = false;
            var times = UiKit.Text(timesGroup.Node, "x0", Vector2.Zero, new Vector2(60f, 34f), 24f, UiPalette.TextLight, 2f);
            var pop = UiKit.Sprite(button.Node, UiSprites.Sparkle, new Vector2(-52f, 40f), new Vector2(40f, 40f), name: "CoinParticle");
            pop.Node.SetActive(false);
            var bet = button.Node.AddComponent<BetButton>();
            // The index is the button's place in both betPrice and betButtons, so the loop must
            // add the buttons in price order.
            bet.index = i;
            bet.Controller = duel;
            bet.selfButton = button;
            bet.selfImg = button.Node.GetComponent<Image>();
            // Repeats the colour the button was created with above; change both together, or the
            // look shifts when this sprite is applied.
            bet.ableToBetSprite = UiSprites.Button("orange");
            bet.unableToBetSprite = UiSprites.Button("grey");
            bet.betPriceTxt = price;
            bet.betTimeTxt = times;
            bet.betTimeGroup = timesGroup.Node;
            bet.coinParticle = pop.Node;
            // Only the first bet has a tutorial hand; tutGroup is not set here for the others.
            if (i == 0)
                bet.tutGroup = Hand(button.Node, new Vector2(40f, -70f), "BetHand");
            duel.betButtons.Add(bet);
        }

        var play = UiKit.Button(screen, "PLAY", "green", new Vector2(0f, -478f), new Vector2(320f, 110f), UiSprites.IconPlay, 52f);
        play.Node.Name = "PlayButton";
        duel.playButton = play;
        duel.handTutPlayBtn = Hand(play.Node, new Vector2(110f, -50f), "PlayHand");
    }

    private static void BuildAnswers(Node screen, MathModeController duel)
    {
        var group = screen.CreateChild("AnswerGroup", new Vector2(0f, -420f), new Vector2(700f, 200f));
        duel.answerGroup = group;
        string[] captions = ["LEFT", "RIGHT"];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -175f : 175f;
            var holder = group.CreateChild("Answer" + i, new Vector2(x, 0f), new Vector2(320f, 170f));
            // Larger than the button by 55 units at each side and 50 above and below, so it shows
            // as a rim of light around it.
            var glow = UiKit.Sprite(holder, UiSprites.Glow, Vector2.Zero, new Vector2(420f, 260f), name: "HighLight");
            glow.Color = Color.FromHex("#FFF3A8");
            var button = UiKit.Button(holder, "", i == 0 ? "red" : "blue", Vector2.Zero, new Vector2(310f, 160f));
            button.Node.Name = "AnswerButton" + i;

            // The chosen side stays in its colour through the fight.
            button.Node.GetComponent<ButtonLook>()!.KeepColourWhenLocked = true;
            var face = button.Node.Find("Face")!;
            UiKit.Title(face, captions[i], new Vector2(0f, 26f), new Vector2(260f, 56f), 48f);
            UiKit.Title(face, i == 0 ? "< IS BIGGER" : "IS BIGGER >", new Vector2(0f, -30f), new Vector2(260f, 40f), 30f, UiPalette.Gold);
            // A child of the glow, so switching HightLightObject shows or hides the check mark
            // with it.
            var check = UiKit.Sprite(glow.Node, UiSprites.IconCheck, new Vector2(125f, 62f), new Vector2(72f, 72f), name: "Check");
            check.Node.OverrideSorting = true;
            check.Node.SortingOrder = 55;
            // Sits on the holder rather than the button, because glow, button and hand are all
            // children of the holder.
            var answer = holder.AddComponent<AnswerBtnScript>();
            answer.Controller = duel;
            answer.SelfButton = button;
            answer.SelfImg = button.Node.GetComponent<Image>();
            answer.HightLightObject = glow.Node;
            answer.tutObject = Hand(holder, new Vector2(70f, -80f), "AnswerHand");
            duel.answerHandTut[i] = answer.tutObject;
            // No side number is given to the script here; its place in this list tells it, 0 for
            // left and 1 for right. For 12 against 12 CorrectAnswer is 1, so the right button wins
            // a tie.
            duel.AnswerBtnScripts.Add(answer);
        }

        // Hidden at first because it shares its space with the betting controls: it spans y -520
        // to -320, over the chips at -368 and Play at -478. The two sets must not be shown
        // together.
        group.SetActive(false);
    }

    /// <summary>A pointing hand that bobs; hidden until the tutorial shows it.</summary>
    private static Node Hand(Node parent, Vector2 at, string name)
    {
        var hand = UiKit.Sprite(parent, TowerScreenArt.Hand, at, new Vector2(96f, 112f), name: name);
        hand.Node.OverrideSorting = true;
        // Above the answer's check mark at 55 and below the notices at 400, so a notice also
        // covers the hands.
        hand.Node.SortingOrder = 60;
        hand.Node.AddComponent<AnimationTopDownYoyo>().rangePingPong = 14f;
        hand.Node.SetActive(false);
        return hand.Node;
    }

    /// <summary>A card over the whole screen with a message and the way home (wired by its owner).</summary>
    private static (Node Panel, Button Home) BuildNotice(Node root, string name, string title, string body, string icon)
    {
        var panel = root.CreateChild(name, size: Screen);
        panel.OverrideSorting = true;
        panel.SortingOrder = 400;
        // CheckPlayableModeTiming.PopIn looks for this Image on the panel itself and fades it to
        // the same ShadeAlpha, so the shade looks alike with or without the animation. It must go
        // on taking taps, or the duel beneath would answer them.
        panel.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.12f, CheckPlayableModeTiming.ShadeAlpha);
        // The card must stay the panel's first child, since PopIn scales Children[0].
        var card = UiKit.Panel(panel, "Card", new Vector2(0f, 40f), new Vector2(620f, 560f)).Node;
        var ribbon = UiKit.Panel(card, "Ribbon", new Vector2(0f, 250f), new Vector2(560f, 110f), UiSprites.Ribbon);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, "DUEL", new Vector2(0f, 8f), new Vector2(400f, 70f), 52f);
        UiKit.Sprite(card, icon, new Vector2(0f, 120f), new Vector2(96f, 96f), name: "Icon");
        UiKit.Text(card, title, new Vector2(0f, 30f), new Vector2(540f, 60f), 38f, UiPalette.TextDark);
        UiKit.Text(card, body, new Vector2(0f, -55f), new Vector2(540f, 100f), 28f, UiPalette.TextDark);
        var home = UiKit.Button(card, "HOME", "green", new Vector2(0f, -180f), new Vector2(320f, 120f), UiSprites.IconHome, 44f);
        // Both notices use this name, so look for the button from its panel and not from the root.
        home.Node.Name = "GateHomeButton";
        BackKeyHandler.ForButton(panel, home);
        return (panel, home);
    }

    /// <summary>Registers the pooled card and row templates once per engine.</summary>
    public static void RegisterTemplates(ObjectPool pool)
    {
        // Each key is checked by itself, so a pool that already holds one template still gets the
        // other.
        if (!pool.HasTemplate(CardPoolKey))
            pool.RegisterTemplate(CardPoolKey, CreateCardTemplate);
        if (!pool.HasTemplate(RowPoolKey))
            pool.RegisterTemplate(RowPoolKey, CreateRowTemplate);
    }

    public const string CardPoolKey = "DuelCard";
    public const string RowPoolKey = "DuelRow";

    /// <summary>A card of a row: the sprite, a fading group, and its label.</summary>
    private static Node CreateCardTemplate()
    {
        // Three cards of this width, as in 4+5, fill a row exactly; the nine that
        // DuelMath.MaxCards allows would take three times the row.
        var node = new Node("Card") { Size = new Vector2(MathModeController.RowWidth / 3f, MathModeController.CardHeight) };
        node.AddComponent<CanvasGroup>();
        var image = node.AddComponent<Image>();
        image.Sprite = DuelArt.Card;
        // Slicing uses the border registered in DuelArt, so the rounded corners keep their shape
        // when the card's size differs from the sprite's 80 by 110.
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var label = UiKit.Text(node, "", new Vector2(0f, 2f), new Vector2(node.Size.X - 8f, node.Size.Y * 0.7f), 44f, Color.White, 0f);
        label.Node.Name = "CardText";
        // The label and image are wired inside the template, so a card from the pool has them
        // without a search.
        var card = node.AddComponent<Card>();
        card.cardTxt = label;
        card.cardImg = image;
        return node;
    }

    /// <summary>An expression row: a fading group that holds its cards.</summary>
    private static Node CreateRowTemplate()
    {
        // As wide as a full expression and as high as one card; it starts without cards, which
        // have a template of their own.
        var node = new Node("Equation") { Size = new Vector2(MathModeController.RowWidth, MathModeController.CardHeight) };
        node.AddComponent<CanvasGroup>();
        var row = node.AddComponent<Equation>();
        row.selfRect = node;
        return node;
    }
}
