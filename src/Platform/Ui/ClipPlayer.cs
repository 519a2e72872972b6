using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// Holds animation clips by name and plays one at a time on its object (tracks with a path drive children),
/// forwards or backwards. Playing activates the object (and its subtree) first; the clip can deactivate the
/// object when it ends. Playing a clip that is already running changes its direction from where it stands.
/// </summary>
public sealed class ClipPlayer : Component
{
    readonly List<(string Name, AnimationClip Clip)> _clips = new();
    AnimationClip _clip;
    Node[] _targets = Array.Empty<Node>();
    float _time;
    bool _reverse, _deactivateAtEnd, _playing;
    Action _onFinished;

    /// <summary>Play <see cref="DefaultClip"/> (or the first clip) whenever the object becomes active.</summary>
    public bool PlayAutomatically { get; set; }
    public string DefaultClip { get; set; }

    public bool IsPlaying => _playing;
    public string CurrentClip => _clip?.Name;
    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => _time;
    public IEnumerable<string> ClipNames => _clips.Select(c => c.Name);

    public void AddClip(AnimationClip clip, string name = null)
    {
        if (clip == null) return;
        name ??= clip.Name;
        _clips.RemoveAll(c => c.Name == name);
        _clips.Add((name, clip));
    }

    public AnimationClip GetClip(string name)
    {
        foreach (var c in _clips) if (c.Name == name) return c.Clip;
        return null;
    }

    /// <summary>
    /// Plays a clip; false (and logged) when the player has no clip of that name.
    /// </summary>
    /// <param name="reverse">Run from the end back to the start.</param>
    /// <param name="deactivateAtEnd">Deactivate the object (itself only) when the clip has run out in this direction.</param>
    /// <param name="activate">Activate the object and its subtree first.</param>
    /// <param name="onFinished">Runs once when the clip has run out (not when stopped or replaced).</param>
    public bool Play(string name, bool reverse = false, bool deactivateAtEnd = false, Action onFinished = null, bool activate = true)
    {
        if (IsDestroyed || Node == null) return false;
        var clip = GetClip(name);
        if (clip == null) { PlatformLog.Warning($"'{Node.Path}' has no animation clip '{name}'"); return false; }
        if (activate) Node.SetActive(true);
        bool same = _playing && clip == _clip;
        if (!same)
        {
            _clip = clip;
            Bind();
            _time = reverse ? clip.Length : 0;
        }
        _reverse = reverse;
        _deactivateAtEnd = deactivateAtEnd;
        _onFinished = onFinished;
        _playing = true;
        Sample(_time);
        if (clip.Length <= 0) Finish();
        return true;
    }

    /// <summary>Stops where it stands (no finish callback).</summary>
    public void Stop() { _playing = false; _onFinished = null; }

    /// <summary>Puts the object into the pose of a clip at a time, without playing.</summary>
    public void SampleAt(string name, float time)
    {
        var clip = GetClip(name);
        if (clip == null) return;
        if (clip != _clip) { _clip = clip; Bind(); _playing = false; }
        _time = Math.Clamp(time, 0, clip.Length);
        Sample(_time);
    }

    void Bind()
    {
        var tracks = _clip.Tracks;
        if (_targets.Length < tracks.Count) _targets = new Node[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
            _targets[i] = tracks[i].Path == null ? Node : Node.Find(tracks[i].Path);
    }

    protected override void OnEnable()
    {
        if (!PlayAutomatically || _playing || _clips.Count == 0) return;
        Play(DefaultClip ?? _clips[0].Name, activate: false);
    }

    protected override void Update()
    {
        if (!_playing || _clip == null) return;
        _time += _reverse ? -Time.Delta : Time.Delta;
        bool done = _reverse ? _time <= 0 : _time >= _clip.Length;
        if (done) _time = _reverse ? 0 : _clip.Length;
        Sample(_time);
        if (done) Finish();
    }

    void Finish()
    {
        _playing = false;
        var cb = _onFinished;
        _onFinished = null;
        if (_deactivateAtEnd && Node != null) Node.SetActive(false);
        cb?.Invoke();
    }

    void Sample(float t)
    {
        var tracks = _clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || target.IsDestroyed) continue;
            var tr = tracks[i];
            float v = tr.Evaluate(t);
            switch (tr.Property)
            {
                case ClipProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case ClipProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case ClipProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case ClipProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case ClipProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case ClipProperty.ScaleZ: target.LocalScale = target.LocalScale with { Z = v }; break;
                case ClipProperty.Alpha: AlphaTarget.Set(target, v); break;
                default:
                {
                    var w = target.Get<Widget>();
                    if (w == null) break;
                    var c = w.Color;
                    w.Color = tr.Property switch
                    {
                        ClipProperty.ColorR => c with { R = v }, ClipProperty.ColorG => c with { G = v },
                        ClipProperty.ColorB => c with { B = v }, _ => c with { A = v },
                    };
                    break;
                }
            }
        }
    }
}

/// <summary>Where an alpha goes on an object: its widget group, else its panel, else its widget.</summary>
internal static class AlphaTarget
{
    public static void Set(Node n, float a)
    {
        var g = n.Get<WidgetGroup>();
        if (g != null) { g.Alpha = a; return; }
        var p = n.Get<Panel>();
        if (p != null) { p.Alpha = a; return; }
        var w = n.Get<Widget>();
        if (w != null) w.Alpha = a;
    }

    public static float Get(Node n)
    {
        var g = n.Get<WidgetGroup>();
        if (g != null) return g.Alpha;
        var p = n.Get<Panel>();
        if (p != null) return p.Alpha;
        return n.Get<Widget>()?.Alpha ?? 1;
    }
}
