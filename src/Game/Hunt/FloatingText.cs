using Quarry.Engine;

namespace Quarry.Game.Hunt;

/// <summary>
/// A 3D text spawned over a kill that rises along its own up axis, grows by 3 font units a frame and is
/// gone after 2 seconds. <see cref="ScoreText"/> and <see cref="TextScript"/> differ only in how fast they rise.
/// </summary>
public abstract class FloatingText : Behaviour
{
    /// <summary>Rise speed in units per second.</summary>
    public float textspeed;

    /// <summary>Seconds alive.</summary>
    public float timer;

    [NotCopied] private Text? _text;

    protected FloatingText(float speed) => textspeed = speed;

    protected override void OnFirstFrame() => _text = GetComponentInChildren<Text>(includeInactive: true);

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        timer += dt;
        Transform.Position += Transform.Up * (textspeed * dt);
        if (_text != null) _text.Size += 3f;
        if (timer > 2f) SceneObject.Destroy();
    }
}
