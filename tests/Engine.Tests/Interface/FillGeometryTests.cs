/*
 * Tests the shapes that FillGeometry gives for partly filled images. RadialFan writes a triangle
 * fan into the caller's span and returns the number of points: the centre first, then points along
 * the rectangle's edge from the start of the fill to its end. The tests compare the fan's area and
 * end points with values worked out by hand, on a square and on a wide rectangle. HorizontalPart
 * and HorizontalSpan are checked for the filled strip and the matching share of the picture.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class FillGeometryTests
{
    private static readonly UiRect Square = new(0, 0, 100, 100);
    private static readonly UiRect Wide = new(10, 20, 400, 100);

    /// <summary>
    /// Adds up the triangles that share point 0. Half the absolute cross product is a triangle's
    /// area, so clockwise and anticlockwise fans both count as positive; fewer than three points
    /// give zero.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> p)
    {
        float area = 0f;
        for (int i = 1; i + 1 < p.Length; i++)
        {
            Vector2 a = p[i] - p[0], b = p[i + 1] - p[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    [Fact]
    public void FromACornerTheEighthsStillCoverTheirShare()
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxFanPoints];
        // Starts at 45°, 135°, 225° and 315°, which must mean the corners even on the 400 × 100
        // rectangle. From a corner, an eighth ends at the middle of an edge, and that triangle is
        // 200 × 50 / 2 = 5000, an eighth of 40000.
        for (int start = 45; start < 360; start += 90)
            for (int eighths = 1; eighths <= 8; eighths++)
                foreach (bool anticlockwise in new[] { false, true })
                {
                    int n = FillGeometry.RadialFan(Wide, eighths / 8f, start, anticlockwise, fan);
                    Assert.Equal(eighths / 8f * Wide.Width * Wide.Height, FanArea(fan[..n]), 0);
                }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]   // clamped
    [InlineData(-1f, 0f)]
    public void ARadialFillCoversItsShareOfTheRectangleAtTheEighths(float amount, float share)
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxFanPoints];
        foreach (UiRect r in new[] { Square, Wide })
        {
            int n = FillGeometry.RadialFan(r, amount, 0f, false, fan);
            Assert.Equal(share * r.Width * r.Height, n == 0 ? 0f : FanArea(fan[..n]), 1);
        }
    }

    [Fact]
    public void ARadialFillThatIsNotAnEighthIsNotSimplyProportional()
    {
        // 30° of a square: the triangle from the centre up to the top edge and along it to tan(30°) of the half width
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxFanPoints];
        int n = FillGeometry.RadialFan(Square, 30f / 360f, 0f, false, fan);
        // Centre, start and end only: a corner joins the fan when the fill goes beyond 45°, and
        // this one stops at 30°.
        Assert.Equal(3, n);
        // About 721.7, where a plain share of the area would be 10000 / 12, or about 833.3.
        Assert.Equal(0.5f * 50f * 50f * MathF.Tan(30f * Maths.Deg2Rad), FanArea(fan[..n]), 2);
    }

    [Theory]
    [InlineData(false, 0.25f, 100f, 50f)] // clockwise from the top: a quarter turn ends at the right edge
    [InlineData(true, 0.25f, 0f, 50f)]    // anticlockwise: at the left edge
    [InlineData(false, 0.5f, 50f, 100f)]
    [InlineData(false, 0.125f, 100f, 0f)] // an eighth: the top-right corner
    public void TheFillStartsStraightUpAndTurnsClockwiseOnTheScreen(bool anticlockwise, float amount, float endX, float endY)
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxFanPoints];
        int n = FillGeometry.RadialFan(Square, amount, 0f, anticlockwise, fan);
        // Point 0 is the centre, point 1 the start of the fill at the middle of the top edge, and
        // the last point its end. Y grows downwards, so the top edge is at 0.
        Assert.Equal(new Vector2(50, 50), fan[0]);
        Assert.Equal(50f, fan[1].X, 3);
        Assert.Equal(0f, fan[1].Y, 3);
        Assert.Equal(endX, fan[n - 1].X, 3);
        Assert.Equal(endY, fan[n - 1].Y, 3);
    }

    [Fact]
    public void EveryPointOfTheFanBesidesTheCentreLiesOnTheEdge()
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxFanPoints];
        for (float start = 0f; start < 360f; start += 37f)
            for (float amount = 0.05f; amount <= 1f; amount += 0.1f)
            {
                // The 37° step keeps most starts away from corners and edge middles. Starts above
                // 180° turn anticlockwise, so both directions are covered.
                int n = FillGeometry.RadialFan(Wide, amount, start, start > 180f, fan);
                for (int i = 1; i < n; i++)
                {
                    Vector2 p = fan[i];
                    // The centre of Wide is 200 from its sides and 50 from its top and bottom, so
                    // the tolerance of 0.01 cannot take a point near the middle for one on the
                    // edge.
                    bool onEdge = MathF.Abs(p.X - Wide.X) < 1e-2f || MathF.Abs(p.X - Wide.Right) < 1e-2f
                                  || MathF.Abs(p.Y - Wide.Y) < 1e-2f || MathF.Abs(p.Y - Wide.Bottom) < 1e-2f;
                    Assert.True(onEdge, $"start {start}, amount {amount}: point {i} {p} is off the edge");
                }
            }
    }

    [Theory]
    [InlineData(0.3f, false, 10f, 120f, 0f, 0.3f)]
    [InlineData(0.3f, true, 290f, 120f, 0.7f, 1f)]
    [InlineData(0f, false, 10f, 0f, 0f, 0f)]
    [InlineData(2f, false, 10f, 400f, 0f, 1f)]
    public void AHorizontalFillShowsAShareOfTheWidthAndOfThePicture(float amount, bool fromRight, float x, float width, float left, float right)
    {
        // Wide starts at x = 10 and is 400 wide, so 0.3 of it is 120. Filled from the right it
        // starts at 10 + 400 - 120 = 290 and shows the picture from 0.7 to 1. An amount of 2 is
        // held at the full width.
        UiRect part = FillGeometry.HorizontalPart(Wide, amount, fromRight);
        Assert.Equal(x, part.X, 3);
        Assert.Equal(width, part.Width, 3);
        Assert.Equal(Wide.Height, part.Height);
        Assert.Equal((left, right), FillGeometry.HorizontalSpan(amount, fromRight));
    }
}
