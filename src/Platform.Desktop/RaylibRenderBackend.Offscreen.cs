/*
 * Draws at once into a chosen render texture, outside the camera passes. SetRenderTarget stores
 * the target in _immediate, which ClearRenderTarget and DrawMeshNow need; Blit takes its own
 * destination and afterwards goes back to the stored one. Both draws bind a program, fill its
 * uniforms and samplers through SetProperties and BindSampler, issue the geometry in DrawPart and
 * clean up in EndImmediateDraw. Raylib's pending batch is flushed before a framebuffer change,
 * since queued shapes would otherwise land in the wrong picture.
 */
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Core.Color;
using PlatformMesh = Platform.Rendering.Mesh;
using PlatformRenderTexture = Platform.Rendering.RenderTexture;
using PlatformTexture2D = Platform.Rendering.Texture2D;

namespace Platform.Desktop;

// Immediate drawing into render textures outside the cameras' passes: set a target, clear it, blit through a material,
// draw one sub-mesh with a matrix. GL's first row is the bottom of a picture, as uv v = 0 is; uploads and read-backs
// flip rows, so a pixel at CPU row 0 sits at v = 1 on the GPU and reads back at row 0.
public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>The program a blit without a material copies with.</summary>
    public const string CopyShader = "Hidden/Blit";

    /// <summary>
    /// Null while no target is set, and also after a target's GPU copy could not be made; clears
    /// and mesh draws then do nothing to the picture.
    /// </summary>
    private GpuTarget? _immediate;
    private PlatformMesh? _blitQuad;
    /// <summary>
    /// Texture units bound since the last EndImmediateDraw, which unbinds them and empties the
    /// list.
    /// </summary>
    private readonly List<int> _boundSlots = new();

    public bool SupportsOffscreen => !_disposed;

    public void SetRenderTarget(PlatformRenderTexture? target)
    {
        if (_disposed) return;
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            _immediate = null;
            // Without a target, drawing returns to the framebuffer of the view pass in progress,
            // or to the window when that is 0.
            if (_currentFramebuffer != 0) Rlgl.EnableFramebuffer(_currentFramebuffer);
            else Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            return;
        }
        var gpu = ImmediateTarget(target);
        // Stored even when null, so that after a failed creation later draws are dropped instead
        // of landing in the previous target.
        _immediate = gpu;
        if (gpu is null) return;
        Rlgl.EnableFramebuffer(gpu.Framebuffer);
        Rlgl.Viewport(0, 0, gpu.Width, gpu.Height);
    }

    public void ClearRenderTarget(Color color)
    {
        if (_immediate is null) return;
        // ClearColor takes bytes, so a channel clears to 1 at most, even in a half-float target.
        Color32 c = color;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        Rlgl.ClearScreenBuffers();
    }

    public void Blit(Rendering.Texture? source, PlatformRenderTexture destination, Rendering.Material? material)
    {
        if (_disposed) return;
        // Blit leaves _immediate as it is and only borrows the framebuffer, so this is what gets
        // bound again at the end.
        var previous = _immediate;
        var gpu = ImmediateTarget(destination);
        if (gpu is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(gpu.Framebuffer);
        Rlgl.Viewport(0, 0, gpu.Width, gpu.Height);
        _blitQuad ??= BlitQuad();
        var program = ProgramFor(material?.ShaderName ?? CopyShader);
        Rlgl.EnableShader(program.Shader.Id);
        SetMatrix(program.Uniform("matModel"), Matrix4x4.Identity);
        // Counts texture units: the source takes unit 0 if the program has a _MainTex sampler, and
        // the material's textures follow. The material's own _MainTex is skipped below, or it
        // would replace the source.
        int slot = 0;
        BindSampler(program, "_MainTex", source, ref slot);
        if (material is not null) SetProperties(program, material, ref slot, skipMainTexture: true);
        // A blit replaces what the target held.
        Rlgl.DisableColorBlend();
        DrawPart(GetMesh(_blitQuad), 0);
        Rlgl.EnableColorBlend();
        EndImmediateDraw();
        // Back to the target the caller had set, if any.
        if (previous is not null) Rlgl.EnableFramebuffer(previous.Framebuffer);
        else if (_currentFramebuffer != 0) Rlgl.EnableFramebuffer(_currentFramebuffer);
        else Rlgl.DisableFramebuffer();
        if (previous is not null) Rlgl.Viewport(0, 0, previous.Width, previous.Height);
        else Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }

    public void DrawMeshNow(PlatformMesh mesh, int subMesh, Matrix4x4 localToWorld, Rendering.Material material)
    {
        if (_disposed) return;
        if (_immediate is null)
        {
            Log.Error($"'{mesh.Name}' was drawn now with no render target set; nothing was drawn.");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // Before the program is bound: changing the blend flushes Raylib's batch, which unbinds any program.
        if (material.Transparent) Rlgl.SetBlendMode(BlendOf(material.Blend));
        else Rlgl.DisableColorBlend();
        var program = ProgramFor(material.ShaderName);
        Rlgl.EnableShader(program.Shader.Id);
        SetMatrix(program.Uniform("matModel"), localToWorld);
        int slot = 0;
        SetProperties(program, material, ref slot, skipMainTexture: false);
        DrawPart(GetMesh(mesh), subMesh);
        // Blending goes back to plain alpha whichever branch was taken above, so this material's
        // blend does not leak into later draws.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        EndImmediateDraw();
    }

    // The target of an immediate draw; a new GPU copy starts transparent black, so pooled textures hold no garbage.
    private GpuTarget? ImmediateTarget(PlatformRenderTexture texture)
    {
        // Has to be read before TargetFor, which adds the missing entry and would make a new
        // texture look like an old one.
        bool existed = _targets.TryGetValue(texture, out var before) && before.ReleaseCount == texture.ReleaseCount;
        var gpu = TargetFor(texture);
        if (gpu is null) return null;
        // Exempts the target from eviction by age in EvictTargets; a picture drawn once and only
        // sampled later would otherwise be lost.
        gpu.Kept = true;
        if (!existed)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(gpu.Framebuffer);
            Rlgl.Viewport(0, 0, gpu.Width, gpu.Height);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            if (_immediate is not null) Rlgl.EnableFramebuffer(_immediate.Framebuffer);
            else Rlgl.DisableFramebuffer();
        }
        return gpu;
    }

    private GpuTarget Touch(GpuTarget target)
    {
        target.LastUsedFrame = _frame;
        return target;
    }

    /// <summary>
    /// Samplers are set by location on whichever program is bound, so the caller enables the
    /// program first. The slot is passed by reference to keep units unique across calls.
    /// </summary>
    private void SetProperties(ShaderProgram program, Rendering.Material material, ref int slot, bool skipMainTexture)
    {
        var shader = program.Shader;
        foreach (var (name, value) in material.FloatProperties) SetFloat(shader, program.Uniform(name), value);
        foreach (var (name, value) in material.ColorProperties) SetVec4(shader, program.Uniform(name), value);
        foreach (var (name, value) in material.MatrixProperties) SetMatrix(program.Uniform(name), value);
        foreach (var (name, value) in material.TextureProperties)
        {
            if (skipMainTexture && name == "_MainTex") continue;
            BindSampler(program, name, value, ref slot);
        }
    }

    // A missing texture samples white, so a picture-less pass paints its tint.
    private void BindSampler(ShaderProgram program, string name, Rendering.Texture? texture, ref int slot)
    {
        int location = program.Uniform(name);
        // A sampler the program lacks returns before a unit is taken, so units stay consecutive:
        // if _MainTex is missing, the next texture gets unit 0.
        if (location < 0) return;
        uint id = texture switch
        {
            PlatformTexture2D t2 => GetTexture(t2).Id,
            PlatformRenderTexture rt => ImmediateTarget(rt) is { } t ? Touch(t).Color : _white.Id,
            _ => _white.Id,
        };
        int unit = slot++;
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        _boundSlots.Add(unit);
    }

    private void DrawPart(GpuMesh gpu, int subMesh)
    {
        if ((uint)subMesh >= (uint)gpu.Parts.Length) return;
        // With culling off, a mirrored matrix or reversed winding still draws; with the depth test
        // off, triangles cover each other in draw order.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var chunks = gpu.Parts[subMesh];
        for (int c = 0; c < chunks.Length; c++)
        {
            var mesh = chunks[c];
            if (mesh.TriangleCount == 0) continue;
            Rlgl.EnableVertexArray(mesh.VaoId);
            // A mesh without one of these streams gets a constant instead: white for colour, zero
            // for both uv sets. Otherwise the shader would read whatever value the attribute last
            // had.
            if (mesh.Colors == null) SetDefaultAttribute(3, 1f, 1f, 1f, 1f);
            if (mesh.TexCoords == null) SetDefaultAttribute(1, 0f, 0f, 0f, 0f);
            if (mesh.TexCoords2 == null) SetDefaultAttribute(5, 0f, 0f, 0f, 0f);
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
    }

    private void EndImmediateDraw()
    {
        Rlgl.DisableShader();
        foreach (int unit in _boundSlots)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        _boundSlots.Clear();
        // Leaves unit 0 active, so that later texture binds that name no unit do not land on the
        // last one used here.
        Rlgl.ActiveTextureSlot(0);
    }

    private static PlatformMesh BlitQuad()
    {
        // Positions equal the uvs and run from 0 to 1, with uv (0, 0) at the bottom left. The two
        // triangles share the diagonal from corner 0 to corner 2.
        var quad = new PlatformMesh("Blit Quad")
        {
            Vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)],
            Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        };
        quad.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return quad;
    }
}
