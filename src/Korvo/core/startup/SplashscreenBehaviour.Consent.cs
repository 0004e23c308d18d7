/*
 * Settles consent during the splash and holds the start sequence until that is done. The step runs
 * eeaCheck, which leaves its verdict in _needToShowConsent: 0 when consent is already stored or
 * the service answers a plain false, 1 when it answers true or the check fails. The panel is then
 * either shown or told UserUnderstands, and the step ends once it no longer shows. Construct must
 * have run before, since the check reads the preferences first.
 */
using System.Collections;
using System.Text.Json;
using Korvo.Engine.Routines;
using Korvo.Engine.Web;
using Tarsel.Config;

namespace Korvo.Core.Startup;

public sealed partial class SplashscreenBehaviour
{
    /// <summary>The longest the EEA check may take; a request that hangs counts as failed (inside the EEA).</summary>
    public const float EEA_TIMEOUT = 5f;

    public const string EEA_REQUEST_FAILED = "An error occured while trying to get the EEA status from Google";
    public const string EEA_RESPONSE_NULL = "An error occurred while trying to get the EEA status from Google: Response object is null.";

    private IEnumerator consentStep()
    {
        // A panel already assigned wins over the factory; with neither, the field stays null, yet
        // the check below still runs.
        _gdprPanel ??= _makeConsentPanel?.Invoke();
        yield return eeaCheck();
        while (_needToShowConsent < 0) yield return null;
        status("15%");
        if (_gdprPanel is null)
        {
            // Without the panel nothing is stored: the next start asks again.
            TarselLog.LogWarning("The splash has no consent panel; consent is not settled at this start.");
            yield break;
        }
        if (_needToShowConsent == 1) _gdprPanel.Show(animated: true, viaSplash: true);
        else _gdprPanel.UserUnderstands();
        while (_gdprPanel.IsShowing) yield return null;
    }

    private IEnumerator eeaCheck()
    {
        // The key's presence alone skips the request; its value is not read.
        if (_preferences.HasKey(PP.GDPR.USER_GAVE_CONSENT))
        {
            _needToShowConsent = 0;
            TarselLog.Log("User already gave consent");
            // A missing key counts as 1, so Firebase is off only when 0 or less was stored.
            _settings.useFirebase = _preferences.GetInt(PP.FIREBASE_ENABLED, 1) > 0;
            PP.GDPR.LoadValues();
            yield break;
        }

        PP.GDPR.ResetValues();
        _settings.useFirebase = true;
        using var request = Game.Web.Get(GDPR.MOBILE_ADS_SERVER_URL);
        request.MaxBodyBytes = 64 * 1024;
        request.Send();
        var waited = 0f;
        // Unscaled time keeps the limit independent of the time scale: at 0.02 s a frame, the wait
        // ends after about 250 frames.
        while (!request.IsDone && waited < EEA_TIMEOUT)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        if (!request.IsDone || request.IsNetworkError || request.IsHttpError)
        {
            TarselLog.LogWarning(EEA_REQUEST_FAILED + (request.IsDone ? ": " + request.Error : ": no answer in time"));
            insideEea();
            yield break;
        }

        GoogleServiceResponse? response;
        try
        {
            response = GoogleServiceResponse.Read(request.Text);
        }
        catch (JsonException e)
        {
            TarselLog.LogWarning(EEA_REQUEST_FAILED + ": " + e.Message);
            insideEea();
            yield break;
        }
        // A body of JSON null parses without an exception, so it needs its own branch.
        if (response is null)
        {
            TarselLog.LogWarning(EEA_RESPONSE_NULL);
            insideEea();
            yield break;
        }

        TarselLog.Log("Request location is " + (response.IsFromEEA ? "Inside EEA" : "Outside EEA"));
        if (response.IsFromEEA)
        {
            insideEea();
            yield break;
        }
        GDPR.OUTSIDE_EEA = true;
        _preferences.SetInt(PP.GDPR.OUTSIDE_EEA, 1);
        _preferences.Save();
        _needToShowConsent = 0;
    }

    /// <summary>
    /// Failed checks end here just like a true answer, so doubt leads to the notice.
    /// </summary>
    private void insideEea()
    {
        GDPR.OUTSIDE_EEA = false;
        _preferences.SetInt(PP.GDPR.OUTSIDE_EEA, 0);
        _needToShowConsent = 1;
    }
}
