namespace Korvo.Engine.Text;

/// <summary>Choices of the markup that are the application's look rather than the markup's meaning.</summary>
public sealed class RichTextOptions
{
    public static RichTextOptions Default { get; } = new();

    /// <summary>Colour of the named style "Link" (which also underlines).</summary>
    public TextColor LinkColor { get; init; } = new(0x3D, 0x9B, 0xFF);

    /// <summary>Show an opening tag that is never closed as text, instead of letting it style the rest of the text.</summary>
    public bool UnclosedTagsAsText { get; init; }
}
