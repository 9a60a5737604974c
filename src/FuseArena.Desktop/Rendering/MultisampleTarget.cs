using FuseArena.Desktop.Platform;
using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// An off-screen multisampled frame the scene is drawn into and resolved from onto the window,
/// so the sample count can be chosen after the window (and its renderer's name) is known.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private readonly GlFunctions _gl;
    private readonly int _samples;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;

    private MultisampleTarget(GlFunctions gl, int samples)
    {
        _gl = gl;
        _samples = samples;
    }

    /// <summary>A target of the given sample count at the window's size, or null (and why) when the driver cannot make one.</summary>
    public static MultisampleTarget? Create(GlFunctions gl, AntiAliasing aa, int width, int height, out string? problem)
    {
        var target = new MultisampleTarget(gl, (int)aa);
        problem = target.Resize(width, height);
        if (problem is null)
        {
            return target;
        }
        target.Dispose();
        return null;
    }

    /// <summary>
    /// Starts drawing into the target, remade first when the window has changed size; call after
    /// BeginDrawing. False when the driver cannot make it at this size: then draw to the window as it is.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if ((width != _width || height != _height) && Resize(width, height) is not null)
        {
            Release();
        }
        if (_framebuffer == 0)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        _gl.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        return true;
    }

    /// <summary>Resolves what was drawn onto the window and draws to the window again; call before EndDrawing.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        _gl.BindFramebuffer(GlFunctions.ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        _gl.BlitColor(_width, _height);
        _gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    public void Dispose()
    {
        Release();
    }

    private string? Resize(int width, int height)
    {
        Release();
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _framebuffer = _gl.GenFramebuffer();
        _gl.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        _color = Storage(GlFunctions.Rgba8);
        _gl.FramebufferRenderbuffer(GlFunctions.ColorAttachment0, _color);
        _depth = Storage(GlFunctions.DepthComponent24);
        _gl.FramebufferRenderbuffer(GlFunctions.DepthAttachment, _depth);
        int status = _gl.CheckFramebufferStatus();
        _gl.BindRenderbuffer(0);
        _gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
        return status == GlFunctions.FramebufferComplete ? null : $"the driver cannot draw {_samples} samples a pixel (framebuffer status 0x{status:X})";
    }

    private uint Storage(int format)
    {
        uint id = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(id);
        _gl.RenderbufferStorageMultisample(_samples, format, _width, _height);
        return id;
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            _gl.DeleteFramebuffer(_framebuffer);
            _framebuffer = 0;
        }
        if (_color != 0)
        {
            _gl.DeleteRenderbuffer(_color);
            _color = 0;
        }
        if (_depth != 0)
        {
            _gl.DeleteRenderbuffer(_depth);
            _depth = 0;
        }
    }
}
