/*
 * Checks how component lookups walk the hierarchy and the loaded scenes: which objects count, in
 * what order, and when a destroyed component drops out. Tree builds one fixed hierarchy with a
 * Probe on every object, and Names flattens a result into a space-separated string, so a single
 * comparison covers both membership and order. Where only some objects should match, the tests add
 * OtherProbe, which a search for Probe finds as well. Each test starts its own host and disposes
 * it at the end.
 */
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class FindTests
{
    // root
    // ├── a
    // │   ├── a1
    // │   └── a2 (inactive)
    // │       └── a2x
    // └── b
    //     └── b1
    private static Dictionary<string, SceneObject> Tree(World world)
    {
        var o = new Dictionary<string, SceneObject>();
        void Add(string name, string? parent)
        {
            // The parent is looked up by name, so it must have been added earlier; an unknown name
            // throws here.
            var obj = Object(world, name, parent: parent is null ? null : o[parent]);
            obj.AddComponent<Probe>();
            o[name] = obj;
        }
        Add("root", null);
        Add("a", "root");
        Add("a1", "a");
        Add("a2", "a");
        Add("a2x", "a2");
        Add("b", "root");
        Add("b1", "b");
        // Only a2 is switched off. a2x keeps its own active flag and is left out of lookups solely
        // because of its parent.
        o["a2"].SetActive(false);
        return o;
    }

    private static string Names(IEnumerable<Component> list) => string.Join(" ", list.Select(c => c.Name));

    /// <summary>
    /// The starting object is held to the same rule as its descendants: from a2 without inactive
    /// ones the result is empty. In that case "".Split(' ')[0] is "", which matches the "" that
    /// stands for a null single lookup.
    /// </summary>
    [Theory]
    [InlineData("root", false, "root a a1 b b1")]
    [InlineData("root", true, "root a a1 a2 a2x b b1")]
    [InlineData("a", false, "a a1")]
    [InlineData("b", false, "b b1")]
    [InlineData("a2", true, "a2 a2x")]
    [InlineData("a2", false, "")]
    [InlineData("a2x", false, "")] // active itself, but under an inactive parent
    public void Children_come_in_hierarchy_order(string from, bool includeInactive, string expected)
    {
        using var host = Started();
        var o = Tree(host.World);
        var all = o[from].GetComponentsInChildren<Probe>(includeInactive);
        Assert.Equal(expected, Names(all));
        // The single lookup gives the first of the same walk.
        Assert.Equal(expected.Split(' ')[0], o[from].GetComponentInChildren<Probe>(includeInactive)?.Name ?? "");
    }

    [Fact]
    public void Children_lookup_prefers_itself_then_the_first_child_subtree()
    {
        using var host = Started();
        var o = Tree(host.World);
        o["a1"].AddComponent<OtherProbe>();
        o["b"].AddComponent<OtherProbe>();
        Assert.Equal("a1", o["root"].GetComponentInChildren<OtherProbe>()!.Name);
        // A depth-first walk reaches a1 (under a) before b; a breadth-first one would pick b.
        Assert.Equal("a1 b", Names(o["root"].GetComponentsInChildren<OtherProbe>()));
    }

    [Fact]
    public void Parent_lookup_starts_with_itself_then_climbs()
    {
        using var host = Started();
        var o = Tree(host.World);
        // Both root and a carry the component, so a1 finding a shows that the nearest one wins,
        // while b1 has to climb past b to root.
        o["root"].AddComponent<OtherProbe>();
        o["a"].AddComponent<OtherProbe>();
        Assert.Equal("a", o["a1"].GetComponentInParent<OtherProbe>()!.Name);
        Assert.Equal("a", o["a"].GetComponentInParent<OtherProbe>()!.Name);
        Assert.Equal("root", o["b1"].GetComponentInParent<OtherProbe>()!.Name);
        Assert.Null(o["a1"].GetComponentInParent<Camera>());
    }

    [Fact]
    public void Scene_lookup_sees_active_objects_in_scene_order()
    {
        using var host = Started(new SceneDefinition("Main", w =>
        {
            Object(w, "first").AddComponent<OtherProbe>();
            var off = Object(w, "off");
            off.AddComponent<Probe>();
            off.SetActive(false);
            Object(w, "second").AddComponent<Probe>();
        }));
        // Made after the scene's own objects, so its first place in the results comes from the
        // persistent scene and not from its age.
        var keep = Object(host.World, "kept");
        keep.AddComponent<Probe>();
        host.World.DontDestroyOnLoad(keep);

        // The persistent scene comes first, then the scenes in load order; inactive objects never.
        Assert.Equal("kept first second", Names(host.World.FindObjectsOfType<Probe>())); // subtypes count
        Assert.Equal("kept", host.World.FindObjectOfType<Probe>()!.Name);
        Assert.Equal("first", host.World.FindObjectOfType<OtherProbe>()!.Name);
        Assert.Null(host.World.Find("off"));
        Assert.Equal("second", host.World.Find("second")!.Name);

        // With the persistent match inactive, the single lookup must move on to the next scene
        // instead of returning null.
        keep.SetActive(false);
        Assert.Equal("first", host.World.FindObjectOfType<Probe>()!.Name);
    }

    [Fact]
    public void A_destroyed_component_is_no_longer_found()
    {
        using var host = Started();
        var o = Object(host.World, "o");
        var p = o.AddComponent<Probe>();
        // Only the component is destroyed; its object o outlives it.
        host.World.Destroy(p);
        Assert.Same(p, o.GetComponent<Probe>()); // until the end of the frame
        host.Step();
        Assert.Null(o.GetComponent<Probe>());
        Assert.Null(host.World.FindObjectOfType<Probe>());
        Assert.True(Component.Alive(o));
        Assert.False(Component.Alive(p));
    }
}
