using Qel;
using Vorn.Game.Art;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>What a character is doing, which picks the outfit's frame list it plays.</summary>
public enum EAnimationState
{
    Unknown = 0,
    Idle = 1,
    Walking = 2,
    Working = 3,
    Celebrate = 4,
}

/// <summary>
/// Plays one frame list of an outfit (standing, walking, working or celebrating) on a sprite and its shadow, and
/// sizes both in whole screen-pixel steps so the point-filtered pixel art stays crisp. Scene characters stop while
/// the game is paused; portraits in screens keep moving.
/// </summary>
public sealed class CharacterSpriteAnimation : Component
{
    /// <summary>The height cap of a shadow, as a share of the screen height.</summary>
    public const float kShadowMaximumHeightPercentage = 0.03f;
    /// <summary>The height cap of a scene character, as a share of the screen height.</summary>
    public const float kCharacterMaximumHeightPercentage = 0.24f;

    Sprite _sprite;
    Sprite _shadow;
    MetaOutfit _outfit;
    CharacterAnimation _anim;
    EAnimationState _state = EAnimationState.Unknown;
    int _frame;
    float _accumulation;
    float _scale;
    bool _adjustForPointFiltering;
    float _maximumHeightPercentage = -1f;
    // An empty frame list is reported once each time it is entered, and a missing outfit once until one is set, not
    // in every frame the character walks or plays: a report per frame would flood the log and the analytics queue.
    bool _emptyListReported;
    bool _noOutfitReported;

    /// <summary>Keeps animating while the game is paused (menu portraits); scene characters switch it off.</summary>
    public bool animateDuringPause = true;

    public EAnimationState State => _state;
    public MetaOutfit Outfit => _outfit;
    public int Frame => _frame;
    public Sprite Sprite => _sprite;

    // ---------------------------------------------------------------- binding

    /// <summary>Binds a scene character: its sprite and shadow, its employee's outfit, standing, sized for the scene.</summary>
    public void PopulateCharacter(CharacterBase character)
    {
        if (character == null)
            return;
        _sprite = character.sprite;
        _shadow = character.shadow;
        _outfit = character.metaEmployee?.GetOutfit();
        ChangeState(EAnimationState.Idle, true);
        float u = SetScale(character.metaEmployee?.scale ?? 1f, true, kCharacterMaximumHeightPercentage);
        // The sprite stands on its bottom edge, eight art pixels below the character's own position.
        float y = MathF.Round(-8f * u, MidpointRounding.ToEven);
        _sprite?.Node?.SetLocalPositionY(y);
        _shadow?.Node?.SetLocalPositionY(y);
    }

    /// <summary>Plays another outfit (the mouse's costume); the state stays as it is. Nothing when there is no such outfit.</summary>
    public void SetOutfit(int id)
    {
        var outfit = MetaOutfitManager.Instance.Get(id);
        if (outfit != null)
            _outfit = outfit;
    }

    /// <summary>Plays one state of an outfit on a sprite at a size.</summary>
    public void PopulateSimpleAnimationOnly(MetaOutfit outfit, EAnimationState state, Sprite sprite, float scale)
    {
        _outfit = outfit;
        _sprite = sprite;
        SetScale(scale);
        ChangeState(state, true);
    }

    /// <summary>Used by the menu portrait: the outfit and sprite it plays, without a shadow.</summary>
    internal void Bind(MetaOutfit outfit, Sprite sprite)
    {
        _outfit = outfit;
        _sprite = sprite;
    }

    // ---------------------------------------------------------------- states

    public void ChangeState(EAnimationState newState) => ChangeState(newState, false);

