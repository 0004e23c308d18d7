using Korvo.Engine.Storage;
using Tarsel.Config;

namespace Korvo.Core;

/// <summary>
/// The stored settings that several components share. This is their one owner: it loads them, stores every
/// change and tells the listeners, and keeps the flags of <see cref="Global"/> equal to them for the code
/// that reads them there. Components receive it in their <c>Construct</c> step.
/// </summary>
public sealed class UserSettings
{
    public UserSettings(IStoredPreferences preferences)
    {
        Southpaw = new StoredFlag(preferences, PP.SOUTHPAW_MODE, defaultValue: false);
        HintsClosed = new StoredFlag(preferences, PP.HINTS_CLOSED, defaultValue: false);
        CueBeeps = new StoredFlag(preferences, CueKeys.BEEPS, defaultValue: true);
        CueEndSounds = new StoredFlag(preferences, CueKeys.END_SOUNDS, defaultValue: true);
        CueHalfTime = new StoredFlag(preferences, CueKeys.HALF_TIME, defaultValue: false);
        CueTenSeconds = new StoredFlag(preferences, CueKeys.TEN_SECONDS, defaultValue: false);
        Global.SOUTHPAW_MODE = Southpaw.Value;
        Global.CLOSED_HINT = HintsClosed.Value;
        Southpaw.Changed += static on => Global.SOUTHPAW_MODE = on;
        HintsClosed.Changed += static on => Global.CLOSED_HINT = on;
    }

    /// <summary>The picture is mirrored for a left-handed (southpaw) stance.</summary>
    public StoredFlag Southpaw { get; }

    /// <summary>The coaching hint is folded away.</summary>
    public StoredFlag HintsClosed { get; }

    /// <summary>A beep in each of the last three seconds of a step or a rest.</summary>
    public StoredFlag CueBeeps { get; }

    /// <summary>A sound when a round ends and another when the workout ends.</summary>
    public StoredFlag CueEndSounds { get; }

    /// <summary>"half time" spoken in a long round.</summary>
    public StoredFlag CueHalfTime { get; }

    /// <summary>"ten seconds" spoken before a long round ends.</summary>
    public StoredFlag CueTenSeconds { get; }
}
