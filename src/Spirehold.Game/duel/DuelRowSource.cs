namespace Spirehold.Game;

/// <summary>Where the duel scene takes its table rows from.</summary>
public static class DuelRowSource
{
    /// <summary>
    /// The loader's rows, header left out: the loaded table, or before one is there the built-in copy;
    /// none without a loader.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<string>>? Rows() => TimingModeLevelLoader.instance?.PlayableRows();
}
