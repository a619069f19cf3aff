namespace Quarry.Engine;

/// <summary>A shape that takes part in collisions, casts and trigger contacts.</summary>
public abstract partial class Collider : Component
{
}
