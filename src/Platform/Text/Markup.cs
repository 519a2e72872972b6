using System.Text;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Text;

public enum MarkupTokenKind : byte
{
    /// <summary>A printable character (<see cref="MarkupToken.Codepoint"/>), possibly the coin.</summary>
    Char,
    /// <summary>A line break.</summary>
    NewLine,
    /// <summary>A colour tag "[rrggbb]": <see cref="MarkupToken.Color"/> becomes the current colour.</summary>
    PushColor,
    /// <summary>"[-]": back to the colour before the innermost open tag.</summary>
    PopColor,
}

/// <summary>One piece of a text: a character, a line break or a colour tag, with where it stands in the source.</summary>
public struct MarkupToken
{
    public MarkupTokenKind Kind;
    public int Codepoint;
    /// <summary>The colour of a <see cref="MarkupTokenKind.PushColor"/> tag (alpha 255).</summary>
    public Color32 Color;
    public int Start, Length;
    /// <summary>The character is the coin glyph (the back-quote, when coins are on and it was not escaped).</summary>
    public bool IsCoin;
}

/// <summary>
/// The colour markup of our labels. "[rrggbb]" (six hex digits) opens a colour, "[-]" closes the innermost one;
/// any other bracketed text is printed as it stands. "[[]" prints a literal '[' and "[`]" a literal back-quote,
/// which is how <see cref="Escape"/> makes any text safe to put into a markup text. The back-quote itself is the
/// coin glyph.
/// </summary>
public static class Markup
{
    public const char Coin = '`';
    public const string Close = "[-]";
    public const string EscapedBracket = "[[]";
    public const string EscapedCoin = "[`]";

    /// <summary>
    /// Reads the token at <paramref name="index"/> and moves past it; false at the end of the text.
    /// With <paramref name="markup"/> off every bracket is a plain character. Allocation-free.
    /// </summary>
    public static bool Next(string text, ref int index, bool markup, bool coins, out MarkupToken token)
    {
        if (text == null) { token = default; return false; }
        return Next(text.AsSpan(), ref index, markup, coins, out token);
    }

    /// <summary>The same over characters that need not be a string (a text kept in a buffer).</summary>
    public static bool Next(ReadOnlySpan<char> text, ref int index, bool markup, bool coins, out MarkupToken token)
    {
        token = default;
        while (index < text.Length)
        {
            int start = index;
            char c = text[index];
            if (c == '[' && markup && TryTag(text, index, ref token))
            {
                token.Start = start;
                index += token.Length;
                return true;
            }
            if (c == '\n' || c == '\r')
            {
                index += c == '\r' && index + 1 < text.Length && text[index + 1] == '\n' ? 2 : 1;
                token.Kind = MarkupTokenKind.NewLine;
                token.Start = start;
                token.Length = index - start;
                return true;
            }
            int cp;
            int length = 1;
            if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            {
                cp = char.ConvertToUtf32(c, text[index + 1]);
                length = 2;
            }
            else if (char.IsSurrogate(c)) cp = 0xFFFD; // a lone half of a pair: show the replacement character
            else if (c == '\t') cp = ' ';
            else cp = c;
            index += length;
            // Control characters draw nothing and would only confuse wrapping and the typewriter count.
            if (cp < 32 || cp is >= 0x7F and < 0xA0) continue;
            token.Kind = MarkupTokenKind.Char;
            token.Codepoint = cp;
            token.IsCoin = coins && cp == Coin;
            token.Start = start;
            token.Length = length;
            return true;
        }
        return false;
    }

    /// <summary>Overload with coins on.</summary>
    public static bool Next(string text, ref int index, bool markup, out MarkupToken token) =>
        Next(text, ref index, markup, true, out token);

    // A tag at text[i] == '['; fills the token and its length when the brackets hold markup.
    static bool TryTag(ReadOnlySpan<char> text, int i, ref MarkupToken token)
    {
        int left = text.Length - i;
        if (left >= 3 && text[i + 2] == ']')
        {
            char inner = text[i + 1];
            if (inner == '-') { token.Kind = MarkupTokenKind.PopColor; token.Length = 3; return true; }
            if (inner == '[' || inner == Coin)
            {
                token.Kind = MarkupTokenKind.Char;
                token.Codepoint = inner;
                token.IsCoin = false;
                token.Length = 3;
                return true;
            }
        }
        if (left >= 8 && text[i + 7] == ']' && Color32.TryParseHex(text.Slice(i + 1, 6), out var color))
        {
            token.Kind = MarkupTokenKind.PushColor;
            token.Color = color;
            token.Length = 8;
            return true;
        }
        return false;
    }

    /// <summary>The printable text: colour tags removed, escapes resolved, line breaks kept as '\n'.</summary>
    public static string Strip(string text, bool markup = true)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (Next(text, ref i, markup, false, out var t))
        {
            if (t.Kind == MarkupTokenKind.NewLine) sb.Append('\n');
            else if (t.Kind == MarkupTokenKind.Char)
            {
                if (t.Codepoint > 0xFFFF) sb.Append(char.ConvertFromUtf32(t.Codepoint));
                else sb.Append((char)t.Codepoint);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Makes <paramref name="text"/> print exactly as it stands when put into a markup text (a name the player
    /// typed, say): every '[' becomes "[[]" and every back-quote "[`]", so nothing in it can open or close a
    /// colour or show a coin.
    /// </summary>
    public static string Escape(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (text.IndexOfAny(EscapeChars) < 0) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (c == '[') sb.Append(EscapedBracket);
            else if (c == Coin) sb.Append(EscapedCoin);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static readonly char[] EscapeChars = { '[', Coin };

    /// <summary>The tag that opens <paramref name="color"/>: "[rrggbb]" in lower-case hex.</summary>
    public static string ColorTag(Color32 color) => $"[{color.R:x2}{color.G:x2}{color.B:x2}]";
}
