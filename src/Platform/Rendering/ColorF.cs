namespace Vorn.Platform.Rendering;

/// <summary>
/// A colour with float channels from 0 to 1. Widgets keep their colour and alpha in floats so that slow fades
/// and pulses do not stall on 8-bit steps; <see cref="ToColor32"/> rounds once, when a draw command is made.
/// </summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0, 1);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    /// <summary>The grey used for default and placeholder texts.</summary>
    public static readonly ColorF Grey = new(0.5f, 0.5f, 0.5f, 1);

    public static implicit operator ColorF(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>Parses "rrggbb" or "rrggbbaa", with or without a leading '#'.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out ColorF color)
    {
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        bool ok = Color32.TryParseHex(hex, out var c);
        color = ok ? c : White;
        return ok;
    }

    /// <summary>Parses a hex colour; white when the text is not one.</summary>
    public static ColorF FromHex(string hex) => TryParseHex(hex, out var c) ? c : White;

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public override string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
