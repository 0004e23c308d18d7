namespace Korvo.Engine.UI;

/// <summary>
/// Lines its children up from left to right (see <see cref="HorizontalOrVerticalLayoutGroup"/>), for rows of
/// icon buttons. By default it sets their widths (sharing spare width) and heights to what they prefer.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}
