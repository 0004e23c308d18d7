/*
 * Exercises an ObjectPool through its whole cycle: register a template, take a copy under a
 * parent, return it to the inactive holder, take it again. The constructor gives each test its own
 * game, a pool with a "row" template and a "list" parent. Build counts and idle counts then show
 * whether a copy was reused or built. The two components at the end implement IPoolable: one logs
 * the object's state at each call from the pool, the other only counts, so that it adds no
 * allocation to the measured test.
 */
using Korvo.Engine.Pooling;
using Korvo.Engine.Scenes;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Tests.Pooling;

public class PoolTests
{
    private readonly Game _game = new();
    private readonly ObjectPool _pool;
    private readonly SceneObject _list;
    /// <summary>
    /// Counts the calls of buildRow, so a test can tell a reused copy (count unchanged) from a
    /// newly built one.
    /// </summary>
    private int _built;

    public PoolTests()
    {
        _pool = new ObjectPool(_game);
        _pool.Register("row", buildRow);
        _list = _game.CreateObject("list");
    }

    // A row: a root with a label child, both with components that hear of the pool.
    private SceneObject buildRow(Game game)
    {
        _built++;
        var row = game.CreateObject("row");
        row.AddComponent<PoolListener>();
        var label = game.CreateObject("label", row);
        label.AddComponent<PoolListener>();
        // Left inactive to show that the pool's calls also reach components on inactive children.
        label.SetActive(false);
        return row;
    }

    [Fact]
    public void TakingHandsOutAnActiveCopyUnderTheParentAndReturningKeepsItForReuse()
    {
        var first = _pool.Take("row", _list);
        var row = first.SceneObject;

        Assert.Equal(1, _built);
        Assert.Same(_list, row.Parent);
        Assert.True(row.ActiveInHierarchy);
        Assert.True(_pool.IsOut(row));

        Assert.True(first.Return());
        Assert.False(row.ActiveSelf);
        Assert.Same(_pool.Holder, row.Parent);
        Assert.False(_pool.Holder.ActiveSelf);
        Assert.Empty(_list.Children);
        Assert.Equal(1, _pool.IdleCount("row"));

        var second = _pool.Take("row", _list);
        Assert.Same(row, second.SceneObject);
        Assert.Equal(1, _built);
        Assert.True(row.ActiveInHierarchy);
        Assert.Equal(0, _pool.IdleCount("row"));
    }

    [Fact]
    public void CopiesAreAddedAsLastChildrenInTheOrderTaken()
    {
        var a = _pool.Take("row", _list).SceneObject;
        var b = _pool.Take("row", _list).SceneObject;
        // This makes a the one idle copy, so the third take reuses it and appends it after b: the
        // children go from [a, b] to [b] to [b, a].
        _pool.Return(a);
        var c = _pool.Take("row", _list).SceneObject;

        Assert.Same(a, c);
        Assert.Equal([b, a], _list.Children);
    }

