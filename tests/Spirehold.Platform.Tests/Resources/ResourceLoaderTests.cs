/*
 * Checks where ResourceLoader finds a value and what it does when it finds none. A value
 * registered for the exact path comes first, then a provider chosen by path prefix and type, then,
 * for text, a file under the content root; results are cached until ClearCache. Each test gets its
 * own temporary folder with the content root inside it, fills it through Put and reads back with
 * LoadText or Load. Failures give null, so the captured log tells a plain miss from a refusal or a
 * failing provider.
 */
using Spirehold.Platform.Tests.Storage;

namespace Spirehold.Platform.Tests.Resources;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private readonly string root;

    public ResourceLoaderTests()
    {
        // One level below the temporary folder, so tests can place a file just outside the content
        // root and still have it removed with the rest.
        root = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "LevelData"));
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which the cache test needs to
    /// change a file behind the loader's back.
    /// </summary>
    private void Put(string relative, string text)
    {
        var file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Theory]
    [InlineData("json,txt,bare", "LevelData/Level_1", "json")]
    [InlineData("txt,bare", "LevelData/Level_1", "txt")]
    [InlineData("bare", "LevelData/Level_1", "bare")]
    [InlineData("json", "LevelData/Level_1.json", "json")]
    public void Text_is_found_by_json_then_txt_then_the_bare_name(string present, string path, string expected)
    {
        // Each file holds the name of its own kind, so the text that comes back tells which file
        // was picked.
        foreach (var kind in present.Split(','))
            Put("LevelData/Level_1" + (kind == "bare" ? "" : "." + kind), kind);

        Assert.Equal(expected, new ResourceLoader(root).LoadText(path));
    }

    [Fact]
    public void A_missing_text_is_null_with_one_warning_naming_it()
    {
        var loader = new ResourceLoader(root);

        Assert.Null(loader.LoadText("LevelData/Level_999"));
        // The second miss on the same path must still give null but add no second warning.
        Assert.Null(loader.LoadText("LevelData/Level_999"));

        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "LevelData/Level_999"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("LevelData/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("LevelData/./../../secret")]
    [InlineData("/tmp/secret")]
    [InlineData("C:/secret")]
    [InlineData("LevelData//Level_1")]
    [InlineData("")]
    [InlineData("Level\0Data")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path)
    {
        // A real file one level above the root: if ../secret were followed and given .json, it
        // would be read. Null therefore shows a refusal, not just a missing file, and the logged
        // error confirms it.
        File.WriteAllText(Path.Combine(folder.Path, "secret.json"), "outside");
        var loader = new ResourceLoader(root);

        Assert.Null(loader.LoadText(path));
        Assert.True(log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public void A_path_with_backslashes_inside_the_folder_is_read()
    {
        Put("LevelData/Level_2.json", "two");

        Assert.Equal("two", new ResourceLoader(root).LoadText("LevelData\\Level_2"));
    }

    [Fact]
    public void Providers_answer_by_longest_prefix_and_type_and_see_the_whole_path()
    {
        var loader = new ResourceLoader(root);
        var asked = new List<string>();
        loader.RegisterProvider<Sprite>("Item/", p => new Sprite("any " + p));
        // The prefix is matched as plain text and not by folder, so Item/Item_3 also covers
        // Item/Item_3_1. Item/Item_4_1 matches only the shorter Item/.
        loader.RegisterProvider<Sprite>("Item/Item_3", p =>
        {
            asked.Add(p);
            return new Sprite("three");
        });
        // Same prefix but another type, so it must not affect the Sprite lookups. Its null ends as
        // a miss with a warning.
        loader.RegisterProvider<Clip>("Item/", _ => null);

        Assert.Equal("three", loader.Load<Sprite>("Item/Item_3_1")?.Name);
        Assert.Equal("any Item/Item_4_1", loader.Load<Sprite>("Item/Item_4_1")?.Name);
        Assert.Equal(["Item/Item_3_1"], asked);
        Assert.Null(loader.Load<Clip>("Item/Item_3_1"));
        Assert.True(log.Contains(LogLevel.Warning, "Item/Item_3_1"));
    }

    [Fact]
    public void A_registered_value_wins_over_providers_and_files()
    {
        Put("modeTiming.json", "from file");
        var loader = new ResourceLoader(root);
        loader.RegisterProvider<string>("mode", _ => "from provider");
        // Providers and values registered as string are what LoadText consults. Here the value,
        // the provider for mode and the file could all answer, and the registered value must win.
        loader.Register("modeTiming", "registered");

        Assert.Equal("registered", loader.LoadText("modeTiming"));
    }

    [Fact]
    public void A_provider_that_declines_or_fails_leaves_text_to_the_file()
    {
        Put("CombatSound/1.txt", "file text");
        var loader = new ResourceLoader(root);
        // Path 1 gets null and falls through to its file. Path 2 throws and has no file, so the
        // caller gets null while the exception's message goes to the log.
        loader.RegisterProvider<string>("CombatSound/", p => p.EndsWith('2') ? throw new InvalidOperationException("broken") : null);

        Assert.Equal("file text", loader.LoadText("CombatSound/1"));
        Assert.Null(loader.LoadText("CombatSound/2"));
        Assert.True(log.Contains(LogLevel.Error, "broken"));
    }

    [Fact]
    public void Results_are_cached_until_the_cache_is_cleared()
    {
        Put("LevelData/Level_1.json", "first");
        var loader = new ResourceLoader(root);
        var made = 0;
        // The counter goes into the name, giving Skin/01 and then Skin/02, and made shows whether
        // the provider was asked again.
        loader.RegisterProvider<Sprite>("Skin/", p => new Sprite(p + ++made));

        var sprite = loader.Load<Sprite>("Skin/0");
        Assert.Equal("first", loader.LoadText("LevelData/Level_1"));
        Put("LevelData/Level_1.json", "second");

        // Same instance and old text, although the file now says second: neither the provider nor
        // the disk is consulted again.
        Assert.Same(sprite, loader.Load<Sprite>("Skin/0"));
        Assert.Equal("first", loader.LoadText("LevelData/Level_1"));
        Assert.Equal(1, made);

        loader.ClearCache();
        Assert.Equal("second", loader.LoadText("LevelData/Level_1"));
        Assert.NotSame(sprite, loader.Load<Sprite>("Skin/0"));
    }

    [Fact]
    public void Registering_after_a_miss_makes_the_value_found()
    {
        var loader = new ResourceLoader(root);
        // Looked up first so that a miss is already on record; remembering it must not hide the
        // value registered next.
        Assert.Null(loader.Load<Sprite>("Hero/Idle"));

        var idle = new Sprite("idle");
        loader.Register("Hero/Idle", idle);

        Assert.Same(idle, loader.Load<Sprite>("Hero/Idle"));
    }

    [Fact]
    public void A_missing_content_folder_is_reported_once()
    {
        var loader = new ResourceLoader(Path.Combine(folder.Path, "nowhere"));

        Assert.Null(loader.LoadText("LevelData/Level_1"));
        // A different path, so the single error is about the absent folder and not about each text
        // asked for.
        Assert.Null(loader.LoadText("LevelData/Level_2"));

        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Records compare by value, so the tests use Same and NotSame when they mean the very same
    /// cached object.
    /// </summary>
    private sealed record Sprite(string Name);

    private sealed record Clip(string Name);
}
