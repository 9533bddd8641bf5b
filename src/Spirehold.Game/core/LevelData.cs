namespace Spirehold.Game;

public enum ObjectType
{
    Player = 0,
    Enemy = 1,
    Item = 2,
    Target = 3,
}

public enum EnemyType
{
    Normal = 0,
    Elite = 1,
    Boss = 2,
}

public enum ItemType
{
    Add = 0,
    Sub = 1,
    Multiply = 2,
    Divide = 3,
    DoT = 4,
}

public enum ItemTargetType
{
    Princess = 0,
    Treasure = 1,
    Key = 2,
    Door = 3,
}

public enum LevelTargetType
{
    SavePrincess = 0,
    FindTreasure = 1,
    KillAllEnemies = 2,
    DefeatTheBoss = 3,
    LootLevel = 4,
    MiniGame = 5,
    Challenge = 6,
}

public enum EquipmentType
{
    Unarmed = 0,
    Sword = 1,
    Axe = 2,
    Shield = 3,
    Bow = 4,
}

public enum ColorType
{
    AddColor = 0,
    AddColor_Right = 1,
    SubstractColor = 2,
    SubstractColor_Right = 3,
    BossColor = 4,
    CoinColor = 5,
}

public enum PositionType
{
    Left = 0,
    Mid = 1,
    Right = 2,
}

/// <summary>One tower-mode level: a row of towers, left to right; tower 0 is the hero's.</summary>
public sealed class LevelData
{
    public int LevelIndex;
    public int LevelReward;
    public int LevelTicketPrice;
    public LevelTargetType LevelTarget;
    public List<TowerData> TowerList = [];
}

/// <summary>A tower: its rooms from the ground floor up.</summary>
public sealed class TowerData
{
    public List<RoomData> RoomList = [];
}

/// <summary>A room: its objects in the order the hero meets them.</summary>
public sealed class RoomData
{
    public List<ObjectData> ObjectsInRoom = [];
}

/// <summary>The hero, an enemy, an item or a target; fields that do not apply stay 0.</summary>
public sealed class ObjectData
{
    public ObjectType ObjectType;
    public EnemyType EnemyType;
    public int EnemyTypeIndex;
    public ItemType ItemType;
    public int ItemTypeIndex;
    public ItemTargetType TargetType;
    public int ObjectDmg;

    public ObjectData Clone() => (ObjectData)MemberwiseClone();
}
