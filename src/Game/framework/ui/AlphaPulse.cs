/*
 * Moves the alpha of the sprite on its own node by rate times frame time each frame, turning round
 * at either bound; without a sprite it does nothing.
 */
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>Swings a sprite's alpha up and down between two bounds (a spotlight, a slot waiting for a job).</summary>
public class AlphaPulse : Component
{
    public float ratePerSecond = 1f;
    Sprite _target;
    bool _adding = true;
    public float maxAlpha = 1f;
    public float minAlpha;

    public Sprite Target => _target;

    protected override void Awake() => _target = Node.Get<Sprite>();

    public void Set(float rate, float min, float max)
    {
        ratePerSecond = rate;
        minAlpha = min;
        maxAlpha = max;
    }

    protected override void Update()
    {
        if (_target == null)
            return;
        float step = ratePerSecond * Time.Delta;
        float a = _target.Alpha + (_adding ? step : -step);
        // Overshoot is cut off: with a maximum of 1, a rising 0.9 stepped by 0.25 gives 1.15, is
        // held at 1, then falls to 0.75.
        if (a >= maxAlpha)
        {
            a = maxAlpha;
            _adding = false;
        }
        else if (a <= minAlpha)
        {
            a = minAlpha;
            _adding = true;
        }
        _target.Alpha = a;
    }
}
