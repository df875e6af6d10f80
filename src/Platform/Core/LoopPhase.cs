namespace Platform.Core;

/// <summary>Points in the frame where platform systems hook in.</summary>
public enum LoopPhase
{
    /// <summary>Before anything else: devices are read and input actions updated.</summary>
    Input,
    /// <summary>Inside each fixed step after FixedUpdate: simulate, then contact callbacks. The argument is the step length.</summary>
    Physics,
    /// <summary>After Update, routines and awaited continuations, before LateUpdate (animators).</summary>
    AfterUpdate,
    /// <summary>After LateUpdate: the camera rig.</summary>
    CameraRig,
    /// <summary>Drawing.</summary>
    Render,
    /// <summary>After end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame,
}
