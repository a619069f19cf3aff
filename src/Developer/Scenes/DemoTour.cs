using System.Numerics;
using Quarry.Engine;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>Flies the demo's camera round the valley on its own, a few metres above the ground, for the frame-time harness and unattended looks.</summary>
public sealed class DemoTour : Behaviour
{
    public Heightfield? ground;
    public float radius = 70f;
    public float secondsPerRound = 40f;
    public float height = 4f;

    protected override void OnUpdate()
    {
        float a = Clock.Time / secondsPerRound * MathF.Tau;
        Vector3 at = Place(a);
        Vector3 ahead = Place(a + 0.12f);
        Transform.Position = at;
        Transform.LookAt(ahead + new Vector3(0f, -1.5f, 0f));
    }

    private Vector3 Place(float angle)
    {
        float x = MathF.Sin(angle) * radius, z = MathF.Cos(angle) * radius * 0.8f;
        float y = ground?.HeightAt(x, z) ?? 0f;
        return new Vector3(x, MathF.Max(y, DemoScene.WaterLevel) + height, z);
    }
}
