using System.Numerics;
using Vorn.Platform.Scene;

/// <summary>Moves its object at a constant speed and jumps it back after a set distance, so a tiled pattern seems to scroll for ever.</summary>
public class InfiniteScroll : Component
{
    public Vector2 speed = new(1f, 1f);
    public Vector2 distance = new(64f, 64f);
    Vector3 _originalPos;

    protected override void Start() => _originalPos = Node.LocalPosition;

    protected override void Update()
    {
        var p = Node.LocalPosition;
        float dt = Time.Delta;
        Node.LocalPosition = new Vector3(Step(p.X, _originalPos.X, speed.X, distance.X, dt),
            Step(p.Y, _originalPos.Y, speed.Y, distance.Y, dt), p.Z);
    }

    static float Step(float current, float origin, float speed, float distance, float dt)
    {
        float next = current + speed * dt;
        if (MathF.Abs(next - origin) > distance)
            next -= (distance - 1f) * (speed < 0f ? -1f : 1f);
        return next;
    }
}
