/*
 * Fixes the string keys that join the path mode's drawing code to the code that shows it.
 * Registration and lookup meet on the exact text, so a key typed by hand elsewhere stops matching
 * once it changes here. Constants name single sprites, skeletons and animations; small functions
 * build the keys of families such as backdrops, decor and skins by joining a prefix to the
 * caller's word, without checking that the word belongs to the family. The two arrays list the
 * words for backdrops and decor, and PathFieldArt registers a sprite for each of them.
 */
namespace Spirehold.Game;

/// <summary>
/// Every sprite, skeleton, skin and animation name the path mode's art provides. Field art is drawn
/// in world units (see docs/pathlevels.md): sizes here are world units unless they say otherwise.
/// </summary>
public static class PathArtNames
{
    // ---- skeletons ----

    /// <summary>The squad's leader: every leader animation, the nine combat skins and the display skins.</summary>
    public const string LeaderSkeleton = "path leader";

    public const string SoldierSkeleton = "path soldier";

    public const string EnemySkeleton = "path enemy";

    /// <summary>The boss: skins "skin1" to "skin5".</summary>
    public const string BossSkeleton = "path boss";

    /// <summary>The hostage; its weapon hangs on the slot "vukhi".</summary>
    public const string HostageSkeleton = "path hostage";

    public const string HostageWeaponSlot = "vukhi";

    /// <summary>The captive hostage's struggle and the freed hostage's cheer.</summary>
    public const string HostageCaptive = "captive";

    public const string HostageFreed = "freed";

    public const int BossSkinCount = 5;

    /// <summary>
    /// Numbers run from 1 to BossSkinCount, so 3 gives "skin3". The range is not checked: 0 gives
    /// "skin0", which is outside the boss's skins. The invariant culture keeps the name independent
    /// of regional settings.
    /// </summary>
    public static string BossSkin(int n) => "skin" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The leader's combat skin for a character ("wayfarer/batman").</summary>
    public static string CombatSkin(string character) => "wayfarer/" + character;

    // ---- sprites ----

    public static string Background(string theme) => "path/bg/" + theme;

    /// <summary>
    /// The same words stand in PathFieldArt's own theme table, from which the backdrops are
    /// registered: "snow" becomes "path/bg/snow" on both sides. A theme added here needs a row
    /// there too, or its key has no backdrop behind it.
    /// </summary>
    public static readonly string[] Themes = ["meadow", "forest", "desert", "snow", "swamp", "volcano"];

    public const string Ground = "path/ground";
    public const string GroundLight = "path/ground light";
    public const string Flag = "path/flag";
    public const string GroundLock = "path/lock";
    public const string HintBadge = "path/hint badge";
    public const string Arrow = "path/arrow";
    public const string TrailDot = "path/trail dot";
    public const string BridgeDeck = "path/bridge deck";
    public const string BridgeRails = "path/bridge rails";
    public const string BridgePlank = "path/bridge plank";
    public const string BridgePost = "path/bridge post";
    public const string BridgeGap = "path/bridge gap";
    public const string Coin = "path/item coin";
    public const string SwitchBase = "path/switch base";
    /// <summary>
    /// Both levers are one drawing with a different knob colour, so exchanging the two keys
    /// recolours the knob without shifting the lever.
    /// </summary>
    public const string SwitchLeverRed = "path/switch lever red";
    public const string SwitchLeverBlue = "path/switch lever blue";
    public const string LeaderBubble = "path/bubble leader";
    /// <summary>
    /// Has the size of LeaderBubble, 80 by 56, but its tail hangs at the lower left instead of the
    /// middle, so swapping the two changes where the bubble points and not the room it takes.
    /// </summary>
    public const string LeaderSideBubble = "path/bubble leader side";
    public const string EnemyBubble = "path/bubble enemy";
    public const string BossBubble = "path/bubble boss";
    public const string ItemBubble = "path/bubble item";
    public const string HelpBubble = "path/bubble help";
    public const string Shadow = "path/shadow";
    public const string Potion = "path/item potion";
    public const string Gem = "path/item gem";
    public const string Chest = "path/item chest";
    public const string Star = "path/item star";
    public const string Spikes = "path/trap spikes";
    public const string SpikePit = "path/trap pit";
    public const string Skull = "path/trap skull";
    public const string Bomb = "path/trap bomb";
    /// <summary>
    /// The base is a bare mound 80 wide; the stakes are not drawn on it but come from FenceStake, a
    /// single stake on a canvas 16 wide.
    /// </summary>
    public const string FenceBase = "path/trap fence base";
    public const string FenceStake = "path/trap fence stake";
    public const string WoodChip = "path/wood chip";
    public const string PoisonFlask = "path/poison flask";
    public const string Cure = "path/cure";
    public const string TowerBody = "path/tower";
    public const string TowerRange = "path/tower range";
    public const string ShotLine = "path/shot line";
    public const string Rope = "path/rope";
    public const string Hand = "path/tutorial hand";
    public const string TapRing = "path/tap ring";
    public const string Sparkle = "path/sparkle";
    public const string DeadEnd = "path/dead end";

    public static string Decor(string kind) => "path/decor/" + kind;

    /// <summary>
    /// Each word is repeated as a literal in a Decor registration in PathFieldArt.Register, so a
    /// kind added or renamed here must be changed there as well.
    /// </summary>
    public static readonly string[] DecorKinds = ["tree", "pine", "bush", "rock", "flowers", "cactus", "snowpine", "mushroom", "reeds", "crystal", "stump", "lavarock"];

    // ---- UI sprites ----

    public const string GoalEnemy = "path/ui/goal enemy";
    public const string GoalBoss = "path/ui/goal boss";
    public const string GoalHostage = "path/ui/goal hostage";
    public const string IconLevels = "path/ui/icon levels";
    public const string IconShirt = "path/ui/icon shirt";
    public const string IconNoAds = "path/ui/icon no ads";
    public const string SlotUnlocked = "path/ui/slot unlocked";
    public const string SlotCurrent = "path/ui/slot current";
    public const string SlotLocked = "path/ui/slot locked";
    public const string ToggleOn = "path/ui/toggle on";
    public const string ToggleOff = "path/ui/toggle off";
    public const string HomeBackdrop = "path/ui/home backdrop";
    public const string Title = "path/ui/title";
    public const string CoinPack = "path/ui/coin pack";
    public const string RaysBurst = "path/ui/rays";
}
