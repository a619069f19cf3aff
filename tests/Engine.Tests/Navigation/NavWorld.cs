using System.Numerics;

namespace Quarry.Engine.Tests.Navigation;

/// <summary>A headless engine with a terrain, its walkable surface, and helpers to place agents on it.</summary>
internal sealed class NavWorld
{
    public NavWorld(Heightfield ground, NavBakeSettings? settings = null, params NavObstacle[] obstacles)
    {
        Host = new HeadlessHost();
        Surface = NavSurface.Bake(ground, obstacles, settings ?? new NavBakeSettings());
        Nav = Host.Runtime.GetSystem<NavigationSystem>();
        Nav.SetSurface(Surface);
    }

    public HeadlessHost Host { get; }
    public NavigationSystem Nav { get; }
    public NavSurface Surface { get; }

    /// <summary>A flat square of ground, <paramref name="size"/> metres a side, from the world origin.</summary>
    public static Heightfield Flat(float size, float sampleSpacing = 1f, float height = 0f) =>
        Heightfield.FromFunction((int)(size / sampleSpacing) + 1, (int)(size / sampleSpacing) + 1, sampleSpacing, Vector3.Zero, (_, _) => height);

    public NavAgent Agent(Vector3 at, string name = "agent", float speed = 3.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    public static float Flat2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
