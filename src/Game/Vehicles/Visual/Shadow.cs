using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles.Visual;

/// <summary>A blob-shadow quad on a child of the object it shadows, laid on the floor below it and faded by the height.</summary>
public sealed class Shadow : Behaviour
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    internal const float verticalOffset = 0.05f;
    internal const float fadeTime = 0.2f;

    internal Axis _axis = Axis.Z;
    internal LayerMask _floorLayers = LayerMask.Everything;
    internal Renderer? _renderer;
    internal MaterialPropertyBlock _propertyBlock = null!;
    internal float _alpha = 1f;
    internal Transform _parentTransform = null!;

    public LayerMask floorLayers => _floorLayers;

    public Transform TransformParent => _parentTransform;

    protected internal override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _propertyBlock = new MaterialPropertyBlock();
        _alpha = 1f;
        _parentTransform = Transform.Parent ?? Transform;
        ShadowBatcher.Initialize();
    }

    protected internal override void OnEnable() => ShadowBatcher.Register(this);

    protected internal override void OnDisable() => ShadowBatcher.Unregister(this);

    /// <summary>Lays the shadow on one floor-ray result and moves its opacity one step toward the height's.</summary>
    public void Apply(in RaycastHit hit)
    {
        float target = 0f;
        if (hit.Collider is not null)
        {
            var normal = hit.Normal;
            Transform.Position = hit.Point + normal * verticalOffset;
            switch (_axis)
            {
                case Axis.X:
                    Transform.Rotation = Quaternions.LookRotation(normal, _parentTransform.Up);
                    break;
                case Axis.Y:
                    Transform.Rotation = Quaternions.LookRotation(_parentTransform.Forward, normal);
                    break;
                case Axis.Z:
                    Transform.Rotation = Quaternions.LookRotation(normal, -_parentTransform.Forward);
                    break;
            }
            // The ray starts 1 m above the parent: a floor at or above the parent gives full opacity.
            target = 1f - Mathf.Clamp01(hit.Distance - 1f);
        }

        float alpha = Mathf.MoveTowards(_alpha, target, Time.FixedDeltaTime / fadeTime);
        if (alpha == _alpha) return;
        _alpha = alpha;
        _propertyBlock.SetColor("_BaseColor", new Color(target, target, target, _alpha));
        _renderer?.SetPropertyBlock(_propertyBlock);
    }
}
