/*
 * Holds a colour as four floats and converts it to and from hex text. The constructor and the
 * product accept channels outside 0 to 1; only writing hex limits them.
 */
using System.Globalization;

namespace Platform;

/// <summary>A colour with alpha, each channel 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0-255 channels.</summary>
    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "rrggbb" or "rrggbbaa" (no '#'); false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Rgba colour)
    {
        // Set before the checks, so a failed parse still hands back opaque white.
        colour = White;
        if (hex.Length != 6 && hex.Length != 8)
        {
            return false;
        }
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        // Eight digits put red at bit 24 and alpha lowest: "ff000080" gives R 1 and A 128/255.
        colour = hex.Length == 6
            ? FromBytes((int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255)
            : FromBytes((int)(v >> 24) & 255, (int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255);
        return true;
    }

    /// <summary>"rrggbb" in lower case, alpha left out.</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}");

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha multiplies too, so White leaves the other colour unchanged.
    /// </summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping keeps two hex digits per channel: 2 would otherwise give 510, "1fe". Halves round
    /// to even, so 0.5 gives 127.5, then 128.
    /// </summary>
    private static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
