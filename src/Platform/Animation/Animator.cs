/*
 * Plays an AnimatorController's layers onto the transforms, colours and alpha of objects below
 * this one. Enabled instances sit in a static set that calls Evaluate each frame; Evaluate binds
 * clip paths to objects when needed, works out each layer's time and lets Sample write the pose.
 * Layers run in list order without blending, so a later layer overwrites what an earlier one wrote
 * to the same property. Bind and SlotOf must number targets the same way, since Sample matches
 * curves to targets by that number.
 */
using Platform.Core;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>Poses objects below it from its controller's clips, driven by named float and bool parameters.</summary>
/// <remarks>Enabled animators are evaluated once per frame after Update and before LateUpdate (LoopPhase.AfterUpdate).</remarks>
public sealed class Animator : Behaviour
{
    /// <summary>Order among after-update hooks: before particles, so effects see posed objects.</summary>
    public const int HookOrder = 0;

    private static readonly FrameUpdatedSet<Animator> s_live = new(LoopPhase.AfterUpdate, HookOrder, static (a, dt) => a.Evaluate(dt));

    private AnimatorController? _controller;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// One running time per layer, in clip seconds. Layers driven by a time parameter do not use
    /// theirs.
    /// </summary>
    private float[] _clocks = [];
    /// <summary>
    /// First index is the layer, second the slot of a distinct path within that layer's clip.
    /// </summary>
    private Target[][] _targets = [];
    /// <summary>
    /// The InstanceId the targets were found for. Evaluate binds again when it differs from the
    /// current one, and the Controller setter puts 0 here to force that.
    /// </summary>
    private int _boundFor;
    /// <summary>
    /// Scratch block reused for each alpha write, to avoid an allocation per frame.
    /// </summary>
    private readonly MaterialPropertyBlock _block = new();
    /// <summary>
    /// One animated object of a layer, with its components looked up once. The rest values are its
    /// local pose at bind time and fill in the axes that no curve drives.
    /// </summary>
    private struct Target
    {
        public Transform? Transform;
        public Renderer? Renderer;
        public Platform.UI.CanvasGroup? Group;
        public Platform.UI.Graphic? Graphic;
        public Vector3 RestPosition, RestEuler, RestScale;
    }

