using System.Globalization;

namespace Spirehold.Game;

/// <summary>
/// Every sprite, skeleton, animation and skin name the tower battle's art provides, and the sizes the
/// art is drawn to. Sprites live in <c>Engine.Sprites</c>; skeletons in the skeleton registry, both
/// filled by <c>TowerArt.Register</c>. All sizes are canvas units (the canvas is 1280 units high).
/// </summary>
public static class ArtNames
{
    // ---- Sizes ------------------------------------------------------------------------------------

    /// <summary>A room's rectangle.</summary>
    public const float RoomWidth = 270f;

    public const float RoomHeight = 170f;

    /// <summary>The floor line inside a room, from the room's centre: objects at y −25 stand on it.</summary>
    public const float RoomFloorY = -74.2f;

    /// <summary>Width of a tower's stone frame around its rooms (the room sits centred in it).</summary>
    public const float TowerWidth = 300f;

    /// <summary>Thickness of the tower wall on each side of a room.</summary>
    public const float TowerWallThickness = 15f;

    /// <summary>The roof sprite; its bottom edge sits on the top room.</summary>
    public const float RoofWidth = 330f;

    public const float RoofHeight = 190f;

    /// <summary>Where the flag pole's foot stands on the roof sprite, from the roof's centre.</summary>
    public const float FlagOnRoofX = 0f;

    public const float FlagOnRoofY = 78f;

    /// <summary>The flag sprites; the pole's foot is at the bottom centre.</summary>
    public const float FlagWidth = 90f;

    public const float FlagHeight = 110f;

    /// <summary>The foundation under room 0 (optional: a tower may draw it below its last room).</summary>
    public const float TowerBaseHeight = 40f;

    /// <summary>
    /// The sky backdrop of the play scene, shown over one full virtual screen (its sprite's native
    /// size is half of this; stretch it to the screen).
    /// </summary>
    public const float SkyWidth = 720f;

    public const float SkyHeight = 1280f;

    /// <summary>
    /// Every skeleton shown for a room object (hero, enemy, princess, trap, and every animation the
    /// hero spawns) is placed with its root at this offset from the object's centre: the root is the
    /// feet, standing on <see cref="RoomFloorY"/> when the object is at y −25.
    /// </summary>
    public const float SkeletonRootY = -49.2f;

    /// <summary>Height of the hero and of normal enemies from the feet to the top of the head.</summary>
    public const float HeroHeight = 100f;

    /// <summary>Enemy figures are drawn at these sizes (elites bulkier, bosses larger still).</summary>
    public const float NormalEnemyHeight = 100f;

    public const float EliteEnemyHeight = 108f;

    public const float BossEnemyHeight = 122f;

    /// <summary>Font size the art direction uses for the numbers over objects (bold, outlined).</summary>
    public const float NumberFontSize = 31f;

    /// <summary>Outline width of those numbers.</summary>
    public const float NumberOutlineWidth = 4f;

    // ---- Skeletons ---------------------------------------------------------------------------------

    /// <summary>
    /// <c>ObjectAnim</c>: the standing figure of a room object. Hero idles (one per weapon), the nine
    /// enemy idles and the princess ("cong chua") are animations of this one skeleton; the hero wears
    /// a character skin, enemies and the princess wear "player".
    /// </summary>
    public const string ObjectSkeleton = "room object";

    /// <summary>
    /// <c>OtherAnim</c> and the result panels' hero: walking, pickups, chest key, victory, "power" and
    /// the panel poses. Skins are "weapon folder/character" for both weapon tables (for example
    /// "skin_kiem/batman" and "skin cam kiem/batman"); the plain character names are skins too.
    /// </summary>
    public const string HeroActionSkeleton = "hero action";

    /// <summary><c>ItemAnim</c>: the animated traps; every trap animation is in this skeleton.</summary>
    public const string TrapSkeleton = "trap";

    /// <summary><c>ChestAnim</c>: the chest opening; plays <see cref="ChestOpenAnim"/> once.</summary>
    public const string ChestOpenSkeleton = "chest open";

    public const string ChestOpenAnim = "open";

    /// <summary><c>PrincessAnim</c>: the freed princess; plays <see cref="PrincessFreedAnim"/> looping.</summary>
    public const string PrincessFreedSkeleton = "princess freed";

    public const string PrincessFreedAnim = "freed";

    /// <summary>Combat skeletons are named "Combat_{key}", key 1..90; each has one animation, "action", and the nine character skins.</summary>
    public const string CombatSkeletonPrefix = "Combat_";

    /// <summary>The animation every combat skeleton starts with; its length is the fight's length.</summary>
    public const string CombatAction = "action";

    /// <summary>Resource path of a combat template (loads the skeleton named <see cref="CombatSkeletonName"/>).</summary>
    public const string CombatResourcePrefix = "CombatAnim/";

    public static string CombatSkeletonName(int combatKey) => CombatSkeletonPrefix + combatKey.ToString(CultureInfo.InvariantCulture);

    public static string CombatResourcePath(int combatKey) => CombatResourcePrefix + CombatSkeletonName(combatKey);

    // ---- Hero animations ---------------------------------------------------------------------------

    public const string IdleUnarmed = "player không vũ khí";
    public const string IdleSword = "player cam kiem";
    public const string IdleAxe = "player cam riu";

    /// <summary>The shield's idle, which the original tables lack.</summary>
    public const string IdleShield = "player cam khien";

    public const string IdleBow = "player cam cung";

