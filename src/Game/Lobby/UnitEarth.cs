/// <summary>Turns the globe slowly about its own backward axis; markers and effects parented to it turn along.</summary>
public sealed class UnitEarth : Behaviour
{
    internal float speed = 1f;

    protected internal override void Update()
    {
        float degrees = speed * Time.DeltaTime;
        // A standing globe leaves its transform untouched, so nothing on it has to refresh.
        if (degrees != 0f) Transform.Rotate(new Vector3(0f, 0f, -1f), degrees);
    }
}
