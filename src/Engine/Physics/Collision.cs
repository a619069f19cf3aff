namespace Quarry.Engine;

/// <summary>A contact between two solid colliders, as told to the behaviours of both objects.</summary>
public sealed partial class Collision
{
}
