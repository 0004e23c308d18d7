using Korvo.Core;

namespace Korvo.Share;

/// <summary>
/// Android system screens. A desktop has no Android activity to start them from: every call ends on
/// the failure path, which writes the error to the log and returns normally.
/// </summary>
public static class AndroidUtils
{
    public const string SETTINGS_ADS_ACTIVITY_ACTION = "com.google.android.gms.settings.ADS_PRIVACY";

#pragma warning disable IDE1006 // the platform's name of the call
    public static void openIntent(string action)
#pragma warning restore IDE1006
    {
        // The first step, finding the current activity, finds none.
        var error = new PlatformNotSupportedException($"No Android activity runs on this desktop to start '{action}'.");
        TarselLog.LogError("AndroidUtils.openIntent: {0}: {1}", error.GetType().FullName!, error.Message);
    }

    /// <summary>The Android API level; a desktop has none, and the failure reaches the caller.</summary>
    public static int GetSDKInt() => throw new PlatformNotSupportedException("There is no Android platform version on this desktop.");
}
