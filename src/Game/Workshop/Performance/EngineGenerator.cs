/// <summary>
/// A turning V-engine built from templates: per cylinder a piston, a connecting rod, a crank weight and a combustion
/// flash, the two banks at plus and minus 45 degrees about the crank axis (the generator's forward).
/// </summary>
public sealed class EngineGenerator : Behaviour
{
    public const float BankAngle = 45f;

    /// <summary>The templates of one cylinder's parts; the crankshaft is not instantiated.</summary>
    [Serializable]
    public struct MeshSettings
    {
        public Prefab? _piston;
        public Prefab? _connectingRod;
        public Prefab? _crankshaftWeight;
        public Prefab? _crankshaft;
        public Prefab? _explosion;
        public Prefab? _tip;
    }

    /// <summary>The transforms of one cylinder's parts.</summary>
    public struct CylinderInstance
    {
        public Transform _root;
        public Transform _piston;
        public Transform _connectingRod;
        public Transform _balancer;
        public Transform _explosion;
    }

    /// <summary>
    /// Also used as the rod's uniform scale, so the template is stretched with the length.
    /// </summary>
    public float rodsLength = 0.15f;
    public int cylinders = 8;
    public float stroke = 0.086f;
    public float bore = 0.086f;
    public float compressionRatio = 10f;
    public float volumetricEfficiency = 0.9f;
    internal float _rotation;
    /// <summary>
    /// Holds one-based cylinder numbers; the position in the array is the firing slot.
    /// </summary>
    internal int[] _firingOrder = [1, 2, 3, 4, 5, 6, 7, 8];
    internal MeshSettings _meshes;
    internal Platform.Rendering.Material? _material;
    internal Platform.Rendering.Material? _material02;
    internal float _rpm = 60f;
    internal float _pistonHeadOffset = 0.03f;
    /// <summary>
    /// Indexed from zero by cylinder, the first half in one bank and the second half in the other.
    /// </summary>
    internal CylinderInstance[] _instances = [];

    /// <summary>
    /// Cylinder area times stroke times count: 0.086 for bore and stroke with 8 cylinders gives
    /// about 0.0040 in cubed length units.
    /// </summary>
    public float Volume => stroke * bore * bore * MathF.PI / 4f * cylinders;

    public float CrankshaftRadius => stroke / 2f;

    public float Rotation => _rotation;

    public IReadOnlyList<CylinderInstance> Instances => _instances;

    protected internal override void Start()
    {
        // An order whose length doesn't match is replaced by 1, 2, 3 and so on, so that each
        // cylinder has a slot.
        if (_firingOrder.Length != cylinders) _firingOrder = Enumerable.Range(1, Math.Max(cylinders, 0)).ToArray();
        _instances = new CylinderInstance[Math.Max(cylinders, 0)];
        for (int i = 0; i < _instances.Length; i++)
        {
            var root = new GameObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cylinder {0}", i)).Transform;
            root.SetParent(Transform, false);
            var weight = Part(_meshes._crankshaftWeight, root, stroke / 2f);
            // Only the two end weights carry a tip. It is a child of the weight, so its scale of 1
            // is relative to the weight's.
            if (i == 0 || i == _instances.Length - 1) Part(_meshes._tip, weight, 1f);
            _instances[i] = new CylinderInstance
            {
                _root = root,
                _piston = Part(_meshes._piston, root, 1f),
                _connectingRod = Part(_meshes._connectingRod, root, 1f),
                _balancer = weight,
                _explosion = Part(_meshes._explosion, root, 0f),
            };
        }
    }

    protected internal override void Update()
    {
        // At 60 rpm half a second adds 180 degrees. The angle keeps growing here; Firing wraps it
        // for itself.
        _rotation = Advance(_rotation, _rpm, Time.DeltaTime);
        if (cylinders < 2 || _instances.Length < 2) return;
        int h = cylinders / 2;
        for (int k = 0; k < h; k++)
        {
            // With 8 cylinders h is 4, so k = 1 places cylinder 1 in one bank and cylinder 5 in
            // the other, 0.025 further along the crank axis.
            Place(k, BankAngle, (bore + 0.01f) * k, false);
            Place(h + k, -BankAngle, (bore + 0.01f) * k + 0.025f, true);
        }
    }

