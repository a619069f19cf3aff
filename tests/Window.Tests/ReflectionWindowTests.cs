using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>
/// The jungle pond in the real window, seen from its edge twice — with its reflection and with reflections
/// switched off — and compared: where the two pictures differ is the water, and there the reflection shows
/// the sky above the near water and, below the far shore, the trees of that shore upside down.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReflectionWindowTests(VirtualScreen screen)
{
    private static double Brightness((float r, float g, float b) c) => (c.r + c.g + c.b) / 3.0;

    private static float Difference((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    private Picture PondFromItsEdge(string args, string name)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-reflection-window", Guid.NewGuid().ToString("N"));
        try
        {
            using LiveGame game = LiveGame.Start(screen.Display, $"--scene {SceneNames.Jungle} --view-water {args}", folder);
            game.WaitForText(WaterView.ReadyLine, 0);
            // the picture is taken after a fresh report: of a frame drawn from the water's edge
            Picture shot = game.Shot(name);
            Assert.Equal(0, game.Close());
            Assert.Empty(game.GameErrors);
            return shot;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [InputFact]
    public void The_pond_shows_the_sky_and_the_far_shore_s_trees_mirrored_where_without_its_reflection_it_is_flat_water()
    {
        Picture on = PondFromItsEdge("", "20-pond-reflecting");
        Picture off = PondFromItsEdge("--no-reflections", "21-pond-without-reflection");
        AssertMirrored(on, off);
    }

    /// <summary>Where the two pictures differ is the water: there the reflecting one must show the sky and the far shore mirrored.</summary>
    private static void AssertMirrored(Picture on, Picture off)
    {
        Assert.Equal((on.Width, on.Height), (off.Width, off.Height));
        // the columns left of the weapon, below the HUD's cards; in each, the water begins at the first row the reflection changed
        int x0 = on.Width * 4 / 100, x1 = on.Width * 58 / 100, top = on.Height * 16 / 100, bottom = on.Height * 85 / 100;
        int columns = x1 - x0;
        var shore = new int[columns];
        for (int i = 0; i < columns; i++)
        {
            shore[i] = -1;
            for (int y = top; y < bottom && shore[i] < 0; y++)
            {
                // a row changed for good: it and the rows below it
                bool changed = true;
                for (int k = 0; k < 6 && changed; k++) changed = Difference(on.At(x0 + i, y + k), off.At(x0 + i, y + k)) > 0.06f;
                if (changed) shore[i] = y;
            }
        }
        int found = shore.Count(s => s > 0);
        Assert.True(found > columns * 0.8, $"the reflection changed the water in only {found} of {columns} columns");
        int[] sorted = shore.Where(s => s > 0).Order().ToArray();
        int shoreRow = sorted[sorted.Length / 2];
        Assert.True(shoreRow > on.Height * 0.3 && shoreRow < on.Height * 0.65, $"the water begins at row {shoreRow}: not a pond seen from its edge");

        // without the reflection the water is nearly one colour; with it, it has the structure of what it mirrors
        int nearTop = shoreRow + (bottom - shoreRow) / 3, nearBottom = shoreRow + (bottom - shoreRow) * 2 / 3;
        double flat = Spread(off, x0, x1, shoreRow + 4, nearBottom), mirrored = Spread(on, x0, x1, shoreRow + 4, nearBottom);
        Assert.True(mirrored > flat * 2 && mirrored > 0.03, $"the water's brightness varies by {mirrored:F3} with the reflection, {flat:F3} without");

        // the near water looks up at the sky: it turns brighter and bluer, towards the sky's colours
        var (nr, ng, nb) = on.Mean(x0, nearTop, x0 + columns / 2, nearBottom);
        var (fr, fg, fb) = off.Mean(x0, nearTop, x0 + columns / 2, nearBottom);
        Assert.True(nb > fb + 0.06 && Brightness((nr, ng, nb)) > Brightness((fr, fg, fb)) + 0.03,
            $"the near water does not mirror the sky: ({nr:F2}, {ng:F2}, {nb:F2}) with the reflection, ({fr:F2}, {fg:F2}, {fb:F2}) without");
        Assert.True(SkyDistance((nr, ng, nb)) < SkyDistance((fr, fg, fb)), "the reflection takes the near water away from the sky's colour");

        // below the far shore the water shows that shore's trees upside down: the columns of dark trunks and
        // canopy above the shore are dark again in the water below it (in bins a little wider than a ripple)
        const int bin = 16;
        int bins = columns / bin, reach = Math.Min(shoreRow - top, 150);
        var above = new double[bins];
        var below = new double[bins];
        var belowWithout = new double[bins];
        for (int i = 0; i < bins * bin; i++)
        {
            int s = shore[i] > 0 ? shore[i] : shoreRow;
            for (int k = 6; k < reach; k++)
            {
                above[i / bin] += Brightness(off.At(x0 + i, s - k));
                below[i / bin] += Brightness(on.At(x0 + i, s + k));
                belowWithout[i / bin] += Brightness(off.At(x0 + i, s + k));
            }
        }
        double mirror = Correlation(above, below), without = Correlation(above, belowWithout);
        Assert.True(mirror > 0.35 && mirror > without + 0.3,
            $"the water below the far shore does not mirror it: a correlation of {mirror:F2} with the reflection, {without:F2} without");
    }

    /// <summary>The standard deviation of the brightness of a rectangle's pixels.</summary>
    private static double Spread(Picture p, int x0, int x1, int y0, int y1)
    {
        double sum = 0, sum2 = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, n++)
            {
                double v = Brightness(p.At(x, y));
                sum += v;
                sum2 += v * v;
            }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    /// <summary>How far a colour is from the jungle sky's gradient, between its horizon and its top.</summary>
    private static double SkyDistance((float r, float g, float b) c)
    {
        double best = double.MaxValue;
        for (int i = 0; i <= 10; i++)
        {
            Colour s = Colour.Lerp(JungleScene.SkyHorizon, JungleScene.SkyTop, i / 10f);
            best = Math.Min(best, Math.Sqrt((c.r - s.R) * (c.r - s.R) + (c.g - s.G) * (c.g - s.G) + (c.b - s.B) * (c.b - s.B)));
        }
        return best;
    }

    private static double Correlation(double[] a, double[] b)
    {
        double ma = a.Average(), mb = b.Average(), ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }
}
