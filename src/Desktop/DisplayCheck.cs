using System.Runtime.InteropServices;

namespace Quarry.Desktop;

/// <summary>
/// Finds out, before raylib tries, whether a window can be opened here and how large it may be. raylib
/// carries on after its window system or its OpenGL context fails to start and then crashes, so the game
/// asks the X server itself first: is it there, does it offer OpenGL (GLX), will its driver make the
/// OpenGL 3.3 core context raylib asks for, and what sizes do the screen and the GPU allow.
/// </summary>
internal static unsafe partial class DisplayCheck
{
    /// <summary>What was found. <see cref="Problem"/> is null when a window can be opened; the sizes are 0 where unknown.</summary>
    public sealed record Result(string? Problem, int ScreenWidth = 0, int ScreenHeight = 0, int LargestPicture = 0, string GlVersion = "");

    private const string Needs = "Cretaceous Quarry needs a display to open its window, and ";

    public static Result Run()
    {
        if (!OperatingSystem.IsLinux()) return new Result(null); // elsewhere the desktop and its OpenGL are always there
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new Result(Needs + "DISPLAY is not set. " +
                              "On a machine without a screen, run it under a virtual one (for example: xvfb-run dotnet Quarry.dll).");
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result(Needs + "this system has no X11 client library (libX11.so.6).");
        }
        if (connection == IntPtr.Zero)
            return new Result(Needs + $"display '{display}' cannot be reached or refused the connection (is the X server running, and may this user use it?).");
        try
        {
            int screen = XDefaultScreen(connection);
            return OpenGl(connection, screen, display) with
            {
                ScreenWidth = XDisplayWidth(connection, screen),
                ScreenHeight = XDisplayHeight(connection, screen),
            };
        }
        finally
        {
            // the connection was opened only to see that the display answers; how it closes changes nothing
            _ = XCloseDisplay(connection);
        }
    }

    // ---- OpenGL through GLX ------------------------------------------------------------------------------

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfile = 0x9126, CoreProfile = 0x1;
    private const uint GlVersionName = 0x1F02;
    private const uint GlMaxTextureSize = 0x0D33, GlMaxRenderbufferSize = 0x84E8, GlMaxViewportDims = 0x0D3A;

    private static volatile int _xErrors;

    private static Result OpenGl(IntPtr connection, int screen, string display)
    {
        string cannot = $"Cretaceous Quarry draws with OpenGL 3.3, and display '{display}' ";
        try
        {
            if (glXQueryExtension(connection, out _, out _) == 0)
                return new Result(cannot + "offers no OpenGL at all (its X server has no GLX extension).");
            if (glXQueryVersion(connection, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return new Result(cannot + "offers only an old GLX (1.3 is needed).");

            int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            IntPtr* configs = glXChooseFBConfig(connection, screen, wanted, out int count);
            if (configs == null || count == 0)
                return new Result(cannot + "offers no double-buffered colour window to draw in.");
            try
            {
                var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB\0"u8);
                if (create == null)
                    return new Result(cannot + "cannot make a modern OpenGL context (no GLX_ARB_create_context).");

                // a refused context is reported as an X error, whose default handler ends the process
                int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfile, 0 };
                _xErrors = 0;
                IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&CountXError);
                IntPtr context = create(connection, configs[0], IntPtr.Zero, 1, attributes);
                _ = XSync(connection, 0); // waits for the server's answer; any error arrives through the handler
                XSetErrorHandler(previous);
                if (context == IntPtr.Zero || _xErrors > 0)
                    return new Result(cannot + "cannot make an OpenGL 3.3 context: its driver offers an older OpenGL.");
                try
                {
                    return Limits(connection, context);
                }
                finally
                {
                    glXDestroyContext(connection, context);
                }
            }
            finally
            {
                _ = XFree((IntPtr)configs); // its result says nothing to act on
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result(cannot + "cannot be drawn on: this system has no OpenGL library (libGL.so.1).");
        }
    }

    // What the context says of itself, read without a window: a 3.3 context may be made current with none.
    private static Result Limits(IntPtr connection, IntPtr context)
    {
        if (glXMakeContextCurrent(connection, IntPtr.Zero, IntPtr.Zero, context) == 0) return new Result(null);
        try
        {
            string version = Marshal.PtrToStringUTF8(glGetString(GlVersionName)) ?? "";
            int texture = 0, renderbuffer = 0;
            int* viewport = stackalloc int[2];
            glGetIntegerv(GlMaxTextureSize, &texture);
            glGetIntegerv(GlMaxRenderbufferSize, &renderbuffer);
            glGetIntegerv(GlMaxViewportDims, viewport);
            int largest = new[] { texture, renderbuffer, viewport[0], viewport[1] }.Where(n => n > 0).DefaultIfEmpty(0).Min();
            return new Result(null, LargestPicture: largest, GlVersion: version);
        }
        finally
        {
            _ = glXMakeContextCurrent(connection, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero); // letting go of a context that is about to be destroyed
        }
    }

    [UnmanagedCallersOnly]
    private static int CountXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    // ---- the libraries -------------------------------------------------------------------------------

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetProcAddressARB(ReadOnlySpan<byte> name);

    [LibraryImport("libGL.so.1")]
    private static partial int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(uint name, int* data);
}
