using System.Globalization;
using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// What a player would find broken in the interface as it was last drawn: a text running out of its box,
/// off the screen or over another text, a text too small to read, a button partly off the screen. Only what
/// shows is looked at: active screen canvases, graphics with colour, not scrolled out of their view and not
/// under a graphic drawn over them. Texts are measured by the lines the drawing host laid out, so this
/// reports on a frame that was drawn (a window), one line a problem. For the window tests, at every size.
/// </summary>
public static class LayoutAudit
{
    /// <summary>The smallest a line of type may be on the screen, in pixels, and still be read.</summary>
    public const float SmallestReadablePixels = 12f;

    /// <summary>How far (canvas units) something may pass its bounds before it counts: rounding, not a fault.</summary>
    private const float Slack = 1.5f;

    public static List<string> Find(InterfaceSystem ui)
    {
        var problems = new List<string>();
        var texts = new List<(Text text, UiRect ink)>();
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            Canvas canvas = canvases[ci];
            if (canvas.Mode != CanvasMode.Screen || !canvas.IsActiveAndEnabled) continue;
            var screen = new UiRect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            texts.Clear();
            List<Graphic> list = canvas.DrawList;
            for (int gi = 0; gi < list.Count; gi++)
            {
                Graphic g = list[gi];
                if (!g.IsActiveAndEnabled || g.DrawColour.A <= 0.01f || g.Area.IsEmpty) continue;
                UiRect seen = g.IsClipped ? g.Area.Intersect(g.Clip) : g.Area;
                if (seen.IsEmpty) continue;
                if (g is Text text)
                {
                    if (text.Content.Length == 0 || text.Layout.Lines.Count == 0) continue;
                    UiRect ink = Ink(text);
                    if (IsCovered(ui, canvas, gi, ink.Centre)) continue;
                    CheckText(text, ink, screen, canvas.Scale, problems);
                    if (!text.IsClipped) texts.Add((text, ink));
                }
                else if (!g.IsClipped && IsControlFace(g) && !Within(g.Area, screen) && !IsCovered(ui, canvas, gi, seen.Centre))
                    problems.Add($"{PathOf(g)}: the button runs off the screen ({Describe(g.Area)} on a {Describe(screen)} screen)");
            }
            for (int a = 0; a < texts.Count; a++)
                for (int b = a + 1; b < texts.Count; b++)
                {
                    UiRect both = texts[a].ink.Intersect(texts[b].ink);
                    if (both.Width > Slack && both.Height > Slack)
                        problems.Add($"{PathOf(texts[a].text)} (\"{Short(texts[a].text)}\") and {PathOf(texts[b].text)} (\"{Short(texts[b].text)}\") are written over each other");
                }
        }
        return problems;
    }

    private static void CheckText(Text text, UiRect ink, UiRect screen, float pixelsPerUnit, List<string> problems)
    {
        UiRect box = text.Area;
        float size = text.Size * text.LayoutScale;
        IReadOnlyList<TextLine> lines = text.Layout.Lines;
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
        float tall = (lines.Count - 1) * size * text.LineSpacing + size;
        string name = $"{PathOf(text)} (\"{Short(text)}\")";
        if (widest > box.Width + Slack)
            problems.Add($"{name}: the text is {widest - box.Width:0} units wider than its box");
        if (tall > box.Height + Slack)
            problems.Add($"{name}: {lines.Count} lines need {tall:0} units, the box is {box.Height:0} high");
        // in a scroll view (a ticker's strip, a list) only the part inside the view is seen: the rest is scrolled away, not lost
        UiRect seen = text.IsClipped ? ink.Intersect(text.Clip) : ink;
        if (!seen.IsEmpty && !Within(seen, screen))
            problems.Add($"{name}: the text runs off the screen ({Describe(seen)} on a {Describe(screen)} screen)");
        if (size * pixelsPerUnit < SmallestReadablePixels)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the text is {size * pixelsPerUnit:0.#} pixels high, too small to read"));
    }

    /// <summary>Where a text's letters are: its lines as aligned in its box.</summary>
    private static UiRect Ink(Text text)
    {
        IReadOnlyList<TextLine> lines = text.Layout.Lines;
        float size = text.Size * text.LayoutScale;
        float step = size * text.LineSpacing;
        float top = TextLayout.BlockTop(lines.Count, size, text.LineSpacing, text.Area, text.Vertical);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width <= 0f) continue;
            float left = TextLayout.LineLeft(lines[i].Width, text.Area, text.Horizontal);
            min = Vector2.Min(min, new Vector2(left, top + i * step));
            max = Vector2.Max(max, new Vector2(left + lines[i].Width, top + i * step + size));
        }
        return min.X > max.X ? new UiRect(text.Area.X, text.Area.Y, 0f, 0f) : UiRect.FromCorners(min, max);
    }

    /// <summary>Whether something drawn later on this canvas, or on a canvas above it, catches the point: then it lies over it.</summary>
    private static bool IsCovered(InterfaceSystem ui, Canvas canvas, int index, Vector2 point)
    {
        Graphic? top = ui.HitTest(point * canvas.Scale);
        if (top == null) return false;
        if (top.Canvas != canvas) return true;
        return canvas.DrawList.IndexOf(top) > index;
    }

    /// <summary>The face of a control the player presses: a button's, a slider's, a choice's background.</summary>
    private static bool IsControlFace(Graphic g)
    {
        foreach (Component c in g.SceneObject.Components)
            if (c is Control { Interactable: true, Focusable: true } control && control.Target == g) return true;
        return false;
    }

    private static bool Within(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static string Describe(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");

    private static string Short(Text text) => text.Content.Length <= 40 ? text.Content.Replace("\n", " ") : text.Content[..40].Replace("\n", " ") + "...";

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (SceneObject? o = c.SceneObject; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
