namespace Spirehold.Game;

/// <summary>What a ground holds when its level starts.</summary>
public enum ObjSpawnType
{
    None = 0,
    Ally = 1,
    Hostage = 2,
    Enemy = 3,
    Boss = 4,
}

/// <summary>A path level's win rule.</summary>
public enum TargetLevel
{
    None = 0,
    ClearAllEnemy = 1,
    KillBoss = 2,
    RescueHostage = 3,
}

/// <summary>The poses every path-mode character can be asked for.</summary>
public enum AnimationType
{
    None = 0,
    Attack = 1,
    Die = 2,
    Idle = 3,
    Lose = 4,
    Run = 5,
    Win = 6,
}

/// <summary>Kinds of things the squad walks through.</summary>
public enum WayfarerItemType
{
    None = 0,
    IncreaseScore = 1,
    DecreaseScore = 2,
    MultiScore = 3,
    DecreasePercentScore = 4,
    EffectDecreaseScore = 5,
    CancelEffectScore = 6,
    DecreaseScoreCanHide = 7,
    DecreaseScoreEffect = 8,
    Switch = 9,
    SolvingEffect = 10,
    DecreaseScoreTowerDefense = 11,
    SaveHostage = 12,
}
