using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.CameraControl;

/// <summary>
/// Drives the main camera on a sphere of radius 25 around the origin, looking at a point that eases
/// toward the centre of the blocks still in play. Drags orbit it; released drags coast out.
/// </summary>
public sealed class ArcBall : Component
{
    [ThreadStatic] private static ArcBall? s_instance;

    private bool _rotate;
    private float _radius = 5f;
    public Vector3 AveragePosition { get; set; }
    private Vector3 _lookAtPosition;
    private readonly float _targetRadius = 25f;
    private float _mouseX, _mouseZ;
    private Vector3 _up = Vector3.UnitY;
    private Vector3 _right = Vector3.UnitZ;
    private Vector3 _newPosition;
    private float _sensitivity = 6f;
    private BlockCell[] _cells = Array.Empty<BlockCell>();
    private Vector3 _startingPos;
    private Quaternion _startingRot = Quaternion.Identity;
    private float _orthographicSize;
    private bool _wasTwo;
    private Vector3 _startUp = Vector3.UnitY;
    // Where the last step left the camera: a step that finds it there with no drag left has nothing to do.
    private Vector3 _placedPosition = new(float.NaN);
    private Vector3 _placedUp;

    // Below these a coast or the look-at's ease moves the picture by a hundredth of a pixel; ending
    // them lets a board at rest stop redrawing (rounding alone would keep nudging the camera).
    private const float SettledDrag = 1e-3f;
    private const float SettledLookAt = 1e-4f;

    private Camera? _camera;

    public static ArcBall? Get()
    {
        if (!Alive(s_instance)) s_instance = World.Current.FindObjectOfType<ArcBall>();
        return s_instance;
    }

    public bool IsRotating => _rotate;
    public float OrthographicSize => _orthographicSize;
    public Vector3 Up => _up;
    public Vector3 Right => _right;
    public (float X, float Z) Drag => (_mouseX, _mouseZ);

    private Camera? Cam => _camera ??= GetComponent<Camera>() ?? World.MainCamera;

    protected override void Awake()
    {
        _orthographicSize = 3f;
        _sensitivity = 25f;
        if (Cam is { } cam) cam.OrthographicSize = 3f;
        _cells = FindObjectsOfType<BlockCell>().ToArray();
        _startingPos = Transform.Position;
        _startingRot = Transform.Rotation;
    }

    public void SetStartPose(Vector3 pos, Quaternion rot, Vector3 upp)
    {
        _startingPos = pos;
        _startingRot = rot;
        _newPosition = pos;
        _up = upp;
        _startUp = upp;
    }

    public void RepositionCam()
    {
        if (GetComponent<MainCameraMarker>() is null) return;
        Transform.Rotation = _startingRot;
        Transform.Position = _startingPos;
    }

