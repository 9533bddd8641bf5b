namespace Spirehold.Game;

/// <summary>Game-wide constants and the weapon table.</summary>
public static class GameConfig
{
    public const string HOME_SCENE = "HomeScene";
    public const string PLAY_SCENE = "PlayScene";
    public const string MODE_PHU_SCENE = "GamePlayDiDuong";
    public const string MODE_TIMING = "ModeTiming";

    /// <summary>The level whose double power is free and taught.</summary>
    public const int DoublePowerTutLevel = 3;

    /// <summary>The first level that may offer added damage.</summary>
    public const int LevelStartShowAddDamagePopup = 4;

    /// <summary>The weapon an <c>Add</c> item of this look gives.</summary>
    public static EquipmentType GetEquipmentByIndex(int itemTypeIndex) => itemTypeIndex switch
    {
        0 => EquipmentType.Axe,
        1 => EquipmentType.Sword,
        2 => EquipmentType.Shield,
        3 => EquipmentType.Bow,
        _ => EquipmentType.Unarmed,
    };
}
