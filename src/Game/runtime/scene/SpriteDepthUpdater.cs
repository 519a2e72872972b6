using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// Draws the sprites under its object in front of everything standing higher on the screen: each frame their depth
/// is the object's height times -1000 plus each sprite's own offset (its depth in the template less the smallest of
/// them), so a character lower on the screen covers one behind it. A sprite marked with <see cref="KeepBaseDepth"/>
/// keeps its own depth as its offset (the staff characters' sprites, which each have a small offset of their own).
/// </summary>
public sealed class SpriteDepthUpdater : Component
{
    readonly List<Sprite> _sprites = new();
    int[] _originalDepths = Array.Empty<int>();
    readonly HashSet<Sprite> _keep = new();
    bool _collected;

    /// <summary>The sprite's depth is kept as it is, on top of the height-based depth.</summary>
    public void KeepBaseDepth(Sprite sprite)
    {
        if (sprite != null)
            _keep.Add(sprite);
    }

    public bool KeepsBaseDepth(Sprite sprite) => sprite != null && _keep.Contains(sprite);

    protected override void Start() => Collect();

    protected override void Update() => Apply();

    /// <summary>Sets the depths once and switches the component off.</summary>
    public void UpdateOnce()
    {
        Apply();
        Enabled = false;
    }

    void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        _sprites.Clear();
        Node.GetAllInChildren(_sprites);
        if (_sprites.Count == 0)
            return;
        int m = int.MaxValue;
        foreach (var s in _sprites)
            m = Math.Min(m, s.Depth);
        _originalDepths = new int[_sprites.Count];
        for (int i = 0; i < _sprites.Count; i++)
            _originalDepths[i] = _keep.Contains(_sprites[i]) ? _sprites[i].Depth : _sprites[i].Depth - m;
    }

    void Apply()
    {
        Collect();
        if (_sprites.Count == 0 || Node == null)
            return;
        int baseDepth = BaseDepth(Node.WorldPosition.Y);
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            if (s != null && !s.IsDestroyed)
                s.Depth = baseDepth + _originalDepths[i];
        }
    }

    /// <summary>The depth of an object at a height: lower on the screen is a larger depth, drawn in front.</summary>
    public static int BaseDepth(float worldY) => (int)MathF.Round(worldY * -1000f, MidpointRounding.ToEven);
}
