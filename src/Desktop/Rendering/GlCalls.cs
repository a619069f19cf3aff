using System.Runtime.InteropServices;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not offer, taken from the function table raylib's own loader filled when
/// the window opened (raylib exports it), so they reach the same context raylib draws with.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint ColourBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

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
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Quarry.Engine.Log.Info($"The renderer clears the slower way: raylib's GL functions could not be reached ({e.Message}).");
        }
        return _clear != null;
    }
}
