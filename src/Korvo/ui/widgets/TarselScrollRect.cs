/*
 * Eases the normalized scroll position towards a target in LateUpdate once no drag is on and the
 * content has slowed down. Start gathers the items that the rest works on. In free mode
 * ScrollValueChanged keeps the item nearest this object in _closestTransform, and that item gives
 * the target. In sequence mode the target is determinedIndex times normalizedSnapWidth, and the
 * index changes through determinePage at the end of a drag, GoToIndex or ResetScrollPosition.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>
/// A horizontal carousel that snaps to its items when it slows down; in sequence mode it pages one item
/// at a time by flicks or long enough drags.
/// </summary>
public sealed class TarselScrollRect : ScrollRect
{
    public bool snapPosition = true;
    public float snapSpeed = 2f;
    public float snapThresholdVelocity = 200f;
    public bool asSequence;
    public float normalizedFlickThreshold = 1.5f;
    public float minDragDistance = 0.3f;
    public bool shuffleContent;
    public Action<RectTransform?>? onNewObjectSelected;

    private bool isBeingDragged;
    private readonly List<RectTransform> contentTransforms = new();
    private RectTransform? _closestTransform;
    private float childWidth, totalWidth, normalizedSnapWidth;
    private float normalizedStartPosX, dragStartTime;
    private int determinedIndex;
    private readonly Random _random;

    public TarselScrollRect() : this(new Random()) { }

    /// <summary>For a repeatable shuffle.</summary>
    public TarselScrollRect(Random random)
    {
        _random = random;
        Vertical = false;
    }

    public IReadOnlyList<RectTransform> ContentTransforms => contentTransforms;
    public float ChildWidth => childWidth;
    public int DeterminedIndex => determinedIndex;
    public bool IsBeingDragged => isBeingDragged;

    public RectTransform selectedTransform => _closestTransform ?? SceneObject.GetOrAddRectTransform();

    protected override void Start()
    {
        base.Start();
        if (!asSequence) OnValueChanged.AddListener(ScrollValueChanged);

        // The items are the active children of the content, left to right.
        contentTransforms.Clear();
        if (Content is { } content)
            foreach (var child in content.SceneObject.Children)
                if (child.ActiveInHierarchy && child.GetRectTransform() is { } rt) contentTransforms.Add(rt);

        if (shuffleContent)
        {
            TarselLog.Log("contentsize: " + contentTransforms.Count);
            shuffle();
            // The shuffle moves items without scrolling, so the nearest one is worked out again
            // here by hand.
            ScrollValueChanged(Vector2.Zero);
        }

        if (asSequence && contentTransforms.Count > 0 && Content is not null)
        {
            childWidth = contentTransforms[0].Rect.Width;
            // One item's width counts as the visible part, so the scroll range is the rest. With
            // items 200 wide in a content of 1000, totalWidth is 800 and normalizedSnapWidth 0.25,
            // which puts the pages at 0, 0.25, 0.5, 0.75 and 1.
            totalWidth = Content.Rect.Width - childWidth;
            normalizedSnapWidth = totalWidth > 0f ? childWidth / totalWidth : 1f;
        }
    }

    /// <summary>
    /// The passed value is not used: the pick comes from world positions, and on a tie the earlier
    /// item wins. Listeners hear only of a changed pick.
    /// </summary>
    public void ScrollValueChanged(Vector2 value)
    {
        var previous = _closestTransform;
        if (snapPosition)
        {
            var reference = SceneObject.GetOrAddRectTransform().WorldPosition;
            var best = float.MaxValue;
            foreach (var item in contentTransforms)
            {
                var distance = Vector2.Distance(centre(item), reference);
                if (distance < best)
                {
                    best = distance;
                    _closestTransform = item;
                }
            }
        }
        if (onNewObjectSelected is not null && _closestTransform != previous) onNewObjectSelected(_closestTransform);
    }

    public void ResetScrollPosition()
    {
        if (Content is not null) Content.LocalPosition = Vector2.Zero;
        NormalizedPosition = Vector2.Zero;
        // The index must go back too, or LateUpdate would slide the content to the old page again.
        if (asSequence) determinedIndex = 0;
        else ScrollValueChanged(Vector2.Zero);
    }

    public void GoToIndex(int index)
    {
        // Until Start has measured the items the snap width is zero and the call does nothing.
        // Afterwards only the index changes here and LateUpdate does the moving; a snap width of
        // 0.25 allows indices 0 to 4.
        if (!asSequence || normalizedSnapWidth <= 0f) return;
        determinedIndex = Math.Clamp(index, 0, (int)MathF.Floor(1f / normalizedSnapWidth));
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        StopMovement();
        isBeingDragged = true;
        // The baseline from which determinePage measures the drag's distance and speed.
        normalizedStartPosX = NormalizedPosition.X;
        dragStartTime = (float)Time.Time;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        isBeingDragged = false;
        if (asSequence) determinePage();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!snapPosition || isBeingDragged) return;
        if (MathF.Abs(Velocity.X) >= snapThresholdVelocity) return;
        if (_closestTransform is null && !asSequence) return;
        if (contentTransforms.Count == 0) return;

        StopMovement();
        float target;
        if (asSequence) target = normalizedSnapWidth * determinedIndex;
        else
        {
            var first = contentTransforms[0].LocalPosition.X;
            // The target is the item's share of the way from first to last: items at 0, 300 and
            // 600 give the middle one 300 / 600 = 0.5. A single item has no span and rests at 0.
            var span = MathF.Abs(contentTransforms[^1].LocalPosition.X - first);
            target = span > 0f ? MathF.Abs(_closestTransform!.LocalPosition.X - first) / span : 0f;
        }
        var x = NormalizedPosition.X;
        if (x == target) return;
        var step = snapSpeed * Time.DeltaTime;
        // Min and Max stop the step at the target, so the equality test above is met and the
        // easing ends instead of swinging around it.
        x = x < target ? MathF.Min(target, x + step) : MathF.Max(target, x - step);
        NormalizedPosition = new Vector2(x, 0f);
    }

    private void determinePage()
    {
        var d = NormalizedPosition.X - normalizedStartPosX;
        var seconds = (float)Time.Time - dragStartTime;
        // A drag that begins and ends at the same time reading would divide by zero; any movement
        // then counts as a flick.
        var speed = seconds > 0f ? MathF.Abs(d) / seconds : (d != 0f ? float.PositiveInfinity : 0f);
        var index = determinedIndex;
        // Either test turns one page, however long the drag. With a snap width of 0.25 and
        // minDragDistance 0.3, moving more than 0.075 is enough; a shorter move of 0.05 needs to
        // be quick, as in 0.02 s, a speed of 2.5 against the threshold of 1.5.
        if (speed > normalizedFlickThreshold || MathF.Abs(d) > normalizedSnapWidth * minDragDistance)
            index += d > 0f ? 1 : -1;
        index = Math.Clamp(index, 0, Math.Max(0, contentTransforms.Count - 1));
        if (index == determinedIndex) return;
        determinedIndex = index;
        // No item is passed in sequence mode; the index is stored first, so a listener can read
        // DeterminedIndex.
        onNewObjectSelected?.Invoke(null);
    }

    private void shuffle()
    {
        var n = contentTransforms.Count;
        for (var i = 0; i < n; i++)
        {
            // Drawing from i upwards leaves settled slots alone and makes each order equally
            // likely. The X positions are swapped along with the list slots, because LateUpdate
            // takes the first and last entries as the two ends.
            var j = _random.Next(i, n);
            if (j == i) continue;
            var a = contentTransforms[i];
            var b = contentTransforms[j];
            var ax = a.LocalPosition.X;
            a.LocalPosition = new Vector2(b.LocalPosition.X, a.LocalPosition.Y);
            b.LocalPosition = new Vector2(ax, b.LocalPosition.Y);
            contentTransforms[i] = b;
            contentTransforms[j] = a;
        }
    }

    private static Vector2 centre(RectTransform item)
    {
        var r = item.Rect;
        return item.WorldPosition + (new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)) * item.WorldScale;
    }
}
