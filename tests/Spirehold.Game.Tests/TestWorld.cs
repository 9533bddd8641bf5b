using Spirehold.Platform;

namespace Spirehold.Game.Tests;

/// <summary>A fresh engine with the game's singletons, a scene to hold them, and level files in memory.</summary>
public sealed class TestWorld
{
    public const string SceneName = "TestScene";

    public TestWorld(IKeyValueStore? store = null, GameOptions? options = null)
    {
        Common.Reset();
        Engine = new Engine(seed: 7, store: store ?? new MemoryKeyValueStore());
        Options = options ?? new GameOptions();
        Engine.Scenes.Register(SceneName, s => GameBootstrap.EnsureSingletons(s, Options));
        Engine.Scenes.Load(SceneName);
    }

    public Engine Engine { get; }

    public GameOptions Options { get; }

    public GameDataManager Data => GameDataManager.Instance!;

    public IKeyValueStore Store => Engine.Store;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(1f / 60f);
    }
}

/// <summary>Frame-by-frame stepping the test worlds share.</summary>
public static class EngineStepping
{
    public static void Step(this Engine engine, int frames, float frame)
    {
        for (var i = 0; i < frames; i++)
            engine.Step(frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> seconds; returns the seconds it took.</summary>
    public static float RunUntil(this Engine engine, Func<bool> done, float frame, float limit)
    {
        var t = 0f;
        while (!done())
        {
            Xunit.Assert.True(t < limit, $"Still waiting after {limit} s.");
            engine.Step(frame);
            t += frame;
        }

        return t;
    }
}
