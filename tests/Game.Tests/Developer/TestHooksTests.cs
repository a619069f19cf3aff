/*
 * Drives the test hooks by simulated pointer and keys and reads back the lines they log. The
 * constructor sets up a host, the hooks and a canvas, and Listen gathers the hooks' log lines in
 * _lines, which the tests search or count. Ask presses the report key, runs one frame and parses
 * the newest buttons line into names and pixel places. xUnit makes a new instance for each test
 * case, so _lines starts empty, and Dispose ends the subscription.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Quarry.Developer.Scripted;
using Quarry.Engine;

namespace Quarry.Game.Tests.Developer;

/// <summary>
/// The test hooks' reports, which every window test trusts: the buttons they list are the ones a click
/// reaches, at their middles in pixels; a report comes by itself when a button comes or goes; a release
/// says whether it clicked; letting go of the report key is written. Run headless, on a 1280 × 720 screen.
/// </summary>
public sealed class TestHooksTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;
    private readonly List<string> _lines = new();

    /// <summary>
    /// The screen size is set before the canvas and any button exist, as the expected pixel places
    /// rest on it. The result of GetSystem for the hooks is dropped; the call is made for its
    /// effect on the host.
    /// </summary>
    public TestHooksTests()
    {
        _host.Runtime.GetSystem<InterfaceSystem>().ScreenSize = new Vector2(1280f, 720f);
        _host.Runtime.GetSystem<TestHooks>();
        _canvas = InterfaceBuilder.ScreenCanvas("Canvas");
        Log.Written += Listen;
    }

    /// <summary>
    /// Log.Written is static and outlives this instance; a handler left on it would go on
    /// collecting lines from later tests.
    /// </summary>
    public void Dispose() => Log.Written -= Listen;

    private void Listen(Log.Level level, string line)
    {
        // Lines without the hooks' prefix are dropped, so counts and positions in _lines concern
        // the hooks' output alone.
        if (line.StartsWith(TestHooks.Prefix, StringComparison.Ordinal)) _lines.Add(line);
    }

    /// <summary>A button of 300 × 90 layout units at (x, y) of the 1920 × 1080 layout: two thirds of that in pixels.</summary>
    private Button ButtonAt(string name, float x, float y, SceneObject? parent = null)
    {
        Button b = InterfaceBuilder.Button(parent ?? _canvas.SceneObject, name, name);
        // The position is the corner with the smallest coordinates: a button at (300, 300) covers
        // 300 to 600 by 300 to 390.
        b.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(300f, 90f));
        return b;
    }

    /// <summary>The buttons line of the last report, as name → place.</summary>
    private Dictionary<string, (int x, int y)> LastButtons()
    {
        // Last throws when no report has been written yet, so a caller needs one first.
        string line = _lines.Last(l => l.Contains(" buttons:", StringComparison.Ordinal));
        return Regex.Matches(line, "\"([^\"]+)\"@(\\d+),(\\d+)")
            .ToDictionary(m => m.Groups[1].Value, m => (int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value)));
    }

    private Dictionary<string, (int x, int y)> Ask()
    {
        _host.Press(TestHooks.ReportKey);
        _host.RunFrame();
        return LastButtons();
    }

    /// <summary>
    /// The texts are keys into the switch of the test below. One without a case of its own, such as
    /// "plain", falls to the default and gets an uncovered button.
    /// </summary>
    public static TheoryData<string, bool> Placements => new()
    {
        { "plain", true },
        { "covered by a panel drawn over it", false },
        { "not interactable", false },
        { "switched off", false },
        { "off the screen", false },
        { "cut off by the scroll view around it", false },
        { "a button whose pictures are its children", true },
    };

    [Theory, MemberData(nameof(Placements))]
    public void A_report_lists_a_button_only_where_a_click_at_its_middle_reaches_it(string placement, bool listed)
    {
        switch (placement)
        {
            case "covered by a panel drawn over it":
                ButtonAt("Target", 300f, 300f);
                // The cover spans 200 to 800 by 200 to 600 and so hides the whole target, its
                // middle included.
                InterfaceBuilder.Image(_canvas.SceneObject, "Cover", Colour.Black).Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f), new Vector2(600f, 400f));
                break;
            case "not interactable":
                ButtonAt("Target", 300f, 300f).Interactable = false;
                break;
            case "switched off":
                ButtonAt("Target", 300f, 300f).SceneObject.SetActive(false);
                break;
            case "off the screen":
                // The layout is 1920 wide, so a button that begins at 2100 lies wholly beyond its
                // right edge.
                ButtonAt("Target", 2100f, 300f);
                break;
            case "cut off by the scroll view around it":
                ScrollView view = InterfaceBuilder.ScrollView(_canvas.SceneObject, "View", new Vector2(2000f, 400f), vertical: false, horizontal: true);
                // The view is 600 wide, while the target's middle is at 900 + 150 = 1050 in its
                // content. That is still on the 1920 layout, so the view's clipping alone keeps it
                // out of the report.
                view.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0f), new Vector2(600f, 500f));
                ButtonAt("Target", 900f, 100f, view.Content!.SceneObject);
                break;
            case "a button whose pictures are its children":
                // The button's own object has no picture; the stretched child image is what the
                // pointer meets, and the hit has to count for the parent.
                var o = new SceneObject("Target", _canvas.SceneObject);
                o.AddComponent<PanelRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f), new Vector2(300f, 90f));
                InterfaceBuilder.Image(o, "Card", Colour.White).Rect.Stretch();
                o.AddComponent<Button>();
                break;
            default:
                ButtonAt("Target", 300f, 300f);
                break;
        }
        _host.RunFrame();

        Dictionary<string, (int x, int y)> buttons = Ask();
        Assert.Equal(listed, buttons.ContainsKey("Target"));
        // in window pixels: the middle of (300, 300)–(600, 390) of the layout, two thirds of that on 1280 × 720
        if (listed) Assert.Equal((300, 230), buttons["Target"]);
    }

    [Fact]
    public void A_report_comes_by_itself_when_a_button_comes_or_goes_and_not_when_one_only_moves()
    {
        Button stays = ButtonAt("Stays", 100f, 100f);
        Button comes = ButtonAt("Comes", 100f, 400f);
        comes.SceneObject.SetActive(false);
        // Lets the reports caused by the setup come out first, so that the count taken next is a
        // steady baseline.
        _host.RunFrames(3);
        int reports = _lines.Count;

        // Moving both offsets by the same amount shifts the button 50 units and keeps its size.
        stays.Rect.OffsetMin += new Vector2(50f, 0f);
        stays.Rect.OffsetMax += new Vector2(50f, 0f);
        _host.RunFrames(3);
        Assert.Equal(reports, _lines.Count);

        comes.SceneObject.SetActive(true);
        _host.RunFrame();
        Assert.Contains(_lines.Skip(reports), l => l.StartsWith(TestHooks.Prefix + "buttons changed: scene ", StringComparison.Ordinal));
        Assert.True(LastButtons().ContainsKey("Comes"));

        // Counted anew, otherwise the line written when the button appeared would satisfy the
        // check for its going.
        reports = _lines.Count;
        comes.SceneObject.SetActive(false);
        _host.RunFrame();
        Assert.Contains(_lines.Skip(reports), l => l.StartsWith(TestHooks.Prefix + "buttons changed: scene ", StringComparison.Ordinal));
        Assert.False(LastButtons().ContainsKey("Comes"));
    }

    [Theory]
    [InlineData(false, "released \"Target\": clicked.")]
    [InlineData(true, "released \"Target\" without a click")]
    public void A_release_says_whether_it_clicked_and_a_report_while_held_names_what_is_held(bool moveOff, string said)
    {
        int clicks = 0;
        Button b = ButtonAt("Target", 300f, 300f);
        b.Clicked.Add(() => clicks++);
        _host.RunFrame();

        // The target's middle in window pixels: (450, 345) of the layout times two thirds.
        _host.PointAt(new Vector2(300f, 230f));
        _host.HoldMouse(MouseButton.Left);
        _host.RunFrame();
        Ask();
        // The buttons line ends a report, and the line before it names what is pressed, hence the
        // second from the end.
        Assert.Contains("| pressed \"Target\" |", _lines[^2]);

        // The target covers 200 to 400 by 200 to 260 in pixels, so this point is well outside it.
        if (moveOff) _host.PointAt(new Vector2(1000f, 600f));
        _host.ReleaseMouse(MouseButton.Left);
        _host.RunFrame();
        Assert.Contains(_lines, l => l.StartsWith(TestHooks.Prefix + said, StringComparison.Ordinal));
        Assert.Equal(moveOff ? 0 : 1, clicks);
    }

    [Fact]
    public void Letting_go_of_the_report_key_is_written_once_after_its_report()
    {
        _host.RunFrame();
        _host.Hold(TestHooks.ReportKey);
        // The key is held over three frames to show that one press gives one report and that
        // nothing about letting go is written early.
        _host.RunFrames(3);
        Assert.Single(_lines, l => l.StartsWith(TestHooks.Prefix + "report 1: scene ", StringComparison.Ordinal));
        Assert.DoesNotContain(_lines, l => l.Contains("let go", StringComparison.Ordinal));

        _host.Release(TestHooks.ReportKey);
        _host.RunFrames(3);
        Assert.Single(_lines, l => l == TestHooks.Prefix + $"{TestHooks.ReportKey} let go after report 1.");
    }

    [Fact]
    public void Watching_the_screen_allocates_nothing_frame_to_frame()
    {
        // Lays out four columns and three rows. The integer division comes before the
        // multiplication, so button 5 stands at (500, 400).
        for (int i = 0; i < 12; i++) ButtonAt("Button " + i, 100f + i % 4 * 400f, 100f + i / 4 * 300f);
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The remainders keep the pointer within 100 to 1199 by 100 to 699, inside the
                // screen, while it jumps on and off buttons. Frame 30 points at (110, 490).
                _host.PointAt(new Vector2(100f + i * 37 % 1100, 100f + i * 53 % 600));
                _host.RunFrame();
            }
        }

        Play(100); // lists reach their sizes
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(200);
        // The whole run must allocate nothing; this is the total of 200 frames, not an average
        // that could round down.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
