using Platform.Input;
using Platform.Input.Actions;

namespace Quillmar.UI.ColorPicker;

/// <summary>
/// The colour wheel's pad controls: a typed wrapper around its own copy of the "Color Wheel Inputs" asset, one map
/// "ColorPicker" with the stick that moves the knob and the triggers that raise and lower the brightness.
/// </summary>
public sealed class ColorWheelInputs : InputActionWrapper
{
    internal const string Description = """
        {
            "name": "Color Wheel Inputs",
            "maps": [
                {
                    "name": "ColorPicker",
                    "id": "e9239c66-c93f-4f0a-93eb-806f39aadeb2",
                    "actions": [
                        { "name": "MoveSelector", "type": "Value", "id": "9c5fefaf-5386-4e81-9bf4-58eb925b6fbe", "expectedControlType": "Stick", "processors": "", "interactions": "", "initialStateCheck": true },
                        { "name": "IncreaseValue", "type": "Button", "id": "55582d43-dbf9-4d24-a194-f3c761b2b42a", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "DecreaseValue", "type": "Button", "id": "2a38bdb3-3f53-4f8a-992c-72705563369a", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "", "id": "d95e768e-163c-4eb3-81fa-a9d0bf928f5a", "path": "<Gamepad>/leftStick", "interactions": "", "processors": "StickDeadzone", "groups": "", "action": "MoveSelector", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "820b6c7c-6fa1-4f3b-bc15-ee48f9570905", "path": "<Gamepad>/rightTrigger", "interactions": "", "processors": "", "groups": "", "action": "IncreaseValue", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "dbfc8a17-4abf-43ce-bf51-f4cbe1fdb328", "path": "<Gamepad>/leftTrigger", "interactions": "", "processors": "", "groups": "", "action": "DecreaseValue", "isComposite": false, "isPartOfComposite": false }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

    private readonly InputActionMap m_ColorPicker;
    private readonly List<IColorPickerActions> m_ColorPickerActionsCallbackInterfaces = new();
    private readonly InputAction m_ColorPicker_MoveSelector;
    private readonly InputAction m_ColorPicker_IncreaseValue;
    private readonly InputAction m_ColorPicker_DecreaseValue;

    /// <summary>Builds a fresh asset from the constant description.</summary>
    public ColorWheelInputs() : base(InputActionAsset.FromJson(Description, "Color Wheel Inputs"))
    {
        m_ColorPicker = asset.FindActionMap("ColorPicker", throwIfNotFound: true)!;
        m_ColorPicker_MoveSelector = m_ColorPicker.FindAction("MoveSelector", throwIfNotFound: true)!;
        m_ColorPicker_IncreaseValue = m_ColorPicker.FindAction("IncreaseValue", throwIfNotFound: true)!;
        m_ColorPicker_DecreaseValue = m_ColorPicker.FindAction("DecreaseValue", throwIfNotFound: true)!;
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
        public void AddCallbacks(IColorPickerActions? instance)
        {
            if (instance is null || m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Add(instance);
            MoveSelector.Started += instance.OnMoveSelector;
            MoveSelector.Performed += instance.OnMoveSelector;
            MoveSelector.Canceled += instance.OnMoveSelector;
            IncreaseValue.Started += instance.OnIncreaseValue;
            IncreaseValue.Performed += instance.OnIncreaseValue;
            IncreaseValue.Canceled += instance.OnIncreaseValue;
            DecreaseValue.Started += instance.OnDecreaseValue;
            DecreaseValue.Performed += instance.OnDecreaseValue;
            DecreaseValue.Canceled += instance.OnDecreaseValue;
        }

        private void UnregisterCallbacks(IColorPickerActions instance)
        {
            MoveSelector.Started -= instance.OnMoveSelector;
            MoveSelector.Performed -= instance.OnMoveSelector;
            MoveSelector.Canceled -= instance.OnMoveSelector;
            IncreaseValue.Started -= instance.OnIncreaseValue;
            IncreaseValue.Performed -= instance.OnIncreaseValue;
            IncreaseValue.Canceled -= instance.OnIncreaseValue;
            DecreaseValue.Started -= instance.OnDecreaseValue;
            DecreaseValue.Performed -= instance.OnDecreaseValue;
            DecreaseValue.Canceled -= instance.OnDecreaseValue;
        }

        /// <summary>Unsubscribes a receiver that was added.</summary>
        public void RemoveCallbacks(IColorPickerActions instance)
        {
            if (m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>Unsubscribes every receiver, then adds this one.</summary>
        public void SetCallbacks(IColorPickerActions? instance)
        {
            foreach (var item in m_Wrapper.m_ColorPickerActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_ColorPickerActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>A receiver of the "ColorPicker" map's notifications.</summary>
    public interface IColorPickerActions
    {
        void OnMoveSelector(InputAction.CallbackContext context);
        void OnIncreaseValue(InputAction.CallbackContext context);
        void OnDecreaseValue(InputAction.CallbackContext context);
    }
}
