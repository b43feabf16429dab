using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>Drops to 30 frames a second after a second without touch; a touch brings 60 back.</summary>
public sealed class FpsAdjuster : Component
{
    public float idleTime;
    public bool count = true;

    public void Touched()
    {
        World.Time.TargetFrameRate = 60;
        count = false;
    }

    public void UnTouched()
    {
        idleTime = 0f;
        count = true;
    }

    protected override void Update()
    {
        if (!count) return;
        idleTime += World.Time.DeltaTime;
        if (idleTime > 1f)
        {
            World.Time.TargetFrameRate = 30;
            count = false;
        }
    }
}
