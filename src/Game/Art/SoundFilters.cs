namespace Quarry.Game.Art;

/// <summary>White noise from −1 to 1 out of a seeded xorshift: the same seed, the same noise, on every machine.</summary>
internal struct Noise(int seed)
{
    private uint _state = (uint)seed * 2654435761u | 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / (float)(1 << 23) - 1f;
    }
}

/// <summary>A gentle low-pass filter (one pole) at the synthesiser's sample rate.</summary>
internal sealed class OnePole(float cutoffHz)
{
    private readonly float _a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Synth.SampleRate);
    private float _y;

    public float Step(float x) => _y += _a * (x - _y);
}

/// <summary>A resonant band-pass filter (the usual two-pole biquad), for formants and throats.</summary>
internal sealed class BandPass
{
    private readonly float _b0, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public BandPass(float centreHz, float q)
    {
        // a centre near half the sample rate would fold over: keep it below
        float w = MathF.Tau * MathF.Min(centreHz, Synth.SampleRate * 0.45f) / Synth.SampleRate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b2 = -alpha / a0;
        _a1 = -2f * MathF.Cos(w) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Step(float x)
    {
        float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