    [Fact]
    public void AnUnknownNameFailsClearly()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _pool.Take("sectionHeader", _list));
        // The message has to name both the missing template and the registered one, so that a
        // misspelt name can be spotted from the exception alone.
        Assert.Contains("'sectionHeader'", e.Message);
        Assert.Contains("'row'", e.Message);
        Assert.Throws<KeyNotFoundException>(() => _pool.Prewarm("nothing", 1));
        Assert.Empty(_list.Children);
    }

    [Fact]
    public void ReturningTwiceIsANoOpAndNeverHandsOneObjectToTwoUsers()
    {
        var handle = _pool.Take("row", _list);
        var row = handle.SceneObject;

        Assert.True(_pool.Return(row));
        Assert.False(_pool.Return(row));
        Assert.False(handle.Return());
        Assert.Equal(1, _pool.IdleCount("row"));

        // Had the second return stored the row twice, both of these takes would hand out that row.
        // With one idle copy the second take must build, which brings _built to 2.
        var a = _pool.Take("row", _list).SceneObject;
        var b = _pool.Take("row", _list).SceneObject;
        Assert.NotSame(a, b);
        Assert.Equal(2, _built);
    }

    [Fact]
    public void AStaleHandleCannotReachOrReturnTheObjectsNextUse()
    {
        var old = _pool.Take("row", _list);
        var row = old.SceneObject;
        old.Return();
        // The same row is out again, so a handle's validity can't rest on the object alone: the
        // old handle must fail while the new one to the same object works.
        var current = _pool.Take("row", _list);

        Assert.Same(row, current.SceneObject);
        Assert.False(old.IsValid);
        Assert.False(old.TryGetObject(out _));
        Assert.Throws<InvalidOperationException>(() => old.SceneObject);
        Assert.False(old.Return());
        Assert.False(_pool.Return(old));
        Assert.True(current.IsValid);
        Assert.True(row.ActiveInHierarchy);
        Assert.NotEqual(old, current);
    }

    [Fact]
    public void PoolableComponentsHearOfEachTakeAndReturnInTheRightState()
    {
        var handle = _pool.Take("row", _list);
        var row = handle.SceneObject;
        var listeners = new List<PoolListener>();
        row.GetComponentsInChildren(listeners, includeInactive: true);

        Assert.Equal(2, listeners.Count);
        Assert.All(listeners, l => Assert.Equal(["taken active=True parent=list"], l.Log.Take(1)));
        handle.Return();
        _pool.Take("row", _list);

        // The "returned" entry still reads active and under the list, so OnReturnedToPool runs
        // before the row is switched off and moved to the holder. OnTakenFromPool runs after the
        // row is placed and active.
        Assert.Equal(["taken active=True parent=list", "returned active=True parent=list", "taken active=True parent=list"], listeners[0].Log);
        Assert.Equal(3, listeners[1].Log.Count);
    }

    [Fact]
    public void PrewarmBuildsIdleCopiesUpToTheCount()
    {
        _pool.Prewarm("row", 3);
        // The count is a target for idle copies, not a number to add: three are idle already, so
        // asking for two builds none and the total stays 3, not 5.
        _pool.Prewarm("row", 2);

        Assert.Equal(3, _built);
        Assert.Equal(3, _pool.IdleCount("row"));
        Assert.Equal(3, _pool.Holder.Children.Count);
        Assert.All(_pool.Holder.Children, c => Assert.False(c.ActiveSelf));

        _pool.Take("row", _list);
        Assert.Equal(3, _built);
        Assert.Equal(2, _pool.IdleCount("row"));
    }

    [Fact]
    public void TemplatesWorkByObjectAndNamesStayUnique()
    {
        var header = new PoolTemplate("sectionHeader", g => g.CreateObject("header"));
        // Taking by template object works without registering it, and doesn't register its name as
        // a side effect.
        var taken = _pool.Take(header, _list);
        Assert.Equal("header", taken.SceneObject.Name);
        Assert.Same(header, taken.Template);
        Assert.False(_pool.IsRegistered("sectionHeader"));

        _pool.Register(header);
        // Repeating the same template object is accepted; a different template under a name
        // already in use throws.
        _pool.Register(header);
        Assert.Same(header, _pool.GetTemplate("sectionHeader"));
        Assert.Throws<InvalidOperationException>(() => _pool.Register("sectionHeader", g => g.CreateObject("other")));
    }

    [Fact]
    public void ForeignDestroyedAndBadlyBuiltObjectsAreHandledSafely()
    {
        var stranger = _game.CreateObject("stranger");
        Assert.Throws<ArgumentException>(() => _pool.Return(stranger));

        var handle = _pool.Take("row", _list);
        _game.Destroy(handle.SceneObject);
        Assert.False(handle.IsValid);
        Assert.False(handle.Return());
        Assert.Equal(0, _pool.IdleCount("row"));

        var shared = _game.CreateObject("shared");
        // This factory hands back one object every time. The first take accepts it, and the second
        // throws because that object is already out.
        var broken = new PoolTemplate("broken", _ => shared);
        _pool.Take(broken, _list);
        Assert.Throws<InvalidOperationException>(() => _pool.Take(broken, _list));
        _game.Destroy(stranger);
        Assert.Throws<ArgumentException>(() => _pool.Take("row", stranger));
        // The same object threw ArgumentException while it was alive; once destroyed, returning it
        // just gives false.
        Assert.False(_pool.Return(stranger));
    }

    [Fact]
    public void ReturningKillsTheTweensRunningOnTheObject()
    {
        var handle = _pool.Take("row", _list);
        var listener = handle.SceneObject.FindChild("label")!.GetComponent<PoolListener>()!;
        var fade = _game.Tweens().FromTo<float>(v => listener.Alpha = v, 0f, 1f, 1f).SetTarget(listener);
        _game.RunFrame(0.1f);

        handle.Return();
        _pool.Take("row", _list);
        // The first 0.1 s frame took the 0-to-1 fade to 0.1. A tween that outlived the return
        // would move it on to about 0.2 here, in the row's next use.
        _game.RunFrame(0.1f);

        Assert.False(fade.IsActive);
        Assert.Equal(0.1f, listener.Alpha, 4);
    }

    [Fact]
    public void TakingAndReturningWarmObjectsAllocatesNothing()
    {
        var counted = _pool.Register("counted", g =>
        {
            var row = g.CreateObject("counted");
            row.AddComponent<CountingPoolable>();
            g.CreateObject("label", row).AddComponent<CountingPoolable>();
            return row;
        });
        var handles = new PooledObject[8];
        void cycle()
        {
            for (var i = 0; i < handles.Length; i++) handles[i] = _pool.Take(counted, _list);
            for (var i = 0; i < handles.Length; i++) handles[i].Return();
        }

        // The first cycle finds nothing idle and builds all eight copies, so running it beforehand
        // keeps that building out of the measurement.
        cycle();
        cycle();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++) cycle();
        }));
        Assert.Equal(8, _pool.IdleCount(counted));
        // A cycle takes each of the eight copies once, so whichever child comes first has 2
        // warm-up takes plus 100 measured ones, 102 in all.
        Assert.Equal(102, handles[0].Pool!.Holder.Children[0].GetComponent<CountingPoolable>()!.Taken);
    }
}

/// <summary>Records what it hears from the pool, and the state its object is in at that moment.</summary>
internal sealed class PoolListener : Component, IPoolable
{
    public List<string> Log { get; } = new();

    public float Alpha;

    public void OnTakenFromPool() => Log.Add($"taken active={root.ActiveInHierarchy} parent={root.Parent?.Name}");

    public void OnReturnedToPool() => Log.Add($"returned active={root.ActiveInHierarchy} parent={root.Parent?.Name}");

    /// <summary>
    /// The label's listener reports on its parent, the row, since the label itself is inactive and
    /// would log False. The row's own parent is the list, so its listener falls through to its own
    /// object and both logs read alike.
    /// </summary>
    private SceneObject root => SceneObject.Parent?.Name == "row" ? SceneObject.Parent : SceneObject;
}

internal sealed class CountingPoolable : Component, IPoolable
{
    public int Taken;
    public int Returned;

    public void OnTakenFromPool() => Taken++;

    public void OnReturnedToPool() => Returned++;
}
