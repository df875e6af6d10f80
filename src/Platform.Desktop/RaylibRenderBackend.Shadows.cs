/*
 * Renders the sun's depth map for a view and hands it to the lit shader. PrepareShadows decides
 * whether the view gets shadows, makes the target through EnsureShadowTarget, builds the light
 * matrix and draws the casters in instanced runs. ApplyShadowUniforms later passes the map, matrix
 * and settings to a program, reading the fields left by the latest PrepareShadows, so it must run
 * for the same view. DrawCaster reads matrices from _instanceVbo, which has to hold the view's
 * opaque instances in draw order beforehand.
 */
using Platform.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Platform.Desktop;

// The sun's shadow map: the view's opaque casters drawn for depth from the sun over the shadow distance,
// sampled by the lit shader (filtered over nine taps with soft shadows).
public sealed unsafe partial class RaylibRenderBackend
{
    private const string ShadowShader = "ShadowDepth";
    /// <summary>
    /// A matrix attribute fills four locations in a row, here 12 to 15.
    /// </summary>
    private const int ShadowInstanceLocation = 12;

    private uint _shadowFramebuffer, _shadowDepth, _shadowColor;
    private int _shadowSize;
    private bool _shadowsThisView;
    private bool _softShadowsThisView;
    private float _shadowDistanceThisView;
    private Matrix4x4 _lightViewProjection;
    /// <summary>
    /// Framebuffer of the view pass in progress, 0 for the window. The target passes set it, and
    /// shadow and immediate drawing go back to it when they finish.
    /// </summary>
    private uint _currentFramebuffer;

    /// <summary>Whether the last view drawn had a sun shadow map.</summary>
    public bool LastViewHadShadows => _shadowsThisView;

    /// <summary>The sun's world-to-clip matrix of a view: a box of the shadow distance around the part of the view nearest the camera.</summary>
    internal static Matrix4x4 LightViewProjection(Vector3 sunDirection, Vector3 cameraPosition, Vector3 cameraForward, float distance)
    {
        var direction = Vectors.Normalize(sunDirection);
        // A nearly vertical sun would be parallel to the Y axis and leave the rotation undefined,
        // so Z serves as up: direction (0, -1, 0) has |Y| = 1, above 0.99.
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Quaternions.LookRotation(direction, up);
        float half = distance * 0.5f;
        // Puts the box's middle half the distance ahead of the camera; this relies on
        // cameraForward having length 1.
        var center = cameraPosition + cameraForward * half;
        // Vectors multiply from the left, so the move to the centre comes first and the turn
        // second. The conjugate of a unit quaternion is its inverse, which takes world directions
        // into the light's space.
        var worldToLight = Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        // Depth covers a generous slab along the light, so tall casters outside the box still shade it.
        float depth = distance * 2f;
        // With a distance of 50, x and y from -25 to 25 and z from -100 to 100 all map to -1 to 1.
        return worldToLight * Matrix4x4.CreateScale(1f / half, 1f / half, 1f / depth);
    }

