namespace Korvo.Engine.UI;

/// <summary>
/// A component that tells layouts how large its object would like to be. Negative values mean "no opinion";
/// of several elements on one object, the highest <see cref="LayoutPriority"/> with an opinion wins, and among
/// equals the largest value. The layout system calls the two calculation steps, children before parents, before
/// it reads the values (the horizontal pass entirely before the vertical one, so heights can follow widths).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>
/// A component that sets rectangles: of its children (<see cref="ILayoutGroup"/>) or of its own object
/// (<see cref="ILayoutSelfController"/>). Called parents before children, horizontal before vertical.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Sets its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>Sets its own object's rectangle; runs before a group on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>A component that can take its object out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
