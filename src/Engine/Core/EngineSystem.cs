namespace Quarry.Engine;

/// <summary>
/// A service the engine steps every frame beside the behaviours: physics, navigation, animation, sound.
/// Get one with <see cref="Runtime.GetSystem{T}"/>; it is made on first use and lives as long as the runtime.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The runtime this system belongs to; set before any call reaches it.</summary>
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Order among systems within each phase; lower goes first.</summary>
    public virtual int Order => 0;

    /// <summary>Where this system's time is counted in <see cref="Runtime.LastLogic"/>.</summary>
    public virtual LogicStage Stage => LogicStage.Systems;

    /// <summary>One physics step of <paramref name="seconds"/> (step 5 of the frame).</summary>
    public virtual void FixedStep(float seconds) { }

    /// <summary>After the behaviours' updates (step 6): agents move, animators advance.</summary>
    public virtual void Update() { }

    /// <summary>After the late updates (step 8): anything that follows the frame's final positions.</summary>
    public virtual void LateUpdate() { }

    /// <summary>A new scene has become the active one.</summary>
    public virtual void SceneChanged(Scene scene) { }

    /// <summary>The game is closing.</summary>
    public virtual void Shutdown() { }
}
