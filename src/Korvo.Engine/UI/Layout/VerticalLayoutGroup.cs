namespace Korvo.Engine.UI;

/// <summary>
/// Stacks its children from the top down (see <see cref="HorizontalOrVerticalLayoutGroup"/>). By default it sets
/// their widths to fill the group and their heights to what they prefer (a <see cref="LayoutElement"/>'s
/// preferred height, a label's text height), without stretching them to fill the group's height.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