    /// <summary>The recipe; setting it resets the parameters to its defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _floats.Clear();
            _bools.Clear();
            if (value is not null)
            {
                // Defaults are copied into this animator's own dictionaries, so SetFloat and
                // SetBool leave the controller's values as they are.
                foreach (var (k, v) in value.Floats) _floats[k] = v;
                foreach (var (k, v) in value.Bools) _bools[k] = v;
            }
            _boundFor = 0;
        }
    }

    /// <summary>Multiplies the clock of layers played by time.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>The named float, or 0 when there is none.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    /// <summary>The named bool, or false when there is none.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Poses the objects for the parameters now, advancing clocks by dt (the loop calls it every frame).</summary>
    public void Evaluate(float dt)
    {
        var controller = _controller;
        if (controller is null) return;
        if (_boundFor != InstanceId) Bind(controller);
        var layers = controller.Layers;
        // The second bound covers layers added to the controller after binding; they have no
        // targets or clock until the next Bind.
        for (int l = 0; l < layers.Count && l < _targets.Length; l++)
        {
            var layer = layers[l];
            // A bool that was never set reads as false, so the layer stays off. Skipping it leaves
            // its objects in their last pose and does not return them to rest.
            if (layer.ActiveParameter is { } active && !GetBool(active))
            {
                // A gated clip starts over each time its bool turns true.
                _clocks[l] = 0f;
                continue;
            }
            float length = layer.Clip.Length;
            float time;
            if (layer.TimeParameter is { } p)
            {
                time = GetFloat(p);
                // A normalized parameter is a fraction of the clip: 0.25 on a clip of 2 seconds
                // samples at 0.5.
                if (layer.NormalizedTime) time *= length;
            }
            else time = _clocks[l] += dt * layer.Speed * Speed;
            // With length 2, a time of 5 becomes 1 in a looping clip and 2 in one that plays once.
            // Parameter-driven time is clamped even if the clip loops, so a value of 1 shows the
            // end and not the start. The stored clock itself is not wrapped.
            if (length > 0f) time = layer.Clip.Loop && layer.TimeParameter is null ? Mathf.Repeat(time, length) : Math.Clamp(time, 0f, length);
            Sample(layer.Clip, _targets[l], time);
        }
    }

    private void Sample(AnimationClip clip, Target[] targets, float time)
    {
        var bindings = clip.Curves;
        for (int t = 0; t < targets.Length; t++)
        {
            ref var target = ref targets[t];
            // A path that was not found still holds its slot, so the numbering of later targets
            // stays right.
            if (target.Transform is null) continue;
            // Each sample starts from the rest pose, not the current one. A clip with only a
            // PositionY curve therefore puts X and Z back to their rest values.
            Vector3 pos = target.RestPosition, euler = target.RestEuler, scale = target.RestScale;
            bool moved = false, turned = false, scaled = false;
            for (int b = 0; b < bindings.Count; b++)
            {
                // Bindings that share a path map to the same target slot.
                if (SlotOf(clip, b) != t) continue;
                float v = bindings[b].Curve.Evaluate(time);
                switch (bindings[b].Property)
                {
                    case ClipProperty.PositionX: pos.X = v; moved = true; break;
                    case ClipProperty.PositionY: pos.Y = v; moved = true; break;
                    case ClipProperty.PositionZ: pos.Z = v; moved = true; break;
                    case ClipProperty.RotationX: euler.X = v; turned = true; break;
                    case ClipProperty.RotationY: euler.Y = v; turned = true; break;
                    case ClipProperty.RotationZ: euler.Z = v; turned = true; break;
                    case ClipProperty.ScaleX: scale.X = v; scaled = true; break;
                    case ClipProperty.ScaleY: scale.Y = v; scaled = true; break;
                    case ClipProperty.ScaleZ: scale.Z = v; scaled = true; break;
                    case ClipProperty.Alpha:
                        // Interface elements fade through their group, else their own colour.
                        if (target.Group is { } g) g.Alpha = v;
                        else if (target.Graphic is { } graphic)
                        {
                            var gc = graphic.Color;
                            gc.a = v;
                            graphic.Color = gc;
                        }
                        else if (target.Renderer is { } r)
                        {
                            // The renderer's block is read first and written back whole, so that
                            // changing the colour does not drop its other overrides. Only alpha
                            // comes from the curve; red, green and blue keep the resolved colour,
                            // or white when there is none.
                            r.GetPropertyBlock(_block);
                            var c = r.TryResolveColor(0, "_BaseColor", r.SharedMaterial, out var bc) ? bc : Color.white;
                            c.a = v;
                            _block.SetColor("_BaseColor", c);
                            r.SetPropertyBlock(_block);
                        }
                        break;
                }
            }
            // Only the parts that had a curve are written, so a clip without rotation curves
            // leaves rotation to other layers or scripts.
            if (moved) target.Transform.LocalPosition = pos;
            if (turned) target.Transform.LocalRotation = Quaternions.Euler(euler);
            if (scaled) target.Transform.LocalScale = scale;
        }
    }

    // Target slot of a binding: the index of the first binding with the same path.
    private static int SlotOf(AnimationClip clip, int binding)
    {
        // Counts distinct paths in order of first appearance: bindings on A, B, A, C give slots 0,
        // 1, 0, 2. Bind adds its targets in that same order. The scan is repeated for each binding
        // and target on every sample, so its cost climbs quickly with the number of curves.
        var bindings = clip.Curves;
        string path = bindings[binding].Path;
        int slot = 0;
        for (int i = 0; i < bindings.Count; i++)
        {
            bool first = true;
            for (int j = 0; j < i; j++) if (bindings[j].Path == bindings[i].Path) { first = false; break; }
            if (!first) continue;
            if (bindings[i].Path == path) return slot;
            slot++;
        }
        return -1;
    }

    private void Bind(AnimatorController controller)
    {
        _boundFor = InstanceId;
        var layers = controller.Layers;
        // Binding restarts the layers' clocks at zero, and the rest pose is taken from wherever
        // the objects are at this moment.
        _clocks = new float[layers.Count];
        _targets = new Target[layers.Count][];
        for (int l = 0; l < layers.Count; l++)
        {
            var bindings = layers[l].Clip.Curves;
            var list = new List<Target>();
            var seen = new List<string>();
            foreach (var b in bindings)
            {
                if (seen.Contains(b.Path)) continue;
                seen.Add(b.Path);
                var t = Find(b.Path);
                // Logged while binding and not while sampling, so a wrong path does not repeat the
                // warning each frame.
                if (t is null) Log.Warning($"Animator on '{Name}': clip '{layers[l].Clip.Name}' names '{b.Path}', which is not below it.", this);
                list.Add(new Target
                {
                    Transform = t,
                    Renderer = t?.GameObject.GetComponent<Renderer>(),
                    Group = t?.GameObject.GetComponent<Platform.UI.CanvasGroup>(),
                    Graphic = t?.GameObject.GetComponent<Platform.UI.Graphic>(),
                    RestPosition = t?.LocalPosition ?? default,
                    RestEuler = t?.LocalEulerAngles ?? default,
                    RestScale = t?.LocalScale ?? Vector3.One,
                });
            }
            _targets[l] = list.ToArray();
        }
    }

    private Transform? Find(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only direct children are searched at each step, and the first with a matching name
            // wins: "Arm/Hand" needs a child Arm that itself has a child Hand.
            foreach (var child in t.Children) if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    protected internal override void OnEnable() => s_live.Add(this);

    /// <summary>
    /// Leaving the set only stops the updates. Clocks, parameters and targets are kept, so enabling
    /// again carries on from the same time.
    /// </summary>
    protected internal override void OnDisable() => s_live.Remove(this);
}