    /// <summary>The board is large when the counted block origins span four or more units on every axis.</summary>
    public bool ZoomOut()
    {
        var min = new Vector3(GridMath.Far);
        var max = new Vector3(-GridMath.Far);
        bool any = false;
        foreach (var cell in _cells)
        {
            var block = cell.GetComponentInParent<CubeManager>();
            if (cell.GetComponentInParent<WallManager>() is not null && block is not null && block.IsFlat) continue;
            if (block is null) continue;
            var p = block.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
        if (!any) return false;
        return (int)(max.X - min.X + 1f) >= 4 && (int)(max.Y - min.Y + 1f) >= 4 && (int)(max.Z - min.Z + 1f) >= 4;
    }

    public void Prepare()
    {
        _cells = FindObjectsOfType<BlockCell>().ToArray();
        AveragePosition = CalculateAveragePosition();
        _lookAtPosition = AveragePosition;
        _orthographicSize = ZoomOut() ? 3.5f : 3f;
        if (Cam is { } cam) cam.OrthographicSize = _orthographicSize;
        RepositionCam();
        Adjust(true);
    }

    private Vector3 CalculateAveragePosition()
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var cell in _cells)
        {
            if (!Alive(cell)) continue;
            var block = cell.GetComponentInParent<CubeManager>();
            if (block is null || block.IsLeaving) continue;
            if (block.CenterAverage)
            {
                sum = block.Transform.Position;
                count = 1;
            }
            else
            {
                sum += cell.Transform.Position;
                count++;
            }
        }
        var result = count != 0 ? sum / count : AveragePosition;
        var force = FindObjectOfType<ForceAverage>();
        if (force is not null && force.ShouldForce()) result = force.GetAverage();
        return result;
    }

    public void RecalculateLookAt() => AveragePosition = CalculateAveragePosition();

    /// <summary>Where the camera stands and how it is turned, to be put back over a board loaded again.</summary>
    public ArcBallView SaveView() => new(Transform.Position, Transform.Rotation, _up, _right, _lookAtPosition);

    /// <summary>Puts a saved view back and looks at the centre of the board now on screen.</summary>
    public void RestoreView(ArcBallView view)
    {
        _cells = FindObjectsOfType<BlockCell>().ToArray();
        AveragePosition = CalculateAveragePosition();
        Transform.SetPositionAndRotation(view.Position, view.Rotation);
        _up = view.Up;
        _right = view.Right;
        _lookAtPosition = view.LookAt;
        _mouseX = _mouseZ = 0f;
        _placedPosition = new Vector3(float.NaN);
    }

    /// <summary>The level's start view on the orbit sphere: the camera's place and its up.</summary>
    public (Vector3 Position, Vector3 Up) StartView()
    {
        var n = Normalize(_startingPos);
        var right = Normalize(Vector3.Cross(_startUp, n));
        return (_targetRadius * n, Normalize(Vector3.Cross(n, right)));
    }

    /// <summary>Places the camera on the sphere with this up; a drag's coasting stops.</summary>
    public void SetView(Vector3 position, Vector3 up)
    {
        Transform.Position = position;
        _up = up;
        _mouseX = _mouseZ = 0f;
    }

    public void SetRotate(bool rot) => _rotate = rot;

    protected override void LateUpdate() => Adjust(false);

    private void Adjust(bool firstAdjust)
    {
        var input = World.Input;
        if (input.TouchCount >= 2)
        {
            _wasTwo = true;
            return;
        }
        _newPosition = Transform.Position;
        if (firstAdjust)
        {
            _mouseX = _mouseZ = 0f;
            _placedPosition = new Vector3(float.NaN);
        }
        else if (_rotate)
        {
            _mouseX = input.GetAxis("Mouse X");
            _mouseZ = input.GetAxis("Mouse Y");
        }
        else
        {
            _mouseX *= 0.75f;
            _mouseZ *= 0.75f;
            if (MathF.Abs(_mouseX) < SettledDrag && MathF.Abs(_mouseZ) < SettledDrag) _mouseX = _mouseZ = 0f;
        }
        if (_wasTwo)
        {
            _wasTwo = false;
            _mouseX = _mouseZ = 0f;
        }
        if (!firstAdjust && _mouseX == 0f && _mouseZ == 0f && Transform.Position == _placedPosition && _up == _placedUp)
        {
            EaseLookAt();
            return;
        }
        _newPosition += (_right * _mouseX - _up * _mouseZ) * _radius / _sensitivity;
        var n = Normalize(_newPosition);
        _right = Vector3.Cross(_up, n);
        _up = Vector3.Cross(n, _right);
        _right = Normalize(_right);
        _up = Normalize(_up);
        if (firstAdjust)
        {
            _radius = _targetRadius;
            return;
        }
        _newPosition = Normalize(_newPosition);
        Transform.Position = _radius * _newPosition;
        _placedPosition = Transform.Position;
        _placedUp = _up;
        EaseLookAt(force: true);
    }

    private void EaseLookAt(bool force = false)
    {
        var gap = AveragePosition - _lookAtPosition;
        if (gap == Vector3.Zero && !force) return;
        if (gap.Length() < SettledLookAt) _lookAtPosition = AveragePosition;
        else _lookAtPosition += gap * Math.Clamp(World.Time.DeltaTime * 5f, 0f, 1f);
        Transform.LookAt(_lookAtPosition, _up);
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}

/// <summary>Pins the camera's centre here once only <see cref="WhenForce"/> line blocks remain.</summary>
public sealed class ForceAverage : Component
{
    private CubeManager[] _blocks = Array.Empty<CubeManager>();
    public int WhenForce { get; set; } = 3;

    protected override void Awake() => _blocks = FindObjectsOfType<CubeManager>().ToArray();

    public bool ShouldForce()
    {
        _blocks = FindObjectsOfType<CubeManager>().ToArray();
        var remaining = _blocks.Where(c => !c.IsLeaving && c.GetComponent<WallManager>() is null).ToList();
        if (remaining.Count != WhenForce) return false;
        return remaining.All(c => c.GetComponentInChildren<LineSymbol>() is not null);
    }

    public Vector3 GetAverage() => Transform.Position;
}

public readonly record struct ArcBallView(Vector3 Position, Quaternion Rotation, Vector3 Up, Vector3 Right, Vector3 LookAt);
