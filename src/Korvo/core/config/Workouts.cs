using System.Diagnostics.CodeAnalysis;
using Korvo.Core;

namespace Tarsel.Config;

/// <summary>Workout timings and the names shown and spoken for its steps.</summary>
public static class Workouts
{
    public const string WARMUP_TITLE = "Jumping Jacks";
    public const string BREAK_NAME = "<i>>Break<</i>";
    public const string SHORTBREAK_NAME = "---";
    public const string END_NAME = "<i>>END<</i>";

    /// <summary>{0}: the next move's name.</summary>
    public const string NEXTUP_SPEECH_FORMAT = "Next. {0}";

    /// <summary>Seconds of the short break between moves; changed by the start panel's slider.</summary>
    public static int ShortBreakTime;

    /// <summary>Seconds of the warm-up.</summary>
    public static int WarmupTime;

    /// <summary>The state in which the start panel's warm-up switch opens; false once a workout completes.</summary>
    public static bool NeedsWarmup;

    /// <summary>The warm-up is part of the workout.</summary>
    public static bool WarmupEnabled;

    /// <summary>
    /// The workouts information page on the link host. A configurable host rules out a compile-time
    /// constant: ConfigComposer builds it at start, and until then it holds the built-in host's address.
    /// </summary>
    public static string WORKOUTS_INFO_URL { get; private set; }

    static Workouts()
    {
        Reset();
        Compose(HostSettings.Defaults);
    }

    [MemberNotNull(nameof(WORKOUTS_INFO_URL))]
    internal static void Compose(HostSettings hosts)
    {
        WORKOUTS_INFO_URL = hosts.LinkHost + "/wo_info";
    }

    /// <summary>Back to the run-time values the process starts with (the address is not touched).</summary>
    internal static void Reset()
    {
        ShortBreakTime = 5;
        WarmupTime = 60;
        NeedsWarmup = true;
        WarmupEnabled = true;
    }
}
