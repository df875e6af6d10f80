using Platform.Input;
using Platform.Input.Actions;

/// <summary>
/// The spectator camera's controls: a typed wrapper around its own copy of the "CameraController" asset,
/// one map "Default" with "Move" and "Pan" (a stick, or W A S D and the arrow keys).
/// </summary>
public sealed class CameraController : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.Replay.CameraController.json";

    private static readonly string s_description = ReadEmbeddedDescription(typeof(CameraController), DescriptionResource);

    private readonly InputActionMap m_Default;
    private readonly InputActionCallbackList<IDefaultActions> m_DefaultActionsCallbackInterfaces;
    private readonly InputAction m_Default_Move;
    private readonly InputAction m_Default_Pan;

    /// <summary>Builds a fresh asset from the embedded description; a missing map or action is the not-found error.</summary>
    public CameraController() : this(s_description) { }

    internal CameraController(string description) : base(InputActionAsset.FromJson(description, "CameraController"))
    {
        m_Default = asset.FindActionMap("Default", throwIfNotFound: true)!;
        m_Default_Move = m_Default.FindAction("Move", throwIfNotFound: true)!;
        m_Default_Pan = m_Default.FindAction("Pan", throwIfNotFound: true)!;
        m_DefaultActionsCallbackInterfaces = new((m_Default_Move, r => r.OnMove), (m_Default_Pan, r => r.OnPan));
    }

    /// <summary>The actions of the "Default" map.</summary>
    public DefaultActions Default => new(this);

    /// <summary>A view of the "Default" map of one wrapper.</summary>
    public readonly struct DefaultActions
    {
        private readonly CameraController m_Wrapper;

        public DefaultActions(CameraController wrapper) => m_Wrapper = wrapper;

        public InputAction Move => m_Wrapper.m_Default_Move;
        public InputAction Pan => m_Wrapper.m_Default_Pan;

        public InputActionMap Get() => m_Wrapper.m_Default;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(DefaultActions set) => set.Get();

        /// <summary>Subscribes the receiver to both actions' three notifications; an empty or known receiver is ignored.</summary>
        public void AddCallbacks(IDefaultActions? instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Add(instance);

        /// <summary>Unsubscribes a receiver from both actions.</summary>
        public void UnregisterCallbacks(IDefaultActions instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Unregister(instance);

        /// <summary>Unsubscribes a receiver that was added.</summary>
        public void RemoveCallbacks(IDefaultActions instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Remove(instance);

        /// <summary>Unsubscribes every receiver, then adds this one.</summary>
        public void SetCallbacks(IDefaultActions? instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Set(instance);
    }

    /// <summary>A receiver of both actions' notifications.</summary>
    public interface IDefaultActions
    {
        void OnMove(InputAction.CallbackContext context);
        void OnPan(InputAction.CallbackContext context);
    }
}
