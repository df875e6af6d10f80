/*
 * Manages the GPU copies of render textures and runs a frame's views through them. DrawViews first
 * draws the views that have a target texture, then the screen's views, either straight to the
 * window or into the _scene picture when scaling or effects need it; Present then draws that
 * picture to the window through the post shader, and flares go on top. TargetFor creates or
 * replaces GPU copies on demand, and EvictTargets and DisposeTargets free them.
 * _currentFramebuffer and _offscreen tell the rest of the backend where drawing goes, so they must
 * change together with the bound framebuffer.
 */
using Platform.Rendering;
using Raylib_cs;
using PlatformRenderTexture = Platform.Rendering.RenderTexture;
using PlatformTexture2D = Platform.Rendering.Texture2D;
using RaylibColor = Raylib_cs.Color;

namespace Platform.Desktop;

// Drawing into render textures, the scaled scene picture and the final pass to the screen
// (render scale, tone mapping of the HDR picture, bloom, vignette and colour adjustments).
public sealed unsafe partial class RaylibRenderBackend
{
    private const string PostShader = "Post";

    /// <summary>
    /// One GPU copy per render texture, owned here: an entry is unloaded before it is removed or
    /// replaced.
    /// </summary>
    private readonly Dictionary<PlatformRenderTexture, GpuTarget> _targets = new();
    private readonly List<PlatformRenderTexture> _staleTargets = new();
    /// <summary>
    /// The picture the screen's views share, kept from frame to frame until its size or format
    /// changes.
    /// </summary>
    private GpuTarget? _scene;
    private bool _offscreen;
    /// <summary>
    /// -2 means the uniforms have not been looked up yet; -1 cannot serve, because Raylib returns
    /// it for a uniform the shader lacks.
    /// </summary>
    private int _postExposure = -2, _postContrast, _postSaturation, _postHdr, _postVignette, _postBloom, _postTexel;

    /// <summary>The size of the scene picture of the last frame (smaller than the window under a render scale below 1).</summary>
    public (int Width, int Height) LastScenePictureSize { get; private set; }

    /// <summary>The GL id of a render texture's picture for other passes (the canvas); 0 until it is first drawn.</summary>
    internal uint TextureId(PlatformRenderTexture texture) => _targets.TryGetValue(texture, out var t) ? t.Color : 0u;

