using Korvo.Catalogue;
using Korvo.Engine;
using Korvo.Engine.Animation;
using Korvo.Training;
using Korvo.Viewer;

namespace Korvo.Core;

/// <summary>
/// What the menu and the viewer need and the splash's first frame does not: the catalogue, the motion clips
/// checked against it, the shipped and the user's own workouts, and the training history. Loaded in steps
/// that the frames after the first one take while the splash shows (<see cref="LoadBehindFirstFrame"/>), or
/// all at once where a scene needs them straight away (<see cref="LoadAll"/>, and the first read of any of
/// them). Shipped data that cannot be used is a <see cref="StartException"/>: the start stops with it.
/// </summary>
public sealed class AppContent
{
    private readonly string _assets;
    private readonly string _dataFolder;
    private readonly Func<DateTime> _utcNow;
    private readonly Action<string, Exception?> _errorSink;
    private readonly Engine.Storage.ComputedCache? _cache;
    private CategoriesAccessor? _catalogue;
    private MotionLibrary? _motions;
    private TPsAccessor? _workouts;
    private CustomWorkoutStore? _customWorkouts;
    private TrainingHistory? _history;
    private int _stepsDone;

    /// <param name="assets">The folder of the shipped data (catalogue/, motion/ and the workouts beside them).</param>
    /// <param name="dataFolder">The persistent data folder (the user's workouts and history).</param>
    /// <param name="errorSink">Where an unexpected failure of a step is reported (the app's log and crash reports).</param>
    /// <param name="cache">Where the clips built from the shipped motion files are kept, so that a later start reads them instead.</param>
    public AppContent(string assets, string dataFolder, Func<DateTime> utcNow, Action<string, Exception?> errorSink, Engine.Storage.ComputedCache? cache = null)
    {
        _cache = cache;
        _assets = assets;
        _dataFolder = dataFolder;
        _utcNow = utcNow;
        _errorSink = errorSink;
    }

    /// <summary>Each step loads one part; later steps read the earlier ones (the clips and workouts are checked against the catalogue).</summary>
    private static readonly (string Name, Action<AppContent> Run)[] Steps =
    [
        ("catalogue", static c => c.loadCatalogue()),
        ("motion clips", static c => c.loadMotions()),
        ("workouts", static c => c.loadWorkouts()),
        ("training history", static c => c._history = new TrainingHistory(c._dataFolder, c._utcNow)),
    ];

    public string CataloguePath => Path.Combine(_assets, "catalogue", "catalogue.json");

    public bool IsLoaded => _stepsDone == Steps.Length;

    /// <summary>Why the content could not be loaded; the start ends with it. Null while all is well.</summary>
    public StartException? Failure { get; private set; }

    public CategoriesAccessor Catalogue => loadedUpTo(1)._catalogue!;

    /// <summary>Every motion clip, checked against the catalogue.</summary>
    public MotionLibrary Motions => loadedUpTo(2)._motions!;

    /// <summary>The shipped workouts followed by the user's own.</summary>
    public TPsAccessor Workouts => loadedUpTo(3)._workouts!;

    public CustomWorkoutStore CustomWorkouts => loadedUpTo(3)._customWorkouts!;

    public TrainingHistory History => loadedUpTo(4)._history!;

    /// <summary>Loads what is not loaded yet, now.</summary>
    /// <exception cref="StartException">The shipped data cannot be used (also when an earlier step found so).</exception>
    public void LoadAll() => loadedUpTo(Steps.Length);

    /// <summary>
    /// Puts the steps off until the first frame has been drawn; they run in the frames after it, a few
    /// milliseconds' worth each. A failure asks the game to quit; the host then ends the run with it.
    /// </summary>
    public void LoadBehindFirstFrame(Game game)
    {
        for (var i = _stepsDone; i < Steps.Length; i++)
        {
            var upTo = i + 1;
            game.RunLater(() =>
            {
                if (Failure is not null || _stepsDone >= upTo) return;
                try { loadedUpTo(upTo); }
                catch (StartException) { game.RequestQuit(); }
            });
        }
    }

    private AppContent loadedUpTo(int steps)
    {
        if (Failure is not null) throw Failure;
        while (_stepsDone < steps)
        {
            var (name, run) = Steps[_stepsDone];
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                run(this);
            }
            catch (StartException e)
            {
                fail(e);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Not a fault of the data that a message can name: reported as a crash, and the start stops.
                _errorSink($"Loading the {name} failed.", e);
                fail(new StartException($"Loading the {name} failed: {e.Message}"));
            }
            _stepsDone++;
            TarselLog.Performance.Log("Loaded the {0} in {1} ms", name,
                System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        }
        return this;
    }

    private void fail(StartException e)
    {
        Failure = e;
        throw e;
    }

    private void loadCatalogue()
    {
        try { _catalogue = CatalogueLoader.Load(CataloguePath); }
        catch (CatalogueException e) { throw new StartException(e.Message); }
    }

    private void loadMotions()
    {
        try { _motions = MoveClips.Load(Path.Combine(_assets, "motion"), _catalogue!, Path.GetFileName(CataloguePath), _cache); }
        catch (MotionDataException e) { throw new StartException(MoveClips.Describe(e)); }
    }

    private void loadWorkouts()
    {
        TPsAccessor workouts;
        try { workouts = WorkoutLoader.LoadShipped(_catalogue!); }
        catch (WorkoutException e) { throw new StartException(e.Message); }
        // The user's own workouts are listed after the shipped ones; a damaged one is set aside, never fatal.
        var custom = new CustomWorkoutStore(_dataFolder, _catalogue!);
        custom.LoadInto(workouts);
        _workouts = workouts;
        _customWorkouts = custom;
    }
}
