using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Effects;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's view of the scene's water, for pictures of its reflection: once the hunt is under way it
/// sets the player down at the edge of the first water surface, the sun at their back, looking across the
/// water and a little down at it, and says so in the log (<see cref="ReadyLine"/>).
/// </summary>
public sealed class WaterView : Behaviour
{
    public const string ReadyLine = "WaterView: the player stands at the water's edge, looking across it.";

    /// <summary>How far back from the water's edge the player stands, and how far down they look (degrees).</summary>
    public float back = 2f, lookDown = 9f;

    public GameManager? hunt;

    private float _upSince = -1f;

    protected override void OnFirstFrame() => hunt ??= GetComponent<GameManager>() ?? GameManager.Instance;

    protected override void OnUpdate()
    {
        // the hunt's own start places the player; give it a moment before moving them
        if (hunt?.GamePanel is not { ActiveSelf: true } || hunt.playerCharacter == null) return;
        if (_upSince < 0f) _upSince = Clock.RealTime;
        if (Clock.RealTime - _upSince < 0.5f) return;
        Enabled = false;
        MeshRenderer? water = FindWater();
        if (water == null)
        {
            Log.Error("WaterView: this scene has no water to look at.");
            return;
        }
        Stand(hunt.playerCharacter, water);
        Log.Info(ReadyLine);
    }

    private MeshRenderer? FindWater()
    {
        IReadOnlyList<MeshRenderer> renderers = Runtime.GetSystem<RenderWorld>().ActiveRenderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].SceneObject.Layer == MirrorReflection.WaterLayer) return renderers[i];
        return null;
    }

    private void Stand(PlayerCharacter player, MeshRenderer water)
    {
        Vector3 centre = water.Transform.Position;
        Vector3 light = Runtime.GetSystem<RenderWorld>().Sun?.Direction ?? Vector3.UnitZ;
        Vector3 across = Maths.SafeNormalize(new Vector3(light.X, 0f, light.Z));
        if (across == Vector3.Zero) across = Vector3.UnitZ;
        // from the middle towards the sun until the ground rises out of the water: the near shore
        var physics = Runtime.GetSystem<PhysicsWorld>();
        Vector3 spot = centre;
        float reach = water.WorldBounds.Extents.X + water.WorldBounds.Extents.Z;
        for (float d = 0f; d < reach; d += 0.5f)
        {
            Vector3 p = centre - across * d;
            if (!physics.Raycast(p + Vector3.UnitY * 200f, -Vector3.UnitY, 400f, KitLayers.BulletMask, out Hit ground)) continue;
            spot = new Vector3(p.X, ground.Point.Y, p.Z);
            if (ground.Point.Y > centre.Y + 0.1f) break;
        }
        spot -= across * back;
        if (physics.Raycast(spot + Vector3.UnitY * 200f, -Vector3.UnitY, 400f, KitLayers.BulletMask, out Hit stand)) spot.Y = stand.Point.Y + 0.05f;
        player.PlaceAt(spot, Maths.LookRotation(across));
        player.lookControl?.SetAngles(MathF.Atan2(across.X, across.Z) * Maths.Rad2Deg, -lookDown);
    }
}
