/*
 * Writes short progress messages and the app version to two labels of the start-up screen.
 * UpdateStatus writes at once while _shown is true, which Awake makes the starting state;
 * otherwise showThenSet waits for fadeIn to raise the CanvasGroup's alpha and set _shown. Either
 * way setText does the writing and logs the message when there is no label.
 */
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.NewsFeed;

/// <summary>The start-up screen's status line: the app's version and short progress messages.</summary>
public sealed class StatusPanel : Component
{
    public Label? versionText;
    public Label? statusText;
    public float fadeTime = 0.2f;

    private CanvasGroup? _canvasGrp;
    private Routine? _fadeIn;
    private bool _shown;

    /// <summary>The message shown now.</summary>
    public string Status => statusText?.Text ?? "";

    protected override void Awake()
    {
        _canvasGrp = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _canvasGrp.Alpha = 1f;
        _shown = true;
        if (statusText is not null) statusText.Text = "0%";
    }

    protected override void Start()
    {
        if (versionText is not null) versionText.Text = "v. " + AppRuntime.Facts.Version;
        // Clears the "0%" from Awake, along with any message set before Start runs.
        if (statusText is not null) statusText.Text = "";
    }

    public void UpdateStatus(string status)
    {
        if (_shown)
        {
            setText(status);
            return;
        }
        StartRoutine(showThenSet(status));
    }

    private IEnumerator showThenSet(string status)
    {
        // Waiting calls share one fade, so a second message does not reset the alpha to 0.
        _fadeIn ??= StartRoutine(fadeIn());
        while (!_shown) yield return null;
        setText(status);
    }

    private IEnumerator fadeIn()
    {
        var group = _canvasGrp!;
        var elapsed = 0f;
        group.Alpha = 0f;
        // A fadeTime of 0 skips the loop and its division; the lines after it still set full
        // alpha.
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            group.Alpha = Math.Clamp(elapsed / fadeTime, 0f, 1f);
            yield return null;
        }
        group.Alpha = 1f;
        _shown = true;
    }

    private void setText(string status)
    {
        if (statusText is null)
        {
            TarselLog.News.LogWarning("The status line has no text element: " + status);
            return;
        }
        statusText.Text = status;
    }
}
