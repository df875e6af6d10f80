using Platform.Cameras;

namespace Platform.Tests.Cameras;

/// <summary>Notes every stage callback it gets, with the state it saw, and lets a test change the state at one stage.</summary>
public sealed class RecordingExtension : CameraExtension
{
    public List<(string who, CameraStage stage, CameraState state)>? Log;
    public string Label = "";
    public CameraStage ChangeAt = CameraStage.Finalize;
    public Action<CameraExtension, CameraStage, float>? Seen;
    public CameraStateChange? Change;

    public delegate void CameraStateChange(ref CameraState state);

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        Log?.Add((Label, stage, state));
        Seen?.Invoke(this, stage, deltaTime);
        if (stage == ChangeAt) Change?.Invoke(ref state);
    }
}
