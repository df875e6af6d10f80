using Platform.Core;

namespace Platform.Cameras;

/// <summary>A virtual camera that stands where its object is and turns to keep its look-at target in the middle of the view.</summary>
public sealed class LookAtCamera : VirtualCamera
{
    protected internal override bool ApplyAim(ref CameraState state, float aspect, float deltaTime)
    {
        // A composer on the object still decides where on screen the target goes.
        if (base.ApplyAim(ref state, aspect, deltaTime)) return true;
        var lookAt = LookAt;
        if (!Object.Exists(lookAt)) return false;
        state.RawOrientation = CameraComposer.Compose(state.RawPosition, lookAt!.Position, new Vector2(0.5f, 0.5f),
            state.Lens.FieldOfView, aspect, state.RawOrientation);
        return true;
    }
}
