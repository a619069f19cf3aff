using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A rectangle on the screen, measured from the top-left corner with y going down — in pixels, or in
/// 0–1 fractions of the screen for a camera's viewport.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen, in fractions.</summary>
    public static readonly ScreenRect Full = new(0f, 0f, 1f, 1f);

    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < Right && point.Y < Bottom;

    /// <summary>This rectangle cut to the 0–1 square.</summary>
    public ScreenRect ClampedToUnit()
    {
        float x0 = Maths.Clamp01(X), y0 = Maths.Clamp01(Y);
        float x1 = Maths.Clamp01(Right), y1 = Maths.Clamp01(Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
