using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Support;

/// <summary>
/// A headless game: a runtime on a manual clock, services over temporary folders (content database files,
/// a remote values file) and a first scene with the shared data and the remote data manager.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="dataPath">The profile folder; a fresh temporary one when null. Two fixtures over one folder are two runs of the game.</param>
    public GameFixture(Alphabet[]? alphabets = null, TimeSpan? pollInterval = null, string? dataPath = null)
    {
        host = new HeadlessHost(dataPath);
        root = Path.Combine(host.runtime.options.dataPath, "fixture");
        databaseFolder = Path.Combine(root, "db");
        Directory.CreateDirectory(databaseFolder);
        remoteValuesFile = Path.Combine(root, "remote-config.json");
        // Read where they are asked for, so a game on the manual clock has its content at a known frame.
        database = new EmbeddedRealtimeDatabase(databaseFolder, host.runtime.dispatcher, host.log, pollInterval ?? TimeSpan.Zero, readInBackground: false);
        remoteConfig = new EmbeddedRemoteConfig(remoteValuesFile, host.log);
        hub = host.runtime.AddSystem(new ServiceHub(new GameSettings(), remoteConfig, database));
        VokarGame.LimitFileAddresses(host.runtime, databaseFolder);
        this.alphabets = alphabets ?? new[]
        {
            new Alphabet { name = "EN", path = "alphabets/en", letters = "ABC".ToCharArray() },
            new Alphabet { name = "AR", path = "alphabets/ar", letters = "ابت".ToCharArray() },
        };
    }

    public HeadlessHost host { get; }
    public string root { get; }
    public string databaseFolder { get; }
    public string remoteValuesFile { get; }
    public EmbeddedRealtimeDatabase database { get; }
    public EmbeddedRemoteConfig remoteConfig { get; }
    public ServiceHub hub { get; }
    public Alphabet[] alphabets { get; }

    /// <summary>Loads a first scene holding the shared data and the remote data manager.</summary>
    public RemoteDataManager Boot(int minRecordsPerCategory = 1)
    {
        host.runtime.scenes.Register("Boot", scene =>
        {
            var shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
            shared.alphabets = alphabets;
            var remote = scene.CreateObject("RemoteDataManager").AddComponent<RemoteDataManager>();
            remote.minRecordsPerCategory = minRecordsPerCategory;
        });
        host.runtime.scenes.LoadNow("Boot");
        return RemoteDataManager.Instance!;
    }

    /// <summary>Writes a content file in the database layout for an alphabet path.</summary>
    public void WritePack(string path, string json)
    {
        var file = Path.Combine(databaseFolder, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        // Destroying every object (kept ones too) lets each manager clear its class-wide instance.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        hub.Dispose();
        host.Dispose();
    }
}
