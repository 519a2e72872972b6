using Qel;
using Vorn.Platform.Scene;

/// <summary>
/// A full-screen transition with a cut-off rising from 0 to 1. It switches itself off before its first frame and
/// nothing in the game starts it; its timing is kept so a screen could use it.
/// </summary>
public class TransitionBlitEffect : Component
{
    /// <summary>The name of the full-screen pass's material (none: the frame is left as it is).</summary>
    public string transitionMaterial;
    float _transitionTimeSeconds = 1f;
    float _currentVelocity;
    float _cutoff;
    Action _onComplete;
    bool _done;

    /// <summary>The cut-off handed to the pass (the material's "_Cutoff").</summary>
    public float Cutoff => _cutoff;
    public bool Done => _done;

    protected override void Awake() => Enabled = false;

    public void Transition(Action onComplete, float time)
    {
        _cutoff = 0f;
        Enabled = true;
        _transitionTimeSeconds = time;
        _currentVelocity = 0f;
        _onComplete = onComplete;
        _done = false;
    }

    public void Hide()
    {
        _cutoff = 0f;
        Enabled = false;
    }

    protected override void Update()
    {
        if (_done)
            return;
        _cutoff = SmoothDamp(_cutoff, 1f, ref _currentVelocity, _transitionTimeSeconds, Time.Delta);
        if (_cutoff >= 0.99f)
            _cutoff = 1f;
        if (_cutoff >= 1f)
        {
            Log.Info("calling TransitionBlitEffect onComplete");
            _done = true;
            var done = _onComplete;
            _onComplete = null;
            done?.Invoke();
        }
    }

    /// <summary>Critically damped smoothing towards a target over about <paramref name="smoothTime"/> seconds.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
