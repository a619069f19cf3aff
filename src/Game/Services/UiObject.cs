using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Services;

/// <summary>An interface element the adaptive banner's layout moves, and the anchored position it takes while the banner is in place.</summary>
public sealed class UiObject
{
    public Graphic? obj;
    public Vector2 position;
}
