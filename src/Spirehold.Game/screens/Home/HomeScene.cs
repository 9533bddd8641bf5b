/*
 * Builds the home scene's node tree in code and holds the small components that animate it. Build
 * first makes sure the managers and art exist, then creates the screen, popups, coin bar and
 * loading overlay under the scene root, storing the buttons and labels in HomeScript's fields,
 * where its Start subscribes to clicks and fills in the texts. Popup and PopupHeader are shared
 * pieces for popup panels. HomeHero polls the current skin index from GameDataManager, and
 * PercentLabel polls the fill of the loading bar, so neither needs to be told of a change.
 * Stacking between the screen, popups, coin bar and overlay rests on the order constants.
 */
using System.Globalization;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Builds "HomeScene": the sky with the hero on his pedestal, the title, the coin counter, Play and
/// the mode buttons; the skin shop, settings and level-list popups; and on the first visit of a run
/// the loading screen over it all.
/// </summary>
public static class HomeScene
{
    public const string Name = GameConfig.HOME_SCENE;

    // Popups sort above the screen; the coin counter above them so a purchase can be seen counting down.
    public const int PopupOrder = 100;
    public const int CoinBarOrder = 150;
    public const int LoadingOrder = 900;

    /// <summary>
    /// Read once when the class is initialised; the full-screen nodes are sized from it and
    /// PopupHeader measures the screen edge with it.
    /// </summary>
    private static readonly Vector2 Screen = Engine.VirtualScreen;

    /// <summary>
    /// The managers must be ensured first, because BuildHero and BuildLoadingScreen read
    /// GameDataManager.Instance while building. HomeScript is added before its buttons exist, so
    /// the fields have to be filled before its Start runs: Start skips a null button, which would
    /// then stay without a click handler.
    /// </summary>
    public static void Build(Scene scene, GameOptions options)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        var engine = Engine.Current!;
        GameBootstrap.Ensure<WayfarerDataManager>(scene, "WayfarerDataManager");
        GameBootstrap.Ensure<AppOpenAdLauncher>(scene, "AppOpenAdLauncher");
        GameBootstrap.Ensure<NotificationManager>(scene, "NotificationManager");
        SoundManager.Ensure(engine);
        // One skeleton and one sprite stand for the whole tower art set: if either is missing, the
        // set is registered again.
        if (!engine.Skeletons.Contains(ArtNames.HeroActionSkeleton) || !engine.Sprites.Contains(ArtNames.Sky))
            TowerArt.Register(engine);
        HomeArt.Register(engine.Sprites);
        scene.UsesSprites(TowerArt.SpriteGroup);
        scene.UsesSprites(HomeArt.SpriteGroup);

        var root = scene.Root;
        var screen = root.CreateChild("Home", size: Screen);
        SkyBackdrop.Create(screen);
        var home = screen.AddComponent<HomeScript>();
        var back = screen.AddComponent<BackKeyHandler>();
        // The lambda reads IsLeaving at the moment it is called, so it follows the flag HomeScript
        // raises once a scene load is on its way.
        back.IsBlocked = () => home.IsLeaving;

        BuildHero(screen);
        BuildTitle(screen);
        BuildButtons(screen, home, engine);

        var settings = SettingsPanel.Build(root, home);
        var shop = ShopPanel.Build(root);
        // HomeScript.ShopSkin opens whatever is stored here, and does nothing visible while it is
        // null.
        home.ShopSkinPopUp = shop;
        var levels = LevelListPanel.Build(root, home);
        _ = levels;
        BuildCoinBar(root, home);
        _ = settings;
        // Binds Open to the quit panel built here, so the panel exists before back can be pressed.
        back.OnBack = QuitPanel.Build(root).Open;

