using Platform.SharedValues;

/// <summary>Turns the free camera on when nothing is selected.</summary>
public sealed class NoneView : IView
{
    internal BoolVariable? _freeCamera;

    public override void Present(ModelBase? model)
    {
        if (model is null && _freeCamera is not null) _freeCamera.Value = true;
    }
}
