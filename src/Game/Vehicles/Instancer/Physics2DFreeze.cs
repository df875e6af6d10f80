using Platform.Physics2D;

namespace Quillmar.Vehicles.Instancer;

/// <summary>Holds a new side-view car's 2D body at its x (it runs on the spot), replacing any other constraints.</summary>
public sealed class Physics2DFreeze : Behaviour
{
    public void Freeze(GameObject car)
    {
        var body = car?.GetComponent<Rigidbody2D>();
        if (body is not null) body.Constraints = RigidbodyConstraints2D.FreezePositionX;
    }
}
