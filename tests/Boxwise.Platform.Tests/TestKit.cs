using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Platform.Tests;

/// <summary>Hosts and little components the engine tests share.</summary>
internal static class TestKit
{
    /// <summary>A host with the given scenes (one empty scene if none), started on the first.</summary>
    public static HeadlessHost Started(params SceneDefinition[] scenes)
    {
        var host = new HeadlessHost(new BuildList(scenes.Length > 0 ? scenes : [new SceneDefinition("Empty", _ => { })]));
        host.Start();
        return host;
    }

    public static SceneObject Object(World world, string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = new SceneObject(world, name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A unit box collider at a position, on a layer.</summary>
    public static BoxCollider Cell(World world, string name, Vector3 position, int layer = 0, SceneObject? parent = null)
    {
        var o = Object(world, name, position, parent);
        o.Layer = layer;
        return o.AddComponent<BoxCollider>();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation, compared by where each turns the three axes (q and -q turn alike).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            Assert.True(Vector3.Distance(e, a) <= tolerance, $"expected {expected}, got {actual}: {axis} goes to {a}, not {e}");
        }
    }

    public static IEnumerable<string> Events(this HeadlessHost host, string prefix = "") =>
        host.Log.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Runs what a test hands it at each step of its life.</summary>
internal sealed class Script : Component
{
    public Action<Script>? OnStart { get; set; }
    public Action<Script>? OnUpdate { get; set; }
    public Action<Script>? OnLateUpdate { get; set; }

    protected internal override void Start() => OnStart?.Invoke(this);
    protected internal override void Update() => OnUpdate?.Invoke(this);
    protected internal override void LateUpdate() => OnLateUpdate?.Invoke(this);
}

/// <summary>Writes each lifecycle call to the world's log as "Name.Call@frame".</summary>
internal class Probe : Component
{
    private void Note(string call) => World.Log.Info($"{Name}.{call}@{World.Time.FrameCount}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal sealed class OtherProbe : Probe;
