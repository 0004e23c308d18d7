namespace Korvo.Engine.Text;

/// <summary>A component that shows a text (which may carry rich-text tags).</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
