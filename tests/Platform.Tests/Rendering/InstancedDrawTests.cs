/*
 * Checks how an instanced draw call travels from a behaviour's LateUpdate to the render backend.
 * Drawer issues a call on every frame and then spoils its own inputs, Recorder condenses what the
 * backend receives into one tuple per frame, and the tests read the newest tuple after stepping
 * the world. A separate test covers the size limit, which needs no frame at all.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

/// <summary>Instanced calls: copied for the frame's cameras by layer, capped per call, and spent after the render.</summary>
public sealed class InstancedDrawTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Drawer : Behaviour
    {
        public Matrix4x4[] Matrices = new Matrix4x4[500];
        public Mesh Mesh = Mesh.CreateCube(1f);
        public Material Material = new("Vegetation") { Color = new Color(0.2f, 0.6f, 0.2f, 1f) };
        public MaterialPropertyBlock Block = new();
        public int Layer;

        protected internal override void LateUpdate()
        {
            // The array is refilled on every frame because the end of this method overwrites
            // element 0. Instance i stands at x = i, so an untouched first matrix has translation
            // (0, 0, 10).
            for (int i = 0; i < Matrices.Length; i++) Matrices[i] = Matrix4x4.CreateTranslation(i, 0f, 10f);
            Block.SetVector("_CamPos", new Vector4(1f, 2f, 3f, 0f));
            Graphics.DrawMeshInstanced(Mesh, 0, Material, Matrices, Block, Layer);
            // The caller may reuse its array and block at once.
            Matrices[0] = Matrix4x4.CreateTranslation(-99f, 0f, 0f);
            Block.Clear();
        }
    }

    private sealed class Recorder : IRenderBackend
    {
        public List<(int views, int count, Vector3 first, bool camPos, Color color)> Frames { get; } = new();

        public void Render(RenderFrame frame)
        {
            // Flattening the views counts a call once for each camera that receives it, so one
            // call seen by two cameras gives 2.
            var calls = frame.Views.SelectMany(v => v.InstancedDraws).ToList();
            Frames.Add(calls.Count == 0 ? (0, 0, default, false, default)
                : (calls.Count, calls[0].Count, calls[0].Matrices[0].Translation, calls[0].Properties.TryGetVector("_CamPos", out _), calls[0].BaseColor));
        }
    }

    [Fact]
    public void ACallReachesEveryCameraOfItsLayerWithItsOwnCopyOfTheMatricesAndBlock()
    {
        var recorder = new Recorder();
        var drawer = _world.Build(() =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            var second = new GameObject("Other Camera").AddComponent<Camera>();
            // Clears only bit 3, so this camera takes layer 0 but not layer 3. The drawer starts
            // on layer 0 and reaches both cameras; moved to layer 3 it reaches just the first.
            second.CullingMask = ~(1 << 3);
            return new GameObject("Drawer").AddComponent<Drawer>();
        });
        RenderSystem.Backend = recorder;
        _world.Steps(2);
        var last = recorder.Frames[^1];
        Assert.Equal((2, 500, new Vector3(0f, 0f, 10f), true), (last.views, last.count, last.first, last.camPos));
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f, 1f), last.color);
        drawer.Layer = 3;
        _world.Step();
        Assert.Equal(1, recorder.Frames[^1].views);
        Assert.Empty(Graphics.Pending);
    }

    [Fact]
    public void MoreThanTheCapInOneCallIsRefused()
    {
        var mesh = Mesh.CreateCube(1f);
        // One more than the cap is the shortest array that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(mesh, 0, new Material("Standard"), new Matrix4x4[Graphics.MaxInstancesPerCall + 1]));
    }
}
