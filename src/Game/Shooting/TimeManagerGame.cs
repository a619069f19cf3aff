using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Shooting;

/// <summary>
/// The slow motion of the bullet camera: the launch drops the time scale to <see cref="SlowDownFactor"/>,
/// then it climbs back to 1 over <see cref="SlowDownLength"/> seconds of real time (real time, since scaled
/// time hardly moves at a twentieth). The physics step shrinks with it, so triggers still meet the bullet.
/// </summary>
public class TimeManagerGame : Behaviour
{
    public const float NormalFixedStep = 0.02f;

    public float SlowDownFactor = 0.05f;
    public float SlowDownLength = 2f;

    public void DoSlowMotion()
    {
        Clock.TimeScale = SlowDownFactor;
        SetFixedStep();
    }

    protected override void OnUpdate()
    {
        if (!BulletCameraShot.ActionBullet) return;
        if (Clock.TimeScale < 1f)
        {
            float length = SlowDownLength > 0f ? SlowDownLength : 1e-3f;
            Clock.TimeScale = Maths.Clamp01(Clock.TimeScale + Clock.UnscaledDeltaTime / length);
            SetFixedStep();
        }
        else
        {
            Clock.TimeScale = 1f;
            Clock.FixedDeltaTime = NormalFixedStep;
        }
    }

    private void SetFixedStep()
    {
        // a zero step would stall the physics; keep a floor
        float step = Clock.TimeScale * NormalFixedStep;
        Clock.FixedDeltaTime = step > 1e-4f ? step : 1e-4f;
    }
}