        BuildLoadingScreen(root);
    }

    /// <summary>
    /// Children are created back to front: sunburst, pedestal, hero, then the floaters. Positions
    /// are relative to the stage, so moving the stage moves the whole group; the hero at -40 inside
    /// a stage at -10 ends up at -50 on the screen node.
    /// </summary>
    private static void BuildHero(Node screen)
    {
        var stage = screen.CreateChild("HeroStage", new Vector2(0f, -10f));
        var burst = UiKit.Sprite(stage, HomeArt.Sunburst, new Vector2(0f, 120f), new Vector2(620f, 620f), name: "Sunburst");
        burst.Color = Color.White.WithAlpha(0.75f);
        burst.Node.AddComponent<Turning>().DegreesPerSecond = 8f;
        UiKit.Sprite(stage, HomeArt.Pedestal, new Vector2(0f, -60f), new Vector2(340f, 117f), name: "Pedestal");
        var heroNode = stage.CreateChild("Hero", new Vector2(0f, -40f));
        heroNode.Scale = new Vector2(3.1f, 3.1f);
        var hero = heroNode.AddComponent<SkeletonView>();
        hero.SkeletonName = ArtNames.HeroActionSkeleton;
        hero.StartingAnimation = ArtNames.IdleUnarmed;
        // Sets the skin at once so the hero does not start in a default look; index 0 is used when
        // there is no data manager. HomeHero takes over from its first Update.
        hero.SetSkin(SkinNames.Display(GameDataManager.Instance?.CurrentSkinIndex ?? 0));
        heroNode.AddComponent<HomeHero>().View = hero;

        // Coins and sparkles floating around the hero, out of step with each other.
        (string Sprite, float X, float Y, float Size)[] floaters =
        [
            (UiSprites.IconCoin, -250f, 150f, 70f),
            (UiSprites.Sparkle, -200f, 290f, 46f),
            (UiSprites.IconCoin, 245f, 230f, 62f),
            (UiSprites.Sparkle, 215f, 70f, 40f),
            (UiSprites.IconStar, -235f, 10f, 54f),
        ];
        foreach (var (sprite, x, y, size) in floaters)
        {
            var img = UiKit.Sprite(stage, sprite, new Vector2(x, y), new Vector2(size, size));
            img.Node.AddComponent<AnimationTopDownYoyo>().rangePingPong = 16f;
        }
    }

    private static void BuildTitle(Node screen)
    {
        var title = screen.CreateChild("Title", new Vector2(0f, 400f), new Vector2(640f, 200f));
        // The pulse sits on the parent node, so the spires, logo and ribbon scale together.
        title.AddComponent<AnimationScaleTopDown>().rangeScale = 0.03f;
        UiKit.Sprite(title, HomeArt.Spire, new Vector2(-250f, 30f), new Vector2(120f, 150f), name: "SpireLeft");
        var right = UiKit.Sprite(title, HomeArt.Spire, new Vector2(250f, 30f), new Vector2(120f, 150f), name: "SpireRight");
        right.FlipX = true;
        UiKit.Title(title, "SPIREHOLD", new Vector2(0f, 30f), new Vector2(480f, 120f), 92f, UiPalette.Gold).Node.Name = "Logo";
        var ribbon = UiKit.Panel(title, "Ribbon", new Vector2(0f, -60f), new Vector2(420f, 84f), UiSprites.Ribbon);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, "TOWER HERO", new Vector2(0f, 8f), new Vector2(280f, 48f), 36f).Node.Name = "Tagline";
    }

    /// <summary>
    /// Creates the buttons and hands them to HomeScript, which attaches the click handlers in
    /// Start. The level text set here is only a first value that Start overwrites.
    /// </summary>
    private static void BuildButtons(Node screen, HomeScript home, Engine engine)
    {
        var gear = UiKit.RoundButton(screen, UiSprites.IconGear, new Vector2(-290f, 565f), 100f);
        gear.Node.Name = "SettingButton";
        home.SettingButton = gear;

        // The level badge and the big Play button, breathing.
        var levelPill = UiKit.Panel(screen, "LevelBadge", new Vector2(0f, -190f), new Vector2(300f, 70f), UiSprites.Pill);
        levelPill.RaycastTarget = false;
        home.CurrentLevelText = UiKit.Title(levelPill.Node, "Level: 1", new Vector2(0f, 2f), new Vector2(270f, 52f), 40f);
        home.CurrentLevelText.Node.Name = "CurrentLevelText";

        // The holder carries the breathing scale and the button inherits it, which leaves the
        // button's own scale alone.
        var breathe = screen.CreateChild("PlayHolder", new Vector2(0f, -310f), new Vector2(420f, 150f));
        breathe.AddComponent<AnimationScaleTopDown>().rangeScale = 0.05f;
        var play = UiKit.Button(breathe, "PLAY", "green", Vector2.Zero, new Vector2(420f, 150f), UiSprites.IconPlay, 70f);
        play.Node.Name = "PlayButton";
        home.PlayButton = play;

        // The duel button is left out altogether when its scene is not registered, while the TRAIL
        // button stays in the row and is only disabled.
        var hasDuel = engine.Scenes.Has(GameConfig.MODE_TIMING);
        var row = new List<(string Caption, string Colour, string Icon, string Name)>
        {
            ("LEVELS", "blue", HomeArt.IconList, "LevelListButton"),
            ("SKINS", "purple", HomeArt.IconShirt, "ShopButton"),
            ("TRAIL", "orange", HomeArt.IconTrail, "ModePhuBtn"),
        };
        if (hasDuel)
            row.Add(("DUEL", "red", HomeArt.IconDuel, "ModeTiming"));
        // Four buttons are made narrower to fit: 4 * 156 + 3 * 14 = 666 units across, against 3 *
        // 196 + 2 * 22 = 632 for three.
        var width = row.Count == 4 ? 156f : 196f;
        var gap = row.Count == 4 ? 14f : 22f;
        // Left edge of a row centred on x = 0. With four buttons x0 is -333 and the centres fall
        // at -255, -85, 85 and 255; with three, x0 is -316 and the centres are -218, 0 and 218.
        var x0 = -((row.Count * width) + ((row.Count - 1) * gap)) / 2f;
        for (var i = 0; i < row.Count; i++)
        {
            var (caption, colour, icon, name) = row[i];
            var x = x0 + (width / 2f) + (i * (width + gap));
            var b = UiKit.Button(screen, "", colour, new Vector2(x, -450f), new Vector2(width, 120f));
            b.Node.Name = name;
            // Icon and caption go under the button's "Face" child, so the button itself is made
            // with an empty caption. The lookup must succeed, or the calls below receive null.
            var face = b.Node.Find("Face")!;
            UiKit.Sprite(face, icon, new Vector2(0f, 14f), new Vector2(62f, 62f), name: "Icon");
            UiKit.Title(face, caption, new Vector2(0f, -34f), new Vector2(width - 20f, 34f), 28f).Node.Name = "Caption";
            // Matches on the node names given in the row list, so a rename has to be made in both
            // places or the HomeScript field stays null. LevelListButton has no case and only gets
            // its node name.
            switch (name)
            {
                case "ShopButton":
                    home.ShopButton = b;
                    break;
                case "ModePhuBtn":
                    home.ModePhuBtn = b;
                    // A missing scene greys out the press here; HomeScript.PlayModePhu checks for
                    // the scene again before it leaves.
                    b.Interactable = engine.Scenes.Has(GameConfig.MODE_PHU_SCENE);
                    break;
                case "ModeTiming":
                    home.ModeTiming = b;
                    break;
            }
        }
    }

    /// <summary>
    /// The bar hangs from the root with its own sorting order, 150, which lifts it over popups at
    /// 100 and keeps it under the loading overlay at 900. Its "0" is replaced by
    /// HomeScript.SetCoinText in Start.
    /// </summary>
    private static void BuildCoinBar(Node root, HomeScript home)
    {
        var bar = root.CreateChild("CoinBar", new Vector2(170f, 565f), new Vector2(300f, 70f));
        bar.OverrideSorting = true;
        bar.SortingOrder = CoinBarOrder;
        var coins = UiKit.Counter(bar, UiSprites.IconCoin, "0", new Vector2(-10f, 0f), new Vector2(240f, 66f));
        coins.Node.Name = "CurrentCoinText";
        home.CurrentCoinText = coins;
        var add = bar.CreateChild("AddCoinButton", new Vector2(118f, 0f), new Vector2(64f, 64f));
        add.AddComponent<Image>().Sprite = HomeArt.Plus;
        home.AddCoinButton = add.AddComponent<Button>();
    }

    private static void BuildLoadingScreen(Node root)
    {
        // Skips the overlay only when a manager exists and its flag is set; with no manager the
        // pattern fails and the overlay is built.
        if (GameDataManager.Instance is { HasLoadScreen: true })
            return;
        var overlay = root.CreateChild("LoadingScreen", size: Screen);
        overlay.OverrideSorting = true;
        overlay.SortingOrder = LoadingOrder;
        overlay.AddComponent<Image>().Sprite = HomeArt.LoadingBack;
        overlay.AddComponent<BackKeyHandler>();

        var title = overlay.CreateChild("Title", new Vector2(0f, 400f), new Vector2(640f, 200f));
        UiKit.Sprite(title, HomeArt.Spire, new Vector2(0f, 110f), new Vector2(140f, 175f), name: "Spire");
        UiKit.Title(title, "SPIREHOLD", new Vector2(0f, -30f), new Vector2(560f, 120f), 96f, UiPalette.Gold);

        var glow = UiKit.Sprite(overlay, UiSprites.Glow, new Vector2(0f, -20f), new Vector2(420f, 420f), name: "Glow");
        glow.Color = Color.FromHex("#FFE08A").WithAlpha(0.5f);
        var heroNode = overlay.CreateChild("LoadingHero", new Vector2(0f, -150f));
        heroNode.Scale = new Vector2(3f, 3f);
        var hero = heroNode.AddComponent<SkeletonView>();
        hero.SkeletonName = ArtNames.HeroActionSkeleton;
        hero.StartingAnimation = ArtNames.Run;
        // The shadow is created after the hero, so it is moved to the hero's sibling index to be
        // drawn behind him.
        UiKit.Sprite(overlay, UiSprites.Shadow, new Vector2(0f, -152f), new Vector2(200f, 60f), name: "HeroShadow").Node.SetSiblingIndex(heroNode.SiblingIndex);

        var track = UiKit.Panel(overlay, "LoadingBar", new Vector2(0f, -300f), new Vector2(520f, 56f), UiSprites.BarTrack);
        track.RaycastTarget = false;
        var fill = UiKit.Sprite(track.Node, UiSprites.BarFill, Vector2.Zero, new Vector2(520f, 56f), false, "Fill");
        fill.Type = ImageType.Sliced;
        fill.FillAmount = 0f;
        // Anchor and pivot both sit at the left middle, so a change of width extends the bar to
        // the right from the track's left edge instead of from its centre.
        fill.Node.Anchor = new Vector2(0f, 0.5f);
        fill.Node.Pivot = new Vector2(0f, 0.5f);
        // Added after the fill, so the label that PercentLabel creates comes later among the
        // track's children and is drawn over the bar.
        track.Node.AddComponent<PercentLabel>().Source = fill;

        var text = overlay.CreateChild("LoadingText", new Vector2(0f, -380f), new Vector2(400f, 60f));
        string[] frames = ["LOADING", "LOADING.", "LOADING..", "LOADING..."];
        var nodes = new Node[frames.Length];
        // The frames are stacked in one spot. Left alignment and a fixed font size keep the word
        // "LOADING" still while the number of dots changes; centred text would shift with each
        // dot.
        for (var i = 0; i < frames.Length; i++)
        {
            var l = UiKit.Title(text, frames[i], new Vector2(0f, 0f), new Vector2(400f, 60f), 44f);
            l.Align = TextAlign.Left;
            l.Node.Position = new Vector2(70f, 0f);
            l.Node.Name = "Frame" + i.ToString(CultureInfo.InvariantCulture);
            l.ShrinkToFit = false;
            nodes[i] = l.Node;
        }

        text.AddComponent<LoadingTextAnim>().frameObjects = nodes;
        UiKit.Text(overlay, "Tip: only a stronger hero wins a fight. A tie loses!", new Vector2(0f, -460f), new Vector2(620f, 40f), 26f,
            UiPalette.TextLight, 2f, name: "Tip");

        var loading = overlay.AddComponent<LoadingScreen>();
        loading.loadingImg = fill;
        // Equals the 520 width of the track and the fill above; change the three together.
        loading.growingFillWidth = 520f;
        loading.loadingScreenObject = overlay;
        loading.loadingSkeleton = hero;
    }

    /// <summary>A full-screen popup root: a dimmed backdrop that takes every tap, and the panel that scales.</summary>
    internal static (Node Root, Node Panel, UIAnimation Anim) Popup(Node parent, string name, Vector2 panelSize, Vector2 panelPosition, int order)
    {
        // Callers put their content under the returned panel. The root covers the screen and the
        // panel is its child, so activating or hiding the root takes both along.
        var popupRoot = parent.CreateChild(name, size: Screen);
        popupRoot.OverrideSorting = true;
        popupRoot.SortingOrder = order;
        popupRoot.AddComponent<Image>().Color = UiPalette.PlumDeep.WithAlpha(0.72f);
        var panel = UiKit.Panel(popupRoot, "Panel", panelPosition, panelSize).Node;
        var anim = popupRoot.AddComponent<UIAnimation>();
        // The animation is given the panel rather than the root, so the dimmed backdrop is not
        // scaled with it.
        anim.MainPopup = panel;
        anim.ShowEase = Ease.OutBack;
        anim.HideEase = Ease.InBack;
        // Starts hidden. Whoever opens it must activate the root before calling ShowPopUp, as
        // HomeScript.Open does.
        popupRoot.SetActive(false);
        return (popupRoot, panel, anim);
    }

    /// <summary>Least space between a popup's close button and the screen's edge.</summary>
    public const float CloseMargin = 10f;

    /// <summary>The ribbon title at the top of a popup panel, and its close button.</summary>
    internal static Button PopupHeader(Node panel, string title)
    {
        var ribbon = UiKit.Panel(panel, "Ribbon", Vector2.Zero, new Vector2(440f, 100f), UiSprites.Ribbon);
        // Anchored to the panel's top centre, so the ribbon stays on the top edge whatever the
        // panel's height.
        ribbon.Node.Anchor = new Vector2(0.5f, 1f);
        ribbon.Node.Position = new Vector2(0f, 6f);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, title, new Vector2(0f, 9f), new Vector2(280f, 58f), 46f).Node.Name = "Title";
        var close = UiKit.RoundButton(panel, UiSprites.IconClose, Vector2.Zero, 88f);
        close.Node.Anchor = new Vector2(1f, 1f);
        // The button overhangs the corner; on a wide panel it steps in so it stays whole on screen.
        var overhang = (panel.Size.X / 2f) + 22f - ((Screen.X / 2f) - CloseMargin);
        // The 88-unit button is centred 22 in from the right edge, so it sticks out by 22. On a
        // 720-wide screen the limit is 350 from the centre: a 640-wide panel reaches 342 and keeps
        // x = -22, while a 680-wide one reaches 362, so x becomes -34. This assumes a horizontally
        // centred panel.
        close.Node.Position = new Vector2(-22f - MathF.Max(0f, overhang), -22f);
        close.Node.Name = "CloseButton";
        close.Node.GetComponent<Image>()!.Sprite = UiSprites.RoundButton;
        return close;
    }
}

