namespace Korvo.Engine.Text;

/// <summary>A span of the visible text (<see cref="RichText.Text"/>) drawn in one style.</summary>
public readonly record struct TextRun(int Start, int Length, TextRunStyle Style)
{
    public int End => Start + Length;
}
