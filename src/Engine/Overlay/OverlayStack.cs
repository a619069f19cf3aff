using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The overlays on the screen, drawn after the interface: banners first, covering overlays over them in
/// the order they came. While a covering overlay is up the runtime holds the game's frames (no game time
/// passes, no behaviour, routine or physics step runs, work handed over from other threads waits), the
/// host keeps the game's sound silent, the pointer is freed and the input goes to the topmost covering
/// overlay alone; when the last one closes the game goes on where it stopped. Frame thread only.
/// </summary>
public sealed class OverlayStack
{
    private readonly Runtime _runtime;
    private readonly List<Overlay> _shown = new();
    private readonly List<Overlay> _drawOrder = new();
    private readonly List<Overlay> _updating = new();
    private int _covering;
    private bool _cursorWasCaptured;
    private bool _orderChanged;

    internal OverlayStack(Runtime runtime) => _runtime = runtime;

    /// <summary>A covering overlay is up: the game's frames are held.</summary>
    public bool HoldsGame => _covering > 0;

    /// <summary>The overlays in drawing order: banners, then covering overlays.</summary>
    public IReadOnlyList<Overlay> DrawOrder
    {
        get
        {
            if (_orderChanged) SortDrawOrder();
            return _drawOrder;
        }
    }

    public bool IsShown(Overlay overlay) => _shown.Contains(overlay);

    /// <summary>Puts <paramref name="overlay"/> on the screen; a covering one takes the window over from the next frame.</summary>
    public void Show(Overlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (_shown.Contains(overlay)) return;
        _shown.Add(overlay);
        _orderChanged = true;
        if (!overlay.CoversGame || _covering++ > 0) return;
        // the covering view needs the pointer; the game gets back the capture it had
        _cursorWasCaptured = _runtime.Input.CursorCaptured;
        _runtime.Input.CursorCaptured = false;
    }

    /// <summary>Takes <paramref name="overlay"/> off the screen; nothing happens for one that is not up.</summary>
    public void Close(Overlay overlay)
    {
        if (!_shown.Remove(overlay)) return;
        _orderChanged = true;
        if (overlay.CoversGame && --_covering == 0) _runtime.Input.CursorCaptured = _cursorWasCaptured;
    }

    internal void Update(float realSeconds)
    {
        if (_shown.Count == 0) return;
        if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        realSeconds = MathF.Min(realSeconds, Clock.MaxFrameSeconds); // a stall is no longer than the clock takes one
        RenderWorld world = _runtime.GetSystem<RenderWorld>();
        var screen = new Vector2(world.ScreenWidth, world.ScreenHeight);
        Overlay? top = null;
        for (int i = _shown.Count - 1; i >= 0 && top == null; i--)
            if (_shown[i].CoversGame) top = _shown[i];
        // an overlay may close itself (or another) while it updates
        _updating.Clear();
        _updating.AddRange(_shown);
        for (int i = 0; i < _updating.Count; i++)
        {
            Overlay o = _updating[i];
            if (!_shown.Contains(o)) continue;
            try { o.Update(new OverlayFrame(realSeconds, screen, o == top ? _runtime.Input : null)); }
            catch (Exception e)
            {
                Log.Error($"The overlay {o.GetType().Name} failed and is taken off the screen: {e}");
                Close(o);
            }
        }
    }

    private void SortDrawOrder()
    {
        _orderChanged = false;
        _drawOrder.Clear();
        for (int i = 0; i < _shown.Count; i++)
            if (!_shown[i].CoversGame) _drawOrder.Add(_shown[i]);
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i].CoversGame) _drawOrder.Add(_shown[i]);
    }
}
