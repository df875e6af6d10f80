using Platform.Input;
using Platform.Input.Actions;

namespace Quillmar.Vehicles;

/// <summary>
/// The driver's controls: a typed wrapper around its own copy of the "VehicleInputActions" asset, one map
/// "Vehicle Controls" of 33 actions. Every consumer builds its own, so enabling and callbacks stay its own.
/// </summary>
public sealed class VehicleInputActions : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.Vehicles.VehicleInputActions.json";

    private static readonly string s_description = ReadEmbeddedDescription(typeof(VehicleInputActions), DescriptionResource);

    private readonly InputActionMap m_VehicleControls;
    private readonly InputActionCallbackList<IVehicleControlsActions> m_VehicleControlsActionsCallbackInterfaces;
    private readonly InputAction m_VehicleControls_Steering;
    private readonly InputAction m_VehicleControls_Throttle;
    private readonly InputAction m_VehicleControls_Brakes;
    private readonly InputAction m_VehicleControls_Clutch;
    private readonly InputAction m_VehicleControls_Handbrake;
    private readonly InputAction m_VehicleControls_EngineStartStop;
    private readonly InputAction m_VehicleControls_ShiftUp;
    private readonly InputAction m_VehicleControls_ShiftDown;
    private readonly InputAction m_VehicleControls_LeftBlinker;
    private readonly InputAction m_VehicleControls_RightBlinker;
    private readonly InputAction m_VehicleControls_LowBeamLights;
    private readonly InputAction m_VehicleControls_HighBeamLights;
    private readonly InputAction m_VehicleControls_HazardLights;
    private readonly InputAction m_VehicleControls_ExtraLights;
    private readonly InputAction m_VehicleControls_ConjugateLights;
    private readonly InputAction m_VehicleControls_TrailerAttachDetach;
    private readonly InputAction m_VehicleControls_Horn;
    private readonly InputAction m_VehicleControls_ShiftIntoR1;
    private readonly InputAction m_VehicleControls_ShiftInto0;
    private readonly InputAction m_VehicleControls_ShiftInto1;
    private readonly InputAction m_VehicleControls_ShiftInto2;
    private readonly InputAction m_VehicleControls_ShiftInto3;
    private readonly InputAction m_VehicleControls_ShiftInto4;
    private readonly InputAction m_VehicleControls_ShiftInto5;
    private readonly InputAction m_VehicleControls_ShiftInto6;
    private readonly InputAction m_VehicleControls_ShiftInto7;
    private readonly InputAction m_VehicleControls_ShiftInto8;
    private readonly InputAction m_VehicleControls_FlipOver;
    private readonly InputAction m_VehicleControls_Boost;
    private readonly InputAction m_VehicleControls_CruiseControl;
    private readonly InputAction m_VehicleControls_CameraPan;
    private readonly InputAction m_VehicleControls_SwitchCamera;
    private readonly InputAction m_VehicleControls_Launch;

    /// <summary>Builds a fresh asset from the embedded description; a missing map or action is the not-found error.</summary>
    public VehicleInputActions() : this(s_description) { }

    internal VehicleInputActions(string description) : base(InputActionAsset.FromJson(description, "VehicleInputActions"))
    {
        m_VehicleControls = asset.FindActionMap("Vehicle Controls", throwIfNotFound: true)!;
        m_VehicleControls_Steering = m_VehicleControls.FindAction("Steering", throwIfNotFound: true)!;
        m_VehicleControls_Throttle = m_VehicleControls.FindAction("Throttle", throwIfNotFound: true)!;
        m_VehicleControls_Brakes = m_VehicleControls.FindAction("Brakes", throwIfNotFound: true)!;
        m_VehicleControls_Clutch = m_VehicleControls.FindAction("Clutch", throwIfNotFound: true)!;
        m_VehicleControls_Handbrake = m_VehicleControls.FindAction("Handbrake", throwIfNotFound: true)!;
        m_VehicleControls_EngineStartStop = m_VehicleControls.FindAction("EngineStartStop", throwIfNotFound: true)!;
        m_VehicleControls_ShiftUp = m_VehicleControls.FindAction("ShiftUp", throwIfNotFound: true)!;
        m_VehicleControls_ShiftDown = m_VehicleControls.FindAction("ShiftDown", throwIfNotFound: true)!;
        m_VehicleControls_LeftBlinker = m_VehicleControls.FindAction("LeftBlinker", throwIfNotFound: true)!;
        m_VehicleControls_RightBlinker = m_VehicleControls.FindAction("RightBlinker", throwIfNotFound: true)!;
        m_VehicleControls_LowBeamLights = m_VehicleControls.FindAction("LowBeamLights", throwIfNotFound: true)!;
        m_VehicleControls_HighBeamLights = m_VehicleControls.FindAction("HighBeamLights", throwIfNotFound: true)!;
        m_VehicleControls_HazardLights = m_VehicleControls.FindAction("HazardLights", throwIfNotFound: true)!;
        m_VehicleControls_ExtraLights = m_VehicleControls.FindAction("ExtraLights", throwIfNotFound: true)!;
        m_VehicleControls_ConjugateLights = m_VehicleControls.FindAction("ConjugateLights", throwIfNotFound: true)!;
        m_VehicleControls_TrailerAttachDetach = m_VehicleControls.FindAction("TrailerAttachDetach", throwIfNotFound: true)!;
        m_VehicleControls_Horn = m_VehicleControls.FindAction("Horn", throwIfNotFound: true)!;
        m_VehicleControls_ShiftIntoR1 = m_VehicleControls.FindAction("ShiftIntoR1", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto0 = m_VehicleControls.FindAction("ShiftInto0", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto1 = m_VehicleControls.FindAction("ShiftInto1", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto2 = m_VehicleControls.FindAction("ShiftInto2", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto3 = m_VehicleControls.FindAction("ShiftInto3", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto4 = m_VehicleControls.FindAction("ShiftInto4", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto5 = m_VehicleControls.FindAction("ShiftInto5", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto6 = m_VehicleControls.FindAction("ShiftInto6", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto7 = m_VehicleControls.FindAction("ShiftInto7", throwIfNotFound: true)!;
        m_VehicleControls_ShiftInto8 = m_VehicleControls.FindAction("ShiftInto8", throwIfNotFound: true)!;
        m_VehicleControls_FlipOver = m_VehicleControls.FindAction("FlipOver", throwIfNotFound: true)!;
        m_VehicleControls_Boost = m_VehicleControls.FindAction("Boost", throwIfNotFound: true)!;
        m_VehicleControls_CruiseControl = m_VehicleControls.FindAction("CruiseControl", throwIfNotFound: true)!;
        m_VehicleControls_CameraPan = m_VehicleControls.FindAction("Camera Pan", throwIfNotFound: true)!;
        m_VehicleControls_SwitchCamera = m_VehicleControls.FindAction("SwitchCamera", throwIfNotFound: true)!;
        m_VehicleControls_Launch = m_VehicleControls.FindAction("Launch", throwIfNotFound: true)!;
        m_VehicleControlsActionsCallbackInterfaces = new(
            (m_VehicleControls_Steering, r => r.OnSteering),
            (m_VehicleControls_Throttle, r => r.OnThrottle),
            (m_VehicleControls_Brakes, r => r.OnBrakes),
            (m_VehicleControls_Clutch, r => r.OnClutch),
            (m_VehicleControls_Handbrake, r => r.OnHandbrake),
            (m_VehicleControls_EngineStartStop, r => r.OnEngineStartStop),
            (m_VehicleControls_ShiftUp, r => r.OnShiftUp),
            (m_VehicleControls_ShiftDown, r => r.OnShiftDown),
            (m_VehicleControls_LeftBlinker, r => r.OnLeftBlinker),
            (m_VehicleControls_RightBlinker, r => r.OnRightBlinker),
            (m_VehicleControls_LowBeamLights, r => r.OnLowBeamLights),
            (m_VehicleControls_HighBeamLights, r => r.OnHighBeamLights),
            (m_VehicleControls_HazardLights, r => r.OnHazardLights),
            (m_VehicleControls_ExtraLights, r => r.OnExtraLights),
            (m_VehicleControls_ConjugateLights, r => r.OnConjugateLights),
            (m_VehicleControls_TrailerAttachDetach, r => r.OnTrailerAttachDetach),
            (m_VehicleControls_Horn, r => r.OnHorn),
            (m_VehicleControls_ShiftIntoR1, r => r.OnShiftIntoR1),
            (m_VehicleControls_ShiftInto0, r => r.OnShiftInto0),
            (m_VehicleControls_ShiftInto1, r => r.OnShiftInto1),
            (m_VehicleControls_ShiftInto2, r => r.OnShiftInto2),
            (m_VehicleControls_ShiftInto3, r => r.OnShiftInto3),
            (m_VehicleControls_ShiftInto4, r => r.OnShiftInto4),
            (m_VehicleControls_ShiftInto5, r => r.OnShiftInto5),
            (m_VehicleControls_ShiftInto6, r => r.OnShiftInto6),
            (m_VehicleControls_ShiftInto7, r => r.OnShiftInto7),
            (m_VehicleControls_ShiftInto8, r => r.OnShiftInto8),
            (m_VehicleControls_FlipOver, r => r.OnFlipOver),
            (m_VehicleControls_Boost, r => r.OnBoost),
            (m_VehicleControls_CruiseControl, r => r.OnCruiseControl),
            (m_VehicleControls_CameraPan, r => r.OnCameraPan),
            (m_VehicleControls_SwitchCamera, r => r.OnSwitchCamera),
            (m_VehicleControls_Launch, r => r.OnLaunch));
    }

    /// <summary>The actions of the "Vehicle Controls" map.</summary>
    public VehicleControlsActions VehicleControls => new(this);

    /// <summary>A view of the "Vehicle Controls" map of one wrapper.</summary>
    public readonly struct VehicleControlsActions
    {
        private readonly VehicleInputActions m_Wrapper;

        public VehicleControlsActions(VehicleInputActions wrapper) => m_Wrapper = wrapper;

        public InputAction Steering => m_Wrapper.m_VehicleControls_Steering;
        public InputAction Throttle => m_Wrapper.m_VehicleControls_Throttle;
        public InputAction Brakes => m_Wrapper.m_VehicleControls_Brakes;
        public InputAction Clutch => m_Wrapper.m_VehicleControls_Clutch;
        public InputAction Handbrake => m_Wrapper.m_VehicleControls_Handbrake;
        public InputAction EngineStartStop => m_Wrapper.m_VehicleControls_EngineStartStop;
        public InputAction ShiftUp => m_Wrapper.m_VehicleControls_ShiftUp;
        public InputAction ShiftDown => m_Wrapper.m_VehicleControls_ShiftDown;
        public InputAction LeftBlinker => m_Wrapper.m_VehicleControls_LeftBlinker;
        public InputAction RightBlinker => m_Wrapper.m_VehicleControls_RightBlinker;
        public InputAction LowBeamLights => m_Wrapper.m_VehicleControls_LowBeamLights;
        public InputAction HighBeamLights => m_Wrapper.m_VehicleControls_HighBeamLights;
        public InputAction HazardLights => m_Wrapper.m_VehicleControls_HazardLights;
        public InputAction ExtraLights => m_Wrapper.m_VehicleControls_ExtraLights;
        public InputAction ConjugateLights => m_Wrapper.m_VehicleControls_ConjugateLights;
        public InputAction TrailerAttachDetach => m_Wrapper.m_VehicleControls_TrailerAttachDetach;
        public InputAction Horn => m_Wrapper.m_VehicleControls_Horn;
        public InputAction ShiftIntoR1 => m_Wrapper.m_VehicleControls_ShiftIntoR1;
        public InputAction ShiftInto0 => m_Wrapper.m_VehicleControls_ShiftInto0;
        public InputAction ShiftInto1 => m_Wrapper.m_VehicleControls_ShiftInto1;
        public InputAction ShiftInto2 => m_Wrapper.m_VehicleControls_ShiftInto2;
        public InputAction ShiftInto3 => m_Wrapper.m_VehicleControls_ShiftInto3;
        public InputAction ShiftInto4 => m_Wrapper.m_VehicleControls_ShiftInto4;
        public InputAction ShiftInto5 => m_Wrapper.m_VehicleControls_ShiftInto5;
        public InputAction ShiftInto6 => m_Wrapper.m_VehicleControls_ShiftInto6;
        public InputAction ShiftInto7 => m_Wrapper.m_VehicleControls_ShiftInto7;
        public InputAction ShiftInto8 => m_Wrapper.m_VehicleControls_ShiftInto8;
        public InputAction FlipOver => m_Wrapper.m_VehicleControls_FlipOver;
        public InputAction Boost => m_Wrapper.m_VehicleControls_Boost;
        public InputAction CruiseControl => m_Wrapper.m_VehicleControls_CruiseControl;
        public InputAction CameraPan => m_Wrapper.m_VehicleControls_CameraPan;
        public InputAction SwitchCamera => m_Wrapper.m_VehicleControls_SwitchCamera;
        public InputAction Launch => m_Wrapper.m_VehicleControls_Launch;

        public InputActionMap Get() => m_Wrapper.m_VehicleControls;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(VehicleControlsActions set) => set.Get();

        /// <summary>Subscribes the receiver to every action's three notifications; an empty or known receiver is ignored.</summary>
        public void AddCallbacks(IVehicleControlsActions? instance) => m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Add(instance);

        /// <summary>Unsubscribes a receiver that was added.</summary>
        public void RemoveCallbacks(IVehicleControlsActions instance) => m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Remove(instance);

        /// <summary>Unsubscribes every receiver, then adds this one.</summary>
        public void SetCallbacks(IVehicleControlsActions? instance) => m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Set(instance);
    }

    /// <summary>A receiver of every action's notifications, one method per action in the asset's order.</summary>
    public interface IVehicleControlsActions
    {
        void OnSteering(InputAction.CallbackContext context);
        void OnThrottle(InputAction.CallbackContext context);
        void OnBrakes(InputAction.CallbackContext context);
        void OnClutch(InputAction.CallbackContext context);
        void OnHandbrake(InputAction.CallbackContext context);
        void OnEngineStartStop(InputAction.CallbackContext context);
        void OnShiftUp(InputAction.CallbackContext context);
        void OnShiftDown(InputAction.CallbackContext context);
        void OnLeftBlinker(InputAction.CallbackContext context);
        void OnRightBlinker(InputAction.CallbackContext context);
        void OnLowBeamLights(InputAction.CallbackContext context);
        void OnHighBeamLights(InputAction.CallbackContext context);
        void OnHazardLights(InputAction.CallbackContext context);
        void OnExtraLights(InputAction.CallbackContext context);
        void OnConjugateLights(InputAction.CallbackContext context);
        void OnTrailerAttachDetach(InputAction.CallbackContext context);
        void OnHorn(InputAction.CallbackContext context);
        void OnShiftIntoR1(InputAction.CallbackContext context);
        void OnShiftInto0(InputAction.CallbackContext context);
        void OnShiftInto1(InputAction.CallbackContext context);
        void OnShiftInto2(InputAction.CallbackContext context);
        void OnShiftInto3(InputAction.CallbackContext context);
        void OnShiftInto4(InputAction.CallbackContext context);
        void OnShiftInto5(InputAction.CallbackContext context);
        void OnShiftInto6(InputAction.CallbackContext context);
        void OnShiftInto7(InputAction.CallbackContext context);
        void OnShiftInto8(InputAction.CallbackContext context);
        void OnFlipOver(InputAction.CallbackContext context);
        void OnBoost(InputAction.CallbackContext context);
        void OnCruiseControl(InputAction.CallbackContext context);
        void OnCameraPan(InputAction.CallbackContext context);
        void OnSwitchCamera(InputAction.CallbackContext context);
        void OnLaunch(InputAction.CallbackContext context);
    }
}
