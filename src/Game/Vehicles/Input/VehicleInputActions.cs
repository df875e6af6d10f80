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

    private static readonly string s_description = ReadDescription();

    private readonly InputActionMap m_VehicleControls;
    private readonly List<IVehicleControlsActions> m_VehicleControlsActionsCallbackInterfaces = new();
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
    }

    /// <summary>The actions of the "Vehicle Controls" map.</summary>
    public VehicleControlsActions VehicleControls => new(this);

    private static string ReadDescription()
    {
        using var stream = typeof(VehicleInputActions).Assembly.GetManifestResourceStream(DescriptionResource)
            ?? throw new InvalidOperationException($"The build lost the embedded '{DescriptionResource}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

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
        public void AddCallbacks(IVehicleControlsActions? instance)
        {
            if (instance is null || m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Add(instance);
            Steering.Started += instance.OnSteering;
            Steering.Performed += instance.OnSteering;
            Steering.Canceled += instance.OnSteering;
            Throttle.Started += instance.OnThrottle;
            Throttle.Performed += instance.OnThrottle;
            Throttle.Canceled += instance.OnThrottle;
            Brakes.Started += instance.OnBrakes;
            Brakes.Performed += instance.OnBrakes;
            Brakes.Canceled += instance.OnBrakes;
            Clutch.Started += instance.OnClutch;
            Clutch.Performed += instance.OnClutch;
            Clutch.Canceled += instance.OnClutch;
            Handbrake.Started += instance.OnHandbrake;
            Handbrake.Performed += instance.OnHandbrake;
            Handbrake.Canceled += instance.OnHandbrake;
            EngineStartStop.Started += instance.OnEngineStartStop;
            EngineStartStop.Performed += instance.OnEngineStartStop;
            EngineStartStop.Canceled += instance.OnEngineStartStop;
            ShiftUp.Started += instance.OnShiftUp;
            ShiftUp.Performed += instance.OnShiftUp;
            ShiftUp.Canceled += instance.OnShiftUp;
            ShiftDown.Started += instance.OnShiftDown;
            ShiftDown.Performed += instance.OnShiftDown;
            ShiftDown.Canceled += instance.OnShiftDown;
            LeftBlinker.Started += instance.OnLeftBlinker;
            LeftBlinker.Performed += instance.OnLeftBlinker;
            LeftBlinker.Canceled += instance.OnLeftBlinker;
            RightBlinker.Started += instance.OnRightBlinker;
            RightBlinker.Performed += instance.OnRightBlinker;
            RightBlinker.Canceled += instance.OnRightBlinker;
            LowBeamLights.Started += instance.OnLowBeamLights;
            LowBeamLights.Performed += instance.OnLowBeamLights;
            LowBeamLights.Canceled += instance.OnLowBeamLights;
            HighBeamLights.Started += instance.OnHighBeamLights;
            HighBeamLights.Performed += instance.OnHighBeamLights;
            HighBeamLights.Canceled += instance.OnHighBeamLights;
            HazardLights.Started += instance.OnHazardLights;
            HazardLights.Performed += instance.OnHazardLights;
            HazardLights.Canceled += instance.OnHazardLights;
            ExtraLights.Started += instance.OnExtraLights;
            ExtraLights.Performed += instance.OnExtraLights;
            ExtraLights.Canceled += instance.OnExtraLights;
            ConjugateLights.Started += instance.OnConjugateLights;
            ConjugateLights.Performed += instance.OnConjugateLights;
            ConjugateLights.Canceled += instance.OnConjugateLights;
            TrailerAttachDetach.Started += instance.OnTrailerAttachDetach;
            TrailerAttachDetach.Performed += instance.OnTrailerAttachDetach;
            TrailerAttachDetach.Canceled += instance.OnTrailerAttachDetach;
            Horn.Started += instance.OnHorn;
            Horn.Performed += instance.OnHorn;
            Horn.Canceled += instance.OnHorn;
            ShiftIntoR1.Started += instance.OnShiftIntoR1;
            ShiftIntoR1.Performed += instance.OnShiftIntoR1;
            ShiftIntoR1.Canceled += instance.OnShiftIntoR1;
            ShiftInto0.Started += instance.OnShiftInto0;
            ShiftInto0.Performed += instance.OnShiftInto0;
            ShiftInto0.Canceled += instance.OnShiftInto0;
            ShiftInto1.Started += instance.OnShiftInto1;
            ShiftInto1.Performed += instance.OnShiftInto1;
            ShiftInto1.Canceled += instance.OnShiftInto1;
            ShiftInto2.Started += instance.OnShiftInto2;
            ShiftInto2.Performed += instance.OnShiftInto2;
            ShiftInto2.Canceled += instance.OnShiftInto2;
            ShiftInto3.Started += instance.OnShiftInto3;
            ShiftInto3.Performed += instance.OnShiftInto3;
            ShiftInto3.Canceled += instance.OnShiftInto3;
            ShiftInto4.Started += instance.OnShiftInto4;
            ShiftInto4.Performed += instance.OnShiftInto4;
            ShiftInto4.Canceled += instance.OnShiftInto4;
            ShiftInto5.Started += instance.OnShiftInto5;
            ShiftInto5.Performed += instance.OnShiftInto5;
            ShiftInto5.Canceled += instance.OnShiftInto5;
            ShiftInto6.Started += instance.OnShiftInto6;
            ShiftInto6.Performed += instance.OnShiftInto6;
            ShiftInto6.Canceled += instance.OnShiftInto6;
            ShiftInto7.Started += instance.OnShiftInto7;
            ShiftInto7.Performed += instance.OnShiftInto7;
            ShiftInto7.Canceled += instance.OnShiftInto7;
            ShiftInto8.Started += instance.OnShiftInto8;
            ShiftInto8.Performed += instance.OnShiftInto8;
            ShiftInto8.Canceled += instance.OnShiftInto8;
            FlipOver.Started += instance.OnFlipOver;
            FlipOver.Performed += instance.OnFlipOver;
            FlipOver.Canceled += instance.OnFlipOver;
            Boost.Started += instance.OnBoost;
            Boost.Performed += instance.OnBoost;
            Boost.Canceled += instance.OnBoost;
            CruiseControl.Started += instance.OnCruiseControl;
            CruiseControl.Performed += instance.OnCruiseControl;
            CruiseControl.Canceled += instance.OnCruiseControl;
            CameraPan.Started += instance.OnCameraPan;
            CameraPan.Performed += instance.OnCameraPan;
            CameraPan.Canceled += instance.OnCameraPan;
            SwitchCamera.Started += instance.OnSwitchCamera;
            SwitchCamera.Performed += instance.OnSwitchCamera;
            SwitchCamera.Canceled += instance.OnSwitchCamera;
            Launch.Started += instance.OnLaunch;
            Launch.Performed += instance.OnLaunch;
            Launch.Canceled += instance.OnLaunch;
        }

        private void UnregisterCallbacks(IVehicleControlsActions instance)
        {
            Steering.Started -= instance.OnSteering;
            Steering.Performed -= instance.OnSteering;
            Steering.Canceled -= instance.OnSteering;
            Throttle.Started -= instance.OnThrottle;
            Throttle.Performed -= instance.OnThrottle;
            Throttle.Canceled -= instance.OnThrottle;
            Brakes.Started -= instance.OnBrakes;
            Brakes.Performed -= instance.OnBrakes;
            Brakes.Canceled -= instance.OnBrakes;
            Clutch.Started -= instance.OnClutch;
            Clutch.Performed -= instance.OnClutch;
            Clutch.Canceled -= instance.OnClutch;
            Handbrake.Started -= instance.OnHandbrake;
            Handbrake.Performed -= instance.OnHandbrake;
            Handbrake.Canceled -= instance.OnHandbrake;
            EngineStartStop.Started -= instance.OnEngineStartStop;
            EngineStartStop.Performed -= instance.OnEngineStartStop;
            EngineStartStop.Canceled -= instance.OnEngineStartStop;
            ShiftUp.Started -= instance.OnShiftUp;
            ShiftUp.Performed -= instance.OnShiftUp;
            ShiftUp.Canceled -= instance.OnShiftUp;
            ShiftDown.Started -= instance.OnShiftDown;
            ShiftDown.Performed -= instance.OnShiftDown;
            ShiftDown.Canceled -= instance.OnShiftDown;
            LeftBlinker.Started -= instance.OnLeftBlinker;
            LeftBlinker.Performed -= instance.OnLeftBlinker;
            LeftBlinker.Canceled -= instance.OnLeftBlinker;
            RightBlinker.Started -= instance.OnRightBlinker;
            RightBlinker.Performed -= instance.OnRightBlinker;
            RightBlinker.Canceled -= instance.OnRightBlinker;
            LowBeamLights.Started -= instance.OnLowBeamLights;
            LowBeamLights.Performed -= instance.OnLowBeamLights;
            LowBeamLights.Canceled -= instance.OnLowBeamLights;
            HighBeamLights.Started -= instance.OnHighBeamLights;
            HighBeamLights.Performed -= instance.OnHighBeamLights;
            HighBeamLights.Canceled -= instance.OnHighBeamLights;
            HazardLights.Started -= instance.OnHazardLights;
            HazardLights.Performed -= instance.OnHazardLights;
            HazardLights.Canceled -= instance.OnHazardLights;
            ExtraLights.Started -= instance.OnExtraLights;
            ExtraLights.Performed -= instance.OnExtraLights;
            ExtraLights.Canceled -= instance.OnExtraLights;
            ConjugateLights.Started -= instance.OnConjugateLights;
            ConjugateLights.Performed -= instance.OnConjugateLights;
            ConjugateLights.Canceled -= instance.OnConjugateLights;
            TrailerAttachDetach.Started -= instance.OnTrailerAttachDetach;
            TrailerAttachDetach.Performed -= instance.OnTrailerAttachDetach;
            TrailerAttachDetach.Canceled -= instance.OnTrailerAttachDetach;
            Horn.Started -= instance.OnHorn;
            Horn.Performed -= instance.OnHorn;
            Horn.Canceled -= instance.OnHorn;
            ShiftIntoR1.Started -= instance.OnShiftIntoR1;
            ShiftIntoR1.Performed -= instance.OnShiftIntoR1;
            ShiftIntoR1.Canceled -= instance.OnShiftIntoR1;
            ShiftInto0.Started -= instance.OnShiftInto0;
            ShiftInto0.Performed -= instance.OnShiftInto0;
            ShiftInto0.Canceled -= instance.OnShiftInto0;
            ShiftInto1.Started -= instance.OnShiftInto1;
            ShiftInto1.Performed -= instance.OnShiftInto1;
            ShiftInto1.Canceled -= instance.OnShiftInto1;
            ShiftInto2.Started -= instance.OnShiftInto2;
            ShiftInto2.Performed -= instance.OnShiftInto2;
            ShiftInto2.Canceled -= instance.OnShiftInto2;
            ShiftInto3.Started -= instance.OnShiftInto3;
            ShiftInto3.Performed -= instance.OnShiftInto3;
            ShiftInto3.Canceled -= instance.OnShiftInto3;
            ShiftInto4.Started -= instance.OnShiftInto4;
            ShiftInto4.Performed -= instance.OnShiftInto4;
            ShiftInto4.Canceled -= instance.OnShiftInto4;
            ShiftInto5.Started -= instance.OnShiftInto5;
            ShiftInto5.Performed -= instance.OnShiftInto5;
            ShiftInto5.Canceled -= instance.OnShiftInto5;
            ShiftInto6.Started -= instance.OnShiftInto6;
            ShiftInto6.Performed -= instance.OnShiftInto6;
            ShiftInto6.Canceled -= instance.OnShiftInto6;
            ShiftInto7.Started -= instance.OnShiftInto7;
            ShiftInto7.Performed -= instance.OnShiftInto7;
            ShiftInto7.Canceled -= instance.OnShiftInto7;
            ShiftInto8.Started -= instance.OnShiftInto8;
            ShiftInto8.Performed -= instance.OnShiftInto8;
            ShiftInto8.Canceled -= instance.OnShiftInto8;
            FlipOver.Started -= instance.OnFlipOver;
            FlipOver.Performed -= instance.OnFlipOver;
            FlipOver.Canceled -= instance.OnFlipOver;
            Boost.Started -= instance.OnBoost;
            Boost.Performed -= instance.OnBoost;
            Boost.Canceled -= instance.OnBoost;
            CruiseControl.Started -= instance.OnCruiseControl;
            CruiseControl.Performed -= instance.OnCruiseControl;
            CruiseControl.Canceled -= instance.OnCruiseControl;
            CameraPan.Started -= instance.OnCameraPan;
            CameraPan.Performed -= instance.OnCameraPan;
            CameraPan.Canceled -= instance.OnCameraPan;
            SwitchCamera.Started -= instance.OnSwitchCamera;
            SwitchCamera.Performed -= instance.OnSwitchCamera;
            SwitchCamera.Canceled -= instance.OnSwitchCamera;
            Launch.Started -= instance.OnLaunch;
            Launch.Performed -= instance.OnLaunch;
            Launch.Canceled -= instance.OnLaunch;
        }

        /// <summary>Unsubscribes a receiver that was added.</summary>
        public void RemoveCallbacks(IVehicleControlsActions instance)
        {
            if (m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>Unsubscribes every receiver, then adds this one.</summary>
        public void SetCallbacks(IVehicleControlsActions? instance)
        {
            foreach (var item in m_Wrapper.m_VehicleControlsActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_VehicleControlsActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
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