    private static PixelFormat FormatOf(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    private GpuTarget? TargetFor(PlatformRenderTexture texture)
    {
        var format = FormatOf(texture.Format);
        if (_targets.TryGetValue(texture, out var target))
        {
            // A differing release count, size, format or depth means the copy no longer matches
            // its texture; it is unloaded and made anew, and its contents are lost.
            if (target.ReleaseCount == texture.ReleaseCount && target.Width == texture.Width && target.Height == texture.Height
                && target.Format == format && target.DepthBits == texture.DepthBits)
            {
                target.LastUsedFrame = _frame;
                return target;
            }
            target.Unload();
            _targets.Remove(texture);
        }
        target = GpuTarget.Create(texture.Width, texture.Height, format, texture.DepthBits);
        // The old entry is already gone by now, so after a failure the texture has no GPU copy and
        // callers skip their drawing.
        if (target is null) return null;
        target.ReleaseCount = texture.ReleaseCount;
        target.Mipmaps = texture.UseMipMap;
        target.LastUsedFrame = _frame;
        _targets[texture] = target;
        texture.IsCreated = true;
        return target;
    }

    // Views drawn into render textures come first (the render system orders them so), then the screen's.
    private void DrawViews(RenderFrame frame, int renderWidth, int renderHeight, float fx, float fy, float sx, float sy)
    {
        var views = frame.Views;
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (view.Target is not { } texture) continue;
            var target = TargetFor(texture);
            if (target is null) continue;
            var r = view.PixelRect;
            int w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
            if (w <= 0 || h <= 0) continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(target.Framebuffer);
            // Set for the length of the view, so that the shadow pass inside it can return to this
            // framebuffer instead of the window.
            _currentFramebuffer = target.Framebuffer;
            _offscreen = true;
            // Measures y from the opposite edge: in a target 600 high, a rectangle at 100 with
            // height 200 is passed as 600 - (100 + 200) = 300.
            DrawView(frame, view, (int)MathF.Round(r.x), target.Height - ((int)MathF.Round(r.y) + h), w, h);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            _currentFramebuffer = 0;
            // Smaller levels are computed from the full-size picture, so this has to follow the
            // drawing.
            if (texture.UseMipMap && texture.AutoGenerateMips)
            {
                int mips = 1;
                Rlgl.GenTextureMipmaps(target.Color, target.Width, target.Height, target.Format, &mips);
            }
        }
        _offscreen = false;

        var pipeline = QualitySettings.RenderPipeline;
        var volume = PostProcessVolume.Current;
        // Without a pipeline the scale is 1 and HDR is off.
        float scale = pipeline?.RenderScale ?? 1f;
        bool hdr = pipeline?.SupportsHdr ?? false;
        bool effects = volume is not null && volume.IsActiveAndEnabled
                       && (volume.Profile.GetActive<Bloom>() is not null || volume.Profile.GetActive<Vignette>() is not null
                           || volume.Profile.GetActive<ColorAdjustments>() is not null
                           || volume.Profile.GetActive<Tonemapping>() is not null);
        // Straight to the window when nothing needs the picture: it keeps the window's multisampling, and an
        // HDR picture without tone mapping or bloom would only be clipped on the way out anyway.
        bool viaPicture = MathF.Abs(scale - 1f) > 1e-3f || effects;

        // A scale of 0.5 turns 1920 x 1080 into 960 x 540. The lower bound of 1 keeps a tiny scale
        // from asking for an empty texture, and scales within 0.001 of 1 count as 1.
        int pw = viaPicture ? Math.Max(1, (int)MathF.Round(renderWidth * scale)) : renderWidth;
        int ph = viaPicture ? Math.Max(1, (int)MathF.Round(renderHeight * scale)) : renderHeight;
        LastScenePictureSize = (pw, ph);
        var post = viaPicture ? ProgramFor(PostShader) : null;
        if (post is not null && post.Name != PostShader) post = null; // no post program: draw straight to the screen
        if (post is not null)
        {
            var format = hdr ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
            // Turning HDR on or off changes the format, so that rebuilds the picture just as a
            // resize does.
            if (_scene is null || _scene.Width != pw || _scene.Height != ph || _scene.Format != format)
            {
                _scene?.Unload();
                _scene = GpuTarget.Create(pw, ph, format, 24);
            }
            // If the GPU cannot make the picture, the views are drawn straight to the window,
            // unscaled and without effects.
            if (_scene is null) post = null;
        }
        // Taken from the rounded sizes, not from the scale, so that a full view fills the picture
        // exactly: 1367 pixels at 0.5 give 684, and 1367 * (684 / 1367) is 684 again.
        float k = post is null ? 1f : pw / (float)renderWidth;
        float kh = post is null ? 1f : ph / (float)renderHeight;
        if (post is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(_scene!.Framebuffer);
            _currentFramebuffer = _scene.Framebuffer;
            Rlgl.Viewport(0, 0, pw, ph);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            _offscreen = true;
        }
        int height = post is null ? renderHeight : ph;
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (view.Target is not null) continue;
            var r = view.PixelRect;
            // The rectangle is scaled by both window factors and then by the picture's ratio,
            // which is 1 when drawing straight to the window.
            int x = (int)MathF.Round(r.x * fx * sx * k);
            int w = (int)MathF.Round(r.width * fx * sx * k);
            int top = (int)MathF.Round(r.y * fy * sy * kh);
            int h = (int)MathF.Round(r.height * fy * sy * kh);
            if (w <= 0 || h <= 0) continue;
            DrawView(frame, view, x, height - (top + h), w, h);
        }
        // Frames drawn straight to the window end here; Present and the flare loop below need the
        // finished picture.
        if (post is null) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        _currentFramebuffer = 0;
        _offscreen = false;
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        Present(post, _scene!, hdr, volume);

