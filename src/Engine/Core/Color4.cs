/*
 * Immutable colour value whose helpers return new colours, and whose hex parser reports bad text
 * by returning false instead of throwing.
 */
using System.Globalization;

namespace LittleDiner.Engine.Core;

/// <summary>A colour with float channels from 0 to 1, as sprites and UI are tinted.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate and can push channels out of range.
    /// </summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Color4 color)
    {
        // Callers that ignore a false result get opaque white.
        color = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits lack alpha, so shift them up a byte and append full alpha: #102030 becomes
        // 0x102030FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
