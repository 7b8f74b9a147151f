/*
 * Holds four float channels as a mutable value, with blending, tinting, exact comparison and
 * conversion to and from 8-bit forms. Channels are stored as given, so values outside [0, 1] last
 * until ToRgba32 clamps them. TryParseHex takes red from the highest byte while ToRgba32 puts it
 * in the lowest, so the two integer layouts are not interchangeable.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float channels in [0, 1], not premultiplied.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // A t below 0 acts as 0 and one above 1 as 1, so the blend never runs past either colour.
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    /// <summary>
    /// Compares exactly, without tolerance; a NaN channel makes a colour unequal even to itself.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Packs to 8-bit RGBA (R in the lowest byte), clamped.</summary>
    public uint ToRgba32()
    {
        // Rounds before clamping, ties to even: 0.5 gives 127.5, then 128; 1.2 gives 306, then
        // 255.
        static uint C(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return C(R) | (C(G) << 8) | (C(B) << 16) | (C(A) << 24);
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Callers that ignore a false result get White.
        color = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        string h = text[1..];
        // Doubles each digit: "F80" becomes "FF8800", which then gains "FF" as opaque alpha.
        if (h.Length == 3) h = string.Concat(h[0], h[0], h[1], h[1], h[2], h[2]);
        if (h.Length == 6) h += "FF";
        if (h.Length != 8 || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        color = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }

    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
