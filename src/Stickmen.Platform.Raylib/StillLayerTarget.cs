using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// The still layer's off-screen picture: a colour texture and a depth buffer of the window's size
/// and formats, copied to the window in one framebuffer blit. The window's rows run the other way
/// from a texture's, so the layer is drawn upside down and copied back upside down: then the copy
/// neither flips nor converts, and software GL does it as a plain memory copy, where a flip or a
/// format change would cost a full-screen drawing pass for colour and another for depth.
/// </summary>
sealed unsafe class StillLayerTarget : IDisposable
{
    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlNearest = 0x2600;

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")] static extern void GlBindFramebuffer(uint target, uint framebuffer);
    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    static extern void GlBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport("libGL.so.1", EntryPoint = "glGetError")] static extern uint GlGetError();
    [DllImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")] static extern void GlGenRenderbuffers(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")] static extern void GlBindRenderbuffer(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")] static extern void GlRenderbufferStorage(uint target, uint format, int width, int height);
    const uint GlRenderbuffer = 0x8D41, GlDepth24Stencil8 = 0x88F0, GlStencilBufferBit = 0x400;
    const uint GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")] static extern void GlGenTextures(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] static extern void GlBindTexture(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    static extern void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    /// <summary>Colour in the window's byte order (blue first), which the driver picks for BGRA data.</summary>
    static uint ColorTexture(int width, int height)
    {
        uint id = 0;
        GlGenTextures(1, &id);
        GlBindTexture(GlTexture2D, id);
        GlTexImage2D(GlTexture2D, 0, (int)GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
        GlBindTexture(GlTexture2D, 0);
        return id;
    }

    /// <summary>
    /// A depth buffer in the window's own format (24-bit depth with stencil): a blit copies depth
    /// only between equal formats, and the same bits keep what is drawn over it exactly as deep.
    /// </summary>
    static uint DepthBuffer(int width, int height)
    {
        uint id = 0;
        GlGenRenderbuffers(1, &id);
        GlBindRenderbuffer(GlRenderbuffer, id);
        GlRenderbufferStorage(GlRenderbuffer, GlDepth24Stencil8, width, height);
        GlBindRenderbuffer(GlRenderbuffer, 0);
        return id;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")] static extern void GlFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);
    const uint GlDepthStencilAttachment = 0x821A;

    /// <summary>
    /// The depth buffer as both depth and stencil: with depth alone the blit copies depth only, and
    /// software GL copies part of a depth-and-stencil pixel only by drawing a full-screen pass.
    /// </summary>
    void AttachDepth()
    {
        GlBindFramebuffer(GlFramebuffer, _fbo);
        GlFramebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, _depth);
    }

    uint _fbo, _color, _depth;
    int _width, _height;

    /// <summary>Set once anything failed: the layer is not used again in this window.</summary>
    public bool Failed { get; private set; }

    /// <summary>A target of this size, made (again) if needed; false if it cannot be had.</summary>
    public bool Ensure(int width, int height)
    {
        if (Failed || width <= 0 || height <= 0) return false;
        if (_fbo != 0 && width == _width && height == _height) return true;
        Release();
        try
        {
            _fbo = Rlgl.LoadFramebuffer();
            _color = ColorTexture(width, height);
            _depth = DepthBuffer(width, height);
            if (_fbo == 0 || _color == 0 || _depth == 0) return Fail("could not be made");
            Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            AttachDepth();
            if (!Rlgl.FramebufferComplete(_fbo)) return Fail("is incomplete");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(e.Message);
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
        _width = width; _height = height;
        return true;
    }

    /// <summary>Draws from here on go into the layer.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        GlBindFramebuffer(GlFramebuffer, _fbo);
    }

    /// <summary>Back to the window.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        GlBindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>Copies the layer's colour and depth (with the unused stencil, so the copy is whole) onto the window's; false (and never again) if the driver refused.</summary>
    public bool CopyToScreen()
    {
        if (Failed || _fbo == 0) return false;
        Rlgl.DrawRenderBatchActive();
        while (GlGetError() != 0) { }
        GlBindFramebuffer(GlReadFramebuffer, _fbo);
        GlBindFramebuffer(GlDrawFramebuffer, 0);
        // Rows from top to bottom onto rows from bottom to top: the layer was drawn upside down.
        GlBlitFramebuffer(0, _height, _width, 0, 0, 0, _width, _height, GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit, GlNearest);
        uint error = GlGetError();
        GlBindFramebuffer(GlFramebuffer, 0);
        return error == 0 || Fail($"copy refused (GL error 0x{error:X})");
    }

    bool Fail(string why)
    {
        Debug.LogWarning($"Still layer {why}; the field is drawn every frame");
        Failed = true;
        Release();
        return false;
    }

    void Release()
    {
        // Unloading the framebuffer also frees the depth buffer attached to it.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_color != 0) Rlgl.UnloadTexture(_color);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();
}
