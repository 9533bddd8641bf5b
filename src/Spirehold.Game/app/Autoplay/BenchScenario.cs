using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The legs of the benchmark run, in the order they are played.</summary>
public enum BenchPart
{
    /// <summary>The tower levels, from the first frame to the last win panel's count.</summary>
    Tower,

    /// <summary>Home, into the path mode from its button, the path levels and their win popups.</summary>
    Path,

    /// <summary>Home, into the math duel from its button, the duels, and home again.</summary>
    Duel,
}

/// <summary>
/// The fixed run behind --bench: the autoplay driver plays three busy late tower levels (six
/// towers of fights and items, scrolls between towers, a challenge's entry popup, a loot level's
/// chests and count-ups, the result panels), one of them lost on purpose and retried; then goes
/// home and into the path mode for three path levels of growing size with their win popups; then
/// home again and into the math duel for five duels; then stops. With a fixed step and a fresh
/// save it plays the same frames every run.
/// </summary>
public sealed class BenchScenario : Component
{
    /// <summary>The tower levels played, in order.</summary>
    public static readonly int[] Levels = [73, 75, 80];

    /// <summary>The path levels played, in order: 6, 10 and 11 grounds, the last with the most items.</summary>
    public static readonly int[] PathLevels = [3, 12, 30];

    /// <summary>Duels played before the driver goes home and the run ends.</summary>
    public const int Duels = 5;

    /// <summary>The balance the duel leg starts from at least, so every duel can be staked.</summary>
    public const int DuelCoins = 2_000;

    /// <summary>Seconds a leg's last result (the tower's win panel, the path's win popup) stays up before the next leg.</summary>
    public const float LastResultSeconds = 5f;

    /// <summary>Safety stop: the run ends after this many seconds of game time whatever happens.</summary>
    public float MaxSeconds = 1_200f;

    private AutoplayDriver? driver;
    private int next;
    private int nextPath;
    private float seconds;
    private float finishIn = -1f;
    private bool ended;
    private bool pathWon;
    private bool legDone;
    private CustomEventManager? hub;
    private Action<Message>? onPathWin;

    /// <summary>True once every leg is played (or the safety stop is reached); the host then quits.</summary>
    public bool Finished { get; private set; }

    /// <summary>The leg being played.</summary>
    public BenchPart Part { get; private set; }

    /// <summary>Tower levels played to their end so far, retries included.</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>Path levels won so far.</summary>
    public int PathLevelsPlayed { get; private set; }

    /// <summary>Duels settled so far.</summary>
    public int DuelsPlayed => driver == null ? 0 : driver.DuelsWon + driver.DuelsLost;

    /// <summary>Adds the scenario and its driver under the persistent root and sets the first level.</summary>
    public static BenchScenario Attach(Engine engine)
    {
        var scenario = engine.Scenes.PersistentRoot.CreateChild("BenchScenario").AddComponent<BenchScenario>();
        scenario.driver = AutoplayDriver.Attach(engine);
        scenario.driver.ThinkSeconds = 0.3f;
        scenario.driver.LoseEvery = 3;
        scenario.driver.DuelsPerVisit = Duels;

        // The duel waits for its own leg.
        scenario.driver.DuelVisited = true;
        return scenario;
    }

    protected override void Awake()
    {
        Engine.Scenes.SceneUnloading += OnUnloading;
        Engine.Scenes.SceneLoaded += OnLoaded;
        onPathWin = _ => OnPathWin();
        Engine.Messages.AddListener(ConsString.EventGameWin, onPathWin);
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneUnloading -= OnUnloading;
        Engine.Scenes.SceneLoaded -= OnLoaded;
        if (onPathWin != null)
            Engine.Messages.RemoveListener(ConsString.EventGameWin, onPathWin);
        Unhook();
    }

    /// <summary>The level the play scene is about to build, when the scenario picks it.</summary>
    public int CurrentLevel => Levels[Math.Min(next, Levels.Length - 1)];

    /// <summary>The path level the path scene is about to build.</summary>
    public int CurrentPathLevel => PathLevels[Math.Min(nextPath, PathLevels.Length - 1)];

