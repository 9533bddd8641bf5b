using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Plays the whole game for --autoplay: lives in the persistent root, answers every popup and panel
/// by pressing its buttons through the pointer router as a player would, and hands each tower level
/// to <see cref="TowerAutoplay"/> and each path level to <see cref="PathAutoplay"/>. Every few levels
/// it plays one to lose on purpose, then retries it.
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>Seconds a popup stays up before the bot answers it, so it can be read.</summary>
    public float ThinkSeconds = 0.6f;

    /// <summary>One tower level in this many (counting fresh levels, not retries) is played to lose; 0 never.</summary>
    public int LoseEvery = 7;

    /// <summary>One path level in this many (counting fresh levels, not retries) is played to lose; 0 never.</summary>
    public int PathLoseEvery = 5;

    /// <summary>When set, the tower bot's pause before each move and the path bot's after each tap.</summary>
    public float? BotThinkSeconds;

    /// <summary>
    /// Set once the path mode was entered as a mode of its own (not a tower level's mini-game): the
    /// home screens then lead back into it rather than into the tower mode.
    /// </summary>
    public bool PlaysPathMode;

    /// <summary>Duels played on each visit of the duel before the bot goes home.</summary>
    public int DuelsPerVisit = 4;

    /// <summary>One duel answer in this many is given wrong on purpose; 0 never.</summary>
    public int DuelWrongEvery = 4;

    /// <summary>Set once the bot has entered the duel from the home screen in this run.</summary>
    public bool DuelVisited;

    /// <summary>While set, the bot presses nothing (a press already down is still let go): the screen is left to be watched.</summary>
    public bool Holding;

    private readonly List<Button> buttons = [];
    private readonly GameRandom random;
    private CustomEventManager? hub;
    private Button? pressed;
    private float waited;
    private bool lastWasLost;
    private bool lastPathLost;
    private bool pathEnded;
    private PathAutoplay? pathBot;
    private TowerAutoplay? towerBot;
    private Action<Message>? onPathWin;
    private Action<Message>? onPathLose;

    public AutoplayDriver() => random = new GameRandom(1234);

    /// <summary>Buttons pressed so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Tower levels begun (each load of the play scene).</summary>
    public int LevelsStarted { get; private set; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// <summary>Levels lost on purpose.</summary>
    public int DeliberateLosses { get; private set; }

    /// <summary>Path levels begun (each load of the path scene).</summary>
    public int PathLevelsStarted { get; private set; }

    public int PathWins { get; private set; }

    public int PathLosses { get; private set; }

    /// <summary>Path levels lost on purpose.</summary>
    public int PathDeliberateLosses { get; private set; }

    /// <summary>Duels settled, won and lost, over every visit.</summary>
    public int DuelsWon { get; private set; }

    public int DuelsLost { get; private set; }

    private static readonly string[] BetButtonNames = ["BetButton0", "BetButton1", "BetButton2"];
    private static readonly string[] AnswerButtonNames = ["AnswerButton0", "AnswerButton1"];

    private int seenDuelsWon;
    private int seenDuelsLost;

    /// <summary>Name of the last button pressed, for logs and tests.</summary>
    public string LastClicked { get; private set; } = "";

    /// <summary>Adds the driver under the persistent root once; returns the live one.</summary>
    public static AutoplayDriver Attach(Engine engine)
    {
        var existing = engine.Scenes.PersistentRoot.GetComponentInChildren<AutoplayDriver>();
        if (existing != null)
            return existing;
        return engine.Scenes.PersistentRoot.CreateChild("AutoplayDriver").AddComponent<AutoplayDriver>();
    }

    protected override void Awake()
    {
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        onPathWin = _ => OnPathEnd(won: true);
        onPathLose = _ => OnPathEnd(won: false);
        Engine.Messages.AddListener(ConsString.EventGameWin, onPathWin);
        Engine.Messages.AddListener(ConsString.EventGameLose, onPathLose);
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (onPathWin != null)
            Engine.Messages.RemoveListener(ConsString.EventGameWin, onPathWin);
        if (onPathLose != null)
            Engine.Messages.RemoveListener(ConsString.EventGameLose, onPathLose);
        Unhook();
    }

    private void OnSceneLoaded(Scene scene)
    {
        seenDuelsWon = seenDuelsLost = 0;
        if (scene.Name == DuelScene.Name)
            DuelVisited = true;
        pressed = null;
        waited = 0f;
        pathBot = null;
        towerBot = null;
        Unhook();
        if (scene.Name == PathScene.Name)
        {
            OnPathLevel(scene);
            return;
        }

        if (scene.Name != GameConfig.PLAY_SCENE)
            return;
        hub = CustomEventManager.Instance;
        if (hub != null)
        {
            hub.OnWinGame += OnWin;
            hub.OnLoseGame += OnLose;
        }

        LevelsStarted++;
        var bot = scene.Root.GetComponentInChildren<TowerAutoplay>();
        towerBot = bot;
        if (bot == null)
            return;
        if (BotThinkSeconds is float think)
            bot.ThinkSeconds = think;

        // A retry after a lost level is played to win; otherwise lose one level in LoseEvery.
        bot.PlayToLose = !lastWasLost && LoseEvery > 0 && LevelsStarted % LoseEvery == 0;
    }

    private void OnPathLevel(Scene scene)
    {
        PathLevelsStarted++;
        pathEnded = false;
        if (WayfarerDataManager.StartModeFromHome)
            PlaysPathMode = true;
        pathBot = scene.Root.GetComponentInChildren<PathAutoplay>();
        if (pathBot == null)
            return;
        if (BotThinkSeconds is float think)
            pathBot.TapPause = think;
        pathBot.PlayToLose = !lastPathLost && PathLoseEvery > 0 && PathLevelsStarted % PathLoseEvery == 0;
    }

    /// <summary>Counts a path level's end once (its popups may hear the message again).</summary>
    private void OnPathEnd(bool won)
    {
        if (pathEnded || Engine.Scenes.Active?.Name != PathScene.Name)
            return;
        pathEnded = true;
        lastPathLost = !won;
        if (won)
        {
            PathWins++;
            return;
        }

        PathLosses++;
        if (pathBot is { Losing: true })
            PathDeliberateLosses++;
    }

    private void Unhook()
    {
        if (hub == null)
            return;
        hub.OnWinGame -= OnWin;
        hub.OnLoseGame -= OnLose;
        hub = null;
    }

    private void OnWin()
    {
        Wins++;
        lastWasLost = false;
    }

    private void OnLose()
    {
        Losses++;

        // Some levels offer no losing order: a level meant to be lost may still be won.
        if (towerBot is { PlayToLose: true })
            DeliberateLosses++;
        lastWasLost = true;
    }

    protected override void Update(float deltaTime)
    {
        var input = Engine.Input;
        if (pressed != null)
        {
            input.Enqueue(PointerAction.Up, pressed.Node.WorldPosition);
            LastClicked = pressed.Node.Name;
            Clicks++;
            pressed = null;
            waited = 0f;
            return;
        }

        var scene = Engine.Scenes.Active;
        if (Holding || scene == null || Engine.Scenes.HasPendingLoad || input.IsDown)
        {
            waited = 0f;
            return;
        }

        buttons.Clear();
        scene.Root.GetComponentsInChildren(buttons);
        Engine.Scenes.PersistentRoot.GetComponentsInChildren(buttons);
        var choice = Choose();
        if (choice == null)
        {
            waited = 0f;
            return;
        }

        waited += deltaTime;
        if (waited < ThinkSeconds)
            return;
        input.Enqueue(PointerAction.Down, choice.Node.WorldPosition);
        pressed = choice;
    }

    /// <summary>The button a player would press now among those on top of the screen, or none.</summary>
    private Button? Choose()
    {
        // A full-screen ad is watched to its end: its button reads "Close" only then.
        if (Find("Close") is { } ad)
            return Caption(ad) == "Close" ? ad : null;
        if (Find("Continue") is { } appOpen)
            return appOpen;

        switch (Engine.Scenes.Active?.Name)
        {
            case PathScene.Name:
                return ChoosePath();
            case PathScene.MainHomeScene:
                return Find("Button PLAY");
            case DuelScene.Name:
                return ChooseDuel();
        }

        // Result panels.
        if (Find("NonAdsClaimButton") is { } free)
            return free;
        if (Find("NextButton") is { } next)
            return random.Range(0, 3) == 0 && Find("ClaimX3Button") is { } claim ? claim : next;
        if (Find("RetryButton") is { } retry)
            return retry;

        // The home screen's way into the path mode, for a bot that plays that mode.
        if (PlaysPathMode && Find("ModePhuBtn") is { } trail)
            return trail;

        // A home screen with coins to bet visits the duel once a run before the towers.
        if (!DuelVisited && Engine.Scenes.Active?.Name == HomeScene.Name && (GameDataManager.Instance?.CurrentCoin ?? 0) >= MathModeController.MinCoins
            && Find("ModeTiming") is { } duel)
            return duel;

        // Entry popups: pay the challenge's fee or watch the loot level's ad; skip only when play is closed.
        if (Find("PlayButton") is { } play)
            return play;
        if (FindAny("SkipButton", onlyUnder: "EntryPopup_") is { } skip)
            return skip;

        // The lose panel's skip is never taken: the bot waits for its retry.
        if (FindAny("SkipButton", onlyUnder: "GameOverPanel") != null)
            return null;

        // The weapon offer: sometimes take the added damage.
        if (Find("NoThanksButton") is { } no)
        {
            if (random.Range(0, 3) == 0)
            {
                var weapon = Find("SWORDButton") ?? Find("AXEButton") ?? Find("BOWButton");
                if (weapon != null)
                    return weapon;
            }

            return no;
        }

        // The free boost the tutorial teaches, and the rating prompt.
        if (FindGreyLayerBoost() is { } boost)
            return boost;
        if (Find("CloseButton") is { } close)
            return close;
        return Find("OkButton") ?? Find("OKButton");
    }

    /// <summary>
    /// The path popups: on the win popup sometimes the video bonus, then "next" once it has popped
    /// in; on the lose popup the retry. The level's own hint and skip are never taken.
    /// </summary>
    private Button? ChoosePath()
    {
        if (FindAny("Button NEXT", onlyUnder: "WinPopupUi") is { } next)
        {
            if (next.Node.Scale.X < 0.99f)
                return null;
            return random.Range(0, 3) == 0 && FindAny("Button BONUS", onlyUnder: "WinPopupUi") is { } bonus ? bonus : next;
        }

        return FindAny("Button RETRY", onlyUnder: "LosePopupUi");
    }

    /// <summary>
    /// The duel: a bet or two on the chips it can afford, Play, then the bigger side (now and then the
    /// wrong one, never in the tutorial); home after <see cref="DuelsPerVisit"/> duels or when the gate
    /// or the missing table turns it away.
    /// </summary>
    private Button? ChooseDuel()
    {
        if (Find("GateHomeButton") is { } away)
            return away;
        var duel = MathModeController.Instance;
        if (duel == null)
            return null;
        DuelsWon += duel.Won - seenDuelsWon;
        DuelsLost += duel.Lost - seenDuelsLost;
        seenDuelsWon = duel.Won;
        seenDuelsLost = duel.Lost;

        switch (duel.Phase)
        {
            case DuelPhase.Betting:
                if (duel.Won + duel.Lost >= DuelsPerVisit)
                    return Find("HomeButton");

                if (duel.currentBetPrice == 0 || (duel.isTutorialShowed && duel.currentBetPrice < 100 && random.Range(0, 2) == 0))
                {
                    var count = Math.Min(duel.betButtons.Count, BetButtonNames.Length);
                    var first = duel.isTutorialShowed ? random.Range(0, count) : 0;
                    for (var i = 0; i < count; i++)
                    {
                        if (Find(BetButtonNames[(first + i) % count]) is { } chip)
                            return chip;
                    }
                }

                return Find("PlayButton");
            case DuelPhase.Question:
                if (duel.userAnswer != -1)
                    return null;
                var wrong = duel.isTutorialShowed && DuelWrongEvery > 0 && (DuelsWon + DuelsLost + 1) % DuelWrongEvery == 0;
                return Find(AnswerButtonNames[wrong ? 1 - duel.CorrectAnswer : duel.CorrectAnswer]);
            default:
                return null;
        }
    }

    /// <summary>The buttons now live in the scene, marked * where the pointer would reach them; for stall reports.</summary>
    public string DescribeButtons()
    {
        var list = new List<Button>();
        Engine.Scenes.Active?.Root.GetComponentsInChildren(list);
        return string.Join(", ", list.Where(b => b.Node.ActiveInHierarchy).Select(b => b.Node.Name + (b.Interactable ? "" : "(locked)") + (OnTop(b) ? "*" : "")));
    }

    private static string Caption(Button b)
    {
        var label = b.Node.GetComponentInChildren<Label>();
        return label?.Text ?? "";
    }

    private Button? Find(string name) => FindAny(name, onlyUnder: null);

    /// <summary>
    /// An interactable button of that name which the pointer would reach at its centre; with
    /// <paramref name="onlyUnder"/>, only one below a node whose name starts so.
    /// </summary>
    private Button? FindAny(string name, string? onlyUnder)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Enabled || !b.Interactable || !b.Node.ActiveInHierarchy || b.Node.Name != name)
                continue;
            if (onlyUnder != null && !HasAncestor(b.Node, onlyUnder))
                continue;
            if (OnTop(b))
                return b;
        }

        return null;
    }

    private Button? FindGreyLayerBoost()
    {
        var boost = Find("DoublePowerButton");
        if (boost == null)
            return null;
        for (var x = boost.Node.Parent; x != null; x = x.Parent)
        {
            var children = x.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Name == "GreyLayer")
                    return children[i].ActiveInHierarchy ? boost : null;
            }
        }

        return null;
    }

    private static bool HasAncestor(Node n, string prefix)
    {
        for (var x = n.Parent; x != null; x = x.Parent)
        {
            if (x.Name.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    private bool OnTop(Button b)
    {
        for (var hit = Engine.Input.HitTest(b.Node.WorldPosition); hit != null; hit = hit.Parent)
        {
            if (ReferenceEquals(hit, b.Node))
                return true;
        }

        return false;
    }
}
