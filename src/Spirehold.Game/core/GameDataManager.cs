/*
 * Keeps the player's progress in memory, mirrors it to the engine's key-value store, and maps
 * level numbers to level types and mini-game levels. Awake claims the singleton and then loads
 * level, coins and skins; until that has run the fields hold only their initial values. Coin and
 * skin changes update a field and write its key in the same call, while the level is stored only
 * when it passes MaxLevel or replaces a bad stored value. Skin methods check the index first, so a
 * refused call changes neither memory nor store.
 */
using System.Globalization;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The player's progress: level reached and level played, coins, skins owned and worn, the rating
/// flag; every change is written to the persistent store at once. Also the level-type schedule.
/// </summary>
public sealed class GameDataManager : Component
{
    /// <summary>
    /// Holds the highest level reached, not the one being played. Changing any of these key strings
    /// would make existing progress read as its defaults.
    /// </summary>
    public const string LevelKey = "Level";
    public const string CoinKey = "Coin";
    public const string SkinKey = "CurrentSkin";
    public const string UnlockedSkinKey = "UnlockedSkin";
    public const string RateKey = "Rate";

    /// <summary>Number of hero skins.</summary>
    public const int SkinCount = 9;

    private static GameDataManager? instance;

    public static GameDataManager? Instance => Singleton.Live(instance);

    public int MaxLevel;
    public int CurrentLevel;
    public int CurrentCoin;
    public int CurrentSkinIndex;
    /// <summary>
    /// Entry i tells whether skin i is owned. InitSkin leaves SkinCount entries with entry 0 true;
    /// before that the list is empty and indexing it throws.
    /// </summary>
    public List<bool> SkinStateList = [];
    public bool HasLoadScreen;
    public DateTime LastTimeShowAd = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Must be above zero and no larger than MiniGameLevelIndexList's length, because
    /// GetMiniGameLevel divides by it and indexes with the remainder.
    /// </summary>
    public int LevelGroupCount = 8;

    /// <summary>The path-mode level each group's mini-game plays.</summary>
    public List<int> MiniGameLevelIndexList = [1, 3, 4, 5, 8, 9, 11, 14];

    /// <summary>Entry k is the type of level k + 1.</summary>
    public List<LevelTargetType> LevelTargetTypes = [.. Schedule];

    private const LevelTargetType P = LevelTargetType.SavePrincess;
    private const LevelTargetType T = LevelTargetType.FindTreasure;
    private const LevelTargetType K = LevelTargetType.KillAllEnemies;
    private const LevelTargetType L = LevelTargetType.LootLevel;
    private const LevelTargetType M = LevelTargetType.MiniGame;
    private const LevelTargetType C = LevelTargetType.Challenge;

    /// <summary>The level-type schedule, ten levels a row.</summary>
    public static readonly LevelTargetType[] Schedule =
    [
        K, T, K, P, C, L, K, P, M, K,
        P, T, K, C, K, L, P, K, M, K,
        P, C, T, P, P, L, K, K, M, P,
        K, P, K, K, L, K, K, C, M, K,
        P, T, C, K, L, T, K, M, T, T,
        P, C, K, L, P, T, K, M, T, K,
        K, P, C, K, L, K, K, K, M, K,
        K, P, C, T, L, K, T, K, M, P,
    ];

    private static IKeyValueStore Store => Engine.Current?.Store ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Number of level files, which is the schedule's length.</summary>
    public int LevelFileCount => LevelTargetTypes.Count;

