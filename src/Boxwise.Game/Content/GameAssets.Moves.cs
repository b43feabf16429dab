using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>The assets the block and wall turns load by path.</summary>
public static class MoveAssets
{
    public const string Mask = "Prefabs/Mask";
    public const string MaskMaterial = "Materials/mask";
    public const string MaskShader = "Shaders/DepthMask";

    // Drawn just before a turning block (queue 3003), so the wall's cell hides what swings into it.
    public const int MaskQueue = 3002;

    public static void RegisterMoves(AssetStore assets)
    {
        var shader = new Shader(MaskShader);
        var material = new Material("mask", shader, MaskQueue);
        assets.Add(MaskShader, shader);
        assets.Add(MaskMaterial, material);
        var cube = MeshFactory.Block(new[] { System.Numerics.Vector3.Zero }, "Mask");
        assets.AddTemplate(Mask, world =>
        {
            var o = new SceneObject(world, "Mask");
            o.AddComponent<RotationMask>();
            var r = o.AddComponent<Renderer>();
            r.Mesh = cube;
            r.SharedMaterial = assets.Load<Material>(MaskMaterial);
            return o;
        });
    }
}
