/*
 * Drives a camera parented to a pivot at the world origin, so turning the pivot orbits the globe
 * and scaling it changes the camera's distance. Each Update runs one mode: a flight back, a flight
 * to a target, or zoom followed by automatic rotation or mouse orbit. Flights move the camera
 * itself between two stored poses, while the other modes change only the pivot. Mouse dragging and
 * locking both write TargetObjectRotation, which the pivot eases towards. One instance is kept,
 * and all timing uses unscaled time.
 */
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The globe camera: it sits on a pivot at the globe's centre, turns with the right mouse button, zooms by
/// scaling the pivot with the wheel, rotates by itself on F11, can lock onto a point and flies to a target and back.
/// </summary>
public sealed class CameraControllerInSpace : Behaviour
{
    public const float MinZoom = 0.45f;
    public const float MaxZoom = 4f;

    private static CameraControllerInSpace? s_instance;

    internal Camera? thisCamera;
    internal float Speed = 1f;
    internal float distanceToEarthFly = 0.8f;
    /// <summary>
    /// Progress of a flight as a fraction from 0 to 1, not seconds: each frame adds dt / FlyToTime,
    /// so 0.02 s of a 2 s flight adds 0.01.
    /// </summary>
    internal float FlyToTimer;
    internal float FlyToTime = 2f;
    internal AnimationCurve FlyToCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal ParticleSystem? FlyToEffect;
    internal bool flyBack;
    /// <summary>
    /// A velocity that the wheel feeds and time decays; the zoom level itself is the pivot's scale.
    /// </summary>
    internal float zoom;
    internal Vector3 startPos;
    internal Vector3 currentPos;
    internal Vector3 TargetObjectRotation;
    internal Transform? TargetObjectTransform;
    internal Transform? Pivot;
    internal Vector3 targetPositionOverUnit, StartPositionOverUnit;
    internal Quaternion targetRotationOverUnit = Quaternion.Identity, StartRotationOverUnit = Quaternion.Identity;
    internal Transform? _flyToUnit;
    internal bool locked;
    internal float SpeedRotate = 1f;
    internal bool isrotate;

    static CameraControllerInSpace() => EngineLoop.AddResetHook(() => s_instance = null);

    public static CameraControllerInSpace? instance => s_instance;

    /// <summary>Setting a target starts a flight to it; null ends the flight effect. Either way the flight timer restarts.</summary>
    public Transform? FlyToUnit
    {
        get => _flyToUnit;
        set
        {
            _flyToUnit = value;
            // Stores both end poses now, so a target that moves during the flight is not followed.
            if (value is not null) SetTargets(value);
            else FlyToEffect?.Stop();
            FlyToTimer = 0f;
        }
    }

    protected internal override void Awake()
    {
        // A second live camera removes its whole object and returns before IniCamera, so it never
        // creates another pivot.
        if (s_instance is not null && Object.Exists(s_instance) && !ReferenceEquals(s_instance, this))
        {
            DestroyImmediate(GameObject);
            return;
        }
        s_instance = this;
        IniCamera();
    }

