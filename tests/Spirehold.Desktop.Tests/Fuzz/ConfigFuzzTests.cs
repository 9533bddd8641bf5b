/*
 * Feeds two text readers 3000 damaged copies each of one good document and checks what comes out.
 * The loop number seeds the mutator, and failure messages inside the loops name it, so a failing
 * input can be made again. Each test also counts how often the reader objected and checks that
 * count after the loop.
 */
using Spirehold.Desktop.Services;
using Spirehold.Fuzzing;

namespace Spirehold.Desktop.Tests.Fuzz;

/// <summary>
/// Damaged settings files and remote configuration replies, made by a seeded mutator from good
/// ones: the readers never throw, and whatever they keep is usable.
/// </summary>
public class ConfigFuzzTests
{
    [Fact]
    public void DamagedSettingsReadToValuesThatAreAllInRange()
    {
        var good = new DesktopSettings { RemoteConfigUrl = "http://127.0.0.1:9/config", AdFillRate = 0.5, CountryCode = "DE" }.ToJson();
        var complained = 0;
        for (var seed = 0; seed < 3000; seed++)
        {
            var text = new Mutator(seed).Mutate(good);
            var problems = new List<string>();
            DesktopSettings settings;
            try
            {
                settings = DesktopSettings.Parse(text, problems);
            }
            catch (Exception ex)
            {
                Assert.Fail($"Seed {seed}: settings threw {ex.GetType().Name}: {ex.Message}");
                // Needed although the line above throws: without it the compiler holds that
                // settings may be unassigned after the try.
                return;
            }

            if (problems.Count > 0)
                complained++;

            // What was kept must be a valid file of its own: written back, it reads without a complaint.
            var again = new List<string>();
            // The reader itself is the judge of range here: a value it let through but would
            // object to when reading it back shows up as a problem.
            DesktopSettings.Parse(settings.ToJson(), again);
            Assert.True(again.Count == 0, $"Seed {seed}: kept a bad value: {string.Join("; ", again)}");
        }

        // At least one copy in ten must draw a complaint, or the test would pass without having
        // exercised the checks.
        Assert.InRange(complained, 300, 3000);
    }

    [Fact]
    public void DamagedRemoteRepliesGiveFiniteValuesOrNone()
    {
        // The entries mix a number, a number in quotes, a boolean and plain text, so damage can
        // reach different kinds of value.
        const string good = """{"entries": {"LevelStartShowInter": 3, "TimeShowAds": "45", "InterThreshold": 5, "ShowRate": true, "Note": "x"}}""";
        var refused = 0;
        for (var seed = 0; seed < 3000; seed++)
        {
            var text = new Mutator(seed).Mutate(good);
            Dictionary<string, double>? values;
            string problem;
            try
            {
                values = HttpRemoteConfig.ParseValues(text, out problem);
            }
            catch (Exception ex)
            {
                Assert.Fail($"Seed {seed}: the reply reader threw {ex.GetType().Name}: {ex.Message}");
                return;
            }

            if (values == null)
            {
                refused++;
                // Null means the whole reply was refused, and the out text must then say why.
                Assert.False(string.IsNullOrWhiteSpace(problem), $"Seed {seed}: refused without a reason.");
            }
            else
            {
                // A reply with no usable entries may give an empty dictionary, which passes.
                // Infinity is a real risk, since a number too large for a double can parse to it.
                Assert.All(values.Values, v => Assert.True(double.IsFinite(v), $"Seed {seed}: kept {v}."));
            }
        }

        Assert.InRange(refused, 300, 3000);
    }
}
