/*
 * Tests a shared variable, a binder and a constant that hold render textures. The first test
 * follows one variable past the destruction of its texture and then attaches a binder that starts
 * at enable; the second checks a constant, which offers no change notification. Dispose tears down
 * the TestWorld after each test.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Utilities.SharedValues;

public sealed class RenderTextureValueTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ADestroyedTextureCountsAsNoneAndTheBinderEmitsChanges()
    {
        var mirror = new RenderTexture(64, 64);
        var variable = new RenderTextureVariable(mirror);
        var pairs = new List<RenderTexturePair>();
        variable.ChangedWithPair.Register(pairs.Add);

        // The texture is destroyed before null is assigned, so the variable goes from one form of
        // "none" to another and must raise no pair.
        Object.DestroyImmediate(mirror);
        variable.Value = null;
        Assert.Empty(pairs);

        var emitted = new List<RenderTexture?>();
        var binder = _world.Build(() =>
        {
            var b = new GameObject("binder").AddComponent<RenderTextureBinder>();
            b._value = variable;
            b._initializeOn = Callbacks.AtEnable;
            b._onValueChanged.AddListener(emitted.Add);
            return b;
        });
        var next = new RenderTexture(32, 32);
        variable.Value = next;
        // The first entry comes from the binder's start at enable, the second from assigning next.
        Assert.Equal(new RenderTexture?[] { mirror, next }, emitted);
        Assert.Single(pairs);
        binder.RaiseEvent();
        Assert.Equal(3, emitted.Count);
    }

    [Fact]
    public void TheConstantHoldsATextureAndRaisesNothing()
    {
        var texture = new RenderTexture(16, 16);
        var constant = new RenderTextureConstant { Value = texture };
        Assert.Same(texture, constant.Value);
        // No change events: nothing that follows shared values can listen to it.
        Assert.IsNotAssignableFrom<Platform.SharedValues.IVariable>(constant);
    }
}
