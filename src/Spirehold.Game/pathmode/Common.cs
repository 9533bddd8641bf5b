namespace Spirehold.Game;

/// <summary>The path mode's timing constants and the small shared state of a path level.</summary>
public static class Common
{
    /// <summary>Seconds a squad battle lasts before its outcome.</summary>
    public const float TimeBattle = 2.0f;

    /// <summary>Seconds of a fade or slide of the path-mode home popups.</summary>
    public const float TimeSwitchPopup = 0.25f;

    /// <summary>Leader speed in world units per second.</summary>
    public const float VelocityMove = 5.0f;

    /// <summary>Score lost on every move while the squad carries the draining effect.</summary>
    public static int ScoreEffect = 5;

    /// <summary>The path level being played, from 1.</summary>
    public static int CurrentLevel;

    /// <summary>While set, touches on grounds are ignored.</summary>
    public static bool IsDisableClickMap;

    public static bool IsLoadingLevel;

    /// <summary>Back to the values of a fresh start (tests).</summary>
    public static void Reset()
    {
        ScoreEffect = 5;
        CurrentLevel = 0;
        IsDisableClickMap = false;
        IsLoadingLevel = false;
    }
}