        // Flares are drawn on the finished picture, at window resolution.
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (view.Target is not null) continue;
            var r = view.PixelRect;
            // The same rectangle as before but without k and kh, since the window is now the
            // target.
            int x = (int)MathF.Round(r.x * fx * sx);
            int w = (int)MathF.Round(r.width * fx * sx);
            int top = (int)MathF.Round(r.y * fy * sy);
            int h = (int)MathF.Round(r.height * fy * sy);
            if (w > 0 && h > 0) DrawFlares(view, x, renderHeight - (top + h), w, h);
        }
    }

    private void Present(ShaderProgram post, GpuTarget scene, bool hdr, PostProcessVolume? volume)
    {
        var shader = post.Shader;
        // Looked up on the first call only, then reused for later frames.
        if (_postExposure == -2)
        {
            _postExposure = Raylib.GetShaderLocation(shader, "exposure");
            _postContrast = Raylib.GetShaderLocation(shader, "contrast");
            _postSaturation = Raylib.GetShaderLocation(shader, "saturation");
            _postHdr = Raylib.GetShaderLocation(shader, "toneMap");
            _postVignette = Raylib.GetShaderLocation(shader, "vignette");
            _postBloom = Raylib.GetShaderLocation(shader, "bloom");
            _postTexel = Raylib.GetShaderLocation(shader, "texel");
        }
        // A missing or inactive volume gives a null profile, and each effect then falls back to a
        // neutral value: exposure, contrast and saturation factors of 1, vignette and bloom
        // intensity of 0.
        var profile = volume is not null && volume.IsActiveAndEnabled ? volume.Profile : null;
        var colour = profile?.GetActive<ColorAdjustments>();
        var vignette = profile?.GetActive<Vignette>();
        var bloom = profile?.GetActive<Bloom>();
        // Stays 0 unless the picture is HDR and the profile has an active tone mapping.
        int toneMap = hdr && profile?.GetActive<Tonemapping>() is { } curve ? (int)curve.Mode : 0;
        Raylib.BeginShaderMode(shader);
        // Exposure counts in stops: 1 doubles the brightness and -1 halves it. Contrast and
        // saturation are percentages around 1, so 20 gives 1.2 and -100 gives 0.
        Raylib.SetShaderValue(shader, _postExposure, MathF.Pow(2f, colour?.PostExposure ?? 0f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _postContrast, 1f + (colour?.Contrast ?? 0f) / 100f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _postSaturation, 1f + (colour?.Saturation ?? 0f) / 100f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _postHdr, toneMap, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _postVignette, new Vector2(vignette?.Intensity ?? 0f, vignette?.Smoothness ?? 0.4f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _postBloom, new Vector2(bloom?.Intensity ?? 0f, bloom?.Threshold ?? 1f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _postTexel, new Vector2(1f / scene.Width, 1f / scene.Height), ShaderUniformDataType.Vec2);
        // The picture's rows run bottom-up: a negative source height turns it the right way round.
        var source = new Rectangle(0, 0, scene.Width, -scene.Height);
        // Raylib's 2D drawing works in screen units, which can differ from render pixels on a
        // high-density display, so the screen size is used here and not the viewport's.
        var dest = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(scene.ColorTexture, source, dest, Vector2.Zero, 0f, new RaylibColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        // Puts the picture on the window now, so that the flares drawn next lie over it.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Reads a render texture's picture back into a CPU texture, first row the top.</summary>
    public bool ReadPixels(PlatformRenderTexture source, PlatformTexture2D destination)
    {
        // A texture with no GPU copy yet has nothing to read, so the result is false and the
        // destination stays untouched.
        if (_disposed || !_targets.TryGetValue(source, out var target)) return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(target.ColorTexture);
        if (image.Data == null) return false;
        try
        {
            // Everything below counts four bytes per pixel, so other formats are converted first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, row = w * 4;
            var bytes = new ReadOnlySpan<byte>(image.Data, row * h);
            var pixels = new Color32[w * h];
            // A byte view over the same memory, so copying rows into it fills pixels directly;
            // with a height of 4, source row 0 goes to row 3.
            var dest = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
            // GL's first row is the bottom of the picture.
            for (int y = 0; y < h; y++) bytes.Slice(y * row, row).CopyTo(dest.Slice((h - 1 - y) * row, row));
            destination.SetPixels(pixels);
            return true;
        }
        finally
        {
            // Runs on success and on an exception alike, because the image's memory is unmanaged
            // and nothing else would free it.
            Raylib.UnloadImage(image);
        }
    }

    private void EvictTargets(int oldest)
    {
        _staleTargets.Clear();
        // A copy goes when it was last used before the oldest allowed frame and is not kept, when
        // its texture is destroyed, or when the texture was released since. Entries are collected
        // first and removed afterwards, so the dictionary does not change while it is walked.
        foreach (var (texture, target) in _targets)
            if ((target.LastUsedFrame < oldest && !target.Kept) || texture.IsDestroyed || target.ReleaseCount != texture.ReleaseCount) _staleTargets.Add(texture);
        foreach (var texture in _staleTargets)
        {
            _targets[texture].Unload();
            _targets.Remove(texture);
        }
    }

    private void DisposeTargets()
    {
        // Frees kept targets too, since Kept only guards against eviction by age.
        foreach (var target in _targets.Values) target.Unload();
        _targets.Clear();
        _scene?.Unload();
        _scene = null;
    }
}
