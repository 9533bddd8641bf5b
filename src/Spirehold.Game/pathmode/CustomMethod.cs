using Spirehold.Platform;

namespace Spirehold.Game;

public static class CustomMethod
{
    /// <summary>Shuffles in place: each position swaps with one drawn from itself to the end.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var random = Engine.Current?.Random ?? throw new InvalidOperationException("No engine is running.");
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
