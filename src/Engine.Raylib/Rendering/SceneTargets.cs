using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Two off-screen pictures the size of the window: the meshes as last drawn (kept while nothing in them changes) and
/// the frame being made from them with the world-space layers on top, which is then copied to the window.
/// </summary>
internal sealed unsafe class SceneTargets : IDisposable
{
    private Target _scene, _frame;
    private int _width, _height;

    /// <summary>Whether both pictures could be made; without them the scene is drawn straight to the window.</summary>
    public bool Valid { get; private set; }

    public uint Scene => _scene.Framebuffer;

    public uint Frame => _frame.Framebuffer;

    /// <summary>Makes the pictures for this size; true when they are new (so hold nothing yet).</summary>
    public bool Ensure(int width, int height)
    {
        if (width == _width && height == _height) return false;
        Release();
        _width = width;
        _height = height;
        if (width <= 0 || height <= 0) return true;
        _scene = Target.Make(width, height);
        _frame = Target.Make(width, height);
        Valid = _scene.Complete && _frame.Complete;
        if (!Valid) Release();
        return true;
    }

    /// <summary>Starts the frame from the kept meshes, colour and depth, and draws into it from now on.</summary>
    public void BeginFrame()
    {
        FramebufferCopy.Copy(_scene.Framebuffer, _frame.Framebuffer, _width, _height, FramebufferCopy.Color | FramebufferCopy.Depth);
        Rlgl.EnableFramebuffer(_frame.Framebuffer);
    }

    /// <summary>Puts the finished frame on the window and draws there again.</summary>
    public void Present()
    {
        FramebufferCopy.Copy(_frame.Framebuffer, 0, _width, _height, FramebufferCopy.Color);
        Rlgl.DisableFramebuffer();
    }

    private void Release()
    {
        _scene.Dispose();
        _frame.Dispose();
        _scene = default;
        _frame = default;
        Valid = false;
    }

    public void Dispose()
    {
        Release();
        _width = _height = 0;
    }

    private struct Target
    {
        public uint Framebuffer, ColorTexture, DepthTexture;
        public bool Complete;

        public static Target Make(int width, int height)
        {
            var t = new Target { Framebuffer = Rlgl.LoadFramebuffer() };
            t.ColorTexture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            t.DepthTexture = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(t.Framebuffer, t.ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(t.Framebuffer, t.DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            t.Complete = t.Framebuffer != 0 && Rlgl.FramebufferComplete(t.Framebuffer);
            return t;
        }

        public void Dispose()
        {
            if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
            if (ColorTexture != 0) Rlgl.UnloadTexture(ColorTexture);
            if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
        }
    }
}
