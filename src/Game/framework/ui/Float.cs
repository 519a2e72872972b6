using System.Numerics;
using Qel;
using Vorn.Platform.Scene;

/// <summary>
/// Moves a floating text and fades it over its last quarter; at the end the text is released. Stands still
/// while the game is paused.
/// </summary>
public class Float : Component
{
    public float duration = 1.5f;
    public Vector3 distancePerSecond = new(0f, 5f, 0f);
    float _accumulation;
    public FloatingText floatingText;
    public bool floatEnabled;

    public float Accumulation => _accumulation;

    /// <summary>Starts a new float from its beginning (a text released early must not resume half-faded).</summary>
    public void Restart()
    {
        _accumulation = 0f;
        floatEnabled = true;
    }

    protected override void Start()
    {
        if (!floatEnabled)
            Node.SetActive(false);
    }

    protected override void Update()
    {
        if (FrameworkSeams.Host.Value.Paused)
            return;
        if (!floatEnabled)
        {
            Node.SetActive(false);
            return;
        }
        float dt = Time.Delta;
        _accumulation += dt;
        Node.LocalPosition += distancePerSecond * dt;
        if (floatingText != null)
            floatingText.Alpha = AlphaAt(_accumulation, duration);
        if (_accumulation >= duration)
        {
            _accumulation = 0f;
            floatingText?.OnFloatFinished();
        }
    }

    /// <summary>1 for the first 75 % of the float, then falling linearly to 0 at its end.</summary>
    public static float AlphaAt(float accumulation, float duration)
    {
        if (duration <= 0f || accumulation <= 0.75f * duration)
            return 1f;
        return Math.Clamp(1f - (accumulation - 0.75f * duration) / (0.25f * duration), 0f, 1f);
    }
}
