using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>A text floating in the scene that rises, grows and fades, and is gone after <see cref="Lifetime"/> seconds.</summary>
public sealed class RisingText : Behaviour
{
    /// <summary>Metres a second upwards.</summary>
    public float Speed = 1.6f;

    public float Lifetime = 2f;

    /// <summary>How much larger it is at the end than at the start.</summary>
    public float Growth = 0.6f;

    /// <summary>How far above the place it was put it starts.</summary>
    public float Lift;

    [NotCopied] private Text? _text;
    [NotCopied] private Colour _colour;
    [NotCopied] private float _size;
    [NotCopied] private float _age;

    protected override void OnFirstFrame()
    {
        Transform.Position += new System.Numerics.Vector3(0f, Lift, 0f);
        _text = GetComponent<Text>();
        if (_text == null) return;
        _colour = _text.Colour;
        _size = _text.Size;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _age += dt;
        if (_age >= Lifetime)
        {
            SceneObject.Destroy();
            return;
        }
        Transform.Position += new System.Numerics.Vector3(0f, Speed * dt, 0f);
        if (_text == null) return;
        float u = _age / Lifetime;
        _text.Size = _size * (1f + Growth * u);
        _text.Colour = _colour.WithAlpha(_colour.A * Maths.InverseLerp(1f, 0.6f, u));
    }
}
