/*
 * Draws a view's instanced calls one after another: DrawInstancedCalls has FillCall pack a call's
 * matrices and colours into _callData and upload them to _callVbo, then applies the material and
 * draws each chunk of the sub-mesh from that buffer. The array and the buffer are reused from call
 * to call and only grow, so a call must be drawn before the next one is filled.
 */
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Instanced calls (Graphics.DrawMeshInstanced): each call's matrices go into their own buffer and draw in one GL call per mesh chunk.</summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private float[] _callData = new float[InstanceFloats * 512];
    private uint _callVbo;
    private int _callVboBytes;

    /// <summary>Instanced calls (Graphics.DrawMeshInstanced) drawn in the last frame.</summary>
    public int InstancedCalls { get; private set; }

    private void DrawInstancedCalls(RenderFrame frame, CameraView view)
    {
        var calls = view.InstancedDraws;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var gpu = GetMesh(call.Mesh);
            // The unsigned cast turns a negative sub-mesh number into a huge one, so one test
            // rejects both ends; a skipped call uploads nothing and is not counted.
            if ((uint)call.SubMesh >= (uint)gpu.Parts.Length || gpu.Parts[call.SubMesh].Length == 0) continue;
            FillCall(call);
            var program = Apply(call.Material, frame, view);
            if (program.CamPos >= 0 && call.Properties.TryGetVector("_CamPos", out var camPos))
                Raylib.SetShaderValue(program.Shader, program.CamPos, camPos, ShaderUniformDataType.Vec4);
            BindTexture(call.MainTexture);
            var chunks = gpu.Parts[call.SubMesh];
            for (int c = 0; c < chunks.Length; c++)
            {
                DrawInstanced(program, chunks[c], _callVbo, 0, call.Count);
                DrawCalls++;
            }
            InstancedCalls++;
        }
    }

    private void FillCall(InstancedDraw call)
    {
        var matrices = call.Matrices;
        int needed = matrices.Length * InstanceFloats;
        if (_callData.Length < needed) _callData = new float[Math.Max(needed, _callData.Length * 2)];
        var data = _callData.AsSpan();
        var color = call.BaseColor;
        var emission = call.EmissionColor;
        for (int i = 0; i < matrices.Length; i++)
        {
            // Floats 0 to 15 hold the matrix, 16 to 19 the base colour and 20 to 23 the emission;
            // the colours repeat for each instance because they belong to the call.
            var at = data.Slice(i * InstanceFloats, InstanceFloats);
            var m = matrices[i];
            System.Runtime.InteropServices.MemoryMarshal.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(at[..16]), in m);
            at[16] = color.r; at[17] = color.g; at[18] = color.b; at[19] = color.a;
            at[20] = emission.r; at[21] = emission.g; at[22] = emission.b; at[23] = emission.a;
        }
        int bytes = needed * sizeof(float);
        fixed (float* p = _callData)
        {
            // Growth at least doubles the buffer to keep reallocations rare: 1000 bytes asked to
            // hold 1200 become 2000.
            if (_callVbo == 0 || _callVboBytes < bytes)
            {
                if (_callVbo != 0) Rlgl.UnloadVertexBuffer(_callVbo);
                _callVboBytes = Math.Max(bytes, _callVboBytes * 2);
                _callVbo = Rlgl.LoadVertexBuffer(null, _callVboBytes, true);
            }
            Rlgl.UpdateVertexBuffer(_callVbo, p, bytes, 0);
        }
    }
}
