using System.Text.Json;
using Spirehold.Fuzzing;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Fuzz;

/// <summary>Damaged duel tables, in a reply or in the cache: reading never throws, and a refusal always says why.</summary>
public class DuelTableFuzzTests
{
    [Fact]
    public void EveryMutantIsReadOrRefusedWithAReason()
    {
        var shipped = new ResourceLoader().LoadText(TimingModeLevelLoader.BuiltInResource)!;
        var refused = 0;
        for (var seed = 0; seed < 3000; seed++)
        {
            var text = new Mutator(seed).Mutate(shipped);
            try
            {
                var table = DuelTableReader.Parse(text, out var error);
                if (table == null)
                {
                    Assert.False(string.IsNullOrWhiteSpace(error), $"Seed {seed}: refused without a reason.");
                    refused++;
                    continue;
                }

                // What was read is a table of text cells: written out and read again, it is the same.
                var again = DuelTableReader.Parse(JsonSerializer.Serialize(new { table.values }), out _);
                Assert.Equal(table.values, again!.values);

                // Each row then goes to the duel: played or left out with a reason, never a throw.
                foreach (var cells in table.values)
                {
                    if (DuelMath.ReadRow(cells, out var reason) == null)
                        Assert.False(string.IsNullOrWhiteSpace(reason), $"Seed {seed}: a row was refused without a reason.");
                }

                DuelMath.RowForLevel(table.values, 1 + (seed % 40));
            }
            catch (Exception ex)
            {
                Assert.Fail($"Seed {seed}: the duel table reader threw {ex.GetType().Name}: {ex.Message}");
            }
        }

        Assert.InRange(refused, 300, 3000);
    }

    [Fact]
    public void ADamagedCacheNeverStopsTheLoader()
    {
        var shipped = new ResourceLoader().LoadText(TimingModeLevelLoader.BuiltInResource)!;
        for (var seed = 0; seed < 60; seed++)
        {
            var store = new MemoryKeyValueStore();
            store.SetString("modeTimingDataKey", new Mutator(seed).Mutate(shipped));
            using var world = new Duel.DuelWorld(store, online: false).Started();
            world.Run(TimingModeLevelLoader.StartWaitSeconds + 1f);

            // Whatever the cache held, the run ends with a stored table and rows to play.
            Assert.False(string.IsNullOrEmpty(world.Cached), $"Seed {seed}: nothing is cached.");
            Assert.NotNull(world.Loader.timingLevels);
            Assert.NotEmpty(world.Loader.PlayableRows());
        }
    }
}
