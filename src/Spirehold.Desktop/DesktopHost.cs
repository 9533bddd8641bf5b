using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spirehold.Desktop.Audio;
using Spirehold.Desktop.Rendering;
using Spirehold.Game;
using Spirehold.Game.Audio;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop;

/// <summary>
/// The window and its frame loop: mouse as a finger, the engine stepped, the node trees drawn as the
/// 720 × 1280 virtual screen scaled and letterboxed into a resizable window.
/// </summary>
internal static class DesktopHost
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "Spirehold";

    private static readonly Color32 Bars = new(16, 10, 26, 255);
    private static readonly Color32 Backdrop = new(38, 24, 58, 255);

    private readonly record struct Color32(byte R, byte G, byte B, byte A)
    {
        public Raylib_cs.Color Ray => new(R, G, B, A);
    }

    public static int Run(HostOptions options)
    {
        var stateDir = HostPaths.StateDirectory();

        // The benchmark plays its own scenario on a fresh save, so every run plays the same frames.
        var benchScenario = options.Bench != null && options.Scene == null;
        var dataDir = benchScenario && options.DataDir == null
            ? Path.Combine(Path.GetTempPath(), "spirehold-bench-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : HostPaths.DataDirectory(options.DataDir);
        using var log = new HostLog(stateDir);
        // The font and its glyph levels need no window: made (or read from the cache) while it opens.
        var glyphs = TextRenderer.Prepare(AudioDevice.CacheDirectory());
        Log.Info($"Spirehold starting; saves in {dataDir}, log in {log.FilePath ?? "stderr only"}.");
        if (options.Autoplay)
            Log.Info("Autoplay asked for: the scenes that have a bot let it play.");

        var game = new GameOptions
        {
            Scene = benchScenario ? GameConfig.PLAY_SCENE : options.Scene,
            Level = benchScenario ? BenchScenario.Levels[0] : options.Level,
            Autoplay = options.Autoplay || benchScenario,
            FastAds = options.FastAds,
            ContentRoot = HostPaths.ContentRoot(),
            DataDir = dataDir,
            StateDir = stateDir,
        };

        var seed = options.FixedDt ? 1 : Environment.TickCount;
        var engine = new Engine(seed, HostPaths.OpenStore(dataDir)) { Resources = new ResourceLoader(game.ContentRoot) };
        engine.Clock.SetLocalTimeSource(static () => DateTime.Now);
        if (engine.Services.Get<IHaptics>() == null)
            engine.Services.Set<IHaptics>(new ScreenShake(engine.Clock));
        Services.DesktopServices.Install(engine, game);
        GameApp.BeginRegisterArt(engine);

        NativeHeap.KeepLargeBlocksApart();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        StartupMarks.Mark("host");
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        StartupMarks.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }

        var exit = 0;
        try
        {
            exit = Loop(engine, options, game, glyphs);
        }
        finally
        {
            AudioDevice.Close();
            Raylib.CloseWindow();
        }

        Log.Info("Spirehold closed.");
        return exit;
    }

    private static int Loop(Engine engine, HostOptions options, GameOptions game, PreparedGlyphs glyphs)
    {
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!options.FixedDt)
            Raylib.SetTargetFPS(60);
        AudioDevice.Open();
        StartupMarks.Mark("audio");

        var virtualSize = Engine.VirtualScreen;
        using var renderer = new Renderer(virtualSize);
        renderer.Load(glyphs);
        StartupMarks.Mark("labels");

        var startup = Stopwatch.StartNew();
        var stats = options.Bench != null ? new FrameStats() : null;
        BenchScenario? scenario = null;
        if (stats != null)
        {
            engine.Scenes.SceneUnloading += s =>
            {
                stats.MarkLoad();
                if (s.Name == GameConfig.PLAY_SCENE)
                    stats.BeginRestart();
            };
            engine.Scenes.SceneLoaded += s =>
            {
                stats.MarkLoad();
                if (s.Name != GameConfig.PLAY_SCENE)
                    stats.CancelRestart();
            };
        }

        try
        {
            if (options.Bench != null && options.Scene == null)
                scenario = BenchScenario.Attach(engine);
            GameApp.Start(engine, game);
        }
        catch (Exception ex)
        {
            Log.Error($"The game failed to start: {ex}");
        }

        StartupMarks.Mark("scene");
        // The glyph levels and the first scene leave their scratch behind: clear it before the bake
        // adds its own, so the two never sit in memory together.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        renderer.Cache = AtlasPageCache.Open(AudioDevice.CacheDirectory(), Renderer.BuildKey());
        StartupMarks.Mark("collect");
        // Sprites get the pixels the window shows at start: a window taller than the virtual screen
        // gets sharper art. One enlarged later shows the art a little soft until the next start.
        renderer.Detail = SpriteRegistry.DetailFor(Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), virtualSize).Scale);
        Log.Info($"Sprites are drawn at {renderer.Detail:0.##} pixel(s) per unit for a {Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()} window.");
        renderer.Prepare(engine, collect: false);
        StartupMarks.Mark("atlas");

        // Sounds missing from the cache are made now: the bake's garbage is collected and its memory
        // handed back first, or the sounds' scratch and clips are added on top of it.
        var makingSounds = AudioDevice.IsOpen && !AudioLibrary.Default.IsReady;
        if (makingSounds)
        {
            // A drawn page's buffer is held by its cache write until the write ends.
            renderer.Cache?.Flush();
            CollectStartupGarbage();
            StartupMarks.Mark("collect before sounds");
        }

        AudioDevice.SpritesDrawn();
        if (makingSounds)
        {
            // The software GL compiles its shaders for the first screen's draws at the first frame
            // (0.2 s when its own cache is empty too): done while the sounds are made, it is off the wait.
            DrawUnshown(renderer, engine, virtualSize);
            // The compiler's scratch, freed into the C heap, is handed back before the sounds peak.
            NativeHeap.Trim();
            StartupMarks.Mark("first screen drawn unshown");
        }

        // Start-up leaves the bake's page buffer and sound buffers as garbage: collect them once now,
        // and hand the memory back (managed and the C heap's), before the first frame.
        AudioDevice.WaitForSounds(TimeSpan.FromSeconds(1.5));
        StartupMarks.Mark("sounds waited");
        CollectStartupGarbage();
        StartupMarks.Mark("collected");
        Log.Info($"Ready in {startup.ElapsedMilliseconds} ms.");

        // Sounds still being made at the first frame (the wait ran out) leave their scratch behind too:
        // collected at the first scene load after they are made and stored, where the pause does not show.
        // Only being written to the cache, they leave none.
        var soundScratch = AudioDevice.IsOpen && !AudioLibrary.Default.IsReady;
        engine.Scenes.SceneLoaded += _ =>
        {
            if (soundScratch && AudioLibrary.Default.LoadFinished)
            {
                soundScratch = false;
                CollectStartupGarbage();
            }
            else
            {
                // The C heap keeps up to its trim limit free between frames; a load hands it back.
                NativeHeap.Trim();
            }
        };

        var input = new MouseInput();
        var focus = new FocusTracker();
        var failures = 0;
        var frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            stats?.BeginFrame();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualSize);
            var focusLost = focus.Poll(engine);
            input.Poll(engine, box, focusLost);

            var dt = options.FixedDt ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            try
            {
                // Esc is the desktop's back key: the screen in front decides what it means.
                if (EscapePressed())
                    engine.RaiseBackPressed();
                engine.Step(dt);
            }
            catch (Exception ex)
            {
                // A fault in one frame must not take the game down; repeat offenders are not logged every frame.
                if (failures++ < 5 || failures % 600 == 0)
                    Log.Error($"Frame {frame} failed ({failures} so far): {ex}");
            }

            stats?.EndUpdate();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars.Ray);
            var shake = (engine.Services.Get<IHaptics>() as ScreenShake)?.Offset ?? Vector2.Zero;
            var view = box with { OffsetX = box.OffsetX + (shake.X * box.Scale), OffsetY = box.OffsetY - (shake.Y * box.Scale) };
            stats?.BeginRenderer();
            renderer.Draw(engine, view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Backdrop.Ray);
            stats?.EndRenderer();
            Raylib.EndDrawing();

            // A frame belongs to the leg the scenario is in once the frame's update has run.
            if (scenario != null)
                stats?.SetPart((int)scenario.Part);
            stats?.EndFrame();
            if (frame == 0)
            {
                StartupMarks.Mark("first frame");
                AudioDevice.Started();
                Log.Info($"Start-up (ms since the process began @ thread): {StartupMarks.Take()}.");
            }

            frame++;
            if (options.Frames is int n && frame >= n)
                break;
            if (scenario is { Finished: true } || engine.QuitRequested)
                break;
        }

        var exit = 0;
        if (options.Screenshot != null && !Screenshot(renderer, engine, virtualSize, options.Screenshot))
            exit = 1;
        engine.RaiseQuitting();
        if (stats != null && options.Bench != null)
        {
            try
            {
                stats.Write(options.Bench, engine.Scenes.Active?.Name ?? "", options.FixedDt, new Dictionary<string, double>
                {
                    ["sprites"] = renderer.SpriteCount,
                    ["atlasPages"] = renderer.PageCount,
                    ["atlasBakeMs"] = renderer.LastBakeMs,
                    ["scenarioLevelsPlayed"] = scenario?.LevelsPlayed ?? 0,
                    ["scenarioPathLevelsPlayed"] = scenario?.PathLevelsPlayed ?? 0,
                    ["scenarioDuelsPlayed"] = scenario?.DuelsPlayed ?? 0,
                }, scenario != null ? BenchPartNames : null);
                Log.Info($"Benchmark of {stats.Count} frames written to {options.Bench}.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write the benchmark to '{options.Bench}': {ex.Message}");
                exit = 1;
            }
        }

        return exit;
    }

    /// <summary>The JSON names of the scenario's parts, by <see cref="BenchPart"/> value.</summary>
    private static readonly string[] BenchPartNames = [.. Enum.GetNames<BenchPart>().Select(n => n.ToLowerInvariant())];

    /// <summary>The scene drawn into the back buffer and not presented: the first frame clears it.</summary>
    private static void DrawUnshown(Renderer renderer, Engine engine, Vector2 virtualSize)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualSize);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars.Ray);
        renderer.Draw(engine, box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Backdrop.Ray);
        Rlgl.DrawRenderBatchActive();
    }

    private static void CollectStartupGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>The last frame drawn once more at the virtual screen's own size, written as a PNG.</summary>
    /// <summary>
    /// Whether Esc went down since the last frame. The key state alone misses a tap shorter than a
    /// frame (down and up between two polls), so the queue of pressed keys is read as well.
    /// </summary>
    private static bool EscapePressed()
    {
        var pressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            pressed |= key == (int)KeyboardKey.Escape;
        return pressed;
    }

    private static bool Screenshot(Renderer renderer, Engine engine, Vector2 virtualSize, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the screenshot to '{path}': {ex.Message}");
            return false;
        }

        int w = (int)virtualSize.X, h = (int)virtualSize.Y;
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        renderer.Draw(engine, new Letterbox(1f, 0f, 0f, virtualSize), w, h, Backdrop.Ray);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref img);
        var ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok)
            Log.Info($"Screenshot written to {path}.");
        else
            Log.Error($"Cannot write the screenshot to '{path}'.");
        return ok;
    }

    /// <summary>The left mouse button as a finger; the wheel scrolls the scroll view under the pointer.</summary>
    private sealed class MouseInput
    {
        private Vector2 last = new(float.NaN, float.NaN);
        private bool down;

        public void Poll(Engine engine, Letterbox box, bool focusLost)
        {
            var pos = box.ToCanvas(Raylib.GetMousePosition());

            // The window lets go of a held button when it loses focus: the press is taken back
            // rather than dropped where the pointer happened to be.
            if (down && focusLost)
            {
                engine.Input.Enqueue(PointerAction.Cancel, pos);
                down = false;
                last = pos;
                return;
            }

            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                engine.Input.Enqueue(PointerAction.Down, pos);
                down = true;
                last = pos;
            }
            else if (pos != last)
            {
                engine.Input.Enqueue(PointerAction.Move, pos);
                last = pos;
            }

            if (down && !Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                engine.Input.Enqueue(PointerAction.Up, pos);
                down = false;
            }

            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f && !down)
            {
                var view = engine.Input.HitTest(pos)?.GetComponentInParent<ScrollView>();
                if (view != null)
                    view.Offset -= wheel * 80f * (view.Vertical ? 1f : -1f);
            }
        }
    }

    /// <summary>
    /// Focus changes, reported only once the window has had focus: a display with no window manager
    /// never gives focus, and the game must not think it went to the background.
    /// </summary>
    private sealed class FocusTracker
    {
        private bool everFocused;
        private bool focused;

        /// <summary>Reports a change to the engine; true when the window lost focus since the last poll.</summary>
        public bool Poll(Engine engine)
        {
            var now = Raylib.IsWindowFocused();
            if (!everFocused)
            {
                everFocused = now;
                focused = now;
                return false;
            }

            if (now == focused)
                return false;
            focused = now;
            engine.RaiseFocusChanged(now);
            return !now;
        }
    }
}
