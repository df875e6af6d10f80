/*
 * Renders a frame by turning its draw items into instanced OpenGL calls, with meshes and textures
 * uploaded on first use and cached until they go unused. Render works out the scale factors and
 * runs the views; DrawView draws one view in a fixed order: lights, instance buffer, shadows,
 * clear, opaque, transparent, canvases, flares. DrawList groups neighbouring items, Apply selects
 * the shader and sends its uniforms, and DrawInstanced points vertex attributes into the shared
 * instance buffer. Two counters tie this together: _frame dates cache use for Evict, and
 * _viewStamp tells Apply when a program still holds an earlier view's uniforms.
 */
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
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>The program used for materials whose shader cannot be found.</summary>
    public const string DefaultShader = "Standard";

    /// <summary>
    /// The sweep runs on multiples of 120 frames and frees what was last used more than 600 frames
    /// ago, so an idle resource stays for 601 to 720 frames. One last used in frame 100 survives
    /// the sweep at 600 and goes at 720.
    /// </summary>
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
    /// <summary>
    /// Floats per instance: 16 for the matrix, 4 for colour, 4 for emission, which makes a 96-byte
    /// stride. FillInstances writes this layout and DrawInstanced reads it with byte offsets 0, 64
    /// and 80, so the two must change together.
    /// </summary>
    private const int InstanceFloats = 24;
    /// <summary>
    /// Upper limit on one instanced call; a run of 2500 matching items is drawn as 1024, 1024 and
    /// 452.
    /// </summary>
    private const int MaxInstances = 1024;
    private const int GlFloat = 0x1406;
    private float[] _instanceData = new float[InstanceFloats * 256];
    private uint _instanceVbo;
    private int _instanceVboBytes;
    /// <summary>
    /// The light arrays are flat so that they can be passed to GL as they are: light 2 has its
    /// position in elements 6 to 8 and its parameters in 8 to 11. Only the first _lightCount
    /// entries belong to the current view.
    /// </summary>
    private readonly float[] _lightPositions = new float[CameraView.MaxAdditionalLights * 3];
    private readonly float[] _lightDirections = new float[CameraView.MaxAdditionalLights * 3];
    private readonly float[] _lightColors = new float[CameraView.MaxAdditionalLights * 3];
    private readonly float[] _lightParams = new float[CameraView.MaxAdditionalLights * 4];
    private int _lightCount;
    private Raylib_cs.Texture2D _glow;
    /// <summary>
    /// Scratch space for turning images upside down, shared by texture uploads. It only grows, so
    /// it can be longer than the image at hand, and bytes past that image are left over from
    /// earlier ones.
    /// </summary>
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
        // Raylib allocates the map array of this material, which is why Dispose has to free it.
        _material = Raylib.LoadMaterialDefault();
        // Wraps the default texture that rlgl owns, so it stands in where an item has no usable
        // texture and is not unloaded by Dispose.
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
        InstancedCalls = 0;

        // The floor of 1 keeps the divisions below defined when a size is reported as zero.
        int screenWidth = Math.Max(1, Raylib.GetScreenWidth()), screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        int renderWidth = Math.Max(1, Raylib.GetRenderWidth()), renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        // Framebuffer pixels per screen unit. On a high-density display a 1280 by 720 window may
        // have a 2560 by 1440 framebuffer, and both factors are then 2.
        float sx = renderWidth / (float)screenWidth, sy = renderHeight / (float)screenHeight;
        // Views are laid out against the size the frame was built for.
        float fx = screenWidth / (float)Math.Max(1, Screen.Width), fy = screenHeight / (float)Math.Max(1, Screen.Height);

        DrawViews(frame, renderWidth, renderHeight, fx, fy, sx, sy);
        // The views leave their own viewport set, so the full framebuffer is restored for whatever
        // draws next.
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);

        // Runs after drawing, when everything used in this frame already carries the current frame
        // number.
        if (_frame % EvictEveryFrames == 0) Evict();
    }

    private void DrawView(RenderFrame frame, CameraView view, int x, int y, int w, int h)
    {
        // Flushes 2D drawing still queued in Raylib's batch, which would otherwise come out later
        // under this view's viewport and state.
        Rlgl.DrawRenderBatchActive();
        // A new stamp makes Apply send the per-view uniforms again the first time each program is
        // used in this view.
        _viewStamp++;
        PrepareLights(view);
        // One upload covers the opaque and the transparent items, so both lists below draw from
        // the same buffer; the transparent ones begin at instance view.OpaqueCount.
        FillInstances(view.Draws);
        PrepareShadows(frame, view);
        Rlgl.Viewport(x, y, w, h);
        Clear(view.Camera, x, y, w, h);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        DrawList(frame, view, view.OpaqueDraws, 0);
        DrawInstancedCalls(frame, view);
        Rlgl.EnableColorBlend();
        // Transparent surfaces are still tested against the opaque depth but do not write their
        // own, so one cannot hide another that is drawn after it.
        Rlgl.DisableDepthMask();
        DrawList(frame, view, view.TransparentDraws, view.OpaqueCount);
        // Depth writes must be on again before the next view, because GL's depth clear obeys this
        // mask too.
        Rlgl.EnableDepthMask();

        // Raylib's own batch drawing follows, so the vertex array, buffer, shader and texture
        // bound directly above are released first. The blend mode is reset as well, since the last
        // transparent material may have left another one active.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Depth testing is still on here, so opaque geometry can cover world canvases. The flares
        // come after it is switched off.
        DrawWorldCanvases(view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        if (!_offscreen) DrawFlares(view, x, y, w, h);
    }

    /// <summary>
    /// Clears just the view's rectangle. GL clears ignore the viewport, so without the scissor a
    /// small view would wipe the views drawn before it.
    /// </summary>
    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        var flags = camera.EffectiveClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together; masking the colour channels
            // leaves the picture and resets only depth.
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

    // Per-instance data of the whole view in one buffer: model matrix, base colour, emission (24 floats each).
    private void FillInstances(ReadOnlySpan<DrawItem> draws)
    {
        // Grows to at least double when too small: from 256 instances, a view with 300 gets room
        // for 512. Old contents need no copying because the used range is rewritten for each view.
        int needed = draws.Length * InstanceFloats;
        if (_instanceData.Length < needed) _instanceData = new float[Math.Max(needed, _instanceData.Length * 2)];
        var data = _instanceData.AsSpan();
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var item = ref draws[i];
            var at = data.Slice(i * InstanceFloats, InstanceFloats);
            var m = item.LocalToWorld;
            // Copies the 16 floats in memory order, which puts the translation in floats 12 to 14.
            // GL takes each group of four as a column, matching the convention that SetMatrix sets
            // up for uniforms.
            System.Runtime.InteropServices.MemoryMarshal.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(at[..16]), in m);
            var c = item.BaseColor;
            at[16] = c.r; at[17] = c.g; at[18] = c.b; at[19] = c.a;
            var e = item.EmissionColor;
            at[20] = e.r; at[21] = e.g; at[22] = e.b; at[23] = e.a;
        }
        int bytes = needed * sizeof(float);
        // With no items there is nothing to upload, and the buffer may not exist yet.
        if (bytes == 0) return;
        fixed (float* p = _instanceData)
        {
            if (_instanceVbo == 0 || _instanceVboBytes < bytes)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        if (_callVbo != 0) Rlgl.UnloadVertexBuffer(_callVbo);
                // Doubling avoids a new buffer for each small increase: 100 instances fill 9600
                // bytes, and a 101st needs 9696, so the buffer becomes 19200.
                _instanceVboBytes = Math.Max(bytes, _instanceVboBytes * 2);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceVboBytes, true);
            }
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, bytes, 0);
        }
    }

    /// <summary>
    /// Packs the view's additional lights into the flat arrays that Apply uploads. Lights beyond
    /// CameraView.MaxAdditionalLights are ignored, in list order, so the arrays cannot overflow.
    /// </summary>
    private void PrepareLights(CameraView view)
    {
        var lights = view.AdditionalLights;
        _lightCount = Math.Min(lights.Count, CameraView.MaxAdditionalLights);
        for (int i = 0; i < _lightCount; i++)
        {
            var light = lights[i];
            var p = light.Transform.Position;
            var d = Vectors.Normalize(light.Direction);
            var c = light.Color * light.Intensity;
            _lightPositions[i * 3] = p.X; _lightPositions[i * 3 + 1] = p.Y; _lightPositions[i * 3 + 2] = p.Z;
            _lightDirections[i * 3] = d.X; _lightDirections[i * 3 + 1] = d.Y; _lightDirections[i * 3 + 2] = d.Z;
            _lightColors[i * 3] = c.r; _lightColors[i * 3 + 1] = c.g; _lightColors[i * 3 + 2] = c.b;
            bool spot = light.Type == LightType.Spot;
            // Half the cone in radians, held between 0.5 and 89 degrees. A spot angle of 60 gives
            // 30 degrees, so the outer cosine below is about 0.866 and the inner one, at 22.5
            // degrees, about 0.924.
            float half = Math.Clamp(light.SpotAngle * 0.5f, 0.5f, 89f) * MathF.PI / 180f;
            _lightParams[i * 4] = MathF.Max(0.01f, light.Range);
            // Other light types get -2 and -1 as outer and inner limits. No cosine lies below -1,
            // so no direction falls outside them, and the two values stay distinct.
            _lightParams[i * 4 + 1] = spot ? MathF.Cos(half) : -2f;
            _lightParams[i * 4 + 2] = spot ? MathF.Cos(half * 0.75f) : -1f;
            _lightParams[i * 4 + 3] = spot ? 1f : 0f;
        }
    }

    // Neighbouring draws of one mesh part and material become one instanced call.
    private void DrawList(RenderFrame frame, CameraView view, ReadOnlySpan<DrawItem> draws, int firstInstance)
    {
        // Starts at null so that the first item with a material goes through Apply; later runs
        // with the same material skip it.
        Rendering.Material? current = null;
        ShaderProgram? program = null;
        int i = 0;
        while (i < draws.Length)
        {
            ref readonly var item = ref draws[i];
            // Extends the run while the following items match its first one. Only neighbours
            // merge, so the list order is kept, which blending depends on: A A B A becomes three
            // runs of 2, 1 and 1.
            int run = 1;
            while (i + run < draws.Length && run < MaxInstances && SameBatch(item, draws[i + run])) run++;
            var gpu = GetMesh(item.Mesh);
            // The unsigned comparison rejects a negative submesh index as well as one past the
            // end. Such an item, or an empty part, draws nothing, but the loop still moves past
            // its run.
            if ((uint)item.SubMesh < (uint)gpu.Parts.Length && gpu.Parts[item.SubMesh].Length > 0)
            {
                if (!ReferenceEquals(item.Material, current))
                {
                    current = item.Material;
                    program = Apply(current, frame, view);
                }
                // Bound for each run, since items can share a material and still differ in main
                // texture.
                BindTexture(item.MainTexture);
                var chunks = gpu.Parts[item.SubMesh];
                for (int c = 0; c < chunks.Length; c++)
                {
                    // Adding i to firstInstance turns a position in this list into an index in the
                    // buffer for the whole view. A part split into several chunks repeats the same
                    // instances for each chunk.
                    DrawInstanced(program!, chunks[c], _instanceVbo, firstInstance + i, run);
                    DrawCalls++;
                }
            }
            i += run;
        }
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b)
        => ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Material, b.Material)
           && ReferenceEquals(a.MainTexture, b.MainTexture);

    /// <summary>
    /// Draws count copies of one mesh chunk, beginning at instance first. The start is expressed
    /// through the attribute offsets because the draw call takes none: first = 3 begins at byte
    /// 288. The vertex array remembers these pointers, so they are set again for each call.
    /// </summary>
    private void DrawInstanced(ShaderProgram program, Raylib_cs.Mesh mesh, uint vbo, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        // A mesh without one of these arrays gets a constant instead: white for colour, zero for
        // both sets of texture coordinates. Otherwise the shader would read whatever value was
        // last set for that attribute.
        if (mesh.Colors == null) SetDefaultAttribute(3, 1f, 1f, 1f, 1f);
        if (mesh.TexCoords == null) SetDefaultAttribute(1, 0f, 0f, 0f, 0f);
        if (mesh.TexCoords2 == null) SetDefaultAttribute(5, 0f, 0f, 0f, 0f);
        Rlgl.EnableVertexBuffer(vbo);
        int stride = InstanceFloats * sizeof(float);
        int offset = first * stride;
        if (program.InstanceModel >= 0)
        {
            // A mat4 attribute occupies four consecutive locations of four floats, 16 bytes apart.
            // Divisor 1 advances it once per instance instead of once per vertex.
            for (int k = 0; k < 4; k++)
            {
                uint loc = (uint)(program.InstanceModel + k);
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, offset + k * 16);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
        }
        BindInstanceVec4(program.InstanceColor, stride, offset + 64);
        BindInstanceVec4(program.InstanceEmission, stride, offset + 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
    }

    private static void BindInstanceVec4(int location, int stride, int offset)
    {
        // A negative location means that the program has no such input.
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    private static void SetDefaultAttribute(int location, float a, float b, float c, float d)
    {
        // GL uses the constant value only while the attribute's array is disabled.
        Rlgl.DisableVertexAttribute((uint)location);
        var value = stackalloc float[4] { a, b, c, d };
        Rlgl.SetVertexAttributeDefault(location, value, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private void BindTexture(Rendering.Texture? texture)
    {
        // The texture is resolved before the slot is selected, because GetTexture may upload, and
        // an upload changes the texture binding. Null, and a render texture without an entry in
        // _targets, end up as white.
        var tex = texture switch
        {
            PlatformTexture2D t2 => GetTexture(t2),
            Rendering.RenderTexture rt when _targets.TryGetValue(rt, out var target) => target.ColorTexture,
            _ => _white,
        };
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
    }

    // The livery sits in slot 2 (slot 1 is the sun's shadow map); a paint without one samples a clear pixel.
    private void BindLivery(ShaderProgram program, Rendering.Material material)
    {
        var livery = material.GetTexture("_LiveryTex");
        uint id = livery switch
        {
            PlatformTexture2D t2 => GetTexture(t2).Id,
            Rendering.RenderTexture rt when _targets.TryGetValue(rt, out var target) => Touch(target).Color,
            _ => GetTexture(_noLivery).Id,
        };
        // A sampler uniform takes the number of the texture slot, not the texture's id.
        int slot = 2;
        Rlgl.SetUniform(program.LiveryTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(id);
        // Slot 0 becomes active again because later uploads and binds act on the active slot and
        // would otherwise replace the livery.
        Rlgl.ActiveTextureSlot(0);
    }

    private static Raylib_cs.BlendMode BlendOf(Rendering.BlendMode blend) => blend switch
    {
        Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
        Rendering.BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
        _ => Raylib_cs.BlendMode.Alpha,
    };

    /// <summary>
    /// Goes through GetTexture like other textures, so it is uploaded on first need, can be
    /// evicted, and comes back when used again.
    /// </summary>
    private readonly PlatformTexture2D _noLivery = new(1, 1) { Name = "No livery" };

    /// <summary>
    /// Makes the material's program current and sends its uniforms in two groups: values shared by
    /// the whole view, once per program and view, and material values on each call. DrawList calls
    /// this only when the material changes.
    /// </summary>
    private ShaderProgram Apply(Rendering.Material material, RenderFrame frame, CameraView view)
    {
        var program = ProgramFor(material.ShaderName);
        var shader = program.Shader;
        Rlgl.EnableShader(shader.Id);
        // Uniforms stay stored in the program, so switching back to it within the same view needs
        // no second upload of this block.
        if (program.PreparedView != _viewStamp)
        {
            program.PreparedView = _viewStamp;
            SetMatrix(program.ViewProjection, view.ViewProjection);
            SetMatrix(program.View, view.WorldToCamera);
            SetMatrix(program.ProjectionMatrix, view.Projection);
            SetVec3(shader, program.AmbientColor, frame.AmbientLight);
            var sun = frame.MainLight;
            // Without a main light the direction points straight down and the colour is black, so
            // the shader still gets a unit vector but no light.
            SetVec3(shader, program.LightDirection, sun is null ? -Vector3.UnitY : Vectors.Normalize(sun.Direction));
            SetVec3(shader, program.LightColor, sun is null ? Color.black : sun.Color * sun.Intensity);
            SetVec3(shader, program.ViewPosition, view.Position);
            SetVec3(shader, program.FogColor, frame.FogColor);
            SetFloat(shader, program.FogDensity, frame.Fog ? MathF.Max(0f, frame.FogDensity) : 0f);
            if (program.LightCount >= 0)
            {
                // The count is sent even when it is zero, to replace the count of an earlier view;
                // the arrays can then be left as they are.
                int count = _lightCount;
                Rlgl.SetUniform(program.LightCount, &count, (int)ShaderUniformDataType.Int, 1);
                if (count > 0)
                {
                    fixed (float* pp = _lightPositions) if (program.LightPositions >= 0) Rlgl.SetUniform(program.LightPositions, pp, (int)ShaderUniformDataType.Vec3, count);
                    fixed (float* pd = _lightDirections) if (program.LightDirections >= 0) Rlgl.SetUniform(program.LightDirections, pd, (int)ShaderUniformDataType.Vec3, count);
                    fixed (float* pc = _lightColors) if (program.LightColors >= 0) Rlgl.SetUniform(program.LightColors, pc, (int)ShaderUniformDataType.Vec3, count);
                    fixed (float* pr = _lightParams) if (program.LightParams >= 0) Rlgl.SetUniform(program.LightParams, pr, (int)ShaderUniformDataType.Vec4, count);
                }
            }
            if (program.Texture0 >= 0)
            {
                int zero = 0;
                Rlgl.SetUniform(program.Texture0, &zero, (int)ShaderUniformDataType.Int, 1);
            }
            ApplyShadowUniforms(program);
        }
        if (program.MirrorViewProjection >= 0 && material.TryGetMatrix("_MirrorVP", out var mirrorVP))
            SetMatrix(program.MirrorViewProjection, mirrorVP);
        // The globe's country shader: these are per material, so they are set whenever the material changes.
        if (program.StripesValue >= 0) SetFloat(shader, program.StripesValue, material.GetFloat("_StripesValue"));
        if (program.WealthMode >= 0) SetFloat(shader, program.WealthMode, material.GetFloat("_WealthMode"));
        if (program.Opacity >= 0) SetFloat(shader, program.Opacity, material.GetFloat("_Opacity"));
        if (program.WealthRich >= 0) SetVec4(shader, program.WealthRich, material.GetColor("_WealthRich"));
        if (program.WealthPoor >= 0) SetVec4(shader, program.WealthPoor, material.GetColor("_WealthPoor"));
        if (program.LiveryTexture >= 0) BindLivery(program, material);
        // Blending is disabled during the opaque pass, so the mode matters only for transparent
        // materials.
        if (material.Transparent)
            Rlgl.SetBlendMode(BlendOf(material.Blend));
        // Culling state carries over from one material to the next, so both cases set it
        // explicitly.
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        return program;
    }

    /// <summary>
    /// Draws the flares as additive sprites over the finished view. Positions go from the view's
    /// layout units to framebuffer pixels through kx and ky, then to Raylib's screen units through
    /// sx and sy.
    /// </summary>
    private void DrawFlares(CameraView view, int x, int y, int w, int h)
    {
        var flares = view.Flares;
        if (flares.Count == 0) return;
        // The soft round sprite for flares without a texture is generated once, when a view first
        // has flares.
        if (_glow.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new RaylibColor(255, 255, 255, 255), new RaylibColor(255, 255, 255, 0));
            _glow = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        var rect = view.PixelRect;
        float kx = w / MathF.Max(1f, rect.width), ky = h / MathF.Max(1f, rect.height);
        int renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        // 2D drawing works in screen units; the view's corner in those units:
        float sx = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetRenderWidth());
        float sy = Raylib.GetScreenHeight() / (float)renderHeight;
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            var tex = f.Texture is { } t ? GetTexture(t) : _glow;
            float size = f.Size * ky * sy;
            // Viewport y counts up from the bottom while 2D drawing counts down from the top, so
            // the view's top edge is renderHeight - (y + h). With a height of 1440, y = 720 and h
            // = 720, that edge is 0.
            float cx = (x + f.Center.X * kx) * sx, cy = (renderHeight - (y + h) + f.Center.Y * ky) * sy;
            var c = f.Color;
            // Additive blending multiplies the colour by alpha, so alpha is raised to the
            // brightest channel; a flare with colour but zero alpha would otherwise vanish.
            // Channels above 1 are cut to 1 before the conversion to bytes.
            var tint = ToRaylib(new Color(MathF.Min(1f, c.r), MathF.Min(1f, c.g), MathF.Min(1f, c.b), MathF.Min(1f, MathF.Max(c.a, c.maxColorComponent))));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(cx - size * 0.5f, cy - size * 0.5f, size, size), Vector2.Zero, 0f, tint);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    private static void SetMatrix(int location, Matrix4x4 m)
    {
        // Raylib hands matrices to GL transposed; pre-transposing gives GL the row-vector matrix read column-wise.
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));
    }

    /// <summary>
    /// Finds a program by name, loading it on first use. A missing shader resolves to the default
    /// one, and a missing default to the built-in program, so the recursion goes one level deep at
    /// most.
    /// </summary>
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
        // The substitute is stored under the missing name too, so the folder is not searched
        // again. Several names can therefore share one program, which Dispose takes into account.
        _programs[name] = program;
        return program;
    }

    /// <summary>
    /// Returns the GPU copy of a mesh, brought up to date. An unchanged version reuses it, new
    /// vertex data with the same topology, vertex count and layout refreshes it, and other changes
    /// free it and upload again.
    /// </summary>
    private GpuMesh GetMesh(PlatformMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version != mesh.Version
            && gpu.TopologyVersion == mesh.TopologyVersion && gpu.VertexCount == mesh.VertexCount && gpu.Layout == MeshUploader.LayoutOf(mesh))
        {
            // Same triangles, new vertex data (skid ribbons, particles): refresh the buffers in place.
            _uploader.Refresh(mesh, gpu);
        }
        else if (gpu is null || gpu.Version != mesh.Version)
        {
            if (gpu is not null) Unload(gpu);
            gpu = _uploader.Upload(mesh);
            _meshes[mesh] = gpu;
        }
        // Marks the mesh as used, which keeps Evict from freeing it.
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>The GL id of a texture for other drawing passes (the canvas); uploads it when it changed.</summary>
    internal uint TextureId(PlatformTexture2D texture) => GetTexture(texture).Id;

    private Raylib_cs.Texture2D GetTexture(PlatformTexture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            // Version -1 marks an entry with no upload behind it, so the comparison below sends
            // the pixels the first time.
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
            // Updating in place needs the same size and a single mip level. A texture with mipmaps
            // is created anew, because the update writes only the base level and would leave the
            // smaller ones showing the old image.
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == w && gpu.Texture.Height == h && gpu.Texture.Mipmaps == 1)
            {
                Raylib.UpdateTexture(gpu.Texture, pixels);
            }
            else
            {
                if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
                // The image only borrows the pinned array for the length of the upload, so it must
                // not be passed to UnloadImage, which would free managed memory.
                var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.FilterMode == FilterMode.Trilinear)
        {
            // Mipmaps come before the filter because trilinear filtering reads them. The call also
            // updates the stored mip count, which the in-place check relies on next time.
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
        // Stale keys are collected first and removed afterwards, so the dictionary is not changed
        // while it is being enumerated. The lists are fields so that sweeps can reuse their
        // storage.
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
        EvictTargets(oldest);
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
            foreach (var chunk in part)
                Raylib.UnloadMesh(chunk);
    }

    /// <summary>
    /// This and the setters below skip negative locations, which is how a uniform absent from the
    /// program shows up, so callers need not check.
    /// </summary>
    private static void SetVec3(Shader shader, int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    private static void SetVec3(Shader shader, int location, Color value) => SetVec3(shader, location, new Vector3(value.r, value.g, value.b));

    private static void SetVec4(Shader shader, int location, Color value)
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, new Vector4(value.r, value.g, value.b, value.a), ShaderUniformDataType.Vec4);
    }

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
        DisposeTargets();
        DisposeShadows();
        if (_glow.Id != 0) Raylib.UnloadTexture(_glow);
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        if (_callVbo != 0) Rlgl.UnloadVertexBuffer(_callVbo);
        // Programs cached under several names share a shader id; the set makes sure each id is
        // unloaded once.
        var unloaded = new HashSet<uint>();
        foreach (var program in _programs.Values)
            if (program.Owned && unloaded.Add(program.Shader.Id)) Raylib.UnloadShader(program.Shader);
        _programs.Clear();
        // The material's maps only point at the default texture; free the array, not what it names.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