    /// <summary>Leaves the tower leg for the path leg: home, from where the driver takes the path mode's button.</summary>
    public void BeginPath()
    {
        Part = BenchPart.Path;
        finishIn = -1f;
        WayfarerDataManager.LevelUnLock = CurrentPathLevel;
        if (driver != null)
            driver.PlaysPathMode = true;
        Engine.Scenes.LoadAsync(HomeScene.Name);
    }

    /// <summary>Leaves the path leg for the duel leg: home with coins enough, from where the driver takes the duel's button.</summary>
    public void BeginDuel()
    {
        Part = BenchPart.Duel;
        finishIn = -1f;
        var data = GameDataManager.Instance;
        if (data != null && data.CurrentCoin < DuelCoins)
            data.TakeRewardCoin(DuelCoins - data.CurrentCoin, "BenchScenario");
        WayfarerDataManager.StartModeFromHome = false;
        if (driver != null)
        {
            driver.PlaysPathMode = false;
            driver.DuelVisited = false;
            driver.Holding = false;
        }

        Engine.Scenes.LoadAsync(HomeScene.Name);
    }

    private void OnLoaded(Scene scene)
    {
        Unhook();

        // Back home after the duels: the run is over.
        if (Part == BenchPart.Duel && scene.Name == HomeScene.Name && driver is { DuelVisited: true })
        {
            Finished = true;
            return;
        }

        if (scene.Name == PathScene.Name)
            pathWon = false;
        if (scene.Name != GameConfig.PLAY_SCENE)
            return;
        ended = false;
        hub = CustomEventManager.Instance;
        if (hub != null)
        {
            hub.OnWinGame += OnWin;
            hub.OnLoseGame += OnLose;
        }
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
        LevelsPlayed++;
        ended = true;
        next++;

        // The last win panel and its count-up are part of the run.
        if (next >= Levels.Length)
            finishIn = LastResultSeconds;
    }

    private void OnLose()
    {
        LevelsPlayed++;
        ended = true;
    }

    /// <summary>A path level won; after the last one its popup stays up, unanswered, for a while.</summary>
    private void OnPathWin()
    {
        if (Part != BenchPart.Path || pathWon || Engine.Scenes.Active?.Name != PathScene.Name)
            return;
        pathWon = true;
        PathLevelsPlayed++;
        nextPath++;
        if (nextPath < PathLevels.Length)
            return;
        finishIn = LastResultSeconds;
        if (driver != null)
            driver.Holding = true;
    }

    /// <summary>The panels move the game on by the player's progress; the scenario keeps it to its own list.</summary>
    private void OnUnloading(Scene scene)
    {
        if (Finished)
            return;
        if (scene.Name == PathScene.Name && Part == BenchPart.Path)
        {
            // The popup's next button asks for the level after the one won: the scenario's next instead.
            if (pathWon && nextPath < PathLevels.Length)
                WayfarerDataManager.LevelUnLock = Common.CurrentLevel = CurrentPathLevel;
            return;
        }

        if (scene.Name != GameConfig.PLAY_SCENE || Part != BenchPart.Tower)
            return;

        // A level left without an end (an entry popup's skip) counts as passed over.
        if (!ended && ++next >= Levels.Length)
        {
            legDone = true;
            return;
        }

        GameDataManager.Instance?.SetLevel(CurrentLevel);
    }

    protected override void Update(float deltaTime)
    {
        seconds += deltaTime;

        // A leg ends with the frame its wait runs out in, and the next one begins with the frame after,
        // so the tower leg plays the same frames as the run that once ended there.
        if (legDone)
        {
            legDone = false;
            if (Part == BenchPart.Tower)
                BeginPath();
            else if (Part == BenchPart.Path)
                BeginDuel();
        }
        else if (finishIn > 0f)
        {
            finishIn -= deltaTime;
            legDone = finishIn <= 0f;
        }

        if (seconds >= MaxSeconds && !Finished)
        {
            Log.Warning($"Benchmark scenario stopped after {MaxSeconds:0} s of game time in its {Part} part with {LevelsPlayed} tower level(s), {PathLevelsPlayed} path level(s) and {DuelsPlayed} duel(s) played.");
            Finished = true;
        }
    }
}
