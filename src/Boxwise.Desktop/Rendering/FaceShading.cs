using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// Colours a vertex by the world direction its face looks: top lightest, front middle, sides
/// darkest, blended by the squared normal so bevels fall between the faces they join. A material
/// with "_FrontColor", "_TopColor" and "_RightColor" gives those colours instead (its main colour's
/// alpha still applies), and "_RimColor" colours the bevels. An unlit material keeps its colour on every face.
/// </summary>
internal readonly struct FaceShading
{
    public const string FrontColor = "_FrontColor";
    public const string TopColor = "_TopColor";
    public const string RightColor = "_RightColor";
    public const string RimColor = "_RimColor";

    private readonly Vector3 _base;
    private readonly float _alpha;
    private readonly Vector3 _emission;
    private readonly bool _faceColors;
    private readonly Vector3 _front, _top, _right, _rim;
    private readonly bool _hasRim;
    private readonly bool _unlit;
    private readonly bool _ignoresTint;

    public FaceShading(Material? material)
    {
        var main = material?.GetColor(Material.MainColor) ?? Color.White;
        _base = new Vector3(main.R, main.G, main.B);
        _alpha = main.A;
        var e = material?.GetColor(Material.EmissionColor) ?? Color.Clear;
        _emission = new Vector3(e.R, e.G, e.B);
        _faceColors = material is not null && material.HasColor(FrontColor) && material.HasColor(TopColor) && material.HasColor(RightColor);
        _front = _top = _right = _rim = Vector3.One;
        _hasRim = false;
        _unlit = material?.Shader?.Name == Shader.Unlit;
        // A dissolve shows its material's colour alone: line pieces still go pink and white on a light
        // block, whatever ink they were drawn in.
        _ignoresTint = material?.Shader?.IsTransparent ?? false;
        if (_faceColors)
        {
            _front = Rgb(material!.GetColor(FrontColor));
            _top = Rgb(material.GetColor(TopColor));
            _right = Rgb(material.GetColor(RightColor));
            _hasRim = material.HasColor(RimColor);
            if (_hasRim) _rim = Rgb(material.GetColor(RimColor));
        }
    }

    public float Alpha => _alpha;

    /// <summary>Packed RGBA bytes for a unit world normal, tinted by the vertex colour.</summary>
    public uint Shade(Vector3 n, in Color vertexTint)
    {
        var w = n * n;
        Vector3 rgb;
        if (_faceColors)
        {
            // The face colours replace the main colour's; its alpha still fades the whole.
            rgb = w.X * _right + w.Y * _top + w.Z * _front;
            if (_hasRim)
            {
                float rim = Math.Clamp((1f - MathF.Max(w.X, MathF.Max(w.Y, w.Z))) * 2f, 0f, 1f);
                rgb = Vector3.Lerp(rgb, _rim, rim);
            }
        }
        else
        {
            rgb = _unlit ? _base : _base * FaceLight.For(n);
        }
        if (!_ignoresTint) rgb *= new Vector3(vertexTint.R, vertexTint.G, vertexTint.B);
        rgb += _emission;
        return Pack(rgb, _alpha * (_ignoresTint ? 1f : vertexTint.A));
    }

    public static uint Pack(Vector3 rgb, float a)
    {
        uint r = ToByte(rgb.X), g = ToByte(rgb.Y), b = ToByte(rgb.Z), al = ToByte(a);
        return r | (g << 8) | (b << 16) | (al << 24);
    }

    private static uint ToByte(float c) => (uint)(Math.Clamp(c, 0f, 1f) * 255f + 0.5f);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
