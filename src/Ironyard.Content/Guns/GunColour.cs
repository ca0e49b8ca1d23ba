using System.Globalization;

namespace Ironyard.Content.Guns;

/// <summary>An opaque colour of a gun part, independent of whichever renderer draws the part.</summary>
public readonly record struct GunColour(byte R, byte G, byte B)
{
    public static GunColour FromHex(string hex)
    {
        string digits = hex.TrimStart('#');
        if (digits.Length != 6)
            throw new FormatException($"colour '{hex}' is not #RRGGBB");
        byte Channel(int i) => byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new GunColour(Channel(0), Channel(1), Channel(2));
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}
