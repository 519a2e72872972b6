using System.Numerics;
using Vorn.Platform.Scene;

/// <summary>Slides its object to a target position (local coordinates) over a time, then switches itself off.</summary>
public class MoveToLocation : Component
{
    public Vector3 targetPosition;
    public float time;
    Vector3 _startPosition;
    float _accumulatedTime;
    bool _started;

    protected override void Awake()
    {
        // Idle until told where to go.
        if (!_started)
            Enabled = false;
    }

    public void Go(Vector3 target, float seconds)
    {
        _started = true;
        Enabled = true;
        time = seconds;
        _startPosition = Node.LocalPosition;
        targetPosition = target;
        _accumulatedTime = 0f;
    }

    protected override void Update()
    {
        _accumulatedTime += Time.Delta;
        float t = time > 0f ? Math.Clamp(_accumulatedTime / time, 0f, 1f) : 1f;
        Node.LocalPosition = Vector3.Lerp(_startPosition, targetPosition, t);
        if (_accumulatedTime >= time)
        {
            Enabled = false;
            _accumulatedTime = 0f;
            time = 0f;
        }
    }
}
