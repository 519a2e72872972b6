using System.Globalization;
using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// Icon sizes of the progression screens. The icons atlas holds each icon at twice the size of its pixel grid's
/// "absolute" scale 1, which is where list rows and alerts show it: absolute scale 2 is the atlas size, 1 half of it.
/// </summary>
public static class ProgressionArt
{
    const float kAtlasAbsoluteScale = 2f;

    /// <summary>Sizes the sprite to <paramref name="absoluteScale"/> times its grid size (2 = its atlas size).</summary>
    public static void SetAbsoluteScale(Sprite sprite, float absoluteScale)
    {
        if (sprite?.Node == null)
            return;
        var natural = sprite.NaturalSize;
        if (natural == Vector2.Zero)
            return;
        float k = absoluteScale / kAtlasAbsoluteScale;
        sprite.Node.LocalScale = new Vector3(MathF.Round(natural.X * k), MathF.Round(natural.Y * k), 1f);
    }

    /// <summary>The category icon of a challenge (row and alert alike).</summary>
    public static string CategoryIcon(EChallengeCategory category) => category switch
    {
        EChallengeCategory.Progression => "trophy",
        EChallengeCategory.Ultimate => "brew",
        _ => "recipe",
    };
}

/// <summary>
/// The wide rows of the events and challenges lists (940 × 80, a narrower inset panel under the text when
/// expanded), made from the framework's list row. The rows place their labels, icon, lock and button by x from the
/// row's origin; this puts the backgrounds around them and gives every label the size and the wrapping a wide row
/// needs. The row hangs down from its top edge.
/// </summary>
public static class WideListRow
{
    public const float kWidth = 940f;
    public const float kHeight = 80f;
    /// <summary>The inset panel behind the text of an expanded row.</summary>
    public const float kInsetWidth = 862f;
    // The row's origin lies left of its middle: the backgrounds span x -216 .. 724.
    const float kBackgroundCenterX = 254f;
    const float kInsetCenterX = 232f;
    const float kMiddleY = -kHeight / 2f;
    // The inset is a mid-dark tone, so that the light text, the pale yellow headings and the dark values all read on it.
    const string kInsetColor = "71877a";
    const string kTextColor = "fff7e4";
    /// <summary>Top of the expanded part's text.</summary>
    public const float kDescriptionY = -82f;

    public static void Layout(Sprite bg, Sprite bg2, Label name, Label status, Label price, Label description, Sprite icon,
        Sprite lockSprite, Node button, Node buttonBackground, Label buttonLabel)
    {
        if (bg?.Node != null)
        {
            bg.Node.LocalPosition = new Vector3(kBackgroundCenterX, 0f, bg.Node.LocalPosition.Z);
            bg.Node.LocalScale = new Vector3(kWidth, kHeight, 1f);
        }
        if (bg2?.Node != null)
        {
            bg2.Node.LocalPosition = new Vector3(kInsetCenterX, -kHeight, bg2.Node.LocalPosition.Z);
            bg2.Node.LocalScale = new Vector3(kInsetWidth, kHeight, 1f);
            bg2.Color = Vorn.Platform.Rendering.ColorF.FromHex(kInsetColor);
        }
        if (name != null)
        {
            name.FontSize = 27f;
            name.Overflow = Vorn.Platform.Text.TextOverflow.ShrinkToFit;
            name.MaxLines = 1;
            name.Node.SetLocalPositionY(kMiddleY);
            name.RecordOriginalFontSize();
        }
        if (status != null)
        {
            status.FontSize = 19f;
            status.Pivot = Pivot.Right;
            status.Alignment = Vorn.Platform.Text.TextAlign.Right;
            status.Width = 0f;
            status.MaxLines = 1;
            status.Overflow = Vorn.Platform.Text.TextOverflow.None;
            status.Node.SetLocalPositionY(-56f);
        }
        if (price != null)
        {
            price.FontSize = 22f;
            price.Pivot = Pivot.Right;
            price.Node.SetLocalPositionY(-26f);
        }
        if (description != null)
        {
            description.MaxLines = 0;
            description.Overflow = Vorn.Platform.Text.TextOverflow.None;
            description.FontSize = 20f;
            description.LineSpacing = 2f;
            description.Color = Vorn.Platform.Rendering.ColorF.FromHex(kTextColor);
            description.Node.SetLocalPositionY(kDescriptionY);
        }
        icon?.Node?.SetLocalPositionY(kMiddleY);
        lockSprite?.Node?.SetLocalPositionY(kMiddleY);
        if (button != null)
        {
            button.SetLocalPositionY(-116f);
            var buttonBg = buttonBackground;
            if (buttonBg != null)
                buttonBg.LocalScale = new Vector3(68f, 44f, 1f);
        }
        if (buttonLabel != null)
            buttonLabel.Width = 60f;
    }
}

/// <summary>
/// A row of the wide lists (challenges, events): collapsed to the standard height, expanded to fit its description
/// with at least <see cref="MinTextHeight"/> of text and a small margin below, and scrolled into view when a tap opens it.
/// </summary>
public abstract class WideListItem : ExpandableListItem
{
    const float kBottomMargin = 6f;

    /// <summary>The expanded row's least room for its description.</summary>
    protected abstract float MinTextHeight { get; }

    protected override Vector2 Dimensions => _dimensions = new Vector2(WideListRow.kWidth, WideListRow.kHeight);

    public override Vector2 DimensionsExpanded
    {
        get
        {
            _dimensions = new Vector2(WideListRow.kWidth, WideListRow.kHeight);
            float text = _descriptionLabel != null ? _descriptionLabel.PrintedSize.Y * _descriptionLabelTransform.LocalScale.Y : 0f;
            return new Vector2(WideListRow.kWidth, WideListRow.kHeight + MathF.Max(text, MinTextHeight) + kBottomMargin);
        }
    }

    // A row opened by a tap scrolls fully into view once the list has laid it out.
    protected override void OnClicked(Node clicked)
    {
        base.OnClicked(clicked);
        if (!Expanded)
            return;
        float height = DimensionsExpanded.Y + (_parentTable?.Padding.Y ?? 0f);
        Utils.CallLater(() =>
        {
            if (go != null && !go.IsDestroyed && go.ActiveInHierarchy)
                Scrollview?.ScrollIntoView(go, height);
        });
    }
}

/// <summary>Texts of the progression screens: numbers and formats the same in every locale.</summary>
static class ProgressionText
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static string Format(string format, params object[] args) => string.Format(Culture, format, args);
}

/// <summary>The templates the progression screens make by name.</summary>
public static class ProgressionTemplates
{
    public const string ChallengeAlert = "Prefabs/Menus/ChallengeAlert";
    public const string StatsLineItem = "Prefabs/Components/StatsLineItem";
}
