using Vorn.Platform.Rendering;

namespace Vorn.Platform.Text;

public enum TextOverflow : byte
{
    /// <summary>The text keeps its size; only <see cref="TextSettings.MaxLines"/> drops lines.</summary>
    None,
    /// <summary>The size drops until the text fits the width, height and line limits (not below the minimum size).</summary>
    ShrinkToFit,
    /// <summary>Lines that do not fit are cut and the last one that does ends with "...".</summary>
    Ellipsis,
}

public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// How a text is laid out. A label keeps one instance and changes it; the layout only reads it.
/// Lengths are label-local units at scale 1, the same as pixels at <see cref="FontSize"/> pixels per em.
/// </summary>
public sealed class TextSettings
{
    /// <summary>The metrics to lay out with; null takes <see cref="Face"/>'s metrics, else the fallback metrics.</summary>
    public FontMetrics Font;
    /// <summary>The face the glyphs will be drawn with; every codepoint laid out is registered on it.</summary>
    public FontFace Face;
    /// <summary>Pixels per em. Values below 1 (or not a number) lay out at 1.</summary>
    public float FontSize = 20;
    /// <summary>Line width; 0 means no wrapping (only line breaks in the text start new lines).</summary>
    public float MaxWidth;
    /// <summary>Height limit for <see cref="TextOverflow.ShrinkToFit"/> and <see cref="TextOverflow.Ellipsis"/>; 0 means none.</summary>
    public float MaxHeight;
    /// <summary>Greatest number of printed lines, in every overflow mode; 0 means unlimited.</summary>
    public int MaxLines;
    public TextOverflow Overflow = TextOverflow.None;
    /// <summary>The smallest size shrink-to-fit goes down to; kept between 1 and <see cref="FontSize"/>.</summary>
    public float MinFontSize = 6;
    public TextAlign Align = TextAlign.Left;
    /// <summary>Extra units between lines (scaled along when the text shrinks).</summary>
    public float LineSpacing;
    /// <summary>Extra units between the characters of a line (scaled along when the text shrinks).</summary>
    public float CharSpacing;
    /// <summary>Parse colour markup; off prints brackets as they stand.</summary>
    public bool Markup = true;
    /// <summary>The back-quote is the coin item; off prints it as a plain character.</summary>
    public bool Coins = true;
    /// <summary>Every printable character (spaces and coins too) is shown as '*'.</summary>
    public bool Password;
    /// <summary>In password mode the last printable character shows as typed (an input field with focus).</summary>
    public bool PasswordRevealLast;
    /// <summary>Base colour. Markup colours replace its red, green and blue and keep its alpha.</summary>
    public Color32 Color = Color32.White;
    /// <summary>Only printable characters with an index below this are placed (the typewriter); negative means all.</summary>
    public int MaxVisibleChars = -1;

    public TextSettings Clone() => (TextSettings)MemberwiseClone();
}
