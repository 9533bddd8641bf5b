using System.Runtime.CompilerServices;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>What the host was asked to do from the command line.</summary>
public sealed class GameOptions
{
    /// <summary>Scene to open first; the home scene when none is given.</summary>
    public string? Scene { get; set; }

    /// <summary>Tower level to play when the first scene is the play scene.</summary>
    public int? Level { get; set; }

    public bool Autoplay { get; set; }

    public bool FastAds { get; set; }

    /// <summary>Folder of content files (level data, tables).</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Folder for the save file.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Folder for logs and event records.</summary>
    public string StateDir { get; set; } = "";
}

/// <summary>The game's entry point for a host: registers every scene and opens the first one.</summary>
public static class GameApp
{
    public const string GalleryScene = "Gallery";

    private static readonly ConditionalWeakTable<Engine, Task> ArtBeingRegistered = [];

    /// <summary>
    /// Starts registering the game's sprite drawings and skeletons on a worker, so a host can open its
    /// window meanwhile; <see cref="RegisterScenes"/> waits for it. Until then nothing else may touch
    /// the engine's sprites or skeletons.
    /// </summary>
    public static void BeginRegisterArt(Engine engine) =>
        ArtBeingRegistered.AddOrUpdate(engine, Task.Run(() => RegisterArt(engine)));

    private static void RegisterArt(Engine engine)
    {
        UiSprites.Register(engine.Sprites);
        TowerArt.Register(engine);
    }

    /// <summary>Registers every scene the game knows, by name. Each scene module adds its line here.</summary>
    public static void RegisterScenes(Engine engine, GameOptions options)
    {
        if (ArtBeingRegistered.TryGetValue(engine, out var art))
        {
            ArtBeingRegistered.Remove(engine);
            art.GetAwaiter().GetResult();
        }
        else
        {
            RegisterArt(engine);
        }

        engine.Scenes.Register(GameConfig.PLAY_SCENE, scene => PlayScene.Build(scene, options));
        engine.Scenes.Register(HomeScene.Name, scene => HomeScene.Build(scene, options));
        engine.Scenes.Register(GalleryScene, scene => GalleryPage.Build(scene, options));
        PathScene.Register(engine, options);
        DuelScene.Register(engine, options);
        engine.Scenes.Register(AdsDemoScene.Name, scene => AdsDemoScene.Build(scene, options));
    }

    /// <summary>Registers the scenes and loads the first.</summary>
    public static void Start(Engine engine, GameOptions options)
    {
        RegisterScenes(engine, options);
        if (options.Autoplay)
            AutoplayDriver.Attach(engine);
        var first = options.Scene ?? "HomeScene";
        if (!engine.Scenes.Has(first))
        {
            Log.Error($"Unknown scene '{first}'; known scenes: {string.Join(", ", engine.Scenes.Names)}.");
            first = engine.Scenes.Has("HomeScene") ? "HomeScene" : GalleryScene;
        }

        engine.Scenes.Load(first);
    }
}
