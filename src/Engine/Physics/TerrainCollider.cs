namespace Quarry.Engine;

/// <summary>
/// The ground of a <see cref="Heightfield"/>: solid below its surface, always static. The heightfield's origin is
/// in world space, so the terrain object's transform does not move it. After changing heights, call
/// <see cref="Refresh"/> so casts and contacts see the new ground.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Heightfield? _heightfield;
    [NotCopied] internal TerrainSurface? Surface;

    /// <summary>The heights of the ground; a terrain without one takes no part in the world.</summary>
    public Heightfield? Heightfield
    {
        get => _heightfield;
        set
        {
            _heightfield = value;
            World?.TerrainChanged(this);
        }
    }

    /// <summary>Reads the heightfield's heights again after they were changed.</summary>
    public void Refresh()
    {
        if (Surface != null && Surface.Field == _heightfield) Surface.Refresh();
        else World?.TerrainChanged(this);
    }
}
