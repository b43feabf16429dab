using System.Collections;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

public sealed partial class CubeManager
{
    private static readonly Color PalePink = Color.FromBytes(255, 226, 226);

    /// <summary>Removes a block whose line symbols were solved; untouchable as soon as this returns.</summary>
    public void DestroyLine() => StartCoroutine(IEDestroyLine());

    private IEnumerator IEDestroyLine()
    {
        toDestroy = true;
        DisableColliders();
        yield return WaitForEndOfFrame.Instance;

        foreach (var lm in lineMeshes) SetMaterial(lm.SceneObject, buttonFadeMaterial);
        foreach (var ex in extenders) SetMaterial(ex.SceneObject, buttonFadeMaterial);

        var tweens = World.Tweens;
        if (renderer?.Material is { } body) tweens.Color(body, Material.EmissionColor, Color.White, 1f);
        foreach (var lm in lineMeshes)
            if (MaterialOf(lm.SceneObject) is { } m) tweens.Color(m, Material.MainColor, PalePink, 0.3f);
        foreach (var ex in extenders)
            if (MaterialOf(ex.SceneObject) is { } m) tweens.Color(m, Material.MainColor, PalePink, 0.3f);
        foreach (var lm in lineMeshes)
        {
            if (MaterialOf(lm.SceneObject) is not { } m) continue;
            tweens.Color(m, Material.MainColor, Color.White, 0.05f).SetDelay(1f);
            tweens.Alpha(m, 0f, 0f).SetDelay(1.05f);
        }
        foreach (var ex in extenders)
        {
            var r = ex.GetComponent<Renderer>();
            if (r is null || !r.Enabled) continue;
            if (r.Material is { } m) tweens.Alpha(m, 0f, 0f).SetDelay(1f);
        }

        yield return new WaitForSeconds(1f);

        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            if (r.GetComponent<LineMesh>() is not null || r.GetComponent<Extender>() is not null) continue;
            FadeOut(r, 0.15f, 0f);
        }
        if (renderer is not null && transparentMaterial is not null)
        {
            renderer.SharedMaterial = transparentMaterial;
            var own = renderer.Material!;
            own.SetColor(Material.EmissionColor, Color.White);
            tweens.Alpha(own, 0f, 0.4f);
        }
        arcBall?.RecalculateLookAt();
    }

    private IEnumerator DisolveCubeAnim()
    {
        DisableColliders();
        yield return new WaitForSeconds(0.25f);

        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            if (r.GetComponent<Mesh_Manager>() is not null) continue;
            FadeOut(r, 0.1f, 0f);
        }
        yield return new WaitForSeconds(0.1f);

        var final = isFamily ? dissolveMaterialFamily : transparentMaterial;
        if (renderer is not null && final is not null)
        {
            renderer.SharedMaterial = final;
            World.Tweens.Alpha(renderer.Material!, 0f, 0.25f).SetDelay(0.1f);
        }
    }

    // The buttons make their click helpers in their own start, after the block gathered its colliders,
    // so the list is gathered again here: a leaving block must not keep tap targets alive.
    private void DisableColliders()
    {
        boxColliders = GetComponentsInChildren<BoxCollider>().ToArray();
        foreach (var c in boxColliders) c.Enabled = false;
    }

    private void FadeOut(Renderer r, float duration, float delay)
    {
        var m = r.Material;
        if (m is null) return;
        if (transparentShader is not null) m.Shader = transparentShader;
        World.Tweens.Alpha(m, 0f, duration).SetDelay(delay);
    }

    private static void SetMaterial(SceneObject o, Material? m)
    {
        var r = o.GetComponent<Renderer>();
        if (r is not null) r.SharedMaterial = m;
    }

    private static Material? MaterialOf(SceneObject o) => o.GetComponent<Renderer>()?.Material;
}
