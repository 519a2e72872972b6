using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The small music switch that stands beside the lessons while the tutorial runs (before the options screen is
/// reachable): a note, crossed out while the music is off. Its note appears a second after it is made.
/// </summary>
// The note and its "off" mark are the template's own sprites, handed to the switch by the template.
[Template(FrontEndTemplates.MusicVolumeButton)]
[Expects(".", typeof(MusicVolumeButton)), Expects("Note", typeof(Sprite)), Expects("Anti", typeof(Sprite))]
public sealed class MusicVolumeButton : Component
{
    public const float kNoteDelaySeconds = 1f;

    /// <summary>The "off" mark over the note.</summary>
    public Sprite antiSprite { get; set; }
    /// <summary>The note.</summary>
    public Sprite noteSprite { get; set; }

    DeferredMethod _showNote;

    protected override void Awake()
    {
        UiEvents.Get(Node).Click += OnClicked;
    }

    protected override void Start()
    {
        if (antiSprite != null)
            antiSprite.Enabled = false;
        if (noteSprite != null)
            noteSprite.Enabled = false;
        _showNote = Utils.CallLater(() =>
        {
            _showNote = null;
            if (noteSprite != null && !noteSprite.IsDestroyed)
                noteSprite.Enabled = true;
        }, kNoteDelaySeconds);
    }

    protected override void OnDestroy()
    {
        _showNote?.Cancel();
        _showNote = null;
    }

    /// <summary>Music off when it plays at all, full volume when it is off.</summary>
    public void OnClicked(Node go)
    {
        if (MetaPlayerManager.User == null)
            return;
        var options = OptionsManager.Instance;
        if (options.musicVolume > 0f)
        {
            options.musicVolume = 0f;
            if (antiSprite != null)
                antiSprite.Enabled = true;
        }
        else
        {
            options.musicVolume = 1f;
            if (antiSprite != null)
                antiSprite.Enabled = false;
        }
        Audio.Instance.UpdateVolume(options.sfxVolume, options.musicVolume);
        options.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }
}
