/*
 * Fixes the order in which components receive their lifecycle calls when scenes are loaded,
 * replaced or added, and when templates are instantiated. SceneOf describes a scene whose objects
 * each carry a Probe, HostWith builds a host from such scenes and also logs each load, and Calls
 * picks the lines of the named objects out of the log. Log lines end in the frame number, so the
 * expected arrays state both the order and the frame of a call. The tests start the host on a
 * scene, clear the log where the first load is not of interest, then step.
 */
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class LifecycleTests
{
    private static SceneDefinition SceneOf(string name, params string[] objects) => new(name, w =>
    {
        // Created inside the build callback, so each build of the scene starts with an empty map.
        var made = new Dictionary<string, SceneObject>();
        foreach (var o in objects)
        {
            // "p/c" makes c a child of the object p made before it.
            var parts = o.Split('/');
            // With "a1/a1c" the parts are "a1" and "a1c": the last names the object and the first
            // is looked up as its parent. A parent that is not listed earlier throws here.
            var obj = Object(w, parts[^1], parent: parts.Length > 1 ? made[parts[0]] : null);
            obj.AddComponent<Probe>();
            made[parts[^1]] = obj;
        }
    });

    private static HeadlessHost HostWith(params SceneDefinition[] scenes)
    {
        var host = new HeadlessHost(new BuildList(scenes));
        // Subscribed before the host is started, so the very first load is logged too.
        host.World.SceneLoaded += (s, m) => host.Log.Info($"loaded {s.Name} {m}@{host.World.Time.FrameCount}");
        return host;
    }

    /// <summary>
    /// The dot after the name keeps "a1" from matching the lines of "a1c". Lines about loads are
    /// kept whatever names are asked for.
    /// </summary>
    private static string[] Calls(HeadlessHost host, params string[] names) =>
        host.Log.Lines.Where(l => names.Any(n => l.StartsWith(n + ".", StringComparison.Ordinal)) || l.StartsWith("loaded", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Each phase runs over the whole scene before the next begins, so a component can rely on all
    /// others being awake by the time it is enabled. The load notification falls between OnEnable
    /// and Start, and the first Update still belongs to frame 1.
    /// </summary>
    [Fact]
    public void A_load_sets_up_every_component_then_enables_then_notifies_then_starts()
    {
        using var host = HostWith(SceneOf("A", "a1", "a1/a1c", "a2"));
        host.Start("A");

        Assert.Equal(new[]
        {
            "a1.Awake@1", "a1c.Awake@1", "a2.Awake@1",
            "a1.OnEnable@1", "a1c.OnEnable@1", "a2.OnEnable@1",
            "loaded A Single@1",
            "a1.Start@1", "a1c.Start@1", "a2.Start@1",
            "a1.Update@1", "a1c.Update@1", "a2.Update@1",
        }, Calls(host, "a1", "a1c", "a2"));
    }

    [Fact]
    public void Components_awake_in_hierarchy_order_whatever_order_they_were_added()
    {
        using var host = HostWith(new SceneDefinition("A", w =>
        {
            var root = Object(w, "root");
            var child = Object(w, "child", parent: root);
            child.AddComponent<Probe>();
            Object(w, "second").AddComponent<Probe>();
            // Added last, yet it must be the first to awake, since its object is the root of the
            // hierarchy.
            root.AddComponent<Probe>();
        }));
        host.Start("A");
        Assert.Equal(new[] { "root.Awake@1", "child.Awake@1", "second.Awake@1" }, host.Events().Where(l => l.Contains(".Awake")));
    }

    /// <summary>
    /// The two cases differ: a component on an inactive object gets no Awake at all, while a
    /// disabled one on an active object is awakened but not enabled.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_disabled_components_wait()
    {
        using var host = HostWith(new SceneDefinition("A", w =>
        {
            var off = Object(w, "off");
            off.AddComponent<Probe>();
            off.SetActive(false);
            Object(w, "disabled").AddComponent<Probe>().Enabled = false;
        }));
        host.Start("A");
        Assert.Equal(new[] { "disabled.Awake@1", "loaded A Single@1" }, Calls(host, "off", "disabled"));

        host.Log.Lines.Clear();
        host.World.ActiveScene.Roots.Single(r => r.Name == "off").SetActive(true);
        host.World.ActiveScene.Roots.Single(r => r.Name == "disabled").GetComponent<Probe>()!.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "off.Awake@1", "off.OnEnable@1", "disabled.OnEnable@1", "off.Start@2", "disabled.Start@2", "off.Update@2", "disabled.Update@2" },
            host.Log.Lines);
    }

    /// <summary>
    /// Loading by index and by name must give the same result; B is second in the build list, so
    /// its index is 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_load_replaces_the_scene_at_the_next_frame_and_keeps_persistent_objects(bool byBuildIndex)
    {
        using var host = HostWith(SceneOf("A", "a", "keep"), SceneOf("B", "b"));
        host.Start("A");
        var a = host.World.Find("a")!;
        var keep = host.World.Find("keep")!;
        host.World.DontDestroyOnLoad(keep);
        host.Log.Lines.Clear();

        if (byBuildIndex) host.World.LoadScene(1);
        else host.World.LoadScene("B");
        Assert.True(Component.Alive(a)); // not before the next frame
        host.Step();

        Assert.False(Component.Alive(a));
        Assert.True(Component.Alive(keep));
        Assert.Equal(new[] { "DontDestroyOnLoad", "B" }, host.World.LoadedScenes.Select(s => s.Name));
        Assert.Equal("B", host.World.ActiveScene.Name);
        // The old scene is torn down completely before the new one awakes. The kept object gets no
        // second Awake or Start and simply goes on updating.
        Assert.Equal(new[]
        {
            "a.OnDisable@2", "a.OnDestroy@2",
            "b.Awake@2", "b.OnEnable@2", "loaded B Single@2", "b.Start@2",
            "keep.Update@2", "b.Update@2",
        }, Calls(host, "a", "b", "keep"));

        Assert.Equal(1, host.World.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_additive_load_keeps_what_is_there()
    {
        using var host = HostWith(SceneOf("A", "a"), SceneOf("B", "b"));
        host.Start("A");
        var a = host.World.Find("a")!;
        host.Log.Lines.Clear();

        // The new scene is appended after A and does not become the active one. No component of A
        // is disabled or destroyed.
        host.World.LoadScene("B", LoadMode.Additive);
        host.Step();

        Assert.True(Component.Alive(a));
        Assert.Equal("A", host.World.ActiveScene.Name);
        Assert.Equal(new[] { "DontDestroyOnLoad", "A", "B" }, host.World.LoadedScenes.Select(s => s.Name));
        Assert.Equal(new[] { "b.Awake@2", "b.OnEnable@2", "loaded B Additive@2", "b.Start@2", "a.Update@2", "b.Update@2" },
            Calls(host, "a", "b"));
        Assert.Equal("b", host.World.FindObjectsOfType<Probe>()[1].Name);
    }

    [Fact]
    public void Loading_a_scene_not_in_the_build_is_refused_at_the_call()
    {
        using var host = HostWith(SceneOf("A", "a"));
        Assert.False(host.World.CanLoadScene("Nope"));
        Assert.Throws<ArgumentException>(() => host.World.LoadScene("Nope"));
        // With a single scene in the build, 0 is the only valid index. Neither refused call may
        // leave a load pending.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.LoadScene(1));
        Assert.False(host.World.HasPendingLoad);
    }

    [Fact]
    public void Instantiate_sets_up_at_once_and_starts_before_the_next_update()
    {
        using var host = HostWith(SceneOf("A", "spawner"));
        host.World.Assets.AddTemplate("Prefabs/Thing", w =>
        {
            var root = Object(w, "thing");
            // The child's Probe is added before the root's on purpose: Awake, OnEnable and Start
            // go parent first, but Update follows the order in which the components were added, so
            // part updates before thing.
            Object(w, "part", parent: root).AddComponent<Probe>();
            root.AddComponent<Probe>();
            return root;
        });
        host.Start("A");
        SceneObject? made = null;
        var spawner = host.World.Find("spawner")!.AddComponent<Script>();
        // Lets the script start, so that its first update with a callback falls in frame 3.
        host.Step();
        spawner.OnUpdate = s =>
        {
            // The callback runs in both steps; without this guard a second copy would appear in
            // frame 4.
            if (made is not null) return;
            made = s.World.Instantiate("Prefabs/Thing");
            // Logged right after the call returns. Its place behind the OnEnable lines proves that
            // the setup is finished inside Instantiate.
            s.World.Log.Info($"made@{s.World.Time.FrameCount}");
        };
        host.Log.Lines.Clear();
        host.Step(2);

        Assert.Equal(new[]
        {
            "thing.Awake@3", "part.Awake@3", "thing.OnEnable@3", "part.OnEnable@3", "made@3",
            "thing.Start@4", "part.Start@4", "part.Update@4", "thing.Update@4",
        }, host.Log.Lines.Where(l => !l.StartsWith("spawner.", StringComparison.Ordinal)));
        Assert.Null(host.World.Instantiate("Prefabs/Missing"));
    }
}
