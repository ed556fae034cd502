/*
 * Starts the advertising service at once when it already holds a consent answer; otherwise opens a
 * panel whose yes and no handlers pass the answer on and then start the service.
 */
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>Asks once for advertising consent, hands the answer to the mediation layer and starts it.</summary>
public sealed class UserConsentSeting : Component
{
    public GameObject? consentPopUp;
    /// <summary>Opened by the panel's privacy button.</summary>
    public string privacyPolicyUrl = "https://example.com/privacy";

    protected override void Start()
    {
        var ads = World.Services.Get<IAdvertising>();
        if (ads is null)
        {
            World.Log.Write("UserConsentSeting: no advertising service; consent not asked");
            return;
        }
        // With no answer set and no live panel, the service stays uninitialized and a log line is
        // the sole trace.
        if (ads.UserConsentWasSet()) ads.Initialize();
        else if (consentPopUp) consentPopUp!.SetActive(true);
        else World.Log.Write("UserConsentSeting: no consent panel to show");
    }

    public void SetYesConsent() => Answer(true);
    public void SetNOConsent() => Answer(false);

    void Answer(bool consent)
    {
        var ads = World.Services.Get<IAdvertising>();
        if (ads is not null)
        {
            // Consent goes in before Initialize, so the service starts with the answer already
            // set.
            ads.SetUserConsent(consent);
            ads.Initialize();
        }
        else World.Log.Write("UserConsentSeting: no advertising service; answer not recorded");
        // Closes the panel even when no service took the answer.
        if (consentPopUp) consentPopUp!.SetActive(false);
    }

    /// <summary>
    /// Leaves the panel open, so the consent question still awaits an answer.
    /// </summary>
    public void PrivacyPolice()
    {
        var app = World.Services.Get<IApplication>();
        if (app is not null) app.OpenUrl(privacyPolicyUrl);
        else World.Log.Write("UserConsentSeting: no application service; privacy policy not opened");
    }
}
