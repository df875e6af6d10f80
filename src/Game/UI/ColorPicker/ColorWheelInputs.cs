using Platform.Input;
using Platform.Input.Actions;

namespace Quillmar.UI.ColorPicker;

/// <summary>
/// The colour wheel's pad controls: a typed wrapper around its own copy of the "Color Wheel Inputs" asset (its constant
/// description is embedded beside it), one map "ColorPicker" with the stick that moves the knob and the triggers that raise and lower the brightness.
/// </summary>
public sealed class ColorWheelInputs : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.UI.ColorPicker.ColorWheelInputs.json";

    private static readonly string s_description = ReadEmbeddedDescription(typeof(ColorWheelInputs), DescriptionResource);

    private readonly InputActionMap m_ColorPicker;
    private readonly InputActionCallbackList<IColorPickerActions> m_ColorPickerActionsCallbackInterfaces;
    private readonly InputAction m_ColorPicker_MoveSelector;
    private readonly InputAction m_ColorPicker_IncreaseValue;
    private readonly InputAction m_ColorPicker_DecreaseValue;

    /// <summary>Builds a fresh asset from the constant description.</summary>
    public ColorWheelInputs() : base(InputActionAsset.FromJson(s_description, "Color Wheel Inputs"))
    {
        m_ColorPicker = asset.FindActionMap("ColorPicker", throwIfNotFound: true)!;
        m_ColorPicker_MoveSelector = m_ColorPicker.FindAction("MoveSelector", throwIfNotFound: true)!;
        m_ColorPicker_IncreaseValue = m_ColorPicker.FindAction("IncreaseValue", throwIfNotFound: true)!;
        m_ColorPicker_DecreaseValue = m_ColorPicker.FindAction("DecreaseValue", throwIfNotFound: true)!;
        m_ColorPickerActionsCallbackInterfaces = new(
            (m_ColorPicker_MoveSelector, r => r.OnMoveSelector),
            (m_ColorPicker_IncreaseValue, r => r.OnIncreaseValue),
            (m_ColorPicker_DecreaseValue, r => r.OnDecreaseValue));
    }

    /// <summary>The actions of the "ColorPicker" map.</summary>
    public ColorPickerActions ColorPicker => new(this);

    /// <summary>A view of the "ColorPicker" map of one wrapper.</summary>
    public readonly struct ColorPickerActions
    {
        private readonly ColorWheelInputs m_Wrapper;

        public ColorPickerActions(ColorWheelInputs wrapper) => m_Wrapper = wrapper;

        public InputAction MoveSelector => m_Wrapper.m_ColorPicker_MoveSelector;
        public InputAction IncreaseValue => m_Wrapper.m_ColorPicker_IncreaseValue;
        public InputAction DecreaseValue => m_Wrapper.m_ColorPicker_DecreaseValue;

        public InputActionMap Get() => m_Wrapper.m_ColorPicker;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(ColorPickerActions set) => set.Get();

        /// <summary>Subscribes the receiver to every action's three notifications; an empty or known receiver is ignored.</summary>
        public void AddCallbacks(IColorPickerActions? instance) => m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Add(instance);

        /// <summary>Unsubscribes a receiver that was added.</summary>
        public void RemoveCallbacks(IColorPickerActions instance) => m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Remove(instance);

        /// <summary>Unsubscribes every receiver, then adds this one.</summary>
        public void SetCallbacks(IColorPickerActions? instance) => m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Set(instance);
    }

    /// <summary>A receiver of the "ColorPicker" map's notifications.</summary>
    public interface IColorPickerActions
    {
        void OnMoveSelector(InputAction.CallbackContext context);
        void OnIncreaseValue(InputAction.CallbackContext context);
        void OnDecreaseValue(InputAction.CallbackContext context);
    }
}
