/*
 * Holds, as compile-time constants, the strings through which path-mode components find one
 * another without references. A sender and a listener on PathBus meet only when both pass the same
 * event name, so both sides take it from here. The leader tag works likewise: item triggers
 * compare a touching node's tag with it and ignore the touch when the two differ. Nothing here
 * keeps state or has to be set up first.
 */
namespace Spirehold.Game;

/// <summary>Names of the path mode's messages, animations, tag and stored keys.</summary>
public static class ConsString
{
    /// <summary>
    /// The data must be an int ground id; the field controller drops the message when it is
    /// anything else.
    /// </summary>
    public const string EventCheckDirection = "EventCheckDirection";
    public const string EventTeamMoveToGround = "EventTeamMoveToGround";
    public const string EventHideAllDirection = "EventHideAllDirection";
    public const string EventStartBattle = "EventStartBattle";
    public const string EventFinishBattle = "EventFinishBattle";
    public const string EventOpenSetting = "EventOpenSetting";
    public const string EventOpenShopOutFits = "EventOpenShopOutFits";
    public const string EventOpenShopGold = "EventOpenShopGold";
    public const string EventOpenSelectLevel = "EventOpenSelectLevel";
    public const string EventStartGame = "EventStartGame";
    public const string EventOpenRemoveAds = "EventOpenRemoveAds";
    public const string EventClosePopupBackHome = "EventClosePopupBackHome";
    /// <summary>
    /// Two payload shapes travel under this name, a boxed (kind, amount, node) tuple or an ItemHit,
    /// so a listener has to test for both.
    /// </summary>
    public const string EventCollisionItem = "EventCollisionItem";
    public const string EventGameLose = "EventGameLose";
    public const string EventCollisionSwitch = "EventCollisionSwitch";
    public const string EventUnlockDirection = "EventUnlockDirection";
    public const string EventHintAppear = "EventHintAppear";
    /// <summary>
    /// The data is a flag telling whether the level just won was the newest unlocked one.
    /// </summary>
    public const string EventGameWin = "EventGameWin";
    public const string EventSpawnLevel = "EventSpawnLevel";
    public const string EventCheckGameWinLose = "EventCheckGameWinLose";

    public const string MusicOn = "MusicOn";
    public const string SoundOn = "SoundOn";
    public const string LevelUnLock = "LevelUnLock";
    public const string TotalCoin = "TotalCoin";
    public const string SetupDataDefault = "SetupDataDefault";

    public const string attack1Name = "atk1";
    public const string attack2Name = "atk2";
    public const string attackBossName = "atk";
    public const string die1Name = "die1";
    public const string die2Name = "die2";
    public const string dieBossName = "die";
    public const string idleName = "idle";
    public const string loseName = "lose";
    public const string runName = "run";
    public const string win1Name = "win1";
    public const string win2Name = "win2";
    public const string winBossName = "win";
    public const string leaderTag = "Leader";
    public const string playerIdle = "player idle";
    public const string playerRun = "player run";
    public const string playerWin = "player chien thang";
    public const string playerDie = "die";
    public const string playerLose = "lose";
}
