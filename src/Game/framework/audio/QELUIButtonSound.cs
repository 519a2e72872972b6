using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>Plays a click sound when its button is clicked; the sound and its pitch are set in the button's template.</summary>
public class QELUIButtonSound : Component, IPointerHandler
{
    public string sfxName = "tick";
    public float pitchBase = 1f;
    public float pitchVariation;
    public bool loop;

    void IPointerHandler.OnClick() => Qel.Audio.Instance.PlaySfx(sfxName, pitchBase, pitchVariation, loop);
}
