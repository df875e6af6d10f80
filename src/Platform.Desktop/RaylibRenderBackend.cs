using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Core.Color;
using PlatformMesh = Platform.Rendering.Mesh;
using PlatformTexture2D = Platform.Rendering.Texture2D;
using RaylibColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>Draws frames in the Raylib window with the GLSL programs in Shaders/, named by each material's shader.</summary>
/// <remarks>
/// The world is left-handed; OpenGL's eye space is right-handed. The switch happens only in the view and
/// projection matrices handed to GL (both mirror Z), so the clip-space result equals the engine's own
/// matrices. Front faces wind clockwise on screen, so GL's "front" (counter-clockwise) side is culled.
/// </remarks>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>The program used for materials whose shader cannot be found.</summary>
    public const string DefaultShader = "Standard";

    private const int EvictEveryFrames = 120;
    private const int KeepUnusedFrames = 600;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly string _shaderDirectory;
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedShaders = new(StringComparer.Ordinal);
    private readonly Dictionary<PlatformMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<PlatformTexture2D, GpuTexture> _textures = new();
    private readonly List<PlatformMesh> _staleMeshes = new();
    private readonly List<PlatformTexture2D> _staleTextures = new();
    private readonly MeshUploader _uploader = new();
    private byte[] _flipped = [];
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Texture2D _white;
    private ShaderProgram? _fallback;
    private int _frame;
    private int _viewStamp;
    private bool _disposed;

    /// <summary>Creates the backend for the open window; shaders load from the folder on first use.</summary>
    public RaylibRenderBackend(string? shaderDirectory = null)
    {
        _shaderDirectory = shaderDirectory ?? Path.Combine(AppContext.BaseDirectory, "Shaders");
        _material = Raylib.LoadMaterialDefault();
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Raylib draw calls issued for the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshCount => _meshes.Count;

    public void Render(RenderFrame frame)
    {
        if (_disposed) return;
        _frame++;
        DrawCalls = 0;

        int screenWidth = Math.Max(1, Raylib.GetScreenWidth()), screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        int renderWidth = Math.Max(1, Raylib.GetRenderWidth()), renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        float sx = renderWidth / (float)screenWidth, sy = renderHeight / (float)screenHeight;
        // Views are laid out against the size the frame was built for.
        float fx = screenWidth / (float)Math.Max(1, Screen.Width), fy = screenHeight / (float)Math.Max(1, Screen.Height);

        var views = frame.Views;
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            var r = view.PixelRect;
            int x = (int)MathF.Round(r.x * fx * sx);
            int w = (int)MathF.Round(r.width * fx * sx);
            int top = (int)MathF.Round(r.y * fy * sy);
            int h = (int)MathF.Round(r.height * fy * sy);
            if (w <= 0 || h <= 0) continue;
            int y = renderHeight - (top + h);
            DrawView(frame, view, x, y, w, h);
        }
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);

        if (_frame % EvictEveryFrames == 0) Evict();
    }

    private void DrawView(RenderFrame frame, CameraView view, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(view.Camera, x, y, w, h);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
        // Raylib matrices are column-major: System.Numerics row-vector matrices go across transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(s_mirrorZ * view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.WorldToCamera * s_mirrorZ));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        _viewStamp++;
        Rlgl.DisableColorBlend();
        DrawList(frame, view, view.OpaqueDraws);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawList(frame, view, view.TransparentDraws);
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        var flags = camera.ClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = ToRaylib(camera.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawList(RenderFrame frame, CameraView view, ReadOnlySpan<DrawItem> draws)
    {
        Rendering.Material? current = null;
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var item = ref draws[i];
            var gpu = GetMesh(item.Mesh);
            if ((uint)item.SubMesh >= (uint)gpu.Parts.Length) continue;
            var chunks = gpu.Parts[item.SubMesh];
            if (chunks.Length == 0) continue;
            if (!ReferenceEquals(item.Material, current))
            {
                current = item.Material;
                Apply(current, frame, view);
            }
            var model = Matrix4x4.Transpose(item.LocalToWorld);
            for (int c = 0; c < chunks.Length; c++)
            {
                Raylib.DrawMesh(chunks[c], _material, model);
                DrawCalls++;
            }
        }
    }

    private void Apply(Rendering.Material material, RenderFrame frame, CameraView view)
    {
        var program = ProgramFor(material.ShaderName);
        var shader = program.Shader;
        if (program.PreparedView != _viewStamp)
        {
            program.PreparedView = _viewStamp;
            SetVec3(shader, program.AmbientColor, frame.AmbientLight);
            var sun = frame.MainLight;
            SetVec3(shader, program.LightDirection, sun is null ? -Vector3.UnitY : Vectors.Normalize(sun.Direction));
            SetVec3(shader, program.LightColor, sun is null ? Color.black : sun.Color * sun.Intensity);
            SetVec3(shader, program.ViewPosition, view.Position);
            SetVec3(shader, program.FogColor, frame.FogColor);
            SetFloat(shader, program.FogDensity, frame.Fog ? MathF.Max(0f, frame.FogDensity) : 0f);
        }
        var baseColor = material.TryGetBaseColor(out var c) ? c : Color.white;
        if (program.BaseColor >= 0)
            Raylib.SetShaderValue(shader, program.BaseColor, baseColor.ToVector4(), ShaderUniformDataType.Vec4);
        SetVec3(shader, program.EmissionColor, material.TryGetColor("_EmissionColor", out var e) ? e : Color.black);

        _material.Shader = shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is PlatformTexture2D tex ? GetTexture(tex) : _white;
        // Raylib's built-in program (the fallback) tints with the map colour; ours read baseColor instead.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(baseColor);
    }

    private ShaderProgram ProgramFor(string name)
    {
        if (_programs.TryGetValue(name, out var program)) return program;
        program = ShaderProgram.Load(_shaderDirectory, name);
        if (program is null)
        {
            if (_reportedShaders.Add(name) && name != DefaultShader)
                Log.Error($"No shader '{name}' in {_shaderDirectory}; drawing with '{DefaultShader}' instead.");
            program = name == DefaultShader ? (_fallback ??= ShaderProgram.BuiltIn()) : ProgramFor(DefaultShader);
        }
        _programs[name] = program;
        return program;
    }

    private GpuMesh GetMesh(PlatformMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu is not null) Unload(gpu);
            gpu = _uploader.Upload(mesh);
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>The GL id of a texture for other drawing passes (the canvas); uploads it when it changed.</summary>
    internal uint TextureId(PlatformTexture2D texture) => GetTexture(texture).Id;

    private Raylib_cs.Texture2D GetTexture(PlatformTexture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Version = -1 };
            _textures[texture] = gpu;
        }
        if (gpu.Version != texture.Version)
        {
            Upload(texture, gpu);
            gpu.Version = texture.Version;
        }
        gpu.LastUsedFrame = _frame;
        return gpu.Texture;
    }

    private void Upload(PlatformTexture2D texture, GpuTexture gpu)
    {
        int w = texture.Width, h = texture.Height, row = w * 4;
        if (_flipped.Length < row * h) _flipped = new byte[row * h];
        // The image's first row is its top; GL's first row is the bottom (uv v = 0).
        var source = System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.PixelData);
        for (int y = 0; y < h; y++) source.Slice(y * row, row).CopyTo(_flipped.AsSpan((h - 1 - y) * row, row));

        fixed (byte* pixels = _flipped)
        {
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == w && gpu.Texture.Height == h && gpu.Texture.Mipmaps == 1)
            {
                Raylib.UpdateTexture(gpu.Texture, pixels);
            }
            else
            {
                if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
                var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.FilterMode == FilterMode.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref gpu.Texture);
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, texture.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    // Frees what has not been drawn for a while or whose source was destroyed; it uploads again if it comes back.
    private void Evict()
    {
        int oldest = _frame - KeepUnusedFrames;
        _staleMeshes.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (gpu.LastUsedFrame < oldest || mesh.IsDestroyed) _staleMeshes.Add(mesh);
        foreach (var mesh in _staleMeshes)
        {
            Unload(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
        _staleTextures.Clear();
        foreach (var (texture, gpu) in _textures)
            if (gpu.LastUsedFrame < oldest || texture.IsDestroyed) _staleTextures.Add(texture);
        foreach (var texture in _staleTextures)
        {
            var gpu = _textures[texture];
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            _textures.Remove(texture);
        }
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
            foreach (var chunk in part)
                Raylib.UnloadMesh(chunk);
    }

    private static void SetVec3(Shader shader, int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    private static void SetVec3(Shader shader, int location, Color value) => SetVec3(shader, location, new Vector3(value.r, value.g, value.b));

    private static void SetFloat(Shader shader, int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    }

    private static RaylibColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RaylibColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>Frees every mesh, texture and program this backend put on the GPU (call before the window closes).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var gpu in _meshes.Values) Unload(gpu);
        _meshes.Clear();
        foreach (var gpu in _textures.Values)
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
        _textures.Clear();
        var unloaded = new HashSet<uint>();
        foreach (var program in _programs.Values)
            if (program.Owned && unloaded.Add(program.Shader.Id)) Raylib.UnloadShader(program.Shader);
        _programs.Clear();
        // The material's maps only point at the default texture; free the array, not what it names.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
