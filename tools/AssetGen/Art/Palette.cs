/*
 * Holds the shared colours as read-only fields, along with small functions that derive shades from
 * them. Lighten and Darken both go through Mix, which blends two colours channel by channel, while
 * Alpha changes only the opacity. The functions return new values, so deriving a shade never
 * alters a palette entry.
 */
using SkiaSharp;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The one palette every sprite draws from: warm woods, brass, sail cloth, a teal sea.</summary>
internal static class Palette
{
    /// <summary>
    /// The three-byte constructor takes red, green and blue and makes the colour fully opaque;
    /// translucent tones are made at the point of use with Alpha. Derived shades follow their base
    /// colour, so a change to Wood also moves the planks that are darkened from it.
    /// </summary>
    public static readonly SKColor Ink = new(0x2b, 0x1a, 0x12);          // every outline
    public static readonly SKColor WoodLight = new(0xd9, 0x9a, 0x55);
    public static readonly SKColor Wood = new(0xae, 0x6c, 0x35);
    public static readonly SKColor WoodDark = new(0x7a, 0x45, 0x21);
    public static readonly SKColor WoodDeep = new(0x52, 0x2e, 0x18);
    public static readonly SKColor Iron = new(0x5d, 0x5f, 0x66);
    public static readonly SKColor IronLight = new(0x9c, 0xa2, 0xab);
    public static readonly SKColor Gold = new(0xf4, 0xc1, 0x4a);
    public static readonly SKColor GoldDark = new(0xc0, 0x82, 0x1c);
    public static readonly SKColor Red = new(0xcf, 0x3b, 0x2c);
    public static readonly SKColor RedDark = new(0x8e, 0x24, 0x1d);
    public static readonly SKColor Cream = new(0xf6, 0xe6, 0xc0);
    public static readonly SKColor Parchment = new(0xe6, 0xc9, 0x8e);
    public static readonly SKColor Skin = new(0xec, 0xb5, 0x88);
    public static readonly SKColor SkinDark = new(0xc4, 0x86, 0x5f);
    public static readonly SKColor Hair = new(0x4a, 0x2a, 0x17);
    public static readonly SKColor Navy = new(0x2c, 0x3e, 0x5c);
    public static readonly SKColor NavyLight = new(0x45, 0x5f, 0x86);
    public static readonly SKColor SeaDeep = new(0x14, 0x4f, 0x6b);
    public static readonly SKColor Sea = new(0x1f, 0x7e, 0x98);
    public static readonly SKColor SeaLight = new(0x4c, 0xb4, 0xc2);
    public static readonly SKColor Foam = new(0xe4, 0xf7, 0xf0);
    public static readonly SKColor SkyTop = new(0x5a, 0xa4, 0xd0);
    public static readonly SKColor SkyMid = new(0x9c, 0xcf, 0xe0);
    public static readonly SKColor SkyLow = new(0xfd, 0xe3, 0xb4);
    public static readonly SKColor Cloud = new(0xff, 0xf8, 0xec);
    public static readonly SKColor CloudShade = new(0xe9, 0xcf, 0xc0);
    public static readonly SKColor Leaf = new(0x57, 0xa3, 0x3f);
    public static readonly SKColor LeafDark = new(0x2f, 0x6e, 0x2c);
    public static readonly SKColor Sand = new(0xee, 0xcd, 0x8c);
    public static readonly SKColor SandDark = new(0xc9, 0x9e, 0x5c);
    public static readonly SKColor Flag = new(0x26, 0x21, 0x22);
    public static readonly SKColor Fire = new(0xff, 0xb3, 0x2e);
    public static readonly SKColor FireHot = new(0xff, 0xf1, 0xa8);
    public static readonly SKColor FireRed = new(0xe8, 0x4a, 0x1f);
    public static readonly SKColor Smoke = new(0x6b, 0x60, 0x5c);
    public static readonly SKColor Ice = new(0xb9, 0xe8, 0xf7);
    public static readonly SKColor Bolt = new(0xc8, 0xe6, 0xff);
    public static readonly SKColor Grey = new(0x8d, 0x86, 0x7f);
    public static readonly SKColor GreyDark = new(0x5f, 0x59, 0x54);
    public static readonly SKColor Green = new(0x5b, 0xb8, 0x4a);

    /// <summary>
    /// White is opaque, so a translucent colour also grows more opaque as t rises.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>
    /// Blends toward a very dark brown instead of black, which keeps deep shades warm.
    /// </summary>
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0x24, 0x12, 0x10), t);

    /// <summary>
    /// At t = 0 the result is a, at t = 1 it is b. Callers must keep t within that range, as it is
    /// not clamped here. Channel differences are computed as int and may be negative. For
    /// Lighten(Wood, 0.3) red is 174 + 81 * 0.3 = 198.3, stored as 198.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// Replaces the colour's alpha and does not multiply it. Values outside 0 to 1 are clamped
    /// first; 0.45 becomes 114.75 and is stored as 115.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0f, 1f) * 255));
}
