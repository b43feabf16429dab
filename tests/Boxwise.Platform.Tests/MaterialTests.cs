/*
 * Checks the difference between a renderer's shared material and its own copy, and how a material
 * answers for colours and transparency. Reading Material on a renderer replaces the shared one
 * with a private copy, after which changes no longer reach other renderers. The remaining tests
 * need no host, since they work on a material alone.
 */
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_material_gives_its_own_copy()
    {
        using var host = Started();
        var shared = new Material("block", new Shader("Custom/FaceColor"), 2000);
        shared.SetColor("_FrontColor", new Color(0.2f, 0.4f, 0.6f));
        var a = Object(host.World, "a").AddComponent<Renderer>();
        var b = Object(host.World, "b").AddComponent<Renderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var own = a.Material!;
        own.Color = new Color(1, 0, 0);
        own.SetColor(Material.EmissionColor, new Color(0, 1, 0));

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material); // one copy, not a new one per read
        // The copy also takes the shared slot, so later reads through either property see the same
        // object.
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        // The shared colour was never set, so white here means that painting the copy red did not
        // leak back.
        Assert.Equal(Color.White, shared.Color);
        Assert.False(shared.HasColor(Material.EmissionColor));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), own.GetColor("_FrontColor"));
        Assert.Same(shared.Shader, own.Shader);
        Assert.Equal(2000, own.RenderQueue);

        // A shared material changed on purpose changes for everyone still sharing it.
        b.SharedMaterial!.SetColor("_FrontColor", new Color(0, 0, 0));
        Assert.Equal(new Color(0, 0, 0), shared.GetColor("_FrontColor"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), own.GetColor("_FrontColor"));

        // Assigning a material makes it shared again until the next read.
        a.Material = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);
    }

    /// <summary>
    /// Either sign is enough: queue 3000 with an opaque shader, or a transparent shader at queue
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData("Standard", 2000, false)]
    [InlineData("Standard", 3000, true)]
    [InlineData("Legacy Shaders/Transparent/Diffuse", 2000, true)]
    public void Transparency_comes_from_the_queue_or_the_shader(string shader, int queue, bool transparent) =>
        Assert.Equal(transparent, new Material("m", new Shader(shader), queue).IsTransparent);

    [Fact]
    public void Unset_colours_read_as_white_for_the_main_one_and_clear_otherwise()
    {
        var m = new Material("m");
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Color.Clear, m.GetColor("_RimColor"));
        // Only growth is checked, not the size of the step, so a caller can compare versions to
        // notice a change.
        int version = m.Version;
        m.SetColor("_RimColor", Color.Black);
        Assert.True(m.Version > version);
    }
}
