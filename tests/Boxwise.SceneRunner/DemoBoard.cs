/*
 * Turns pointer input into either an orbit of the camera or a tap on a block, and runs the opening
 * fade. It must sit on the object that holds the Camera, since it moves its own Transform and
 * looks the camera up there. Start takes the orbit distance from the starting position; Update
 * then tells a drag from a tap by how far the pointer has moved since the press.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.SceneRunner;

/// <summary>
/// The demo's behaviour, on its camera: reveal through the fader, orbit on drag, a glow on the
/// clicked block, the music faded in, Escape to quit.
/// </summary>
public sealed class DemoBoard : Component
{
    private const float DragThreshold = 6f;
    /// <summary>
    /// About 2.29 degrees for one unit of mouse axis.
    /// </summary>
    private const float DegreesPerAxisUnit = 180f / MathF.PI / 25f;

    /// <summary>
    /// Has to match the target DemoScene gives the camera, or the first drag makes the view jump.
    /// </summary>
    private Vector3 _target = new(0f, 0.1f, 0.2f);
    private float _distance;
    private Vector2 _pressedAt;
    private bool _dragging;

    /// <summary>
    /// Assign it before Start runs; without it, or without a material on it, the fade is skipped.
    /// </summary>
    public Image? Fader { get; set; }

    protected override void Start()
    {
        _distance = Vector3.Distance(Transform.Position, _target);
        if (Fader?.Material is { } m)
        {
            m.Color = m.Color.WithAlpha(1f);
            World.Tweens.Alpha(m, 0f, 0.8f).SetDelay(0.1f).SetEase(Ease.InOutSine);
        }
        World.Audio.FindPlaylist(Game.Content.SoundEvents.MusicPlaylist)?.FadeVolume(1f, 1f);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown("escape")) World.App.Quit();
        if (input.PointerPressed)
        {
            _pressedAt = input.PointerPosition;
            _dragging = false;
        }
        // Once set, the flag lasts until the next press, so letting go after a drag is not taken
        // for a tap, even back at the starting point.
        if (input.PointerHeld && !_dragging && Vector2.Distance(_pressedAt, input.PointerPosition) > DragThreshold) _dragging = true;
        if (input.PointerHeld && _dragging) Orbit(input.MouseX, input.MouseY);
        if (input.PointerReleased && !_dragging && !World.Ui.IsPointerOver(input.PointerPosition)) Tap(input.PointerPosition);
    }

    public void ToggleHint()
    {
        var hint = World.Find("Hint")?.GetComponent<Text>();
        if (hint is not null) hint.Enabled = !hint.Enabled;
        World.Audio.Play("sfx-block-changedirection");
    }

    private void Orbit(float axisX, float axisY)
    {
        var e = Transform.EulerAngles;
        // Brings angles above 180 to negative ones, 350 to -10, so that the clamp works across
        // zero.
        float pitch = e.X > 180f ? e.X - 360f : e.X;
        pitch = Math.Clamp(pitch - axisY * DegreesPerAxisUnit, -80f, 80f);
        var rot = Euler.ToQuaternion(new Vector3(pitch, e.Y + axisX * DegreesPerAxisUnit, 0f));
        Transform.Rotation = rot;
        Transform.Position = _target - Vector3.Transform(Vector3.UnitZ, rot) * _distance;
    }

    private void Tap(Vector2 screen)
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(screen);
        if (!World.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 1000f, ~0))
        {
            World.Audio.Play("sfx-blocktap-null");
            return;
        }
        World.Audio.Play("sfx-blocktap-move");
        // The ray hits the collider on the block's root, while the renderer is on a child.
        var renderer = hit.SceneObject.GetComponentInChildren<Renderer>();
        var material = renderer?.Material;
        if (material is null) return;
        var glow = new Color(0.45f, 0.45f, 0.45f, 1f);
        // The second tween starts only when the first is done: up in 0.12, then back to black in
        // 0.4.
        World.Tweens.Color(material, Material.EmissionColor, glow, 0.12f)
            .OnComplete(() => World.Tweens.Color(material, Material.EmissionColor, Color.Black, 0.4f));
    }
}
