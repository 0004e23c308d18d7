/*
 * Creates one shared instance of each target and finds it by its exact, case-sensitive name.
 */
namespace Korvo.Fuzz;

/// <summary>Every fuzzed reader, by name.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new RichTextTarget(), new NewsTarget(), new LinkTarget(), new PreferencesTarget(), new CatalogueTarget(),
        new MotionTarget(), new WorkoutTarget(), new CustomWorkoutTarget(), new HostSettingsTarget(), new ScriptTarget(),
        new RemoteConfigCacheTarget(), new ServiceBodyTarget(), new ServiceAnswerTarget(),
    ];

    /// <summary>
    /// An unknown name throws, and the message lists the valid ones.
    /// </summary>
    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"No target '{name}'; the targets: {string.Join(", ", All.Select(t => t.Name))}.");
}
