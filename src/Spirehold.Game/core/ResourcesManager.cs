using System.Globalization;
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>
/// The combat catalogue: turns a matchup into a combat key, loads and keeps the combat animation and
/// sound of a key for the whole run, holds the three placement tables by key, and loads the pictures
/// of the static items. One instance per run, kept across scene loads.
/// </summary>
public sealed class ResourcesManager : Component
{
    public const string CombatAnimPathFormat = "CombatAnim/Combat_{0}";
    public const string CombatSoundPathFormat = "CombatSound/{0}";
    public const string ItemSpritePathFormat = "Item/Item_{0}_{1}";

    public const int FirstCombatKey = 1;
    public const int LastCombatKey = 90;

    private static ResourcesManager? instance;

    public static ResourcesManager? Instance => Singleton.Live(instance);

    /// <summary>Where the hero stands for the fight, from the enemy's place.</summary>
    public Dictionary<int, Vector2> EnemyToPlayerVectorDict = [];

    /// <summary>Where the combat animation sits inside the hero's animation container.</summary>
    public Dictionary<int, Vector2> CombatAnimOffsetDict = [];

    /// <summary>How far a won fight carries the hero, to stand where the animation ended.</summary>
    public Dictionary<int, Vector2> FinishAnimOffsetDict = [];

    public Dictionary<int, AudioClip?> CombatSoundDict = [];

    /// <summary>Combat animation templates: the skeleton each fight spawns a copy of.</summary>
    public Dictionary<int, SkeletonData?> CombatAnimDict = [];

    public ResourcesManager() => CombatOffsets.Fill(EnemyToPlayerVectorDict, CombatAnimOffsetDict, FinishAnimOffsetDict);

    protected override void Awake() => Singleton.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>1 to 90: a block of 18 keys per weapon, wins before losses, then rank and look.</summary>
    public static int GetKeyForCombat(EquipmentType equipmentType, EnemyType enemyType, int enemyIndex, bool isPlayerWin) =>
        (18 * (int)equipmentType) + (3 * (int)enemyType) + enemyIndex + (isPlayerWin ? 0 : 9) + 1;

    public static bool IsCombatKey(int combatKey) => combatKey is >= FirstCombatKey and <= LastCombatKey;

    public static string CombatAnimPath(int combatKey) => string.Format(CultureInfo.InvariantCulture, CombatAnimPathFormat, combatKey);

    public static string CombatSoundPath(int combatKey) => string.Format(CultureInfo.InvariantCulture, CombatSoundPathFormat, combatKey);

    public static string ItemSpritePath(ItemType itemType, int itemTypeIndex) =>
        string.Format(CultureInfo.InvariantCulture, ItemSpritePathFormat, itemType, itemTypeIndex);

    /// <summary>The combat sound of a key: loaded on first use and kept, a miss included.</summary>
    public AudioClip? GetCombatSound(int combatKey)
    {
        if (CombatSoundDict.TryGetValue(combatKey, out var clip))
            return clip;
        var path = CombatSoundPath(combatKey);
        var resources = Engine.Resources;
        clip = resources.Exists<AudioClip>(path) ? resources.Load<AudioClip>(path) : null;
        if (clip == null)
            Log.Warning($"Combat sound '{path}' is missing; that fight plays silent.");
        CombatSoundDict[combatKey] = clip;
        return clip;
    }

    /// <summary>
    /// Loads a key's combat sound ahead of its first fight, so the fight's cue loads nothing; a missing
    /// one is left for <see cref="GetCombatSound"/> to tell of when a fight asks for it. A sound played
    /// from its file is read ahead too, while its bank has room for it.
    /// </summary>
    public void WarmCombatSound(int combatKey)
    {
        if (!CombatSoundDict.TryGetValue(combatKey, out var clip))
        {
            var path = CombatSoundPath(combatKey);
            var resources = Engine.Resources;
            if (!resources.Exists<AudioClip>(path) || resources.Load<AudioClip>(path) is not { } loaded)
                return;
            CombatSoundDict[combatKey] = clip = loaded;
        }

        if (clip is { IsHeld: false, IsReady: true, Bank: { } bank })
            bank.Prefetch(clip);
    }

    /// <summary>The combat animation of a key: loaded on first use and kept, a miss included.</summary>
    public SkeletonData? GetAnim(int combatKey)
    {
        if (CombatAnimDict.TryGetValue(combatKey, out var anim))
            return anim;
        var path = CombatAnimPath(combatKey);
        var engine = Engine;
        anim = engine.Resources.Exists<SkeletonData>(path)
            ? engine.Resources.Load<SkeletonData>(path)
            : engine.Skeletons.Get(ArtNames.CombatSkeletonName(combatKey));
        if (anim == null)
            Log.Warning($"Combat animation '{path}' is missing; that fight shows no animation.");
        CombatAnimDict[combatKey] = anim;
        return anim;
    }

    /// <summary>The picture of an <c>Add</c> or <c>Multiply</c> item; loaded at every set-up, not kept here.</summary>
    public static SpriteDefinition? LoadItemSprite(ItemType itemType, int itemTypeIndex)
    {
        var engine = Engine.Current;
        if (engine == null)
            return null;
        var path = ItemSpritePath(itemType, itemTypeIndex);
        if (engine.Resources.Exists<SpriteDefinition>(path))
            return engine.Resources.Load<SpriteDefinition>(path);
        var sprite = engine.Sprites.Get(ArtNames.ItemSprite(itemType, itemTypeIndex));
        if (sprite == null)
            Log.Warning($"Item picture '{path}' is missing.");
        return sprite;
    }

    public Vector2 EnemyToPlayer(int combatKey) => EnemyToPlayerVectorDict.GetValueOrDefault(combatKey, new Vector2(-120f, 0f));

    public Vector2 CombatAnimOffset(int combatKey) => CombatAnimOffsetDict.GetValueOrDefault(combatKey, new Vector2(84f, -50.6f));

    public Vector2 FinishAnimOffset(int combatKey) => FinishAnimOffsetDict.GetValueOrDefault(combatKey, Vector2.Zero);
}
