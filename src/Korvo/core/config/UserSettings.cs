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
        Global.SOUTHPAW_MODE = Southpaw.Value;
        Global.CLOSED_HINT = HintsClosed.Value;
        Southpaw.Changed += static on => Global.SOUTHPAW_MODE = on;
        HintsClosed.Changed += static on => Global.CLOSED_HINT = on;
    }

    /// <summary>The picture is mirrored for a left-handed (southpaw) stance.</summary>
    public StoredFlag Southpaw { get; }

    /// <summary>The coaching hint is folded away.</summary>
    public StoredFlag HintsClosed { get; }
}
