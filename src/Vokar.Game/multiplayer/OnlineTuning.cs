using Vokar.Contracts;
using Vokar.Services;
using Vokar.Services.RemoteConfig;

namespace Quillmaren.Games.Vokar;

/// <summary>The online screens' tuning values, read through the one tuning reader (in range, else the default).</summary>
public static class OnlineTuning
{
    public static int Int(TuningValue value) => (ServiceHub.Current?.remoteConfig).ReadInt(value);

    public static bool Bool(TuningValue value) => (ServiceHub.Current?.remoteConfig).ReadSwitch(value);
}
