using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.SkillPoints;

/// <summary>Fires a scene action on its cancel event, but only while chain points are pending.</summary>
public sealed class PointsCancel : Behaviour
{
    internal VoidEvent? _cancelEvent;
    internal Reference<int> _points = new(0);
    internal GameEvent _onCancel = new();

    protected internal override void OnEnable() => _cancelEvent?.Register(Cancel);

    protected internal override void OnDisable() => _cancelEvent?.Unregister(Cancel);

    public void Cancel()
    {
        if (_points.Value > 0) _onCancel.Invoke();
    }
}
