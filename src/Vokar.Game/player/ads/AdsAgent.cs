using System.Collections;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Settings;

namespace Orvandel.AdManagement;

/// <summary>
/// Starts the ad network (consent flags of the mediated networks, then the app id of the platform), decides
/// between release and test ad units for every request, and raises <see cref="OnAdFetched"/> once per frame
/// for the app's life so ad-dependent buttons can follow the ads' state.
/// </summary>
public class AdsAgent : Component
{
    /// <summary>The test device every device-test request registers besides the configured ones.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    public static event Action? OnAdFetched { add => onAdFetched.Add(value); remove => onAdFetched.Remove(value); }

    private static readonly RuntimeEvent<Action> onAdFetched = new();

    public AdMode adMode = AdMode.Test;
    public string appIdAndroid = "";
    public string appIdIOS = "";
    public string[] testDeviceIdAndroid = Array.Empty<string>();
    public string[] testDeviceIdIOS = Array.Empty<string>();

    /// <summary>Whether the iOS ids are the running platform's (the desktop plays as Android unless set).</summary>
    public bool isIOS;

    private Routine? fetching;

    /// <summary>The one live agent.</summary>
    public static AdsAgent? Instance => instance.Value;

    private static readonly RuntimeSlot<AdsAgent> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        var network = ServiceHub.Current?.adNetwork;
        if (network == null)
        {
            Log.Warning("AdsAgent: no ad network; no ads are loaded.");
        }
        else
        {
            network.SetConsent("mediated_a", "consent", true);
            network.SetConsent("mediated_a", "age_restricted", true);
            network.SetConsent("mediated_b", "gdpr.consent", true);
            network.Initialize(isIOS ? appIdIOS : appIdAndroid);
        }
        fetching = StartRoutine(Fetching());
    }

    protected override void OnDestroy()
    {
        StopRoutine(fetching);
        AppInstance.Release(this, instance);
    }

    private IEnumerator Fetching()
    {
        while (true)
        {
            onAdFetched.handlers?.Invoke();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Takes the mode, platform, app ids and test devices from the game settings (called by the scene builder).</summary>
    public void ApplySettings(GameSettings settings)
    {
        adMode = Enum.TryParse<AdMode>(settings.adMode, true, out var mode) ? mode : AdMode.Test;
        isIOS = string.Equals(settings.adPlatform, "ios", StringComparison.OrdinalIgnoreCase);
        appIdAndroid = settings.adAppIdAndroid;
        appIdIOS = settings.adAppIdIOS;
        testDeviceIdAndroid = settings.adTestDeviceIdsAndroid ?? Array.Empty<string>();
        testDeviceIdIOS = settings.adTestDeviceIdsIOS ?? Array.Empty<string>();
    }

    /// <summary>The unit id of a load: the platform's test id in Test mode, its release id otherwise.</summary>
    public static string ChooseUnitId(string android, string ios, string androidTest, string iosTest)
    {
        var agent = Instance;
        var mode = agent?.adMode ?? AdMode.Test;
        var onIOS = agent?.isIOS ?? false;
        return mode == AdMode.Test ? (onIOS ? iosTest : androidTest) : (onIOS ? ios : android);
    }

    /// <summary>The request of a load: in DeviceTest mode it lists the simulator and the platform's test devices.</summary>
    public static AdRequest BuildRequest()
    {
        var agent = Instance;
        if (agent == null || agent.adMode != AdMode.DeviceTest) return new AdRequest();
        var devices = new List<string> { SimulatorDevice };
        devices.AddRange((agent.isIOS ? agent.testDeviceIdIOS : agent.testDeviceIdAndroid) ?? Array.Empty<string>());
        return new AdRequest(devices);
    }
}
