/*
 * Holds the colours shared by the drawing code, each parsed from a six-digit hex string when the
 * class is initialised. BreweryArt and AppIcon read them by name and apply WithAlpha where they
 * need a translucent tint, so a changed value shows in each sprite drawn with it.
 */
using Vorn.Platform.Rendering;

namespace Vorn.Game.Art;

/// <summary>The colours of our art: wood browns, cream paper, amber highlights and blue titles.</summary>
public static class ArtPalette
{
    /// <summary>
    /// Used opaque for outlines, and at an alpha of 0.3 to 0.4 for the drop shadows in BreweryArt.
    /// </summary>
    public static readonly ColorF Ink = Hex("3b2414");
    public static readonly ColorF WoodDark = Hex("5a3519");
    public static readonly ColorF Wood = Hex("7f4d27");
    public static readonly ColorF WoodLight = Hex("a46a3b");
    public static readonly ColorF Cream = Hex("f6e8c8");
    public static readonly ColorF CreamLight = Hex("fff7e4");
    public static readonly ColorF CreamShade = Hex("e6d1a4");
    public static readonly ColorF Amber = Hex("e79e00");
    public static readonly ColorF AmberLight = Hex("ffc845");
    public static readonly ColorF AmberDark = Hex("a96b00");
    /// <summary>
    /// BreweryArt.Button takes a Light, base and Dark set: the face runs from Light to base and the
    /// lip is Dark, so the three must keep that order of brightness.
    /// </summary>
    public static readonly ColorF Blue = Hex("175aad");
    public static readonly ColorF BlueLight = Hex("4d8fdc");
    public static readonly ColorF BlueDark = Hex("0d3c7a");
    public static readonly ColorF Red = Hex("b8432c");
    public static readonly ColorF RedLight = Hex("de6a4c");
    public static readonly ColorF RedDark = Hex("7d2a1a");
    public static readonly ColorF Green = Hex("4e8a2e");
    public static readonly ColorF Gold = Hex("f2b632");
    public static readonly ColorF GoldLight = Hex("ffe38a");
    public static readonly ColorF GoldDark = Hex("a8730f");
    public static readonly ColorF Grey = Hex("9a8f80");
    public static readonly ColorF GreyLight = Hex("c9c0b2");
    public static readonly ColorF GreyDark = Hex("6b6256");
    /// <summary>The dark veil behind a dialog.</summary>
    public static readonly ColorF Scrim = Hex("1e120a").WithAlpha(0.62f);

    static ColorF Hex(string hex) => ColorF.FromHex(hex);
}
