namespace Korvo.Engine.Text;

/// <summary>
/// A link of rich text: its identifier from the markup, its visible text, and its index, the order of its
/// opening tag among the text's links (0-based). Start and Length locate the visible text in <see cref="RichText.Text"/>.
/// </summary>
public readonly record struct RichTextLink(string Id, string Text, int Index, int Start, int Length);