    protected override void Awake()
    {
        // A component whose claim fails loads nothing, so it cannot write corrected values to the
        // store either.
        if (!Singleton.Claim(ref instance, this))
            return;
        InitLevel();
        InitCoin();
        InitSkin();
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the reference; destroying another copy leaves the
        // live one in place.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void InitLevel()
    {
        var level = Store.GetInt(LevelKey, 1);
        // Level numbers start at 1. The corrected value is written back, so the next load does not
        // meet the bad one again.
        if (level < 1)
        {
            Log.Warning($"Stored level {level} is not a level number; starting from level 1.");
            level = 1;
            Store.SetInt(LevelKey, level);
        }

        MaxLevel = CurrentLevel = level;
    }

    public void InitCoin() => CurrentCoin = Store.GetInt(CoinKey, 0);

    public void InitSkin()
    {
        CurrentSkinIndex = Store.GetInt(SkinKey, 0);
        // The range check has to come before the ownership test at the end, which uses this index
        // on the list.
        if (CurrentSkinIndex < 0 || CurrentSkinIndex >= SkinCount)
        {
            Log.Warning($"Stored skin {CurrentSkinIndex} does not exist; wearing skin 0.");
            CurrentSkinIndex = 0;
            Store.SetInt(SkinKey, 0);
        }

        if (!Store.HasKey(UnlockedSkinKey))
        {
            SkinStateList = DefaultSkinStates();
            SaveSkinStates();
        }
        else
        {
            var text = Store.GetString(UnlockedSkinKey, "");
            var parsed = ParseSkinStates(text);
            if (parsed == null)
            {
                Log.Warning($"Stored \"{UnlockedSkinKey}\" is unreadable ({Shorten(text)}); rebuilding the default skin list.");
                parsed = DefaultSkinStates();
                // SaveSkinStates serializes the field, not the local, so the field must be set
                // before the call.
                SkinStateList = parsed;
                SaveSkinStates();
            }

            SkinStateList = parsed;
        }

        // Needs both the index and the list, hence last. Falling back to skin 0 works because the
        // default and the parsed list both mark entry 0 as owned.
        if (!SkinStateList[CurrentSkinIndex])
        {
            Log.Warning($"Worn skin {CurrentSkinIndex} is not owned; wearing skin 0.");
            CurrentSkinIndex = 0;
            Store.SetInt(SkinKey, 0);
        }
    }

    private static List<bool> DefaultSkinStates()
    {
        var list = new List<bool>(SkinCount) { true };
        for (var i = 1; i < SkinCount; i++)
            list.Add(false);
        return list;
    }

    /// <summary>The skin list from its stored JSON, padded or cut to nine entries; none when unreadable.</summary>
    public static List<bool>? ParseSkinStates(string text)
    {
        try
        {
            var list = JsonSerializer.Deserialize<List<bool>>(text);
            // The JSON text null and an empty array both count as unreadable, so the caller
            // rebuilds the defaults.
            if (list == null || list.Count == 0)
                return null;
            // A stored list of 7 gains two unowned skins; one of 12 loses its last three entries.
            while (list.Count < SkinCount)
                list.Add(false);
            if (list.Count > SkinCount)
                list.RemoveRange(SkinCount, list.Count - SkinCount);
            list[0] = true;
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private void SaveSkinStates() => Store.SetString(UnlockedSkinKey, JsonSerializer.Serialize(SkinStateList));

    /// <summary>Type of the current level; levels past the schedule repeat it.</summary>
    public LevelTargetType GetCurrentLevelType() => GetLevelType(CurrentLevel);

    public LevelTargetType GetLevelType(int level)
    {
        var n = LevelTargetTypes.Count;
        // With the 80-entry schedule, level 81 gives 80 % 80 = 0, the first entry. Level 0 gives
        // -1, which the correction below turns into 79, the last entry. An empty list would divide
        // by zero.
        var i = (level - 1) % n;
        if (i < 0)
            i += n;
        return LevelTargetTypes[i];
    }

    /// <summary>The path-mode level played by the current level's group.</summary>
    public int GetMiniGameLevel()
    {
        // Ten levels form a group: level 25 gives 24 / 10 = 2, so entry 2, path-mode level 4.
        // Level 81 gives 8 % 8 = 0 and starts again at the first entry.
        var g = ((CurrentLevel - 1) / 10) % LevelGroupCount;
        if (g < 0)
            g += LevelGroupCount;
        return MiniGameLevelIndexList[g];
    }

    /// <summary>Moves on a level; the stored level only ever grows.</summary>
    public void PassLevel()
    {
        CurrentLevel++;
        // After SetLevel goes back, say to 5 with MaxLevel 12, passing moves to 6 and stores
        // nothing.
        if (CurrentLevel > MaxLevel)
        {
            MaxLevel = CurrentLevel;
            Store.SetInt(LevelKey, CurrentLevel);
        }
    }

    /// <summary>Plays another level without changing the stored level.</summary>
    public void SetLevel(int newLevel)
    {
        // There is no upper limit, since level types and level files both wrap past their last
        // entry.
        if (newLevel < 1)
        {
            Log.Warning($"Level {newLevel} does not exist; ignored.");
            return;
        }

        CurrentLevel = newLevel;
    }

    public void TakeRewardCoin(int rewardedCoin, string position)
    {
        // Overflow wraps around instead of throwing, whatever the project's checked setting. The
        // balance is stored before the event is logged.
        CurrentCoin = unchecked(CurrentCoin + rewardedCoin);
        Store.SetInt(CoinKey, CurrentCoin);
        AnalyticsManager.instance?.LogEvent(new CoinEarn { value = Dec(rewardedCoin), position = position });
    }

    public void PayCoinForChallengeLevel(int paidCoin)
    {
        CurrentCoin = unchecked(CurrentCoin - paidCoin);
        Store.SetInt(CoinKey, CurrentCoin);
        AnalyticsManager.instance?.LogEvent(new CoinSpent { value = Dec(paidCoin), position = "BossLevel", item = "" });
    }

    public void SpendCoin(int paidCoin, int skinIndex)
    {
        // Checked before any coin is taken, so a refused purchase costs nothing. Ownership is not
        // changed here; that takes a call to UnlockSkin.
        if (!IsSkin(skinIndex, nameof(SpendCoin)))
            return;
        CurrentCoin = unchecked(CurrentCoin - paidCoin);
        Store.SetInt(CoinKey, CurrentCoin);
        AnalyticsManager.instance?.LogEvent(new CoinSpent { value = Dec(paidCoin), position = "BuySkin", item = Dec(skinIndex) });
    }

    public void UnlockSkin(int skinIndex)
    {
        if (!IsSkin(skinIndex, nameof(UnlockSkin)))
            return;
        SkinStateList[skinIndex] = true;
        SaveSkinStates();
    }

    /// <summary>
    /// A new skin needs UnlockSkin as well: at the next load InitSkin puts skin 0 back on if the
    /// worn one is not owned.
    /// </summary>
    public void SelectSkin(int skinIndex)
    {
        if (!IsSkin(skinIndex, nameof(SelectSkin)))
            return;
        CurrentSkinIndex = skinIndex;
        Store.SetInt(SkinKey, skinIndex);
    }

    public bool HasShowRatePopup() => Store.GetInt(RateKey, 0) == 1;

    public void MarkShowRatePopup() => Store.SetInt(RateKey, 1);

    private static bool IsSkin(int skinIndex, string operation)
    {
        if (skinIndex >= 0 && skinIndex < SkinCount)
            return true;
        Log.Error($"{operation}: skin {skinIndex} does not exist (skins are 0 to {SkinCount - 1}); refused.");
        return false;
    }

    // Coin amounts repeat (a level's reward, its double, a skin's price): each is written once.
    private static string Dec(int n)
    {
        if (DecTexts.TryGetValue(n, out var text))
            return text;
        text = n.ToString(CultureInfo.InvariantCulture);
        // Once 256 different amounts are held, further ones are formatted on each call; no entry
        // is evicted.
        if (DecTexts.Count < MaxDecTexts)
            DecTexts[n] = text;
        return text;
    }

    private const int MaxDecTexts = 256;
    private static readonly Dictionary<int, string> DecTexts = new(MaxDecTexts);
}
