using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using VornData;

/// <summary>
/// An option tile that previews an employee in one outfit: the tile's label, and a portrait (a child "sprite")
/// celebrating in the outfit, on a background coloured by whether the outfit is worn by this employee, by someone
/// else, or free. Pooled by the outfits screen; also the base of the finished-batch dialog's worker tile.
/// </summary>
public class OutfitsSubMenuOptionButton : SubMenuOptionButton
{
    public const string kSelectedColor = "d7ff70";
    public const string kUnavailableColor = "ff5454";
    public const string kFreeColor = "ffffff";
    public const float kPortraitScale = 3f;
    public const float kPortraitMaxHeight = 0.25f;
    static readonly Vector3 kPortraitPosition = new(0f, 0f, -1f);

    public OutfitsSubMenuOptionButton() { }

    /// <summary>The portrait of the tile.</summary>
    public CharacterSprite CharSprite { get; protected set; }

    /// <summary>The outfit shown.</summary>
    public MetaOutfit Outfit { get; protected set; }

    /// <summary>The background colour of the last status set.</summary>
    public ColorF StatusColor => _bg?.Color ?? ColorF.White;

    /// <summary>
    /// The base tile's set-up; the first time it also adds the portrait and turns off the tile's press tint (the
    /// status colours must stay as they are). False when the tile was only moved under the parent.
    /// </summary>
    public override bool Init(Node parent)
    {
        if (!base.Init(parent))
            return false;
        if (PrefabGo == null)
            return true;
        CharSprite = new CharacterSprite();
        if (CharSprite.go != null)
        {
            CharSprite.go.Name = "sprite";
            CharSprite.go.SetParent(PrefabGo);
            CharSprite.AlignTo(kPortraitPosition);
        }
        if (_buttonColor != null)
            _buttonColor.Enabled = false;
        return true;
    }

    /// <summary>Shows the outfit in the preview, celebrating.</summary>
    public void Populate(MetaOutfit outfit)
    {
        PrefabGo?.SetActive(true);
        Outfit = outfit;
        if (CharSprite == null)
            return;
        CharSprite.Populate(outfit);
        if (outfit != null)
            CharSprite.ScaleAbsolute(kPortraitScale, true, kPortraitMaxHeight);
    }

    /// <summary>Green when worn by this employee, red when someone else wears it, white when free (selected wins).</summary>
    public void SetStatus(bool selected, bool unavailable) =>
        SetColor(selected ? kSelectedColor : unavailable ? kUnavailableColor : kFreeColor);
}