    /// <summary>The crank angle after dt at the given rpm, degrees.</summary>
    public static float Advance(float rotation, float rpm, float dt) => rotation + dt * rpm * 360f / 60f;

    /// <summary>Whether cylinder n's flash shows: its firing slot's phase lies strictly between 0 and 180 degrees.</summary>
    public static bool Firing(float rotation, int slot, int cylinders, float bankAngle)
    {
        // Slots divide a 720 degree cycle evenly, 90 degrees apart for 8 cylinders. At rotation 0
        // and a 45 degree bank, slot 0 has phase 45 and shows, while slot 1 has -45, which wraps
        // to 675 and doesn't.
        float phase = -rotation - (720f / cylinders * slot - MathF.Abs(bankAngle));
        // Floor rather than a remainder, so that negative phases also land in 0 to 720: -585
        // becomes 135.
        phase -= MathF.Floor(phase / 720f) * 720f;
        return phase > 0f && phase < 180f;
    }

    /// <summary>
    /// Poses cylinder n of the bank leaning by a degrees, p along the crank axis from the
    /// generator. It works in the root's local space and reads _rotation, so Update advances that
    /// first.
    /// </summary>
    private void Place(int n, float a, float p, bool turnedOver)
    {
        var c = _instances[n];
        var forward = Transform.Forward;
        var bankAxis = Vector3.Transform(Transform.Up, Quaternion.CreateFromAxisAngle(forward, a * Mathf.Deg2Rad));
        c._root.Position = Transform.Position + forward * p;
        // Local Z now points along the bank and local Y along the crank axis, so the pistons below
        // slide on Z and the crank turns in the XZ plane.
        c._root.Rotation = Quaternions.LookRotation(bankAxis, forward);
        // Crank angle relative to this bank: 0 is the top of the stroke. At rotation 0, cylinder 1
        // of 8 in the 45 degree bank gets 90 - 45 = 45.
        float q = 720f / cylinders * n + _rotation - a;
        float qr = q * Mathf.Deg2Rad, r = stroke / 2f;
        // With the default stroke and rod length the height runs from 0.193 at q = 0 down to 0.107
        // at q = 180.
        var piston = new Vector3(0f, 0f, r * MathF.Cos(qr) + rodsLength);
        c._piston.LocalPosition = piston;
        c._piston.LocalScale = new Vector3(bore, bore, bore);
        var pin = new Vector3(MathF.Sin(qr), 0f, MathF.Cos(qr)) * r;
        c._connectingRod.LocalPosition = pin;
        var along = piston - pin;
        // The rod sits on the crank pin and points at the piston. If both coincide there is no
        // direction to normalize, and the last rotation stays.
        if (along.LengthSquared() > 1e-10f) c._connectingRod.LocalRotation = Quaternions.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        c._connectingRod.LocalScale = new Vector3(rodsLength, rodsLength, rodsLength);
        // The extra 180 degrees put the weight opposite the crank pin.
        c._balancer.LocalEulerAngles = new Vector3(0f, q + 180f, turnedOver ? 180f : 0f);
        c._explosion.LocalPosition = new Vector3(0f, 0f, r + rodsLength + _pistonHeadOffset);
        int slot = Array.IndexOf(_firingOrder, n + 1);
        // While firing, the flash's depth equals the piston's drop from the top: 0 at q = 0, half
        // the stroke at 90, the whole stroke at 180.
        c._explosion.LocalScale = Firing(_rotation, slot, cylinders, a)
            ? new Vector3(bore, bore, r - r * MathF.Cos(qr))
            : Vector3.Zero;
    }

    /// <summary>
    /// A null template yields an empty object, so the cylinder's transforms can be posed without
    /// null checks. The local pose is reset after parenting, which drops the template's own offset
    /// and scale.
    /// </summary>
    private static Transform Part(Prefab? template, Transform parent, float scale)
    {
        var go = template?.Instantiate(parent) ?? new GameObject("Part");
        if (template is null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        return go.Transform;
    }
}
