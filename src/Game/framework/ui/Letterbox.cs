/*
 * Builds both bars once under the UI camera and animates them in and out on request. Show
 * activates their shared root and plays each bar's clip forward; Hide plays the same clips
 * backwards and leaves the root active until a delayed DisableIfNotVisible. Visible changes at
 * once, so it gives the requested state, not whether the bars still move.
 */
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>The two bars that frame a story scene, just behind the first dialog.</summary>
[Template(UITemplates.Letterbox), Clip("top", kTopInAnimationName), Clip("bottom", kBottomInAnimationName)]
public partial class Letterbox
{
    public const string kTopInAnimationName = "LetterboxTopIn";
    public const string kBottomInAnimationName = "LetterboxBottomIn";
    public const float kAnimationDuration = 0.3f;
    const float kDepth = -149f;

    Node _prefabGo;
    [Bind("top")] Sprite _top;
    [Bind("bottom")] Sprite _bottom;

    public static Letterbox Instance => Singleton<Letterbox>.Instance;

    Letterbox()
    {
        UIComponents.EnsureRegistered();
        _prefabGo = Utils.InstantiateObject(UITemplates.Letterbox, UIManager.UICameraNode);
        // Without a template the root stays null, so Show and Hide return early and Visible stays
        // false.
        if (_prefabGo == null)
            return;
        _prefabGo.SetLocalPositionZ(kDepth);
        BindParts(_prefabGo);
        _prefabGo.SetActive(false);
    }

    public Node PrefabGo => _prefabGo;
    public bool Visible { get; private set; }

    public void Show()
    {
        if (Visible || _prefabGo == null)
            return;
        _prefabGo.SetActiveSelf(true);
        Audio.Instance.PlaySfx("woosh_2", 0.8f, 0.1f, false);
        Play(_bottom, kBottomInAnimationName, false);
        Play(_top, kTopInAnimationName, false);
        Visible = true;
    }

    public void Hide()
    {
        if (!Visible || _prefabGo == null)
            return;
        Audio.Instance.PlaySfx("woosh_2", -0.8f, 0.1f, false);
        Play(_bottom, kBottomInAnimationName, true);
        Play(_top, kTopInAnimationName, true);
        Utils.CallLater(DisableIfNotVisible, kAnimationDuration);
        Visible = false;
    }

    /// <summary>
    /// Only a reversed clip, the way out, deactivates its bar at the end.
    /// </summary>
    static void Play(Sprite bar, string clip, bool reverse) =>
        bar?.Node.Get<ClipPlayer>()?.Play(clip, reverse, deactivateAtEnd: reverse);

    /// <summary>Sets the bars' depth (the message dialog puts them one unit behind itself).</summary>
    public void SetDepth(float depth) => _prefabGo?.SetLocalPositionZ(depth);

    /// <summary>
    /// Checks Visible again because a Show within 0.3 seconds of Hide sets it back to true, and the
    /// root must then stay active.
    /// </summary>
    public void DisableIfNotVisible()
    {
        if (!Visible)
            _prefabGo?.SetActive(false);
    }
}
