namespace Korvo.Wire;

/// <summary>
/// Sizes the collector accepts. The app cuts its uploads to fit, the services reject anything larger
/// with 400 (or 413 for the body).
/// </summary>
public static class WireLimits
{
    public const int MAX_BATCH_BYTES = 512 * 1024;
    public const int MAX_EVENTS_PER_BATCH = 500;
    public const int MAX_PARAMETERS_PER_EVENT = 25;
    public const int MAX_USER_PROPERTIES = 50;
    public const int MAX_NAME_LENGTH = 40;
    public const int MAX_TEXT_LENGTH = 100;
    public const int MAX_ID_LENGTH = 64;
    public const int MAX_SCREEN_LENGTH = 100;
}
