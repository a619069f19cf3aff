using System.Runtime.InteropServices;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not offer (a clear with the stencil, a flush, a finish), taken from the function table raylib's own loader filled when
/// the window opened (raylib exports it), so they reach the same context raylib draws with.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint ColourBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    /// <summary>
    /// Hands what was drawn so far to the GPU without waiting for it. A software renderer only starts
    /// rasterising at a flush (the swap makes one): flushing the 3D picture lets its raster threads work on
    /// it while this thread sends the interface.
    /// </summary>
    public static void Flush()
    {
        if (Look() && _flush != null) _flush();
    }

    /// <summary>
    /// Hands what was drawn so far to the GPU and waits until it is drawn. Mesa's software renderer (22.3, as
    /// measured) counts a texture drawn into as still being drawn until something waits for it: a surface that
    /// samples it later in the frame makes the renderer draw, and wait for, everything queued before that surface.
    /// </summary>
    public static void Finish()
    {
        if (Look() && _finish != null) _finish();
    }

    /// <summary>
    /// Clears colour and depth with the stencil beside them. A software renderer keeps depth and stencil in
    /// one word a pixel: clearing depth alone must keep each pixel's stencil, a read and a write of every
    /// word, where clearing both is a plain fill. Nothing draws with the stencil, so clearing it costs nothing.
    /// </summary>
    public static void ClearColourDepthStencil(bool colour)
    {
        uint mask = DepthBufferBit | StencilBufferBit | (colour ? ColourBufferBit : 0u);
        if (Look())
        {
            _clear(mask);
            return;
        }
        // rlgl's own clear, the slower way: it always takes colour and depth
        if (!colour) Raylib_cs.Rlgl.ColorMask(false, false, false, false);
        Raylib_cs.Rlgl.ClearScreenBuffers();
        if (!colour) Raylib_cs.Rlgl.ColorMask(true, true, true, true);
    }

    private static bool Look()
    {
        if (_looked) return _clear != null;
        _looked = true;
        try
        {
            nint library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(library, "glad_glClear", out nint slot))
                _clear = (delegate* unmanaged<uint, void>)*(nint*)slot;
            if (NativeLibrary.TryGetExport(library, "glad_glFlush", out slot))
                _flush = (delegate* unmanaged<void>)*(nint*)slot;
            if (NativeLibrary.TryGetExport(library, "glad_glFinish", out slot))
                _finish = (delegate* unmanaged<void>)*(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Quarry.Engine.Log.Info($"The renderer clears the slower way: raylib's GL functions could not be reached ({e.Message}).");
        }
        return _clear != null;
    }
}
