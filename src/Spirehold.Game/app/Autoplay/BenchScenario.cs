using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The fixed run behind --bench: the autoplay driver plays three busy late tower levels (six
/// towers of fights and items, scrolls between towers, a challenge's entry popup, a loot level's
/// chests and count-ups, the result panels), one of them lost on purpose and retried, then stops.
/// With a fixed step and a fresh save it plays the same frames every run.
/// </summary>
public sealed class BenchScenario : Component
{
    /// <summary>The levels played, in order.</summary>
    public static readonly int[] Levels = [73, 75, 80];

    /// <summary>Safety stop: the run ends after this many seconds of game time whatever happens.</summary>
    public float MaxSeconds = 600f;

    private AutoplayDriver? driver;
    private int next;
    private float seconds;
    private float finishIn = -1f;
    private bool ended;
    private CustomEventManager? hub;

    /// <summary>True once every level is played (or the safety stop is reached); the host then quits.</summary>
    public bool Finished { get; private set; }

    /// <summary>Levels played to their end so far, retries included.</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>Adds the scenario and its driver under the persistent root and sets the first level.</summary>
    public static BenchScenario Attach(Engine engine)
    {
        var scenario = engine.Scenes.PersistentRoot.CreateChild("BenchScenario").AddComponent<BenchScenario>();
        scenario.driver = AutoplayDriver.Attach(engine);
        scenario.driver.ThinkSeconds = 0.3f;
        scenario.driver.LoseEvery = 3;
        return scenario;
    }

    protected override void Awake()
    {
        Engine.Scenes.SceneUnloading += OnUnloading;
        Engine.Scenes.SceneLoaded += OnLoaded;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneUnloading -= OnUnloading;
        Engine.Scenes.SceneLoaded -= OnLoaded;
        Unhook();
    }

    /// <summary>The level the play scene is about to build, when the scenario picks it.</summary>
    public int CurrentLevel => Levels[Math.Min(next, Levels.Length - 1)];

    private void OnLoaded(Scene scene)
    {
        Unhook();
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
            finishIn = 5f;
    }

    private void OnLose()
    {
        LevelsPlayed++;
        ended = true;
    }

    /// <summary>The panels move the game on by the player's progress; the scenario keeps it to its own list.</summary>
    private void OnUnloading(Scene scene)
    {
        if (scene.Name != GameConfig.PLAY_SCENE || Finished)
            return;

        // A level left without an end (an entry popup's skip) counts as passed over.
        if (!ended && ++next >= Levels.Length)
        {
            Finished = true;
            return;
        }

        GameDataManager.Instance?.SetLevel(CurrentLevel);
    }

    protected override void Update(float deltaTime)
    {
        seconds += deltaTime;
        if (finishIn > 0f)
        {
            finishIn -= deltaTime;
            if (finishIn <= 0f)
                Finished = true;
        }

        if (seconds >= MaxSeconds && !Finished)
        {
            Log.Warning($"Benchmark scenario stopped after {MaxSeconds:0} s of game time with {LevelsPlayed} level(s) played.");
            Finished = true;
        }
    }
}
