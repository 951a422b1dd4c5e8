using Vokar.Engine;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;

namespace Vokar.Services;

/// <summary>
/// The service platforms the game talks to, registered on the runtime by whoever wires the program
/// (desktop or tests). Game code finds it with runtime.GetSystem&lt;ServiceHub&gt;().
/// </summary>
public sealed class ServiceHub : IDisposable
{
    public ServiceHub(GameSettings settings, IRemoteConfigService remoteConfig, IRealtimeDatabase database)
    {
        this.settings = settings;
        this.remoteConfig = remoteConfig;
        this.database = database;
    }

    public GameSettings settings { get; }
    public IRemoteConfigService remoteConfig { get; }
    public IRealtimeDatabase database { get; }

    /// <summary>The hub of the current runtime, or null when none is registered.</summary>
    public static ServiceHub? Current => Runtime.Current?.GetSystem<ServiceHub>();

    public void Dispose() => (database as IDisposable)?.Dispose();
}
