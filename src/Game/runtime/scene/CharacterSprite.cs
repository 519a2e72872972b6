using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// An animated outfit portrait that screens place in their layouts (the brewing wizard, the finished-batch dialog,
/// the hire screen, the level-up dialog, the outfits screen). It celebrates, and keeps moving while the game is paused.
/// Callers size it with <see cref="ScaleAbsolute"/> after filling it.
/// </summary>
public sealed class CharacterSprite
{
    public const string kPrefabPath = "Prefabs/Components/CharacterSprite";

    public readonly Node go;
    readonly Sprite _sprite;
    readonly CharacterSpriteAnimation _anim;

    public CharacterSprite()
    {
        BreweryScenes.EnsureComponentsRegistered();
        go = Utils.InstantiateObject(kPrefabPath, null);
        if (go == null)
        {
            // Without its template the portrait is built in code, so screens never hold a portrait without parts.
            go = new Node("CharacterSprite");
            new Node("sprite", go).Add<Sprite>().Pivot = Pivot.Bottom;
        }
        _sprite = go.Find("sprite")?.Get<Sprite>() ?? go.GetInChildren<Sprite>(true);
        _anim = go.Add<CharacterSpriteAnimation>();
        Visible = false;
    }

    public Sprite Sprite => _sprite;
    public CharacterSpriteAnimation Animation => _anim;

    public bool Visible
    {
        set
        {
            if (_sprite != null)
                _sprite.Enabled = value;
            go?.SetActive(value);
        }
    }

    /// <summary>Shows the employee's outfit; none hides the portrait.</summary>
    public void Populate(MetaEmployee emp) => Populate(emp?.GetOutfit());

    /// <summary>Shows the outfit celebrating; none hides the portrait.</summary>
    public void Populate(MetaOutfit outfit)
    {
        if (outfit == null)
        {
            Visible = false;
            return;
        }
        string still = outfit.StillFrameName;
        if (_sprite != null && still != null)
        {
            Vorn.Game.Art.CharacterArt.EnsureFrame(still);
            _sprite.SpriteName = still;
        }
        _anim.Bind(outfit, _sprite);
        _anim.SetScale(1f);
        _anim.ChangeState(EAnimationState.Celebrate, true);
        Visible = true;
    }

    /// <summary>Sizes the portrait (see <see cref="CharacterSpriteAnimation.SetScale(float, bool, float)"/>); the factor applied.</summary>
    public float ScaleAbsolute(float val, bool adjustForPointFiltering, float maximumHeightPercentage) =>
        _anim.SetScale(val, adjustForPointFiltering, maximumHeightPercentage);

    public void AlignTo(Node t)
    {
        if (t != null)
            AlignTo(t.LocalPosition);
    }

    public void AlignTo(Vector3 position)
    {
        if (go != null && !go.IsDestroyed)
            go.LocalPosition = position;
    }
}
