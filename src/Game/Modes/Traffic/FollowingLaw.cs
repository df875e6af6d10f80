/// <summary>How fast a lane car may go behind the car ahead: the leader's speed within 5 m, its own top speed from 10 m, linear between.</summary>
public static class FollowingLaw
{
    public const float Near = 5f;
    public const float Far = 10f;

    /// <summary>km/h, from the follower's top speed and the leader's speed (km/h) at a gap of distance m.</summary>
    public static float Speed(float maxSpeed, float aheadSpeed, float distance)
        => aheadSpeed + (maxSpeed - aheadSpeed) * Math.Clamp((distance - Near) / (Far - Near), 0f, 1f);
}