    private void PrepareShadows(RenderFrame frame, CameraView view)
    {
        // Cleared first, so that each early return below leaves the view without shadows instead
        // of with the previous view's map.
        _shadowsThisView = false;
        var pipeline = QualitySettings.RenderPipeline;
        var sun = frame.MainLight;
        if (pipeline is null || sun is null || sun.Shadows == LightShadows.None || !pipeline.SupportsMainLightShadows
            || pipeline.ShadowDistance <= 0f || view.OpaqueCount == 0) return;
        var program = ProgramFor(ShadowShader);
        // A program with another name is not the depth program, so the view goes without shadows.
        if (program.Name != ShadowShader) return;
        int size = Math.Clamp(pipeline.MainLightShadowmapResolution, 256, 4096);
        if (!EnsureShadowTarget(size)) return;

        // Going past the far plane would spend map resolution on what the camera cannot see: a
        // shadow distance of 150 with a far plane at 100 gives 100.
        float distance = MathF.Min(pipeline.ShadowDistance, view.Camera.FarClipPlane);
        _lightViewProjection = LightViewProjection(sun.Direction, view.Position, view.Camera.Transform.Forward, distance);
        _shadowDistanceThisView = distance;
        _softShadowsThisView = pipeline.SupportsSoftShadows && sun.Shadows == LightShadows.Soft;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // Casters' back faces go into the map, which keeps lit faces from shading themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableShader(program.Shader.Id);
        SetMatrix(program.ViewProjection, _lightViewProjection);
        var draws = view.OpaqueDraws;
        int i = 0;
        // Neighbouring casters with the same mesh and sub-mesh become one instanced draw of at
        // most MaxInstances. Draws A, A, A, B give a run of 3 and a run of 1. A non-caster forms a
        // run of 1 that is stepped over, so i stays equal to the instance's index in the buffer.
        while (i < draws.Length)
        {
            ref readonly var item = ref draws[i];
            int run = 1;
            while (i + run < draws.Length && run < MaxInstances && ReferenceEquals(item.Mesh, draws[i + run].Mesh)
                   && item.SubMesh == draws[i + run].SubMesh && item.Renderer.ShadowCastingMode != ShadowCastingMode.Off
                   && draws[i + run].Renderer.ShadowCastingMode != ShadowCastingMode.Off) run++;
            if (item.Renderer.ShadowCastingMode != ShadowCastingMode.Off)
            {
                var gpu = GetMesh(item.Mesh);
                if ((uint)item.SubMesh < (uint)gpu.Parts.Length)
                {
                    var chunks = gpu.Parts[item.SubMesh];
                    for (int c = 0; c < chunks.Length; c++)
                    {
                        DrawCaster(chunks[c], i, run);
                        DrawCalls++;
                    }
                }
            }
            i += run;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // Only the framebuffer is restored; the viewport still has the map's size, so drawing that
        // follows must set its own.
        if (_currentFramebuffer != 0) Rlgl.EnableFramebuffer(_currentFramebuffer);
        Rlgl.EnableColorBlend();
        _shadowsThisView = true;
    }

    // The vertex array is the mesh's own, shared with the lit passes: the instance attributes set here are
    // switched off again so they never linger among what another program reads.
    private void DrawCaster(Mesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        int stride = InstanceFloats * sizeof(float);
        // The run starts at the byte offset of its first instance, and each of the four locations
        // reads the next 16 bytes of the matrix: k = 2 starts 32 bytes in.
        int offset = first * stride;
        for (int k = 0; k < 4; k++)
        {
            uint loc = (uint)(ShadowInstanceLocation + k);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, offset + k * 16);
            Rlgl.EnableVertexAttribute(loc);
            // A divisor of 1 moves to the next matrix once per instance instead of once per
            // vertex.
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        for (int k = 0; k < 4; k++) Rlgl.DisableVertexAttribute((uint)(ShadowInstanceLocation + k));
    }

    private bool EnsureShadowTarget(int size)
    {
        // The map is kept between views and rebuilt only when the requested size changes.
        if (_shadowFramebuffer != 0 && _shadowSize == size) return true;
        DisposeShadows();
        _shadowFramebuffer = Rlgl.LoadFramebuffer();
        _shadowColor = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayscale, 1);
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_shadowFramebuffer, _shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_shadowFramebuffer, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFramebuffer))
        {
            Log.Error($"The {size} x {size} sun shadow map could not be made on this GPU; drawing without shadows.");
            DisposeShadows();
            return false;
        }
        Rlgl.TextureParameters(_shadowDepth, 0x2801, 0x2601); // linear filters
        Rlgl.TextureParameters(_shadowDepth, 0x2800, 0x2601);
        Rlgl.TextureParameters(_shadowDepth, 0x2802, 0x812F); // clamp to edge
        Rlgl.TextureParameters(_shadowDepth, 0x2803, 0x812F);
        _shadowSize = size;
        return true;
    }

    // The lit shader's shadow inputs for the view being drawn; texture slot 1 holds the map.
    private void ApplyShadowUniforms(ShaderProgram program)
    {
        if (program.ShadowMap < 0) return;
        // The switch is written even without shadows, because a program keeps its uniforms and
        // would go on using an earlier view's map.
        int on = _shadowsThisView ? 1 : 0;
        Rlgl.SetUniform(program.ShadowParams, &on, (int)ShaderUniformDataType.Int, 1);
        if (!_shadowsThisView) return;
        SetMatrix(program.LightViewProjection, _lightViewProjection);
        // Holds the soft flag, the size of one texel in uv units (1/2048 for a 2048 map) and the
        // shadow distance.
        var settings = new Vector4(_softShadowsThisView ? 1f : 0f, 1f / _shadowSize, _shadowDistanceThisView, 0f);
        if (program.ShadowSettings >= 0) Rlgl.SetUniform(program.ShadowSettings, &settings, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 1;
        Rlgl.SetUniform(program.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowDepth);
        // Back to slot 0, so that a later bind without a slot of its own does not replace the
        // shadow map.
        Rlgl.ActiveTextureSlot(0);
    }

    private void DisposeShadows()
    {
        if (_shadowFramebuffer != 0) Rlgl.UnloadFramebuffer(_shadowFramebuffer);
        // Zeroed ids make a second call harmless and force EnsureShadowTarget to build anew.
        _shadowFramebuffer = _shadowDepth = _shadowColor = 0;
        _shadowSize = 0;
    }
}
