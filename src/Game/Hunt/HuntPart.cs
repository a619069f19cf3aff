using System.Collections;
using Quarry.Engine;

namespace Quarry.Game.Hunt;

/// <summary>
/// One concern of the hunt controller's work. It reads and sets the controller's scene settings (the panels,
/// texts and sounds a scene builder fills in) and starts its routines on the controller, so they stop with it.
/// </summary>
internal abstract class HuntPart(GameManager hunt)
{
    protected GameManager Hunt { get; } = hunt;
    protected Runtime Runtime => Hunt.SceneObject.Runtime;
    protected Clock Clock => Runtime.Clock;
    protected GameRandom Random => Runtime.Random;
    protected string Name => Hunt.Name;
    protected Routine StartRoutine(IEnumerator body) => Hunt.StartRoutine(body);
    protected void StopRoutine(Routine? routine) => Hunt.StopRoutine(routine);
}
