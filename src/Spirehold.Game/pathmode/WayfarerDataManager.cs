using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The path mode's progress: the highest unlocked path level, two sound flags and a coin count, all
/// in the persistent store and written at once; whether the mode was entered from the home screen's
/// path-mode button; and the skin names by which every screen dresses the hero.
/// </summary>
public sealed class WayfarerDataManager : Component
{
    private static WayfarerDataManager? instance;
    private static bool inMemoryMusic = true;
    private static bool inMemorySound = true;
    private static int inMemoryLevel = 1;
    private static int inMemoryCoin;

    /// <summary>Skin of the hero's display figure (home, loading, shop, result popups) for each skin index.</summary>
    public List<string> ListSkinNames = [.. ArtNames.CharacterSkins];

    /// <summary>Skin of the path leader's combat figure for each skin index.</summary>
    public List<string> ListSkinCombatNames = [.. ArtNames.CharacterSkins.Select(PathArtNames.CombatSkin)];

    public static WayfarerDataManager? Instance => Singleton.Live(instance);

    /// <summary>True while the path mode was entered from the home screen's path-mode button; never stored.</summary>
    public static bool StartModeFromHome;

    private static IKeyValueStore? Store => Engine.Current?.Store;

    public static bool MusicOn
    {
        get => Store is { } s ? s.GetInt(ConsString.MusicOn, 0) == 1 : inMemoryMusic;
        set
        {
            inMemoryMusic = value;
            Store?.SetInt(ConsString.MusicOn, value ? 1 : 0);
        }
    }

    public static bool SoundOn
    {
        get => Store is { } s ? s.GetInt(ConsString.SoundOn, 0) == 1 : inMemorySound;
        set
        {
            inMemorySound = value;
            Store?.SetInt(ConsString.SoundOn, value ? 1 : 0);
        }
    }

    /// <summary>The highest unlocked path level, 1 to 50; storing more than 50 starts again at 1.</summary>
    public static int LevelUnLock
    {
        get => Store is { } s ? s.GetInt(ConsString.LevelUnLock, 0) : inMemoryLevel;
        set
        {
            var v = value;
            if (v > PathRules.LevelCount)
            {
                v = 1;
            }
            else if (v < 1)
            {
                Log.Warning($"Path level {value} does not exist; the unlocked level is set to 1.");
                v = 1;
            }

            inMemoryLevel = v;
            Store?.SetInt(ConsString.LevelUnLock, v);
        }
    }

    /// <summary>The path mode's own coin count; no screen reads or changes it.</summary>
    public static int TotalCoin
    {
        get => Store is { } s ? s.GetInt(ConsString.TotalCoin, 0) : inMemoryCoin;
        set
        {
            inMemoryCoin = value;
            Store?.SetInt(ConsString.TotalCoin, value);
        }
    }

    /// <summary>The skin name of the display figure for skin <paramref name="index"/> (the first one when out of range).</summary>
    public string DisplaySkin(int index) => Pick(ListSkinNames, index);

    /// <summary>The skin name of the combat figure for skin <paramref name="index"/> (the first one when out of range).</summary>
    public string CombatSkin(int index) => Pick(ListSkinCombatNames, index);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this))
            return;
        // Read at once: screens created in the same scene ask for the progress before anything starts.
        GetAllData();
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this))
            GetAllData();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Writes the first-start values, once per install.</summary>
    public void SetupDataDefault()
    {
        var store = Store;
        if (store == null || store.HasKey(ConsString.SetupDataDefault))
            return;
        store.SetInt(ConsString.SetupDataDefault, 1);
        store.SetInt(ConsString.MusicOn, 1);
        store.SetInt(ConsString.SoundOn, 1);
        store.SetInt(ConsString.LevelUnLock, 1);
        store.SetInt(ConsString.TotalCoin, 0);
    }

    /// <summary>Writes the defaults when needed and checks the stored level.</summary>
    public void GetAllData()
    {
        SetupDataDefault();
        var store = Store;
        if (store == null)
            return;
        var level = store.GetInt(ConsString.LevelUnLock, 0);
        if (level < 1 || level > PathRules.LevelCount)
        {
            Log.Warning($"Stored path level {level} is not a path level (1 to {PathRules.LevelCount}); starting again from level 1.");
            store.SetInt(ConsString.LevelUnLock, 1);
        }
    }

    private static string Pick(List<string> list, int index)
    {
        if (list.Count == 0)
            return "";
        if (index < 0 || index >= list.Count)
        {
            Log.Warning($"Skin {index} has no path-mode skin name; the first one is worn.");
            return list[0];
        }

        return list[index];
    }
}