/// <summary>Turns its node slowly and forever.</summary>
public sealed class Turning : Component
{
    public float DegreesPerSecond = 10f;

    /// <summary>
    /// Scaling by deltaTime makes the speed independent of frame rate, and the remainder keeps the
    /// angle from growing until float precision suffers. A negative speed turns the other way.
    /// </summary>
    protected override void Update(float deltaTime) => Node.Rotation = (Node.Rotation + (DegreesPerSecond * deltaTime)) % 360f;
}

/// <summary>The home hero: wears the chosen skin, idles, and now and then cheers (at once after a change of skin).</summary>
public sealed class HomeHero : Component
{
    public SkeletonView? View;
    /// <summary>
    /// Seconds until the next cheer; the first one comes after about 4 seconds.
    /// </summary>
    private float next = 4f;
    /// <summary>
    /// Index of the skin last applied; -1 means none yet, which sets the first Update apart from a
    /// real change of skin.
    /// </summary>
    private int worn = -1;

    protected override void Update(float deltaTime)
    {
        if (View == null)
            return;
        var skin = GameDataManager.Instance?.CurrentSkinIndex ?? 0;
        if (skin != worn)
        {
            // Only a change from an earlier skin zeroes the timer, and the check below then passes
            // in this same Update. The first application leaves the 4 second wait untouched.
            if (worn >= 0)
                next = 0f;
            worn = skin;
            View.SetSkin(SkinNames.Display(skin));
        }

        next -= deltaTime;
        if (next > 0f)
            return;
        // The next cheer follows 6 to 10 seconds after this one starts.
        next = 6f + Engine.Random.Range(0f, 4f);
        View.SetAnimation(ArtNames.Victory, false);
        // Queued behind the cheer, which does not loop, so the hero returns to a looping idle when
        // it ends.
        View.AddAnimation(ArtNames.IdleUnarmed, true);
    }
}

