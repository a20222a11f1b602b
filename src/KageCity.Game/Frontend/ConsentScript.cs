using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;

namespace KageCity.Game.Frontend;

/// <summary>
/// The data-consent question at start-up. While it is unanswered the game stands still (time scale 0),
/// which also holds the boot sequence until the player answers. Yes and No answer it for good; Decline
/// only for this run, so it is asked again at the next start.
/// </summary>
public sealed class ConsentScript : Behaviour
{
    public const string GivenTrue = "Consent Given as True";
    public const string GivenFalse = "Consent Given as False";
    public const string StartCalled = "Initailizing start called...";
    public const string YesPressed = "Consent: Yes pressed Consent Given ";
    public const string NoPressed = "Consent: No pressed Consent Given ";
    public const string DeclinePressed = "Consent: Decline pressed Consent Given ";

    /// <summary>The address of the privacy-policy page.</summary>
    public string PrivacyPolicy = "";

    /// <summary>The panel with Yes, No, Decline and the privacy-policy link.</summary>
    public SceneObject? dialog;

    protected override void OnStart()
    {
        var unanswered = showConsent();
        GameTime.TimeScale = unanswered ? 0f : 1f;
        dialog?.SetActive(unanswered);
        if (!unanswered) Log.Info(Prefs.GetInt(PrefKeys.SetConsent, PrefKeys.SetConsentDefault) == 1 ? GivenTrue : GivenFalse);
        Log.Info(StartCalled);
    }

    /// <summary>True while the question has not been answered.</summary>
    public bool showConsent() => Prefs.GetInt(PrefKeys.ShowConsent, PrefKeys.ShowConsentDefault) == 0;

    /// <summary>True when the player gave consent.</summary>
    public bool getuserconsent() => Prefs.GetInt(PrefKeys.SetConsent, PrefKeys.SetConsentDefault) != 0;

    public void Yes()
    {
        Close();
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        Prefs.SetInt(PrefKeys.SetConsent, 1);
        LogAnswer(YesPressed);
    }

    public void No()
    {
        Close();
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        Prefs.SetInt(PrefKeys.SetConsent, 0);
        LogAnswer(NoPressed);
    }

    /// <summary>Answers for this run only: "showConsent" stays as it was.</summary>
    public void Decline()
    {
        Close();
        Prefs.SetInt(PrefKeys.SetConsent, 0);
        LogAnswer(DeclinePressed);
    }

    /// <summary>Opening the policy counts as having seen the question; the dialog stays up to be answered.</summary>
    public void openPrivacyPolicy()
    {
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        Device.OpenAddress(PrivacyPolicy);
    }

    public void ShowConsentDialog() => dialog?.SetActive(true);

    private void Close()
    {
        GameTime.TimeScale = 1f;
        dialog?.SetActive(false);
    }

    private static void LogAnswer(string pressed) =>
        Log.Info(pressed + Prefs.GetInt(PrefKeys.SetConsent, PrefKeys.SetConsentDefault).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
