/*
 * Offers the stages of an integer mod as buttons and writes the chosen stage back to it. Select
 * stores the mod and has the buttons built with SelectStage as their callback, so it has to run
 * before SelectStage has any effect.
 */
using Platform.Events;
using Platform.UI;
using Quillmar.Mods.UI;

/// <summary>One button per stage of an integer mod (engine stages included); only the current stage is highlighted.</summary>
public sealed class StageEditor : Behaviour
{
    internal Prefab? _stageTemplate;
    internal Color _selectedColor = new(0.98f, 0.72f, 0.12f, 1f);
    internal Color _unselectedColor = new(0.25f, 0.26f, 0.3f, 1f);
    internal GameEvent<int> _onStageSelected = new();
    internal IIntMod? _preferenceHolder;

    private List<GameObject> _buttons = new();

    public IReadOnlyList<GameObject> Buttons => _buttons;

    public void Select(IIntMod holder)
    {
        if (holder is null || _stageTemplate is null) return;
        _preferenceHolder = holder;
        _buttons = StageButtons.Build(Transform, _stageTemplate, holder.Min, holder.Max, i => i == holder.Value, _selectedColor, _unselectedColor, SelectStage);
    }

    public void SelectStage(int stage)
    {
        // Choosing the stage already set does nothing, so the event is raised only for a different
        // one.
        if (_preferenceHolder is null || stage == _preferenceHolder.Value) return;
        _preferenceHolder.Value = stage;
        for (int k = 0; k < _buttons.Count; k++)
            if (_buttons[k].GetComponent<Image>() is { } image) image.Color = k == _preferenceHolder.Value ? _selectedColor : _unselectedColor;
        // Raised last, so listeners find the mod's value and the button colours already updated.
        _onStageSelected.Invoke(stage);
    }
}
