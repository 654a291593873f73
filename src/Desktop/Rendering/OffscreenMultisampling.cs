using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// 4x anti-aliasing through a multisampled framebuffer that each frame is drawn into and then resolved
/// onto the window. The window's own multisampling is not enough: GLFW prefers a stencil buffer to
/// samples, so under Mesa (Xvfb, many virtual machines) the hint silently gives a plain framebuffer.
/// The GL entry points are the ones Raylib itself loaded, read from its exported function pointers.
/// </summary>
internal sealed unsafe class OffscreenMultisampling : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepth24Stencil8 = 0x88F0;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlDepthStencilAttachment = 0x821A;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlMaxSamples = 0x8D57;

    private readonly nint _library;
    private delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private delegate* unmanaged<uint, int*, void> _getIntegerv;

    private uint _fbo, _color, _depth;
    private int _width, _height;

    private OffscreenMultisampling(nint library) => _library = library;

    public int Samples { get; private set; }

    /// <summary>Null when this Raylib build does not export its GL pointers; then the window's hint is all there is.</summary>
    public static OffscreenMultisampling? TryPrepare()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out _) ? new OffscreenMultisampling(lib) : null;
    }

    /// <summary>Reads the GL entry points; call once the window (and so the GL context) exists.</summary>
    public bool Start(int samples = 4)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glad_glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glad_glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glad_glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glad_glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glad_glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glad_glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glad_glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glad_glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glad_glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glad_glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glad_glGetIntegerv");
        if (_genFramebuffers is null || _deleteFramebuffers is null || _bindFramebuffer is null || _genRenderbuffers is null ||
            _deleteRenderbuffers is null || _bindRenderbuffer is null || _renderbufferStorageMultisample is null ||
            _framebufferRenderbuffer is null || _checkFramebufferStatus is null || _blitFramebuffer is null || _getIntegerv is null)
            return false;
        var max = 0;
        _getIntegerv(GlMaxSamples, &max);
        Samples = Math.Min(samples, max);
        return Samples > 1;
    }

    /// <summary>Directs this frame's drawing into the multisampled buffer, sized like the window.</summary>
    public bool Begin(int width, int height)
    {
        if (width != _width || height != _height || _fbo == 0)
        {
            Release();
            if (!Create(width, height)) return false;
        }
        _bindFramebuffer(GlFramebuffer, _fbo);
        return true;
    }

    /// <summary>Resolves the frame onto the window's framebuffer, which stays bound for the swap and any screenshot.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GlReadFramebuffer, _fbo);
        _bindFramebuffer(GlDrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, 0);
    }

    private bool Create(int width, int height)
    {
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _bindFramebuffer(GlFramebuffer, fbo);
        _genRenderbuffers(1, &color);
        _bindRenderbuffer(GlRenderbuffer, color);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(GlRenderbuffer, depth);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepth24Stencil8, width, height);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, depth);
        var complete = _checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, 0);
        (_fbo, _color, _depth, _width, _height) = (fbo, color, depth, width, height);
        if (!complete) Release();
        return complete;
    }

    private void Release()
    {
        if (_fbo == 0) return;
        var fbo = _fbo;
        var buffers = stackalloc uint[2] { _color, _depth };
        _deleteFramebuffers(1, &fbo);
        _deleteRenderbuffers(2, buffers);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    private nint Proc(string name) => NativeLibrary.TryGetExport(_library, name, out var address) ? *(nint*)address : 0;

    public void Dispose() => Release();
}
