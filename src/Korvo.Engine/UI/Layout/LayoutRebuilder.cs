namespace Korvo.Engine.UI;

/// <summary>
/// Lays out one layout root in four walks: sizes wanted (children before parents) then rectangles set (parents
/// before children), first for widths, then for heights, so that a wrapped label's height follows the width it
/// was just given. Sizes are gathered only where a group needs its children's, and controllers are run only
/// down through objects that have some.
/// </summary>
internal static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root)
    {
        calculate(root, horizontal: true);
        control(root, horizontal: true);
        calculate(root, horizontal: false);
        control(root, horizontal: false);
    }

    private static void calculate(RectTransform rt, bool horizontal)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (rt.GroupCount > 0)
        {
            var children = obj.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Attachment is RectTransform child) calculate(child, horizontal);
            }
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            if (horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void control(RectTransform rt, bool horizontal)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy || rt.ControllerCount == 0) return;
        var components = obj.Components;
        // A size fitter sets the object's own size before a group on it places the children in that size.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || !components[i].IsActiveAndEnabled) continue;
                if ((controller is ILayoutSelfController) != (pass == 0)) continue;
                run(controller, horizontal);
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Attachment is RectTransform child) control(child, horizontal);
        }
    }

    private static void run(ILayoutController controller, bool horizontal)
    {
        if (horizontal) controller.SetLayoutHorizontal();
        else controller.SetLayoutVertical();
    }
}