/// <summary>Writes the fill of an image as a percentage label on the bar.</summary>
public sealed class PercentLabel : Component
{
    /// <summary>
    /// The 101 texts, "0%" to "100%", are made once and shared, so a moving bar creates no new
    /// strings.
    /// </summary>
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%")];

    public Image? Source;
    private Label? label;
    /// <summary>
    /// Starts at -1, which no percentage equals, so the first Update with a Source writes the
    /// label.
    /// </summary>
    private int shown = -1;

    /// <summary>
    /// The label is made as a child of the node this component sits on. Source is not touched here,
    /// since it is assigned only after the component has been added.
    /// </summary>
    protected override void Awake()
    {
        label = UiKit.Title(Node, "0%", new Vector2(0f, 2f), new Vector2(200f, 40f), 30f);
        label.Node.Name = "Percent";
    }

    protected override void Update(float deltaTime)
    {
        if (Source == null || label == null)
            return;
        // The cast drops the fraction, so 0.456 shows 45% and 100% appears only when the fill is
        // complete. The clamp keeps the index inside Percents, so a fill of 1.2 gives 100.
        var p = Math.Clamp((int)(Source.FillAmount * 100f), 0, 100);
        // Leaves the label's text alone while the whole percentage is unchanged.
        if (p == shown)
            return;
        shown = p;
        label.Text = Percents[p];
    }
}
