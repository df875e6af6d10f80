/*
 * Both collision callbacks lead to Knock, which compares the impulse with the threshold, spawns
 * the broken template in the prop's place and destroys the prop.
 */
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>A breakable prop: a hard enough knock swaps it, once, for its broken template moving as it moved.</summary>
public sealed class ObjectDestroy : Behaviour
{
    internal Prefab? _destroyedTemplate;
    internal float _forceThreshold = 1f;
    internal Rigidbody? _rigidbody;
    internal bool _done;

    protected internal override void OnCollisionEnter(Collision collision) => Knock(collision);

    /// <summary>
    /// Lasting contact counts too, so a prop that survived the first touch can still break when
    /// pressed harder.
    /// </summary>
    protected internal override void OnCollisionStay(Collision collision) => Knock(collision);

    private void Knock(Collision collision)
    {
        // An impulse exactly at the threshold does not break the prop.
        if (_done || collision.Impulse.Length() <= _forceThreshold) return;
        // Set before spawning, so another contact arriving before the object is gone cannot spawn
        // a second set of pieces.
        _done = true;
        _rigidbody = GetComponent<Rigidbody>();
        if (_destroyedTemplate is not null)
        {
            var broken = _destroyedTemplate.Instantiate(Transform.Position, Transform.Rotation);
            // Without a rigid body the pieces start at rest.
            var velocity = _rigidbody?.Velocity ?? Vector3.Zero;
            var spin = _rigidbody?.AngularVelocity ?? Vector3.Zero;
            foreach (var piece in broken.GetComponentsInChildren<Rigidbody>())
            {
                piece.Velocity = velocity;
                piece.AngularVelocity = spin;
            }
        }
        Object.Destroy(GameObject);
    }
}
