using System.Collections;

namespace Quarry.Engine;

/// <summary>
/// The base of the game's behaviours. Besides the component calls, a behaviour gets its first-frame call
/// once (before its first per-frame update), a per-frame update and a late update while active and
/// enabled, the quit call, and trigger and collision contacts. It can run routines and timed calls.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool AwaitingFirstFrame;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int RunningRoutines;
    internal int DrawHookSlot = -1;

    protected Runtime Runtime => SceneObject.Runtime;
    protected Clock Clock => SceneObject.Runtime.Clock;
    protected Input Input => SceneObject.Runtime.Input;
    protected GameRandom Random => SceneObject.Runtime.Random;

    /// <summary>Called once, on the first frame the behaviour is active and enabled, before its first update.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Called every frame after all updates and routines, while active and enabled.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Called on every active behaviour when the game is closing.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>
    /// Called each time a camera is about to draw this object's mesh renderer (enabled, on a layer the camera
    /// sees and in its view), before the camera's picture is begun: the moment to draw something of one's own
    /// for that camera first, such as a reflection. A camera drawn on request (<see cref="Camera.Render"/>)
    /// makes these calls too, so a behaviour that draws from here must stop itself going round in circles.
    /// </summary>
    protected internal virtual void OnBeforeDrawn(Camera camera) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision contact) { }
    protected internal virtual void OnCollisionStay(Collision contact) { }
    protected internal virtual void OnCollisionExit(Collision contact) { }

    // ---- routines ----------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine: its body runs at once up to its first wait, then resumes between frames.
    /// It goes on while this behaviour is disabled, and ends when the object is switched off or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) Runtime.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Runtime.Routines.StopAllOf(this);

    // ---- timed calls -------------------------------------------------------------------------------

    /// <summary>Calls the named operation of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string operation, float delay) => Runtime.Routines.Schedule(this, operation, delay, 0f);

    /// <summary>Calls the named operation after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds of game time.</summary>
    public void CallRepeating(string operation, float delay, float interval)
    {
        if (!(interval > 0f))
        {
            Log.Error($"{Name} ({GetType().Name}): a repeating call of {operation} needs an interval above 0, not {interval}.");
            return;
        }
        Runtime.Routines.Schedule(this, operation, delay, interval);
    }

    public void CancelCalls() => Runtime.Routines.Cancel(this, null);
    public void CancelCalls(string operation) => Runtime.Routines.Cancel(this, operation);
    public bool IsCallPending(string operation) => Runtime.Routines.IsPending(this, operation);
}
