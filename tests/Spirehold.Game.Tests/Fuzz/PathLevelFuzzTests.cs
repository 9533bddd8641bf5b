/*
 * Runs 2000 damaged copies of the path-level files through PathLevelReader: Parse first, then
 * Validate on whatever Parse accepts. PathLevels finds the files by walking up from this source
 * file's own folder. The seed picks both the file and the damage, so the seed in a failure message
 * is enough to repeat the case.
 */
using System.Runtime.CompilerServices;
using Spirehold.Fuzzing;

namespace Spirehold.Game.Tests.Fuzz;

/// <summary>Damaged path-level files: parsing and checking never throw, and a refusal always says why.</summary>
public class PathLevelFuzzTests
{
    private static string PathLevels([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", PathLevelReader.ContentFolder);
            if (Directory.Exists(candidate))
                return candidate;
        }

        throw new DirectoryNotFoundException("No content/PathLevels above the test folder.");
    }

    [Fact]
    public void EveryMutantIsReadOrRefusedWithAReason()
    {
        // Directory order is not guaranteed, so the paths are sorted by ordinal; otherwise seed %
        // Length could pick another file on another machine.
        var shipped = Directory.GetFiles(PathLevels(), "Level_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        Assert.NotEmpty(shipped);
        var refused = 0;
        for (var seed = 0; seed < 2000; seed++)
        {
            var text = new Mutator(seed).Mutate(shipped[seed % shipped.Length]);
            try
            {
                var level = PathLevelReader.Parse(text, out var error);
                if (level == null)
                {
                    Assert.False(string.IsNullOrWhiteSpace(error), $"Seed {seed}: refused without a reason.");
                    refused++;
                    continue;
                }

                var faults = PathLevelReader.Validate(level);
                // A level with several faults still counts as one refusal, and a null level never
                // gets this far.
                if (faults.Count > 0)
                    refused++;
                Assert.All(faults, f => Assert.False(string.IsNullOrWhiteSpace(f)));
            }
            catch (Exception ex)
            {
                Assert.Fail($"Seed {seed}: the path-level reader threw {ex.GetType().Name}: {ex.Message}");
            }
        }

        Assert.InRange(refused, 200, 2000);
    }
}
