namespace Vokar.Engine;

/// <summary>
/// A stable, random identifier of this installation's profile: made once, kept in a small file in the
/// profile's data folder and read back on every later start. It is never derived from hardware.
/// </summary>
public sealed class DeviceIdentity
{
    /// <summary>File name of the identifier inside the profile's data folder.</summary>
    public const string FileName = "device-id";

    private readonly Runtime runtime;
    private string? cached;

    public DeviceIdentity(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime's identity, added on first use.</summary>
    public static DeviceIdentity For(Runtime runtime) =>
        runtime.GetSystem<DeviceIdentity>() ?? runtime.AddSystem(new DeviceIdentity(runtime));

    /// <summary>Full path of the identifier file.</summary>
    public string path => Path.Combine(Path.GetFullPath(runtime.options.dataPath), FileName);

    /// <summary>
    /// The identifier (32 lower-case hex digits). A missing or damaged file gets a new identifier, logged; when
    /// the file cannot be written the identifier still holds for this run.
    /// </summary>
    public string id => cached ??= ReadOrCreate();

    private string ReadOrCreate()
    {
        var file = path;
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (IsValid(text)) return text;
                runtime.log.Warning($"Device id file {file} is damaged; a new id is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Warning($"Device id file {file} could not be read ({e.Message}); a new id is made.");
        }
        var made = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(made);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Warning($"Device id could not be stored in {file} ({e.Message}); it holds for this run only.");
        }
        return made;
    }

    private static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
