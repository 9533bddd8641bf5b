/*
 * Exercises the saved player progress behind TestWorld.Data: levels, coins, skins and the rating
 * flag. Tests that depend on saved values fill a store first and build the TestWorld over it,
 * because the manager reads the store while the world is set up. They then compare the manager's
 * properties with the keys it wrote. A second TestWorld over the same store plays the part of a
 * restart.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Core;

public class GameDataManagerTests
{
    [Fact]
    public void FirstStartOwnsAndWearsSkinZeroAndWritesTheListOnce()
    {
        var store = new CountingStore();
        var w = new TestWorld(store);
        Assert.Equal(1, w.Data.MaxLevel);
        Assert.Equal(1, w.Data.CurrentLevel);
        Assert.Equal(0, w.Data.CurrentCoin);
        Assert.Equal(0, w.Data.CurrentSkinIndex);
        Assert.Equal([true, false, false, false, false, false, false, false, false], w.Data.SkinStateList);
        Assert.Equal("[true,false,false,false,false,false,false,false,false]", store.GetString("UnlockedSkin"));
        Assert.Equal(1, store.Writes("UnlockedSkin"));

        // A reloaded scene brings no second store and rewrites nothing.
        w.Engine.Scenes.Load(TestWorld.SceneName);
        // The count runs on from the first start, so a total still at 1 means the reload added no
        // write.
        Assert.Equal(1, store.Writes("UnlockedSkin"));
    }

    /// <summary>
    /// Levels count from 1 and the 80-entry schedule repeats, so 81 expects the type of level 1 and
    /// 160 that of level 80.
    /// </summary>
    [Theory]
    [InlineData(1, LevelTargetType.KillAllEnemies)]
    [InlineData(9, LevelTargetType.MiniGame)]
    [InlineData(5, LevelTargetType.Challenge)]
    [InlineData(80, LevelTargetType.SavePrincess)]
    [InlineData(81, LevelTargetType.KillAllEnemies)]
    [InlineData(86, LevelTargetType.LootLevel)]
    [InlineData(160, LevelTargetType.SavePrincess)]
    public void LevelTypesFollowTheScheduleAndRepeatIt(int level, LevelTargetType expected)
    {
        var w = new TestWorld();
        w.Data.SetLevel(level);
        Assert.Equal(expected, w.Data.GetCurrentLevelType());
    }

    /// <summary>
    /// The level asked about need not be a mini-game level itself. Level 100 repeats level 20,
    /// which shares a group of ten with 19, so both give path level 3 although a group holds a
    /// single mini-game.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(19, 3)]
    [InlineData(29, 4)]
    [InlineData(79, 14)]
    [InlineData(89, 1)]
    [InlineData(100, 3)]
    public void MiniGameLevelsMapToTheirGroupsPathLevel(int level, int pathLevel)
    {
        var w = new TestWorld();
        w.Data.SetLevel(level);
        Assert.Equal(pathLevel, w.Data.GetMiniGameLevel());
    }

    [Fact]
    public void ScheduleHoldsOneLootChallengeAndMiniGamePerGroupAndNoBossLevel()
    {
        var s = GameDataManager.Schedule;
        Assert.Equal(80, s.Length);
        for (var g = 0; g < 8; g++)
        {
            // Group g covers levels g * 10 + 1 to g * 10 + 10; g = 1 takes entries 10 to 19, which
            // are levels 11 to 20.
            var group = s.Skip(g * 10).Take(10).ToList();
            Assert.Single(group, t => t == LevelTargetType.LootLevel);
            Assert.Single(group, t => t == LevelTargetType.Challenge);
            Assert.Single(group, t => t == LevelTargetType.MiniGame);
        }

        Assert.DoesNotContain(LevelTargetType.DefeatTheBoss, s);
    }

    [Fact]
    public void ReplayingAnOlderLevelNeverLowersTheStoredLevel()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", 10);
        var w = new TestWorld(store);
        // Passing level 3 moves the current level to 4, still below the best of 10, so neither
        // MaxLevel nor the stored value changes.
        w.Data.SetLevel(3);
        w.Data.PassLevel();
        Assert.Equal(4, w.Data.CurrentLevel);
        Assert.Equal(10, w.Data.MaxLevel);
        Assert.Equal(10, store.GetInt("Level"));

        // Passing the highest level reached is what raises the record, here from 10 to 11, in
        // memory and in the store together.
        w.Data.SetLevel(10);
        w.Data.PassLevel();
        Assert.Equal(11, store.GetInt("Level"));
        Assert.Equal(11, w.Data.MaxLevel);
    }

    [Fact]
    public void CoinChangesAreStoredAtOnceAndMayGoNegative()
    {
        var w = new TestWorld();
        w.Data.TakeRewardCoin(150, "WinLevel");
        Assert.Equal(150, w.Store.GetInt("Coin"));
        w.Data.PayCoinForChallengeLevel(100);
        // The second argument is a skin index, not an amount. The balance runs 150 - 100 = 50,
        // then 50 - 300 = -250, and no call refuses for lack of coins.
        w.Data.SpendCoin(300, 5);
        Assert.Equal(-250, w.Data.CurrentCoin);
        Assert.Equal(-250, w.Store.GetInt("Coin"));
    }

    [Fact]
    public void SkinsUnlockAndSelectAndSurviveARestart()
    {
        var store = new MemoryKeyValueStore();
        var w = new TestWorld(store);
        w.Data.UnlockSkin(4);
        w.Data.SelectSkin(4);
        // The new world shares nothing with the first but the store, so skin 4 is owned and worn
        // here only if both calls saved their change.
        var again = new TestWorld(store);
        Assert.True(again.Data.SkinStateList[4]);
        Assert.Equal(4, again.Data.CurrentSkinIndex);
    }

    /// <summary>
    /// Valid indexes are 0 to 8; -1 and 9 sit just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(int.MaxValue)]
    public void SkinIndexOutsideTheShopIsRefusedWithALogLine(int skin)
    {
        var w = new TestWorld();
        using var log = new LogCapture();
        w.Data.TakeRewardCoin(500, "test");
        w.Data.UnlockSkin(skin);
        w.Data.SelectSkin(skin);
        w.Data.SpendCoin(300, skin);
        // SpendCoin with a bad skin index must take no coins, so the reward of 500 is still whole.
        Assert.Equal(500, w.Data.CurrentCoin);
        Assert.Equal(0, w.Data.CurrentSkinIndex);
        // One error for each of the three refused calls; the reward before them logs none.
        Assert.Equal(3, log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void UnreadableSkinListIsRebuiltStoredAndReported(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("UnlockedSkin", stored);
        // Skin 3 is saved as worn, but the rebuilt list owns only skin 0, so the worn skin has to
        // fall back to 0 as well.
        store.SetInt("CurrentSkin", 3);
        // Capture starts before the world is built because the list is read, and the warning
        // logged, during that construction.
        using var log = new LogCapture();
        var w = new TestWorld(store);
        Assert.Equal(9, w.Data.SkinStateList.Count);
        Assert.True(w.Data.SkinStateList[0]);
        Assert.Equal(0, w.Data.CurrentSkinIndex);
        Assert.Equal("[true,false,false,false,false,false,false,false,false]", store.GetString("UnlockedSkin"));
        Assert.True(log.Contains(LogLevel.Warning, "UnlockedSkin"));
    }

    [Fact]
    public void ShortSkinListIsPaddedWithLockedSkins()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("UnlockedSkin", "[true,true]");
        var w = new TestWorld(store);
        // A list that is readable but short keeps its two entries and gains seven locked ones to
        // reach nine.
        Assert.Equal([true, true, false, false, false, false, false, false, false], w.Data.SkinStateList);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void StoredLevelBelowOneStartsAtLevelOne(int stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", stored);
        var w = new TestWorld(store);
        Assert.Equal(1, w.Data.CurrentLevel);
        // With the level raised to 1, the schedule lookup lands on its first entry instead of
        // before the start of the array.
        Assert.Equal(LevelTargetType.KillAllEnemies, w.Data.GetCurrentLevelType());
    }

    [Fact]
    public void RatingFlagIsStored()
    {
        var w = new TestWorld();
        Assert.False(w.Data.HasShowRatePopup());
        w.Data.MarkShowRatePopup();
        Assert.True(w.Data.HasShowRatePopup());
        Assert.Equal(1, w.Store.GetInt("Rate"));
    }

    /// <summary>
    /// Passes every call on to a memory store and counts SetInt and SetString per key, even when
    /// the value is unchanged. Reads and deletions are not counted, and deleting a key does not
    /// reset its count.
    /// </summary>
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore inner = new();
        private readonly Dictionary<string, int> writes = [];

        /// <summary>
        /// A key not yet written gives 0, which lets the setters add 1 without creating the entry
        /// first.
        /// </summary>
        public int Writes(string key) => writes.GetValueOrDefault(key);

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            writes[key] = Writes(key) + 1;
            inner.SetInt(key, value);
        }

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            writes[key] = Writes(key) + 1;
            inner.SetString(key, value);
        }

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }
}
