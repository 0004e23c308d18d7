namespace Korvo.Engine.Rendering;

/// <summary>
/// Pictures without pixels: a picture holds the calls drawn into it, and showing it adds them to the frame's
/// calls as they were made (with their clips), so the interface's cache runs headless as in a window and a test
/// reads the same calls with it as without.
/// </summary>
public sealed partial class HeadlessRenderer : IRenderLayers
{
    // Every picture's calls lie in one list, each picture a stretch of it, so pictures made and dropped allocate
    // nothing once the list has grown to what they hold together; dropped stretches are squeezed out now and then.
    private List<DrawCommand> _pictureCalls = null!;
    private readonly Dictionary<int, (int Start, int Count)> _pictures = new(256);
    private readonly List<int> _order = new(256);
    private int _layer;
    private int _nextLayer;
    private int _dead;
    private Comparison<int> _byStart = null!;
    private long _epoch;
    private int _epochWidth = -1, _epochHeight = -1;

    /// <summary>Whether the interface may be drawn from pictures; off by default, so headless runs draw as they always did.</summary>
    public bool LayersEnabled { get; set; }

    public bool LayersAvailable => LayersEnabled;

    public long LayerEpoch
    {
        get
        {
            if (Width != _epochWidth || Height != _epochHeight)
            {
                _epochWidth = Width;
                _epochHeight = Height;
                _epoch++;
            }
            return _epoch;
        }
    }

    /// <summary>Pictures kept now.</summary>
    public int Layers => _pictures.Count;

    /// <summary>Drops every picture made so far, as a lost graphics context does.</summary>
    public void InvalidateLayers() => _epoch++;

    public int TextureStamp(TextureHandle texture) => texture.Id;

    public RenderLayer CreateLayer(int width, int height)
    {
        if (width <= 0 || height <= 0) return default;
        // Made at the first picture: most headless renderers never draw one.
        _pictureCalls ??= new List<DrawCommand>(4096);
        _byStart ??= (a, b) => _pictures[a].Start.CompareTo(_pictures[b].Start);
        var id = ++_nextLayer;
        _pictures[id] = (_pictureCalls.Count, 0);
        _order.Add(id);
        // Counted as a window's picture would be, so the cache's budget behaves the same headless.
        return new RenderLayer(id, width, height, 4L * width * height);
    }

    public void DeleteLayer(RenderLayer layer)
    {
        if (!_pictures.Remove(layer.Id, out var stretch)) return;
        _order.Remove(layer.Id);
        _dead += stretch.Count;
    }

    public void BeginLayer(RenderLayer layer, int x, int y)
    {
        if (_layer != 0 || !_pictures.TryGetValue(layer.Id, out var stretch)) return;
        _dead += stretch.Count;
        if (_dead > 256 && _dead * 2 > _pictureCalls.Count) squeeze();
        _pictures[layer.Id] = (_pictureCalls.Count, 0);
        _clips.Clear();
        _layer = layer.Id;
    }

    public void EndLayer()
    {
        if (_layer == 0) return;
        var (start, _) = _pictures[_layer];
        _pictures[_layer] = (start, _pictureCalls.Count - start);
        _clips.Clear();
        _layer = 0;
    }

    public void DrawLayer(RenderLayer layer, int x, int y)
    {
        if (_layer != 0 || !_pictures.TryGetValue(layer.Id, out var stretch)) return;
        _calls += stretch.Count;
        if (!RecordCommands) return;
        for (var i = 0; i < stretch.Count; i++) _commands.Add(_pictureCalls[stretch.Start + i]);
    }

    private bool inLayer => _layer != 0;

    private void keepInLayer(in DrawCommand command) => _pictureCalls.Add(command);

    /// <summary>Moves the live stretches together, in the order the pictures were made.</summary>
    private void squeeze()
    {
        _order.Sort(_byStart);
        var at = 0;
        foreach (var id in _order)
        {
            var (start, count) = _pictures[id];
            for (var i = 0; i < count; i++) _pictureCalls[at + i] = _pictureCalls[start + i];
            _pictures[id] = (at, count);
            at += count;
        }
        _pictureCalls.RemoveRange(at, _pictureCalls.Count - at);
        _dead = 0;
    }
}