    public const string Run = "player run";
    public const string PickUp = "player nhat do";
    public const string PickUp2 = "player nhat do 2";
    public const string UseBuff = "player dung cac item buff";
    public const string HurtByTrap = "tru_chia HP";
    public const string OpenChestWithKey = "player cam key mo hom";
    public const string VictoryPrepare = "player chien thang (chuan bi )";
    public const string Victory = "player chien thang";
    public const string Power = "power";
    public const string PanelWin = "win";
    public const string PanelLose = "lose";
    public const string PanelLose2 = "lose 2";
    public const string PanelLose3 = "lose 3";

    /// <summary>The hero's idle by weapon, the shield included.</summary>
    public static string HeroIdle(EquipmentType weapon) => weapon switch
    {
        EquipmentType.Sword => IdleSword,
        EquipmentType.Axe => IdleAxe,
        EquipmentType.Shield => IdleShield,
        EquipmentType.Bow => IdleBow,
        _ => IdleUnarmed,
    };

    // ---- Skins -------------------------------------------------------------------------------------

    /// <summary>Character skins by skin index 0..8.</summary>
    public static readonly string[] CharacterSkins =
        ["player", "batman", "luffy", "naruto", "ninja turtle", "no face", "songoku", "squid game", "venom"];

    /// <summary>The skin enemies and the princess wear.</summary>
    public const string EnemySkin = "player";

    /// <summary>Weapon folders of the hero's action skin (in-level table), by weapon; the shield's is ours.</summary>
    public static string ActionWeaponFolder(EquipmentType weapon) => weapon switch
    {
        EquipmentType.Sword => "skin_kiem",
        EquipmentType.Axe => "skin riu",
        EquipmentType.Shield => "skin khien",
        EquipmentType.Bow => "skin_cung",
        _ => "skin ko vu khi",
    };

    /// <summary>Weapon folders of the result panels' table, by weapon.</summary>
    public static string PanelWeaponFolder(EquipmentType weapon) => weapon switch
    {
        EquipmentType.Sword => "skin cam kiem",
        EquipmentType.Axe => "skin cam riu",
        EquipmentType.Shield => "skin khien",
        EquipmentType.Bow => "skin cam cung",
        _ => "skin khong vu khi",
    };

    /// <summary>The full skin name "folder/character".</summary>
    public static string WeaponSkin(string folder, int skinIndex) =>
        folder + "/" + CharacterSkins[(uint)skinIndex < (uint)CharacterSkins.Length ? skinIndex : 0];

    // ---- Enemies, traps -----------------------------------------------------------------------------

    /// <summary>Enemy idles by 3 × enemy type + look.</summary>
    public static readonly string[] EnemyIdles =
        ["normal 1", "normal 2", "normal 3", "elite 4", "elite 5", "elite 6", "boss 7", "boss 8", "boss 9"];

    public const string PrincessIdle = "cong chua";

    /// <summary>Trap animations (triggered); the standing one is the same name followed by "2".</summary>
    public static string? TrapAnim(ItemType type, int look) => (type, look) switch
    {
        (ItemType.Sub, 0) => "boom",
        (ItemType.Sub, 1) => "cot gai",
        (ItemType.Sub, 2) => "cua",
        (ItemType.Divide, 0) => "day gai",
        (ItemType.Divide, 1) => "bay cap",
        (ItemType.Divide, 2) => "bay chong",
        (ItemType.DoT, 0) => "thuoc doc",
        (ItemType.DoT, 1) => "lua",
        _ => null,
    };

    public const string TrapStandingSuffix = "2";

    // ---- Sprites -----------------------------------------------------------------------------------

    /// <summary>Item pictures are sprites named "Item_{type}_{look}" (Add 0..3, Multiply 0..2).</summary>
    public const string ItemResourcePrefix = "Item/";

    public static string ItemSprite(ItemType type, int look) => "Item_" + type + "_" + look.ToString(CultureInfo.InvariantCulture);

    public const string Room = "room";
    public const string RoomHighlightAvailable = "room highlight available";
    public const string RoomHighlightTrigger = "room highlight trigger";

    /// <summary>A room being collapsed or grown is drawn with the same sprite (it is nine-sliced).</summary>
    public const string TowerWall = "tower wall";

    public const string TowerBase = "tower base";
    public const string Roof = "roof";
    public const string BlueFlag = "flag blue";
    public const string RedFlag = "flag red";
    public const string Sky = "sky";
    public const string Cloud1 = "cloud 1";
    public const string Cloud2 = "cloud 2";
    public const string Cloud3 = "cloud 3";

    /// <summary>The closed chest (<c>ChestSprite</c>).</summary>
    public const string Chest = "chest";

    /// <summary>Coin values that have a picture; any other value shows the 50 picture.</summary>
    public static readonly int[] CoinValues = [50, 100, 200, 500, 1000];

    public static string CoinSprite(int value) => "coin " + value.ToString(CultureInfo.InvariantCulture);

    // ---- Number colours (ColorType) ----------------------------------------------------------------

    /// <summary>Number colours by <see cref="ColorType"/>, as hex RGB; numbers carry a dark outline.</summary>
    public static string NumberColorHex(ColorType type) => type switch
    {
        ColorType.AddColor => "#7CF03C",
        ColorType.AddColor_Right => "#B6FF6E",
        ColorType.SubstractColor => "#FF4A3D",
        ColorType.SubstractColor_Right => "#FF8A5C",
        ColorType.BossColor => "#C86BFF",
        ColorType.CoinColor => "#FFD23F",
        _ => "#FFFFFF",
    };

    /// <summary>Outline colour of every number.</summary>
    public const string NumberOutlineHex = "#2A1B3D";

    public static Spirehold.Platform.Color NumberColor(ColorType type) => Spirehold.Platform.Color.FromHex(NumberColorHex(type));

    public static Spirehold.Platform.Color NumberOutline => Spirehold.Platform.Color.FromHex(NumberOutlineHex);
}
