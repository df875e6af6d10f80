using Platform.Rendering;

/// <summary>The view cube turns with the main camera about X and Y but never rolls.</summary>
public sealed class CopyCameraRotation : Behaviour
{
    protected internal override void LateUpdate()
    {
        if (Camera.Main is not { } main) return;
        var e = main.Transform.EulerAngles;
        Transform.Rotation = Quaternions.Euler(e.X, e.Y, 0f);
    }
}
