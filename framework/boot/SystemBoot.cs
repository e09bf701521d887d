using System.Globalization;
using tevro.ads;
using tevro.engine;
using tevro.tracking;

namespace tevro;

/// <summary>
/// The first boot step: localisation, the culture fixes, analytics and the social network; then, once the
/// consent has been answered, ads, the cloud backend, remote configuration and local notifications. It
/// runs once per process.
/// </summary>
public class SystemBoot : BootStep
{
    // Adding the step switches calledOnce on, so a later boot run skips it.
    public SystemBoot() => CalledOnlyOnce = true;

    protected override void OnStep()
    {
        var localization = Localization.Service;
        localization.AllowSyncFromSource = AllowSyncFromGoogle;
        if (!localization.IsStarted) localization.Start();
        FixThaiCalendar();
        FixFloatParse();
        TrackingManager.Init();
        FBManager.Ins?.Init();
        if (CustomRequestConsentInfo()) return;
        ConsentInfoUpdator.OnUpdateCompleted += OnUpdateConsentCompleted;
        ConsentInfoUpdator.Ins?.UpdateConsentInfo();
    }

    /// <summary>A subclass that answers true takes the consent request over, and continues with <see cref="OnUpdateConsentCompleted"/>.</summary>
    protected virtual bool CustomRequestConsentInfo() => false;

    /// <summary>After the consent answer: the services that must respect it start; none of them is waited for.</summary>
    protected void OnUpdateConsentCompleted()
    {
        ConsentInfoUpdator.OnUpdateCompleted -= OnUpdateConsentCompleted;
        Ads.Init();
        FirebaseManager.Init();
        RemoteConfig.Init();
        PushNotification.Init();
        Complete();
    }

    private static bool AllowSyncFromGoogle(string source) => true;

    /// <summary>A Thai culture becomes "en-US", so that dates read and write in the Gregorian calendar.</summary>
    public static void FixThaiCalendar()
    {
        try
        {
            if (CultureInfo.CurrentCulture.Name == "th-TH") CultureInfo.CurrentCulture = new CultureInfo("en-US");
        }
        catch (Exception ex)
        {
            Log.Error($"SystemBoot - {ex.Message}");
        }
    }

    /// <summary>
    /// The current culture with "." as its number and currency decimal separator. A group separator that
    /// was "." becomes ",", so that the two never read alike.
    /// </summary>
    public static void FixFloatParse()
    {
        try
        {
            var culture = (CultureInfo)CultureInfo.CurrentCulture.Clone();
            var format = culture.NumberFormat;
            format.NumberDecimalSeparator = ".";
            format.CurrencyDecimalSeparator = ".";
            if (format.NumberGroupSeparator == ".") format.NumberGroupSeparator = ",";
            if (format.CurrencyGroupSeparator == ".") format.CurrencyGroupSeparator = ",";
            CultureInfo.CurrentCulture = culture;
        }
        catch (Exception)
        {
            // The culture stays as it was.
        }
    }

    public override string ToString() => "System Boot";
}
