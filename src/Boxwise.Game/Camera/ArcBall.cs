/*
 * Keeps one orbit state, made of the camera's position plus the up and right vectors, and steps it
 * once per LateUpdate through Adjust. Prepare starts a board: it gathers the block cells, sets the
 * centre and zoom, restores the start pose and squares the vectors, so SetStartPosAndRotandUp has
 * to come before it. As blocks leave, RecalculateLookAt moves only the target, and the following
 * frames ease the view there. ForceAverage can replace the computed centre with its own position.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>
/// Drives the main camera on a sphere of radius 25 around the origin, looking at a point that eases
/// toward the centre of the blocks still in play. Drags orbit it; released drags coast out.
/// </summary>
public sealed class ArcBall : Component
{
    [ThreadStatic] private static ArcBall? instance;

    private bool rotate;
    public float radius = 5f;
    public Vector3 averagePosition;
    public Vector3 lookAtPosition;
    private readonly float targetRadius = 25f;
    private float mouseX, mouseZ;
    private Vector3 up = Vector3.UnitY;
    private Vector3 right = Vector3.UnitZ;
    private Vector3 newPosition;
    public float sensitivity = 6f;
    private ColiderManager[] coliderManagers = Array.Empty<ColiderManager>();
    private Vector3 startingPos;
    private Quaternion startingRot = Quaternion.Identity;
    private float orthographicSize;
    private bool stopArcBall;
    private bool wasTwo;

    private Camera? _camera;

    /// <summary>
    /// The cached instance is searched for again once it is no longer alive; the result is null
    /// when the world holds none.
    /// </summary>
    public static ArcBall? Get()
    {
        if (!Alive(instance)) instance = World.Current.FindObjectOfType<ArcBall>();
        return instance;
    }

    public bool IsRotating => rotate;
    public float OrthographicSize => orthographicSize;
    public Vector3 Up => up;
    public Vector3 Right => right;
    public (float X, float Z) Drag => (mouseX, mouseZ);

    /// <summary>
    /// The camera on this object wins over the world's main one; a null result is not kept, so the
    /// next access tries again.
    /// </summary>
    private Camera? Cam => _camera ??= GetComponent<Camera>() ?? World.MainCamera;

    protected override void Awake()
    {
        orthographicSize = 3f;
        sensitivity = 25f;
        if (Cam is { } cam) cam.OrthographicSize = 3f;
        coliderManagers = FindObjectsOfType<ColiderManager>().ToArray();
        startingPos = Transform.Position;
        startingRot = Transform.Rotation;
    }

    /// <summary>
    /// Only up acts at once, in the next Adjust; the position and rotation wait for RepositionCam.
    /// </summary>
    public void SetStartPosAndRotandUp(Vector3 pos, Quaternion rot, Vector3 upp)
    {
        startingPos = pos;
        startingRot = rot;
        newPosition = pos;
        up = upp;
    }

    public void RepositionCam()
    {
        if (GetComponent<MainCam>() is null) return;
        Transform.Rotation = startingRot;
        Transform.Position = startingPos;
    }

    /// <summary>The board is large when the counted block origins span four or more units on every axis.</summary>
    public bool ZoomOut()
    {
        var min = new Vector3(999f);
        var max = new Vector3(-999f);
        bool any = false;
        foreach (var cell in coliderManagers)
        {
            var block = cell.GetComponentInParent<CubeManager>();
            // Flat walls don't count toward the board's size; other walls do.
            if (cell.GetComponentInParent<WallManager>() is not null && block is not null && block.isFlat) continue;
            if (block is null) continue;
            var p = block.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
        if (!any) return false;
        // The 1 adds the width of a block: origins at 0 and 3 give 4 and pass, while 0 and 2.9
        // give 3.9, cut to 3, and fail.
        return (int)(max.X - min.X + 1f) >= 4 && (int)(max.Y - min.Y + 1f) >= 4 && (int)(max.Z - min.Z + 1f) >= 4;
    }

    /// <summary>
    /// The cells are gathered first because both the average and ZoomOut read them. The look-at
    /// point is set without easing, so a new board doesn't open with a pan.
    /// </summary>
    public void Prepare()
    {
        coliderManagers = FindObjectsOfType<ColiderManager>().ToArray();
        averagePosition = CalculateAveragePosition();
        lookAtPosition = averagePosition;
        orthographicSize = ZoomOut() ? 3.5f : 3f;
        if (Cam is { } cam) cam.OrthographicSize = orthographicSize;
        RepositionCam();
        Adjust(true);
    }

    private Vector3 CalculateAveragePosition()
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var cell in coliderManagers)
        {
            if (!Alive(cell)) continue;
            var block = cell.GetComponentInParent<CubeManager>();
            if (block is null || block.IsDestroy()) continue;
            if (block.centerAverage)
            {
                // Such a block discards the sum so far and counts once by its own position,
                // however many cells it has.
                sum = block.Transform.Position;
                count = 1;
            }
            else
            {
                sum += cell.Transform.Position;
                count++;
            }
        }
        // With no block left to count, the last centre stays, which also avoids dividing by zero.
        var result = count != 0 ? sum / count : averagePosition;
        var force = FindObjectOfType<ForceAverage>();
        if (force is not null && force.DoWeForce()) result = force.GetAverage();
        return result;
    }

    public void RecalculateLookAt() => averagePosition = CalculateAveragePosition();

    public void SetRotate(bool rot) => rotate = rot;

    public void StopArcBall(bool s) => stopArcBall = s;

    protected override void LateUpdate() => Adjust(false);

    private void Adjust(bool firstAdjust)
    {
        if (stopArcBall) return;
        var input = World.Input;
        if (input.TouchCount >= 2)
        {
            // The camera holds still under two fingers; the flag makes the next single-touch step
            // drop its drag, so the orbit doesn't jump.
            wasTwo = true;
            return;
        }
        newPosition = Transform.Position;
        if (firstAdjust)
        {
            mouseX = mouseZ = 0f;
        }
        else if (rotate)
        {
            mouseX = input.GetAxis("Mouse X");
            mouseZ = input.GetAxis("Mouse Y");
        }
        else
        {
            // The drag shrinks per frame, not per second: 1 becomes 0.75, then 0.5625.
            mouseX *= 0.75f;
            mouseZ *= 0.75f;
        }
        if (wasTwo)
        {
            wasTwo = false;
            mouseX = mouseZ = 0f;
        }
        // At radius 25 and sensitivity 25, one axis unit shifts the camera one unit along the
        // tangent, before it is pulled back onto the sphere.
        newPosition += (right * mouseX - up * mouseZ) * radius / sensitivity;
        var n = Normalize(newPosition);
        // Rebuilds both vectors at right angles to the new direction, so the frame doesn't skew as
        // drags add up. With up (0,1,0) and n (0,0,1), right becomes (1,0,0).
        right = Vector3.Cross(up, n);
        up = Vector3.Cross(n, right);
        right = Normalize(right);
        up = Normalize(up);
        if (firstAdjust)
        {
            // The first step leaves the camera where it stands; the next LateUpdate puts it on the
            // sphere at this radius.
            radius = targetRadius;
            return;
        }
        newPosition = Normalize(newPosition);
        Transform.Position = radius * newPosition;
        // At 60 frames a second this closes about a twelfth of the gap; the clamp stops a frame
        // over 0.2 s from overshooting.
        lookAtPosition += (averagePosition - lookAtPosition) * Math.Clamp(World.Time.DeltaTime * 5f, 0f, 1f);
        Transform.LookAt(lookAtPosition, up);
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        // A near-zero vector gives zero instead of NaN, which would otherwise stick in the orbit
        // state.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}

/// <summary>Pins the camera's centre here once only <see cref="whenForce"/> line blocks remain.</summary>
public sealed class ForceAverage : Component
{
    public CubeManager[] cubeManagers = Array.Empty<CubeManager>();
    public int whenForce = 3;

    protected override void Awake() => cubeManagers = FindObjectsOfType<CubeManager>().ToArray();

    /// <summary>
    /// Searches afresh on each call because blocks leave during play. The count must match exactly:
    /// with whenForce 3, neither four nor two remaining blocks will do.
    /// </summary>
    public bool DoWeForce()
    {
        cubeManagers = FindObjectsOfType<CubeManager>().ToArray();
        var remaining = cubeManagers.Where(c => !c.IsDestroy() && c.GetComponent<WallManager>() is null).ToList();
        if (remaining.Count != whenForce) return false;
        return remaining.All(c => c.GetComponentInChildren<LineControler>() is not null);
    }

    public Vector3 GetAverage() => Transform.Position;
}
