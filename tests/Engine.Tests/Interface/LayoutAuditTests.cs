/*
 * Checks which texts and buttons the layout audit reports and which it leaves alone. A test fills
 * a UiScene, and Audit then runs a frame, breaks the texts with fixed-width metrics and returns
 * the findings as strings. The frame has to come first, because the texts are broken against the
 * areas it lays out. Fixed metrics keep the expected widths computable by hand, with no font
 * involved.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class LayoutAuditTests
{
    /// <summary>Every character half a line of type wide: a 40-unit text of ten letters is 200 units long.</summary>
    private sealed class HalfWide : IGlyphMetrics
    {
        public float Advance(int codePoint) => 0.5f;
    }

    /// <summary>Lays the texts out as the drawing host does, then audits.</summary>
    private static List<string> Audit(UiScene scene)
    {
        scene.Frame();
        // LayoutAudit.Find is handed no metrics, so the half-wide measure reaches it only through
        // the layouts updated here. Size is multiplied by LayoutScale so that text in a scaled
        // object is measured as large as it stands.
        foreach (Canvas c in scene.Ui.Canvases)
            foreach (Graphic g in c.Graphics)
                if (g is Text t) t.Layout.Update(t.Content, t.Size * t.LayoutScale, t.Area.Width, t.Wrap, new HalfWide());
        return LayoutAudit.Find(scene.Ui);
    }

    /// <summary>
    /// Zero anchors and pivot make x and y the distance of the box's top-left corner from that of
    /// the parent, or of the canvas when no parent is given.
    /// </summary>
    private static Text TextAt(UiScene scene, string name, string content, float x, float y, float w, float h, float size = 40f, SceneObject? parent = null)
    {
        Text t = InterfaceBuilder.Text(parent ?? scene.Root, name, content, size);
        t.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return t;
    }

    [Fact]
    public void TextsThatFitTheirBoxesAndTheScreenAreFine()
    {
        // At 20 units a letter, "SETTINGS" takes 160 of its 400 units. The second text is 300 long
        // in a box of 200, so it passes only by wrapping to "two short" and "lines".
        var scene = new UiScene();
        TextAt(scene, "Title", "SETTINGS", 100, 100, 400, 50);
        TextAt(scene, "Line", "two short lines", 100, 200, 200, 100).Wrap = true;
        scene.ButtonAt("Done", 100, 400);
        Assert.Empty(Audit(scene));
    }

    /// <summary>
    /// The text under test has 20 characters, 400 units at size 40. Boxes 200 wide are therefore
    /// too narrow, and wrapping there gives three lines ("A LABEL", "FAR TOO", "LONG") in a height
    /// of 50. Boxes 400 wide just hold it, which leaves the screen edge as the sole problem: 1800 +
    /// 400 passes 1920, and 1060 + 50 passes 1080.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool, string> Broken => new()
    {
        { "a line longer than its box", 100, 100, 200, 50, false, "wider than its box" },
        { "more wrapped lines than its box holds", 100, 100, 200, 50, true, "lines need" },
        { "a text past the right edge", 1800, 100, 400, 50, false, "runs off the screen" },
        { "a text past the bottom", 100, 1060, 400, 50, false, "runs off the screen" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ATextThatDoesNotFitIsReported(string name, float x, float y, float w, float h, bool wrap, string problem)
    {
        var scene = new UiScene();
        TextAt(scene, "Label", "A LABEL FAR TOO LONG", x, y, w, h).Wrap = wrap;
        List<string> found = Audit(scene);
        // Exactly one finding is demanded, so a case also fails when its fault is reported twice
        // or under a second heading.
        Assert.True(found.Count == 1 && found[0].Contains(problem, StringComparison.Ordinal), $"{name}: {string.Join(" | ", found)}");
        Assert.Contains("Canvas/Label", found[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TextsWrittenOverEachOtherAreReportedButNotOneUnderAPanelLaidOverIt()
    {
        var scene = new UiScene();
        // Both words are 100 units long in boxes of equal width set 50 apart, so they overlap by
        // 50 however they are aligned.
        TextAt(scene, "Score", "SCORE", 100, 100, 400, 50);
        TextAt(scene, "Kills", "KILLS", 150, 110, 400, 50);
        List<string> found = Audit(scene);
        Assert.Single(found);
        Assert.Contains("written over each other", found[0], StringComparison.Ordinal);

        // The first two texts still overlap, and "PAUSED" lies on top of "SCORE". The list must be
        // empty because the half-transparent panel, added after them, separates the layers.
        Image cover = scene.Box("Pause", 0, 0, 1920, 1080, colour: new Colour(0f, 0f, 0f, 0.5f));
        TextAt(scene, "Paused", "PAUSED", 100, 100, 400, 50, parent: cover.SceneObject);
        Assert.Empty(Audit(scene));
    }

    [Fact]
    public void TypeTooSmallForTheScreenIsReported()
    {
        var scene = new UiScene(1280, 720); // two thirds of the reference: 16 units are under 11 pixels
        TextAt(scene, "Fine Print", "fine print", 100, 100, 400, 50, size: 16f);
        // At two thirds, 24 units come to 16 pixels, which is large enough to pass.
        TextAt(scene, "Label", "a label", 100, 300, 400, 50, size: 24f);
        List<string> found = Audit(scene);
        Assert.Single(found);
        Assert.Contains("Fine Print", found[0], StringComparison.Ordinal);
        Assert.Contains("too small to read", found[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AButtonPartlyOffTheScreenIsReportedAndADecorationIsNot()
    {
        var scene = new UiScene();
        // The default width of 200 takes the button to x = 2000, 80 past the edge. The checks
        // below search the list instead of counting it, so further findings do not fail the test.
        scene.ButtonAt("Next", 1800, 500);
        scene.Box("Glow", -20, -20, 400, 400);
        List<string> found = Audit(scene);
        Assert.Contains(found, p => p.StartsWith("Canvas/Next: the button runs off the screen", StringComparison.Ordinal));
        Assert.DoesNotContain(found, p => p.Contains("Glow", StringComparison.Ordinal));
    }

    [Fact]
    public void WhatAScrollViewHidesOrCutsIsNotReported()
    {
        var scene = new UiScene();
        ScrollView view = InterfaceBuilder.ScrollView(scene.Root, "List", new Vector2(576, 1000));
        view.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(600, 300));
        // Rows are parented to the content so that the view clips them. Row 3 starts at 300, the
        // view's full height, so it and the later rows are out of sight.
        for (int i = 0; i < 10; i++) TextAt(scene, $"Row {i}", $"ROW {i}", 0, i * 100, 500, 60, parent: view.Content!.SceneObject);
        Assert.Empty(Audit(scene));
    }

    [Fact]
    public void ATickersTextScrolledPastTheScreensEdgeIsNotReportedButAViewThatRunsOffTheScreenIs()
    {
        // a strip the width of the screen whose tips slide through it: one half past the left edge, cut by the strip
        var scene = new UiScene();
        ScrollView strip = InterfaceBuilder.ScrollView(scene.Root, "Ticker", new Vector2(4000, 60));
        strip.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 100), new Vector2(1920, 60));
        // The box spans -200 to 300, and the part left of the screen is also outside the strip.
        TextAt(scene, "Tip", "A TIP THAT SLIDES", -200, 0, 500, 60, parent: strip.Content!.SceneObject);
        Assert.Empty(Audit(scene));

        // the same strip wider than the screen: what it shows past the edge is lost
        strip.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(-400, 100), new Vector2(2400, 60));
        List<string> found = Audit(scene);
        Assert.Single(found);
        Assert.Contains("Tip", found[0], StringComparison.Ordinal);
        Assert.Contains("runs off the screen", found[0], StringComparison.Ordinal);
    }
}
