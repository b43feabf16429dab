/*
 * Fades a block out in one of two timed sequences, both coroutines that switch off its colliders
 * before their first wait. DestroyLineRoutine lets the body glow and tints symbols and extenders
 * for a second before fading the rest; DissolveRoutine clears the attachments first and the body
 * last. Both leave the timing to tweens, use materials and a shader loaded in Start, and hide the
 * block without destroying its scene object.
 */
using System.Collections;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

public sealed partial class CubeManager
{
    private static readonly Color PalePink = Color.FromBytes(255, 226, 226);

    /// <summary>Removes a block whose line symbols were solved; untouchable as soon as this returns.</summary>
    public void DestroyLine() => StartCoroutine(DestroyLineRoutine());

    private IEnumerator DestroyLineRoutine()
    {
        IsLeaving = true;
        DisableColliders();
        yield return WaitForEndOfFrame.Instance;

        // The swap comes first because the tweens below take each renderer's material as they are
        // created; started earlier, they would colour the replaced one.
        foreach (var lm in LineMeshes) SetMaterial(lm.SceneObject, _buttonFadeMaterial);
        foreach (var ex in _extenders) SetMaterial(ex.SceneObject, _buttonFadeMaterial);

        var tweens = World.Tweens;
        if (Renderer?.Material is { } body) tweens.Color(body, Material.EmissionColor, Color.White, 1f);
        foreach (var lm in LineMeshes)
            if (MaterialOf(lm.SceneObject) is { } m) tweens.Color(m, Material.MainColor, PalePink, 0.3f);
        foreach (var ex in _extenders)
            if (MaterialOf(ex.SceneObject) is { } m) tweens.Color(m, Material.MainColor, PalePink, 0.3f);
        foreach (var lm in LineMeshes)
        {
            if (MaterialOf(lm.SceneObject) is not { } m) continue;
            // The symbols are pink from 0.3 s, whiten between 1 s and 1.05 s, then vanish at a
            // stroke, as the alpha tween has zero length.
            tweens.Color(m, Material.MainColor, Color.White, 0.05f).SetDelay(1f);
            tweens.Alpha(m, 0f, 0f).SetDelay(1.05f);
        }
        foreach (var ex in _extenders)
        {
            var r = ex.GetComponent<Renderer>();
            if (r is null || !r.Enabled) continue;
            if (r.Material is { } m) tweens.Alpha(m, 0f, 0f).SetDelay(1f);
        }

        yield return new WaitForSeconds(1f);

        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            // Symbols and extenders have their own vanishing tweens. The body is not skipped, so
            // it fades even when TransparentMaterial is null.
            if (r.GetComponent<LineMesh>() is not null || r.GetComponent<Extender>() is not null) continue;
            FadeOut(r, 0.15f, 0f);
        }
        if (Renderer is not null && TransparentMaterial is not null)
        {
            Renderer.SharedMaterial = TransparentMaterial;
            // Read after the swap, so the 0.4 s fade drives the new material and not the one
            // FadeOut took above; white emission continues the glow built up during the first
            // second.
            var own = Renderer.Material!;
            own.SetColor(Material.EmissionColor, Color.White);
            tweens.Alpha(own, 0f, 0.4f);
        }
        _arcBall?.RecalculateLookAt();
    }

    private IEnumerator DissolveRoutine()
    {
        DisableColliders();
        yield return new WaitForSeconds(0.25f);

        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            if (r.GetComponent<BlockMesh>() is not null) continue;
            FadeOut(r, 0.1f, 0f);
        }
        yield return new WaitForSeconds(0.1f);

        // 0.35 s have passed and the attachments are clear; the body starts fading at 0.45 s and
        // is gone at 0.7 s.
        var final = IsFamily ? _dissolveMaterialFamily : TransparentMaterial;
        if (Renderer is not null && final is not null)
        {
            Renderer.SharedMaterial = final;
            World.Tweens.Alpha(Renderer.Material!, 0f, 0.25f).SetDelay(0.1f);
        }
    }

    // The buttons make their click helpers in their own start, after the block gathered its colliders,
    // so the list is gathered again here: a leaving block must not keep tap targets alive.
    private void DisableColliders()
    {
        BoxColliders = GetComponentsInChildren<BoxCollider>().ToArray();
        foreach (var c in BoxColliders) c.Enabled = false;
    }

    /// <summary>
    /// The shader changes at once, even when the fade itself is delayed.
    /// </summary>
    private void FadeOut(Renderer r, float duration, float delay)
    {
        var m = r.Material;
        if (m is null) return;
        if (TransparentShader is not null) m.Shader = TransparentShader;
        World.Tweens.Alpha(m, 0f, duration).SetDelay(delay);
    }

    private static void SetMaterial(SceneObject o, Material? m)
    {
        var r = o.GetComponent<Renderer>();
        if (r is not null) r.SharedMaterial = m;
    }

    private static Material? MaterialOf(SceneObject o) => o.GetComponent<Renderer>()?.Material;
}
