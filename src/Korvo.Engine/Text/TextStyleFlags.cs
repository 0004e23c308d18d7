namespace Korvo.Engine.Text;

/// <summary>Style switches of a text run. Bold and italic choose the font face; underline is drawn.</summary>
[Flags]
public enum TextStyleFlags : byte
{
    None = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
}

/// <summary>The four faces of a font family; the values match the bold and italic flags.</summary>
public enum FontFace : byte
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = 3,
}

public static class TextStyleFlagsExtensions
{
    public static FontFace Face(this TextStyleFlags flags) =>
        (FontFace)(byte)(flags & (TextStyleFlags.Bold | TextStyleFlags.Italic));
}
