using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The ways out of a tower-mode level shared by its screens: the interstitial gate in front of
/// home, next and retry, and the hand-over to the path mode when the level to play is a mini-game.
/// </summary>
public static class TowerFlow
{
    /// <summary>Past this level an interstitial is asked for whatever the remote threshold says.</summary>
    public const int AlwaysShowInterAfterLevel = 40;

    /// <summary>
    /// Whether leaving goes on without an ad: the level being played is below the remote
    /// <c>LevelStartShowInter</c> and the player has not gone past level 40.
    /// </summary>
    public static bool SkipsInterstitial(int levelIndex, int currentLevel, int levelStartShowInter) =>
        levelIndex < levelStartShowInter && currentLevel <= AlwaysShowInterAfterLevel;

    /// <summary>Runs <paramref name="followUp"/> at once, or after an interstitial shown at <paramref name="placement"/>.</summary>
    public static void PassInterstitialGate(Action followUp, string placement)
    {
        var levelIndex = GameManager.Instance?.levelData?.LevelIndex ?? 0;
        var currentLevel = GameDataManager.Instance?.CurrentLevel ?? 1;
        if (SkipsInterstitial(levelIndex, currentLevel, AnalyticsManager.LevelStartShowInter))
        {
            followUp();
            return;
        }

        AdManager.ShowInterstitial(followUp, placement);
    }

    /// <summary>
    /// Loads the path mode with the group's path level when the current level is a mini-game and
    /// says so; otherwise does nothing and answers false.
    /// </summary>
    public static bool RouteToMiniGame(bool logStart)
    {
        var data = GameDataManager.Instance;
        if (data == null || data.GetCurrentLevelType() != LevelTargetType.MiniGame)
            return false;
        Common.CurrentLevel = data.GetMiniGameLevel();
        if (logStart)
            AnalyticsManager.instance?.LogEvent(new StartLevel_ChooseDirection { Level = Dec(Common.CurrentLevel) });
        Engine.Current?.Scenes.LoadAsync(GameConfig.MODE_PHU_SCENE);
        return true;
    }

    /// <summary>Restarts the play scene on the current level, through the battle controller when there is one.</summary>
    public static void ReloadPlayScene(Action<GameManager> how)
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            how(gm);
            return;
        }

        var engine = Engine.Current;
        if (engine == null)
            return;
        engine.Pool.Clear();
        engine.Scenes.LoadAsync(GameConfig.PLAY_SCENE);
    }

    /// <summary>Clears the pool and loads the home scene.</summary>
    public static void LoadHome()
    {
        var engine = Engine.Current;
        if (engine == null)
            return;
        engine.Pool.Clear();
        engine.Scenes.LoadAsync(GameConfig.HOME_SCENE);
    }

    public static void PlayButtonSound() => SoundManager.Instance?.PlayButtonSound();

    public static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The seconds from <paramref name="start"/> to <paramref name="now"/> as decimal text with their
    /// fraction (to the millisecond), the form the level records carry; never below 0.
    /// </summary>
    public static string SecondsPlayed(DateTime start, DateTime now)
    {
        var seconds = Math.Max(0.0, (now - start).TotalSeconds);
        return Math.Round(seconds, 3).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+{0}" with the amount.</summary>
    public static string Plus(int n) => "+" + NumberText.Format(n);
}
