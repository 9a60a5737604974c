/*
 * Resolves a fixed set of OpenGL functions by name and calls them through raw function pointers.
 * Load opens the platform's GL library and builds a name resolver for it; the constructor passes
 * each name through Need, so an instance exists only when every pointer was found. The instance
 * methods are thin calls that act on whatever context is current on the calling thread and on the
 * objects bound there. They do not check for GL errors, so callers keep the bind order and test
 * completeness themselves.
 */
using System.Runtime.InteropServices;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// The few OpenGL entry points raylib does not wrap (the renderer's name, multisample render
/// buffers, the resolve blit), looked up in the system's GL library once a context is current.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const int Vendor = 0x1F00;
    public const int Renderer = 0x1F01;
    /// <summary>
    /// Binding to this target sets the read and draw framebuffers together; the next two set one
    /// each, which a blit between two framebuffers needs.
    /// </summary>
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int RenderbufferTarget = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;

    /// <summary>
    /// Each signature must match the C prototype, with enums and sizes as int and object names as
    /// uint. The casts in the constructor are unchecked, so a mismatch would corrupt the call
    /// instead of failing to compile.
    /// </summary>
    private readonly delegate* unmanaged<int, byte*> _getString;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    private GlFunctions(Func<string, nint> find)
    {
        _getString = (delegate* unmanaged<int, byte*>)Need(find, "glGetString");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Need(find, "glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Need(find, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Need(find, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Need(find, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Need(find, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Need(find, "glBlitFramebuffer");
    }

    /// <summary>The entry points of the current context, or null (and why) when the GL library or one of them cannot be found.</summary>
    public static GlFunctions? Load(out string? problem)
    {
        problem = null;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                nint lib = NativeLibrary.Load("opengl32.dll");
                // wglGetProcAddress needs a current context and can signal failure with 1, 2, 3 or
                // -1 as well as 0, so all five values fall back to the library's exports.
                // glGetString, for example, dates from GL 1.1 and is found there.
                var wgl = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "wglGetProcAddress");
                // wglGetProcAddress knows only the functions past GL 1.1; the library exports the rest.
                return new GlFunctions(name => Lookup(wgl, name) is var p && p is not 0 and not 1 and not 2 and not 3 and not -1
                    ? p
                    : NativeLibrary.TryGetExport(lib, name, out nint e) ? e : 0);
            }
            if (OperatingSystem.IsMacOS())
            {
                nint lib = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
                return new GlFunctions(name => NativeLibrary.TryGetExport(lib, name, out nint e) ? e : 0);
            }
            nint gl = NativeLibrary.Load("libGL.so.1");
            var glx = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            return new GlFunctions(name => Lookup(glx, name) is var p && p != 0
                ? p
                : NativeLibrary.TryGetExport(gl, name, out nint e) ? e : 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The text comes from the failed library load or export lookup, or from Need; other
            // exception types pass through to the caller.
            problem = e.Message;
            return null;
        }
    }

    public string? GetString(int name)
    {
        // GL owns the returned bytes, so they are copied into a managed string; a null pointer
        // stays null.
        byte* s = _getString(name);
        return s is null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    public uint GenFramebuffer()
    {
        uint id;
        // GL writes exactly one name into the local, which lives on the stack and needs no
        // pinning.
        _genFramebuffers(1, &id);
        return id;
    }

    public void DeleteFramebuffer(uint id) => _deleteFramebuffers(1, &id);

    /// <summary>
    /// An id of 0 binds the context's default framebuffer.
    /// </summary>
    public void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);

    public uint GenRenderbuffer()
    {
        uint id;
        _genRenderbuffers(1, &id);
        return id;
    }

    public void DeleteRenderbuffer(uint id) => _deleteRenderbuffers(1, &id);

    public void BindRenderbuffer(uint id) => _bindRenderbuffer(RenderbufferTarget, id);

    /// <summary>
    /// Allocates storage for the renderbuffer bound last, so BindRenderbuffer must come first.
    /// </summary>
    public void RenderbufferStorageMultisample(int samples, int format, int width, int height) =>
        _renderbufferStorageMultisample(RenderbufferTarget, samples, format, width, height);

    public void FramebufferRenderbuffer(int attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(Framebuffer, attachment, RenderbufferTarget, renderbuffer);

    /// <summary>
    /// Compare the result with FramebufferComplete, after the attachments are made.
    /// </summary>
    public int CheckFramebufferStatus() => _checkFramebufferStatus(Framebuffer);

    /// <summary>
    /// Copies colour from the bound read framebuffer to the draw one. Both rectangles are the same
    /// because resolving multisampled pixels does not allow scaling.
    /// </summary>
    public void BlitColor(int width, int height) =>
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    private static nint Lookup(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        // The native side expects a zero-terminated name: "glBlitFramebuffer" has 17 characters
        // and becomes 18 bytes.
        byte[] ascii = [.. System.Text.Encoding.ASCII.GetBytes(name), 0];
        fixed (byte* p = ascii)
        {
            return getProc(p);
        }
    }

    private static nint Need(Func<string, nint> find, string name)
    {
        // Turns a resolver's 0 into the exception that Load catches, so no null pointer is ever
        // stored and called later.
        nint p = find(name);
        return p != 0 ? p : throw new EntryPointNotFoundException($"{name} is missing from the GL library");
    }
}
