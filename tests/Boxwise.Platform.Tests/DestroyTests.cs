/*
 * Pins down when destruction shows to game code. Each test builds a host world, destroys an
 * object, a component, a scene or the world itself, and advances time with host.Step(). Until the
 * frame ends, references still read as alive; afterwards Component.Alive returns false and
 * searches find only what is left. The cache below mimics how game code depends on this.
 */
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class DestroyTests
{
    private sealed class Manager : Probe;

    /// <summary>The game's "instance" pattern: keep a reference, find again once it reads as gone.</summary>
    private sealed class InstanceCache(World world)
    {
        /// <summary>
        /// Never cleared explicitly; Get replaces it once Component.Alive turns false, so staleness
        /// is judged on each call.
        /// </summary>
        private Manager? _cached;
        /// <summary>
        /// The assignment is the value of the last branch, so a failed search stores and returns
        /// null, and the next call searches again.
        /// </summary>
        public Manager? Get() => Component.Alive(_cached) ? _cached : _cached = world.FindObjectOfType<Manager>();
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = Started();
        var victim = Object(host.World, "victim");
        var child = Object(host.World, "child", parent: victim);
        var childProbe = child.AddComponent<Probe>();
        var late = new List<string>();
        var killer = Object(host.World, "killer").AddComponent<Script>();
        var watcher = Object(host.World, "watcher").AddComponent<Script>();
        host.Step();
        killer.OnUpdate = s => s.World.Destroy(victim);
        // Once nothing is found, the null name prints as nothing, hence the trailing space in the
        // second expected entry.
        watcher.OnLateUpdate = s => late.Add($"{Component.Alive(victim)} {Component.Alive(childProbe)} {s.World.FindObjectOfType<Probe>()?.Name}");
        host.Log.Lines.Clear();

        host.Step();
        // Without this the second step would ask to destroy the victim again.
        killer.OnUpdate = null;
        host.Step();

        // Still there for everything later in the frame, gone from the next one on.
        Assert.Equal(new[] { "True True child", "False False " }, late);
        Assert.Equal(new[] { "child.Update@3", "child.OnDisable@3", "child.OnDestroy@3" }, host.Log.Lines);
        Assert.True(victim.IsDestroyed && child.IsDestroyed && childProbe.IsDestroyed);
        Assert.DoesNotContain(victim, host.World.ActiveScene.Roots);
    }

    [Fact]
    public void A_cached_reference_reads_as_gone_and_the_cache_finds_the_new_one()
    {
        using var host = Started(new SceneDefinition("A", w => Object(w, "first").AddComponent<Manager>()),
            new SceneDefinition("B", w => Object(w, "second").AddComponent<Manager>()));
        var cache = new InstanceCache(host.World);
        var first = cache.Get()!;
        Assert.Equal("first", first.Name);

        host.World.LoadScene("B");
        // LoadScene only requests the switch; the old scene's manager stays valid until the step.
        Assert.Same(first, cache.Get());
        host.Step();
        Assert.False(Component.Alive(first));
        Assert.Equal("second", cache.Get()!.Name);

        var second = cache.Get()!;
        host.World.Destroy(second.SceneObject);
        var third = Object(host.World, "third").AddComponent<Manager>();
        Assert.Same(second, cache.Get()); // the destroy waits for the end of the frame
        host.Step();
        Assert.Same(third, cache.Get());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = Started();
        var o = Object(host.World, "o");
        var probe = o.AddComponent<Probe>();
        var other = o.AddComponent<Script>();
        host.World.Destroy(probe);
        host.World.Destroy(probe); // twice is harmless
        host.Step();
        Assert.False(Component.Alive(probe));
        Assert.True(Component.Alive(other));
        Assert.Single(host.Events("o.OnDestroy"));
        Assert.Equal(new Component[] { other }, o.Components);
    }

    [Fact]
    public void A_reference_from_a_world_that_is_gone_reads_as_gone()
    {
        // No using here, because disposing the host is the action under test.
        var host = Started();
        var probe = Object(host.World, "o").AddComponent<Probe>();
        host.Dispose();
        Assert.False(Component.Alive(probe));
    }
}
