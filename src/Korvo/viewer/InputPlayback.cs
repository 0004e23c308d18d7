using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>
/// A development aid that steps through a list of input records at the engine's fixed time step, each record
/// ending once the step count has reached its timestamp. It injects nothing into the input system: it shows
/// where a recorded session stands. Without records it switches its object off; with them it survives scene
/// loads. Records may come from a file beside a scripted run (<see cref="FileNextTo"/>).
/// </summary>
public sealed class InputPlayback : Component
{
    public const string FILE_SUFFIX = ".input.json";

    public List<InputRecord>? _records;

    private bool _process;
    private int _fixedUpdateTime;
    private int _idx;
    private InputRecord? _currentRecord;
    private float _unsteppedTime;

    public int StepCount => _fixedUpdateTime;
    public InputRecord? CurrentRecord => _currentRecord;
    public int NextIndex => _idx;
    public bool IsProcessing => _process;

    protected override void Start()
    {
        if (_records is null || _records.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        Game.KeepAcrossScenes(SceneObject);
        _process = true;
        _fixedUpdateTime = 0;
    }

    protected override void Update()
    {
        if (!_process) return;
        // The engine's fixed step, as many as the frame's scaled time holds.
        _unsteppedTime += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        while (_unsteppedTime >= step)
        {
            _unsteppedTime -= step;
            FixedUpdate();
        }
    }

    /// <summary>One fixed step: take the next record if none is current; finish it once its step is reached.</summary>
    public void FixedUpdate()
    {
        if (!_process || _records is null) return;
        if (_currentRecord is null && _idx < _records.Count)
        {
            _currentRecord = _records[_idx++];
            _currentRecord.selectable ??= resolve(_currentRecord.selectableName);
        }
        if (_currentRecord is not null && _fixedUpdateTime >= _currentRecord.timestamp) _currentRecord = null;
        _fixedUpdateTime++;
    }

    private Selectable? resolve(string? name) =>
        string.IsNullOrEmpty(name) ? null : Game.FindObject(name, includeInactive: true)?.GetComponent<Selectable>();

    /// <summary>The records file beside a script: <c>walk.txt</c> has <c>walk.input.json</c>.</summary>
    public static string FileNextTo(string scriptFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(scriptFile)) ?? "", Path.GetFileNameWithoutExtension(scriptFile) + FILE_SUFFIX);

    /// <summary>
    /// Reads <c>[ { "timestamp": 50, "pos": [640, 360], "selectable": "WorkoutsButton" } ]</c>; the control is found by
    /// object name when its record comes up.
    /// </summary>
    /// <exception cref="FormatException">The file breaks that form; the message names the record.</exception>
    public static List<InputRecord> Parse(string json, string source)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: the top level must be a list of records");
        var records = new List<InputRecord>();
        var index = 0;
        foreach (var entry in document.RootElement.EnumerateArray())
        {
            index++;
            var where = $"{source}: record {index}";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("timestamp", out var t) || !t.TryGetInt32(out var timestamp) || timestamp < 0)
                throw new FormatException($"{where}: \"timestamp\" must be a whole number of fixed steps, 0 or more");
            var pos = Vector2.Zero;
            if (entry.TryGetProperty("pos", out var p))
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !p[0].TryGetSingle(out var x) || !p[1].TryGetSingle(out var y))
                    throw new FormatException($"{where}: \"pos\" must be [x, y]");
                pos = new Vector2(x, y);
            }
            string? name = null;
            if (entry.TryGetProperty("selectable", out var s))
            {
                if (s.ValueKind != JsonValueKind.String) throw new FormatException($"{where}: \"selectable\" must be an object name");
                name = s.GetString();
            }
            records.Add(new InputRecord { timestamp = timestamp, pos = pos, selectableName = name });
        }
        return records;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"step {_fixedUpdateTime}, record {_idx}/{_records?.Count ?? 0}");
}
