using System.Text;

namespace Spirehold.StoreWriter;

/// <summary>
/// The writer's sequence of store writes, numbered from 1. Each round n writes four keys in order
/// (a counter, coins, level, an owned-skin list), every value derived from n and different from the
/// round before, so each write changes the store and the state after any number of completed writes
/// can be recognised from the store alone.
/// </summary>
public static class ProgressSchedule
{
    public const string CounterKey = "Counter";
    public const string CoinKey = "Coin";
    public const string LevelKey = "Level";
    public const string SkinKey = "UnlockedSkin";

    private const int KeysPerRound = 4;
    private static readonly string[] Keys = [CounterKey, CoinKey, LevelKey, SkinKey];

    /// <summary>Performs write number <paramref name="index"/> (1-based).</summary>
    public static void Apply(Spirehold.Platform.IKeyValueStore store, long index)
    {
        var round = ((index - 1) / KeysPerRound) + 1;
        switch ((int)((index - 1) % KeysPerRound))
        {
            case 0: store.SetInt(CounterKey, (int)round); break;
            case 1: store.SetInt(CoinKey, Coins(round)); break;
            case 2: store.SetInt(LevelKey, Level(round)); break;
            default: store.SetString(SkinKey, Skins(round)); break;
        }
    }

    /// <summary>
    /// The number of completed writes the store's contents correspond to, or null when they match
    /// no point of the sequence (a torn or mixed state).
    /// </summary>
    public static long? Identify(Spirehold.Platform.IKeyValueStore store)
    {
        if (!store.HasKey(CounterKey))
            return Matches(store, 0) ? 0 : null;
        var round = store.GetInt(CounterKey, -1);
        if (round < 1)
            return null;
        var first = ((long)(round - 1) * KeysPerRound) + 1;
        for (var index = first + KeysPerRound - 1; index >= first; index--)
        {
            if (Matches(store, index))
                return index;
        }

        return null;
    }

    private static bool Matches(Spirehold.Platform.IKeyValueStore store, long completed)
    {
        for (var slot = 0; slot < KeysPerRound; slot++)
        {
            // The last round that has written this slot after `completed` writes.
            var round = completed > slot ? ((completed - slot - 1) / KeysPerRound) + 1 : 0;
            var key = Keys[slot];
            if (round == 0)
            {
                if (store.HasKey(key))
                    return false;
                continue;
            }

            var ok = slot switch
            {
                0 => store.HasKey(key) && store.GetInt(key, -1) == round,
                1 => store.HasKey(key) && store.GetInt(key, -1) == Coins(round),
                2 => store.HasKey(key) && store.GetInt(key, -1) == Level(round),
                _ => store.GetString(key, "<none>") == Skins(round),
            };
            if (!ok)
                return false;
        }

        return true;
    }

    private static int Coins(long round) => (int)(round * 7 % 1_000_000_007);

    private static int Level(long round) => 1 + (int)round;

    /// <summary>Nine owned flags (skin 0 always, the others from the round's low bits), as the game's JSON list.</summary>
    private static string Skins(long round)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < 9; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(i == 0 || ((round >> (i - 1)) & 1) == 1 ? "true" : "false");
        }

        return sb.Append(']').ToString();
    }
}
