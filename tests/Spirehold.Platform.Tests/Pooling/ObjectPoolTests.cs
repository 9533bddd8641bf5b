/*
 * Checks the engine's object pool through the life of a copy: a template builds it, Spawn puts it
 * under a parent, Despawn parks it under the pool's holder and a later Spawn hands it out again.
 * The constructor registers an Enemy and a Room template for the tests, and built counts how often
 * the Enemy one runs, which tells reuse from a new build. Resettable components record the spawn
 * and despawn calls that reach them. LogCapture lets the failure tests look for warnings and
 * errors.
 */
using System.Numerics;

namespace Spirehold.Platform.Tests.Pooling;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// A bare node used as a parent; it is not loaded through engine.Scenes, so a test can destroy
    /// it like a scene that ends.
    /// </summary>
    private readonly Node scene = new("Scene");
    private int built;

    public ObjectPoolTests()
    {
        Pool.RegisterTemplate("Enemy", () =>
        {
            built++;
            // The position differs from zero on purpose: a reused copy must return to the
            // template's values, not to a node's defaults.
            var node = new Node("Enemy") { Position = new Vector2(5, 6), Scale = Vector2.One };
            node.AddComponent<Resettable>();
            // A component on a child as well, so tests can see whether calls reach the whole tree
            // and not just the root.
            node.CreateChild("Shadow").AddComponent<Resettable>();
            return node;
        });
        Pool.RegisterTemplate("Room", () => new Node("Room"));
    }

    private ObjectPool Pool => engine.Pool;

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_returned_copy_waits_inactive_in_the_persistent_root_and_is_reused()
    {
        var first = Pool.Spawn("Enemy", scene);
        Pool.Despawn(first);

        Assert.False(first.ActiveSelf);
        Assert.Same(Pool.Holder, first.Parent);
        Assert.Same(engine.Scenes.PersistentRoot, Pool.Holder.Parent);

        // A different parent from the first spawn, to show that reuse moves the copy to where it
        // is now wanted.
        var other = new Node("Other");
        var second = Pool.Spawn("Enemy", other);

        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
        Assert.Same(other, second.Parent);
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_reused_copy_comes_back_with_the_template_transform()
    {
        var enemy = Pool.Spawn("Enemy", scene);
        enemy.Position = new Vector2(300, -40);
        enemy.Scale = new Vector2(0.2f, 0.2f);
        enemy.Rotation = 90;
        Pool.Despawn(enemy);

        var again = Pool.Spawn("Enemy", scene);

        Assert.Equal(new Vector2(5, 6), again.Position);
        Assert.Equal(Vector2.One, again.Scale);
        Assert.Equal(0, again.Rotation);
    }

    [Fact]
    public void Poolable_components_in_the_whole_tree_hear_every_spawn_and_despawn()
    {
        var enemy = Pool.Spawn("Enemy", scene);
        var shadow = enemy.Find("Shadow")!;
        // An inactive child must still hear the despawn and the next spawn, so the walk over the
        // tree cannot skip inactive nodes.
        shadow.SetActive(false);
        Pool.Despawn(enemy);
        Pool.Spawn("Enemy", scene);

        foreach (var part in new[] { enemy, shadow })
        {
            var r = part.GetComponent<Resettable>()!;
            Assert.Equal(["spawn", "despawn", "spawn"], r.Calls);
        }
    }

    [Fact]
    public void Giving_a_copy_back_twice_does_not_hand_it_out_twice()
    {
        var enemy = Pool.Spawn("Enemy", scene);
        Pool.Despawn(enemy);
        // Were the copy queued a second time, a and b below would be the same node. The three
        // recorded calls also show that this repeat sends no second despawn.
        Pool.Despawn(enemy);

        var a = Pool.Spawn("Enemy", scene);
        var b = Pool.Spawn("Enemy", scene);

        Assert.NotSame(a, b);
        Assert.Equal(["spawn", "despawn", "spawn"], enemy.GetComponent<Resettable>()!.Calls);
    }

    [Fact]
    public void Copies_nested_in_a_returned_copy_go_back_to_their_own_key()
    {
        var room = Pool.Spawn("Room", scene);
        var enemy = Pool.Spawn("Enemy", room);

        // Only the room is given back. The enemy inside must be split off to its own key, or the
        // next room would arrive with an old enemy in it.
        Pool.Despawn(room);

        Assert.Equal(1, Pool.PooledCount("Enemy"));
        Assert.Same(Pool.Holder, enemy.Parent);
        Assert.Empty(Pool.Spawn("Room", scene).Children);
    }

    [Fact]
    public void Clear_destroys_waiting_and_spawned_copies_and_keeps_the_templates()
    {
        var waiting = Pool.Spawn("Enemy", scene);
        Pool.Despawn(waiting);
        var spawned = Pool.Spawn("Room", scene);

        Pool.Clear();

        Assert.True(waiting.IsDestroyed);
        Assert.True(spawned.IsDestroyed);
        // The waiting enemy had already moved to the holder, so the room was the scene's only
        // child, and destroying it must also detach it.
        Assert.Empty(scene.Children);
        var fresh = Pool.Spawn("Enemy", scene);
        Assert.NotSame(waiting, fresh);
        // One build before Clear and one after: the waiting copy is gone but its template still
        // works.
        Assert.Equal(2, built);
    }

    [Fact]
    public void Calls_scheduled_on_a_returned_copy_are_dropped()
    {
        var enemy = Pool.Spawn("Enemy", scene);
        var fired = false;
        enemy.GetComponent<Resettable>()!.Invoke(() => fired = true, 0.5f);
        // Owned by the child, while the call above belongs to a component on the root. Both set
        // the same flag, so either one surviving the despawn fails the test.
        engine.Scheduler.Delay(0.5f, () => fired = true, enemy.Find("Shadow"));

        Pool.Despawn(enemy);
        // Runs past both 0.5 delays, so a call that was kept would have fired by now.
        engine.Run(1f);

        Assert.False(fired);
    }

    [Fact]
    public void A_copy_destroyed_with_its_scene_is_replaced_by_a_new_one()
    {
        var enemy = Pool.Spawn("Enemy", scene);
        scene.Destroy();
        // The enemy was destroyed along with its parent. Returning it must be silent, as the log
        // count below shows, and must not make it available again.
        Pool.Despawn(enemy);

        var next = Pool.Spawn("Enemy", new Node("Next scene"));

        Assert.NotSame(enemy, next);
        Assert.False(next.IsDestroyed);
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    [Fact]
    public void Replacing_a_template_retires_copies_of_the_old_one()
    {
        var waiting = Pool.Spawn("Room", scene);
        var outside = Pool.Spawn("Room", scene);
        Pool.Despawn(waiting);

        Pool.RegisterTemplate("Room", () => new Node("Room v2"));
        // This copy was out when the template changed. On its return it must be destroyed, or the
        // next spawn could hand out a node of the old template.
        Pool.Despawn(outside);

        Assert.True(waiting.IsDestroyed);
        Assert.True(outside.IsDestroyed);
        Assert.Equal("Room v2", Pool.Spawn("Room", scene).Name);
    }

    [Theory]
    [InlineData("Unknown")]
    [InlineData("Broken")]
    public void A_missing_or_failing_template_logs_an_error_and_gives_an_empty_node(string key)
    {
        // Registering does not fail, because the throw happens only when the factory is run by
        // Spawn. The Unknown case never uses this key.
        Pool.RegisterTemplate("Broken", () => throw new InvalidOperationException("no art"));

        var node = Pool.Spawn(key, scene);

        // The caller still gets a node under the requested parent, so a bad key costs its content
        // and not a null.
        Assert.Same(scene, node.Parent);
        Assert.Empty(node.Components);
        Assert.True(log.Contains(LogLevel.Error, key));
    }

    [Fact]
    public void A_node_the_pool_did_not_make_is_destroyed_with_a_warning()
    {
        var stranger = scene.CreateChild("Stranger");

        Pool.Despawn(stranger);

        Assert.True(stranger.IsDestroyed);
        Assert.True(log.Contains(LogLevel.Warning, "Stranger"));
    }

    [Fact]
    public void A_poolable_may_spawn_other_copies_while_being_spawned()
    {
        Pool.RegisterTemplate("Tower", () =>
        {
            var tower = new Node("Tower");
            // Spawns into the tower while the tower's own components are being told, so the tree
            // grows during that pass. A second Resettable follows to show that the pass still
            // reaches it.
            tower.AddComponent<Resettable>().OnSpawned = () => Pool.Spawn("Enemy", tower);
            tower.AddComponent<Resettable>();
            return tower;
        });

        var t = Pool.Spawn("Tower", scene);

        var parts = new List<Resettable>();
        t.GetComponentsInChildren(parts);
        // Two on the tower, one on the enemy and one on its Shadow. A single spawn call each means
        // the outer pass did not tell the new enemy a second time.
        Assert.Equal(4, parts.Count);
        Assert.All(parts, p => Assert.Equal(["spawn"], p.Calls));
    }

    private sealed class Resettable : Component, IPoolable
    {
        public List<string> Calls { get; } = [];

        public Action? OnSpawned { get; set; }

        public void OnSpawn()
        {
            Calls.Add("spawn");
            // Runs after the call is recorded, so the log is already right if this spawns more
            // copies.
            OnSpawned?.Invoke();
        }

        public void OnDespawn() => Calls.Add("despawn");
    }
}
