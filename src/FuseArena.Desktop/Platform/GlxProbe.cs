using System.Runtime.InteropServices;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Checks in this process that an X display can give the game an OpenGL 3.3 context, the way the
/// window will ask for one, without a window: the same answer the graphics-check child gives,
/// for a few milliseconds instead of a second process start.
/// </summary>
internal static unsafe class GlxProbe
{
    private const int GlxRgbaBit = 0x1;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxDrawableType = 0x8010;
    private const int GlxDoublebuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDepthSize = 12;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int ContextCoreProfileBit = 0x1;

    private static int s_xErrors;

    /// <summary>The outcome of the check on one display.</summary>
    public enum Verdict
    {
        /// <summary>A 3.3 core context was made.</summary>
        Works,

        /// <summary>The display or its GL cannot run the game; the problem says why.</summary>
        Fails,

        /// <summary>The X or GL library is not there to ask; another check must decide.</summary>
        CannotTell,
    }

    public static Verdict Check(string display, out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) || !NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            return Verdict.CannotTell;
        }
        try
        {
            return Check(x11, gl, display, out problem);
        }
        catch (EntryPointNotFoundException)
        {
            return Verdict.CannotTell;
        }
    }

    private static Verdict Check(nint x11, nint gl, string display, out string? problem)
    {
        problem = null;
        var openDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setErrorHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var xFree = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryVersion");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
        var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");

        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(display), 0];
        nint dpy;
        fixed (byte* n = name)
        {
            dpy = openDisplay(n);
        }
        if (dpy == 0)
        {
            // The display check passed, so the window may come through Wayland instead: let the child decide.
            return Verdict.CannotTell;
        }
        nint oldHandler = setErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        try
        {
            int error, eventBase, major, minor;
            if (queryExtension(dpy, &error, &eventBase) == 0)
            {
                problem = "the X display has no OpenGL (no GLX extension)";
                return Verdict.Fails;
            }
            if (queryVersion(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            {
                problem = $"the X display's OpenGL (GLX {major}.{minor}) is too old";
                return Verdict.Fails;
            }
            int* wanted = stackalloc int[]
            {
                GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoublebuffer, 1,
                GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, 0,
            };
            int count;
            nint* configs = chooseConfig(dpy, defaultScreen(dpy), wanted, &count);
            if (configs is null || count == 0)
            {
                problem = "the X display offers no 24-bit colour OpenGL window";
                return Verdict.Fails;
            }
            nint config = configs[0];
            xFree((nint)configs);

            nint createPtr;
            fixed (byte* fn = "glXCreateContextAttribsARB\0"u8)
            {
                createPtr = getProc(fn);
            }
            if (createPtr == 0)
            {
                problem = "OpenGL 3.3 could not be started on this display (no way to ask for a 3.3 context)";
                return Verdict.Fails;
            }
            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)createPtr;
            int* attributes = stackalloc int[]
            {
                ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0,
            };
            s_xErrors = 0;
            nint context = create(dpy, config, 0, 1, attributes);
            sync(dpy, 0);
            if (context == 0 || s_xErrors > 0)
            {
                problem = "OpenGL 3.3 could not be started on this display";
                return Verdict.Fails;
            }
            destroyContext(dpy, context);
            sync(dpy, 0);
            return Verdict.Works;
        }
        finally
        {
            setErrorHandler(oldHandler);
            // The connection is left open: it keeps the GL driver it loaded in memory for the window (~40 ms).
        }
    }

    /// <summary>Counts X errors instead of letting Xlib's default handler end the process.</summary>
    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        s_xErrors++;
        return 0;
    }
}
