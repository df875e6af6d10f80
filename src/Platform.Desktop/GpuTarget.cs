using Raylib_cs;

namespace Platform.Desktop;

/// <summary>A framebuffer with its colour texture and depth buffer: a render texture's GPU copy or the scaled scene picture.</summary>
internal sealed class GpuTarget
{
    public uint Framebuffer;
    public uint Color;
    public uint Depth;
    public int Width;
    public int Height;
    public PixelFormat Format;
    public int DepthBits;
    public int ReleaseCount;
    public bool Mipmaps;
    public int LastUsedFrame;

    /// <summary>Drawn by immediate passes (the livery's layers): kept however long it goes unused, since nothing redraws it each frame.</summary>
    public bool Kept;

    public Texture2D ColorTexture => new() { Id = Color, Width = Width, Height = Height, Mipmaps = 1, Format = Format };

    public static GpuTarget? Create(int width, int height, PixelFormat format, int depthBits)
    {
        var target = new GpuTarget { Width = width, Height = height, Format = format, DepthBits = depthBits };
        unsafe
        {
            target.Framebuffer = Rlgl.LoadFramebuffer();
            target.Color = Rlgl.LoadTexture(null, width, height, format, 1);
        }
        Rlgl.TextureParameters(target.Color, 0x2801 /* min filter */, 0x2601 /* linear */);
        Rlgl.TextureParameters(target.Color, 0x2800 /* mag filter */, 0x2601);
        Rlgl.TextureParameters(target.Color, 0x2802 /* wrap s */, 0x812F /* clamp to edge */);
        Rlgl.TextureParameters(target.Color, 0x2803 /* wrap t */, 0x812F);
        Rlgl.FramebufferAttach(target.Framebuffer, target.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depthBits > 0)
        {
            target.Depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(target.Framebuffer, target.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(target.Framebuffer))
        {
            Log.Error($"A {width} x {height} {format} drawing target could not be made on this GPU.");
            target.Unload();
            return null;
        }
        return target;
    }

    public void Unload()
    {
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer); // also frees the attached textures
        else if (Color != 0) Rlgl.UnloadTexture(Color);
        Framebuffer = Color = Depth = 0;
    }
}
