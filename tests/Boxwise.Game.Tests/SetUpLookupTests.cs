using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests;

/// <summary>A load's blocks share one search for the family and one for the wide-helper flag: never another load's answer.</summary>
public class SetUpLookupTests
{
    private static LevelBuilder Family(string name, bool wide)
    {
        var level = new LevelBuilder(name);
        if (wide) level.WidenClickHelpers();
        level.Block(Z(0)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(1).Named("A");
        level.Block(Z(1)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(1).Named("B");
        level.Wall(P(2, 0, 1)).Named("Wall"); // B can go one cell, so the family does
        return level;
    }

    // Loads one after the other, stepping in between or not: each load's family moves as one and its helpers are its own size.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_load_finds_its_own_family_and_its_own_helper_size(bool stepBetween)
    {
        using var host = new HeadlessHost(new BuildList(new[] { Family("wide", wide: true).ToScene(), Family("narrow", wide: false).ToScene() }), GameAssets.Register);
        host.Start(0);
        foreach (var (scene, scale) in new[] { ("narrow", 1f), ("wide", 1.5f), ("narrow", 1f) })
        {
            host.World.LoadScene(scene);
            if (stepBetween) host.Step();
            else
            {
                // A second load in the same frame, over the first, before anything starts.
                host.World.LoadScene(scene == "wide" ? "narrow" : "wide");
                host.World.LoadScene(scene);
            }
            host.Step();
            foreach (var helper in host.World.FindObjectsOfType<BoxCollider>().Where(c => c.SceneObject.Layer == Layers.ClickHelpers))
                Assert.Equal(scale, helper.Transform.LocalScale.X);

            var a = host.World.Find("A")!;
            var b = host.World.Find("B")!;
            host.TapWorld(a.GetComponentInChildren<GameButton>()!.Transform.Position);
            float furthestA = 0f, furthestB = 0f;
            for (int i = 0; i < 40; i++)
            {
                host.Step();
                furthestA = Math.Max(furthestA, a.Transform.Position.X);
                furthestB = Math.Max(furthestB, b.Transform.Position.X);
            }
            // A alone would fly off; held by B's wall, both slide 1 and come back.
            Assert.Equal(1.2f, furthestA, 4);
            Assert.Equal(1.2f, furthestB, 4);
        }
    }
}