    protected internal override void OnDestroy()
    {
        // A duplicate being destroyed must not unregister the camera that is in use.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void IniCamera()
    {
        thisCamera ??= GetComponent<Camera>();
        FlyToEffect?.Stop();
        Pivot = new GameObject("Pivot").Transform;
        Pivot.Position = Vector3.Zero;
        Transform.SetParent(Pivot, true);
        TargetObjectRotation = Wrap(Transform.EulerAngles);
        TargetObjectTransform = new GameObject("TargetLockedObjectForCamera").Transform;
        var earth = Object.FindFirstObjectByType<UnitEarth>();
        // As a child of the globe, the locked point travels with it when the globe moves or turns.
        if (earth is not null) TargetObjectTransform.SetParent(earth.Transform, true);
    }

    protected internal override void Update()
    {
        TurnCameraRotate();
        float dt = Time.UnscaledDeltaTime;
        // Runs the last flight with its ends swapped, so it needs the poses SetTargets stored and
        // a timer at 0. An outward flight leaves the timer there, because it ends by assigning
        // null to FlyToUnit.
        if (flyBack)
        {
            FlyToTimer += dt / FlyToTime;
            if (FlyToTimer < 1f) Fly(targetPositionOverUnit, StartPositionOverUnit, targetRotationOverUnit, StartRotationOverUnit);
            else flyBack = false;
            return;
        }
        if (_flyToUnit is not null)
        {
            FlyToTimer += dt / FlyToTime;
            if (FlyToTimer < 1f) Fly(StartPositionOverUnit, targetPositionOverUnit, StartRotationOverUnit, targetRotationOverUnit);
            else FlyToUnit = null;
            return;
        }
        Zoom(dt);
        if (Pivot is null) return;
        if (isrotate)
        {
            // The target is always SpeedRotate degrees ahead of the present angle, so the turn
            // never settles. With speed 1 and dt 0.02 the pivot covers a fifth of that, about 0.2
            // degrees a frame or 10 a second.
            var target = Quaternions.Euler(Pivot.EulerAngles + new Vector3(0f, SpeedRotate, 0f));
            Pivot.Rotation = Quaternion.Slerp(Pivot.Rotation, target, Mathf.Clamp01(dt * 10f));
        }
        else Orbit(dt);
    }

    private void Fly(Vector3 from, Vector3 to, Quaternion fromRotation, Quaternion toRotation)
    {
        // Clamped so that a curve leaving 0..1 cannot carry the camera past either end.
        float c = Mathf.Clamp01(FlyToCurve.Evaluate(FlyToTimer));
        Transform.Position = from + (to - from) * c;
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, c));
    }

    /// <summary>F11 released this frame toggles the automatic rotation.</summary>
    public void TurnCameraRotate()
    {
        if (Keyboard.Current?.WasReleasedThisFrame(Key.F11) == true) isrotate = !isrotate;
    }

    /// <summary>Unlocks, or locks onto the point of the globe straight ahead.</summary>
    public void LockToPlanet()
    {
        if (locked)
        {
            locked = false;
            return;
        }
        var cam = thisCamera ?? GetComponent<Camera>();
        float far = cam?.FarClipPlane ?? 1000f;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, far, LayerMask.Everything) && TargetObjectTransform is not null)
            TargetObjectTransform.Position = hit.Point;
        // Set even when the ray hits nothing; the marker then keeps its earlier place.
        locked = true;
    }

    /// <summary>An angle wrapped into [0, 360).</summary>
    public static float ClampedAngle(float degrees)
    {
        // The remainder keeps its sign, so -30 becomes 330. A tiny negative such as -0.000001
        // rounds to 360 once 360 is added, which the last line turns into 0.
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    private static Vector3 Wrap(Vector3 e) => new(ClampedAngle(e.X), ClampedAngle(e.Y), ClampedAngle(e.Z));

    private void SetTargets(Transform target)
    {
        if (FlyToEffect is not null)
        {
            FlyToEffect.Stop();
            FlyToEffect.Play();
        }
        var position = Transform.Position;
        // Stops short of the target: with 0.8 and a distance of 5, the flight ends 1 unit away.
        // The fraction is clamped so the camera cannot overshoot.
        targetPositionOverUnit = position + (target.Position - position) * Mathf.Clamp01(distanceToEarthFly);
        StartPositionOverUnit = position;
        StartRotationOverUnit = Transform.Rotation;
        targetRotationOverUnit = Quaternions.LookRotation(Vector3.Normalize(target.Position - position), Vector3.UnitY);
    }

    private void Zoom(float dt)
    {
        var mouse = Mouse.Current;
        if (Pivot is null) return;
        if (mouse is not null) zoom += Speed * mouse.Scroll.Y;
        zoom = ZoomStep(Pivot, zoom, dt);
        // The middle button drops the remaining velocity, so zooming stops at the present scale.
        if (mouse?.WasPressedThisFrame(MouseButton.Middle) == true) zoom = 0f;
    }

    /// <summary>One frame of wheel zoom on the pivot's scale; returns the decayed zoom velocity.</summary>
    internal static float ZoomStep(Transform pivot, float zoom, float dt)
    {
        // Positive velocity shrinks the pivot and draws the camera in. With zoom 1 and dt 0.02 the
        // scale is multiplied by 0.99 and the returned velocity is 0.9.
        if (zoom != 0f) pivot.LocalScale *= 1f - 0.1f * zoom * dt * 5f;
        float s = Math.Clamp(pivot.LocalScale.X, MinZoom, MaxZoom);
        // X alone is clamped and copied to all axes, which keeps the scale uniform.
        pivot.LocalScale = new Vector3(s);
        return zoom + (0f - zoom) * Mathf.Clamp01(dt * 5f);
    }

    private void Orbit(float dt)
    {
        var mouse = Mouse.Current;
        var pivot = Pivot!;
        if (mouse is not null)
        {
            if (mouse.WasPressedThisFrame(MouseButton.Right))
            {
                // A drag has to release the lock, or the locked branch below would overwrite its
                // angles.
                locked = false;
                startPos = new Vector3(mouse.Position, 0f);
                currentPos = Wrap(pivot.EulerAngles);
            }
            // Measured from the press, not the previous frame, so rounding does not build up. On a
            // 1920 pixel wide screen, dragging 192 pixels right from yaw 355 asks for 365, wrapped
            // to 5.
            if (mouse.IsPressed(MouseButton.Right))
                TargetObjectRotation = OrbitTarget(currentPos, startPos, new Vector3(mouse.Position, 0f), Screen.Width);
        }
        if (locked && TargetObjectTransform is not null)
        {
            // Points from the locked place through the globe's centre, and is worked out each
            // frame because the marker may move.
            var look = -TargetObjectTransform.Position;
            // A marker at the centre gives no direction, so the previous target angles stay.
            if (look.LengthSquared() > 1e-12f)
                TargetObjectRotation = Wrap(Quaternions.ToEuler(Quaternions.LookRotation(Vector3.Normalize(look), Vector3.UnitY)));
        }
        // Covers a tenth of a second's share of the way: 0.2 of the remaining turn at dt 0.02, all
        // of it from 0.1 up.
        pivot.Rotation = Quaternion.Slerp(pivot.Rotation, Quaternions.Euler(TargetObjectRotation), Mathf.Clamp01(dt * 10f));
    }

    /// <summary>The pivot angles a drag asks for: 100 degrees per screen width on both axes.</summary>
    /// <remarks>The mouse counts y down from the top here, so dragging up (y falling) tilts the view the same way as on a y-up screen.</remarks>
    public static Vector3 OrbitTarget(Vector3 pivotAngles, Vector3 start, Vector3 mouse, float screenWidth)
        => new(
            ClampedAngle(pivotAngles.X + (mouse.Y - start.Y) / screenWidth * 100f),
            ClampedAngle(pivotAngles.Y + (mouse.X - start.X) / screenWidth * 100f),
            0f);
}