    public void ChangeState(EAnimationState newState, bool force)
    {
        if (_outfit == null)
        {
            if (!_noOutfitReported)
            {
                _noOutfitReported = true;
                Log.Error("Trying to change to a state other than Unknown on a CharacterSpriteAnimation that has no costume.");
            }
            return;
        }
        _noOutfitReported = false;
        if (newState == _state && !force)
            return;
        _state = newState;
        switch (newState)
        {
            case EAnimationState.Idle: _anim = _outfit.idle; break;
            case EAnimationState.Walking: _anim = _outfit.walking; break;
            case EAnimationState.Working: _anim = _outfit.working; break;
            case EAnimationState.Celebrate: _anim = _outfit.celebrate; break;
        }
        _frame = 0;
        // Looping lists start at a random phase, so characters switched together do not step in unison.
        _accumulation = _anim != null && _anim.loop ? Utils.RandomRange(0f, _anim.SecondsPerFrame) : 0f;
        _emptyListReported = false;
        UpdateSpriteToFrame();
    }

    // ---------------------------------------------------------------- frames

    protected override void Update()
    {
        if (_anim == null)
            return;
        if (!animateDuringPause && VornMain.IsPaused)
            return;
        Advance(Vorn.Platform.Scene.Time.Delta);
    }

    /// <summary>Plays <paramref name="seconds"/> of the current list.</summary>
    public void Advance(float seconds)
    {
        if (_anim == null)
            return;
        var names = _anim.frameSpriteNames;
        if (names == null || names.Length == 0)
        {
            if (!_emptyListReported)
            {
                _emptyListReported = true;
                Log.Warning(string.Format("Outfit {0} has no frameSpriteNames for anim state {1}.", _outfit, _state));
            }
            return;
        }
        float spf = _anim.SecondsPerFrame;
        if (!(spf > 0f) || float.IsInfinity(spf))
            return;
        _accumulation += seconds;
        while (_accumulation >= spf)
        {
            _accumulation -= spf;
            _frame++;
            if (_frame >= names.Length)
            {
                if (!_anim.loop && _outfit != null && _state != EAnimationState.Idle)
                {
                    ChangeState(EAnimationState.Idle);
                    return;
                }
                if (!_anim.loop)
                {
                    // A standing list that does not loop holds its last picture.
                    _frame = names.Length - 1;
                    _accumulation = 0f;
                    UpdateSpriteToFrame();
                    return;
                }
                _frame = 0;
            }
            UpdateSpriteToFrame();
        }
    }

    /// <summary>Shows the current frame's picture at the current size (and sizes the shadow with it).</summary>
    public void UpdateSpriteToFrame()
    {
        var names = _anim?.frameSpriteNames;
        if (names == null || names.Length == 0 || _sprite == null)
            return;
        string name = names[Math.Clamp(_frame, 0, names.Length - 1)];
        // Looks named in the data but not drawn yet are drawn on first use.
        CharacterArt.EnsureFrame(name);
        _sprite.SpriteName = name;
        _sprite.SetAbsoluteScale(_scale, _adjustForPointFiltering, _maximumHeightPercentage);
        _shadow?.SetAbsoluteScale(_scale, _adjustForPointFiltering, kShadowMaximumHeightPercentage);
    }

    // ---------------------------------------------------------------- size

    /// <summary>
    /// Sizes the sprite to <paramref name="val"/> times its picture, in whole screen pixels per art pixel when
    /// <paramref name="adjustForPointFiltering"/> (capped at a share of the screen height), and answers the factor applied.
    /// </summary>
    public float SetScale(float val, bool adjustForPointFiltering, float maximumHeightPercentage)
    {
        _adjustForPointFiltering = adjustForPointFiltering;
        _maximumHeightPercentage = maximumHeightPercentage;
        float u = _sprite != null ? _sprite.SetAbsoluteScale(val, adjustForPointFiltering, maximumHeightPercentage) : val;
        _shadow?.SetAbsoluteScale(val, adjustForPointFiltering, kShadowMaximumHeightPercentage);
        _scale = val;
        return u;
    }

    public float SetScale(float val) => SetScale(val, _adjustForPointFiltering, _maximumHeightPercentage);
}
