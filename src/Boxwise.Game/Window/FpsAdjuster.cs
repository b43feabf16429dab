using Boxwise.Platform;

namespace Boxwise.Game.Window;

/// <summary>Drops to 30 frames a second after a second without touch; a touch brings 60 back.</summary>
public sealed class FpsAdjuster : Component
{
    private float _idleTime;
    private bool _count = true;

    public void Touched()
    {
        World.Time.TargetFrameRate = 60;
        _count = false;
    }

    public void UnTouched()
    {
        _idleTime = 0f;
        _count = true;
    }

    protected override void Update()
    {
        if (!_count) return;
        _idleTime += World.Time.DeltaTime;
        if (_idleTime > 1f)
        {
            World.Time.TargetFrameRate = 30;
            _count = false;
        }
    }
}
