using System.Drawing;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI.Caching;

/// <summary>
/// One part of the interface as the cache follows it from frame to frame: this frame's calls, the last frame's,
/// how long they have stayed the same or kept changing, and the picture of them when it is kept.
/// </summary>
internal sealed class CachedPart
{
    /// <summary>This frame's calls while it is recorded; after <see cref="Compare"/>, the last frame's.</summary>
    public DrawList Current = new();
    /// <summary>The last frame's calls; after <see cref="Compare"/>, this frame's.</summary>
    public DrawList Previous = new();
    public int StillFrames;
    public int ChangedFrames;
    public RenderLayer Picture;
    public Rectangle PictureBounds;
    public bool PictureValid;

    /// <summary>Swaps this frame's calls with the last frame's, reports whether they were the same and counts it.</summary>
    public bool Compare(bool epochChanged)
    {
        var same = !epochChanged && Current.SameAs(Previous);
        (Current, Previous) = (Previous, Current);
        if (same)
        {
            StillFrames++;
            ChangedFrames = 0;
        }
        else
        {
            StillFrames = 0;
            ChangedFrames++;
            PictureValid = false;
        }
        return !same;
    }

    /// <summary>Back to a part never seen: the next frame counts as changed.</summary>
    public void Reset()
    {
        Current.Forget();
        Previous.Forget();
        StillFrames = 0;
        ChangedFrames = 0;
        PictureValid = false;
    }
}

/// <summary>
/// What the cache knows of one object of the tree: its whole subtree as one part, or, once that kept changing, its
/// own graphics as a part and each child as an object of its own (split), so that a moving slider leaves the bar
/// around it cached.
/// </summary>
internal sealed class CachedNode
{
    public readonly CachedPart Whole = new();
    public readonly CachedPart Own = new();
    public RectTransform? Node;
    public bool Split;
    /// <summary>Frames in a row in which nothing of the split subtree changed.</summary>
    public int SplitStillFrames;
    public int VisitedFrame;
    public int Index;
}
