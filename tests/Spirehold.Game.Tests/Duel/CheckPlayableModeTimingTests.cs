/*
 * Tests the coin gate that covers the duel when the balance is too low for a bet, using taps on
 * the screen and not direct calls to handlers. GateWorld stores the balance, then loads a scene
 * with a duel button and the gate panel above it. Its counters show which button a tap really
 * reached. The Home scene is a stub that counts its loads.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

public class CheckPlayableModeTimingTests
{
    private sealed class GateWorld
    {
        public GateWorld(int coins)
        {
            Common.Reset();
            Engine = new Engine(seed: 7);
            // The balance has to be in the store before the scene loads, because the gate makes
            // its decision from it by the end of the first frame below.
            Engine.Store.SetInt(GameDataManager.CoinKey, coins);
            Engine.Scenes.Register(CheckPlayableModeTiming.HomeScene, s =>
            {
                GameBootstrap.EnsureSingletons(s, new GameOptions());
                HomeLoads++;
            });
            Engine.Scenes.Register("GateScene", Build);
            Engine.Scenes.Load("GateScene");
            Engine.Step(1f / 60f);
        }

        public Engine Engine { get; }

        public int HomeLoads { get; private set; }

        public int DuelTaps { get; private set; }

        /// <summary>
        /// Filled in by Build, which runs while the constructor loads the scene, so tests never see
        /// the null.
        /// </summary>
        public Button DuelButton { get; private set; } = null!;

        public CheckPlayableModeTiming Gate { get; private set; } = null!;

        /// <summary>
        /// The press and the release each get a frame of their own, as a click needs both.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Engine.Input.Enqueue(PointerAction.Down, at);
            Engine.Step(1f / 60f);
            Engine.Input.Enqueue(PointerAction.Up, at);
            Engine.Step(1f / 60f);
        }

        /// <summary>A duel button under a screen-wide gate panel, the panel pushed aside as a scene might leave it.</summary>
        private void Build(Scene scene)
        {
            GameBootstrap.EnsureSingletons(scene, new GameOptions());
            var canvas = scene.Root.CreateChild("Canvas", size: Engine.VirtualScreen);
            var duel = canvas.CreateChild("Bet", new Vector2(0, -200), new Vector2(200, 100));
            duel.AddComponent<Image>();
            DuelButton = duel.AddComponent<Button>();
            DuelButton.OnClick += () => DuelTaps++;

            // Created after the duel button, so the panel lies over it once centred. It starts
            // 2000 units to the side, so a gate that only switched itself on without moving back
            // would let the tap through.
            var panel = canvas.CreateChild("Gate", new Vector2(2000, 0), Engine.VirtualScreen);
            panel.AddComponent<Image>();
            var home = panel.CreateChild("Home", new Vector2(0, 200), new Vector2(200, 100));
            home.AddComponent<Image>();
            Gate = panel.AddComponent<CheckPlayableModeTiming>();
            Gate.homeBtn = home.AddComponent<Button>();
        }
    }

    /// <summary>
    /// The limit lies between 49 and 50: a balance of exactly 50 leaves the gate open.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(49, true)]
    [InlineData(50, false)]
    [InlineData(51, false)]
    [InlineData(100_000, false)]
    public void TheGateCoversTheDuelBelowFiftyCoins(int coins, bool closed)
    {
        var w = new GateWorld(coins);
        Assert.Equal(closed, w.Gate.IsClosed);
        Assert.Equal(closed, w.Gate.Node.ActiveSelf);

        // A tap on the duel's own button gets through only when the gate is open.
        w.Tap(w.DuelButton.Node.WorldPosition);
        Assert.Equal(closed ? 0 : 1, w.DuelTaps);
        if (!closed)
            return;

        Assert.Equal(Vector2.Zero, w.Gate.Node.WorldPosition);
        Assert.Equal(0, w.HomeLoads);
        w.Tap(w.Gate.homeBtn!.Node.WorldPosition);
        // One more frame gives the scene change requested by the tap time to happen.
        w.Engine.Step(1f / 60f);
        Assert.Equal(1, w.HomeLoads);
        Assert.Equal(CheckPlayableModeTiming.HomeScene, w.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void AnOpenGateCoversTheDuelAgainWhenTheBalanceFalls()
    {
        var w = new GateWorld(60);
        Assert.False(w.Gate.Node.ActiveSelf);
        // The balance is still 60 here, so Cover closes the gate without asking about coins. It
        // has to reactivate the panel as well as centre it, since an open gate has switched its
        // node off.
        w.Gate.Cover();
        Assert.True(w.Gate.IsClosed);
        Assert.Equal(Vector2.Zero, w.Gate.Node.WorldPosition);
        w.Tap(w.DuelButton.Node.WorldPosition);
        Assert.Equal(0, w.DuelTaps);
        w.Tap(w.Gate.homeBtn!.Node.WorldPosition);
        w.Engine.Step(1f / 60f);
        Assert.Equal(1, w.HomeLoads);
    }
}
