using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Analytics;

namespace Quillmaren.Games.Vokar;

/// <summary>Owns the social network's app-events SDK: starts it and logs the monetization moments as app events.</summary>
public class AppEventsManager : Component
{
    private IAppEventsService? service;

    /// <summary>The one live manager.</summary>
    public static AppEventsManager? Instance => instance.Value;

    private static readonly RuntimeSlot<AppEventsManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
        service = ServiceHub.Current?.appEvents;
        if (service == null) Log.Warning("AppEventsManager: no app-events service; monetization app events are not sent.");
    }

    protected override void Start()
    {
        if (Instance != this || service == null) return;
        if (!service.isInitialized) service.Initialize();
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
    }

    /// <summary>Logs the app event "monetization" with "type"; before the SDK is ready, once it has initialized.</summary>
    public void LogMonetizationEvent(string type)
    {
        var s = service;
        if (s == null) return;
        if (s.isInitialized) Send(s, type);
        else s.Initialize(() => Send(s, type));
    }

    private static void Send(IAppEventsService s, string type) =>
        s.LogAppEvent("monetization", null, new Dictionary<string, object> { ["type"] = type ?? "" });
}
