namespace Vokar.Services.Ads;

/// <summary>What a load request carries: the devices registered as test devices (empty for a plain request).</summary>
public sealed class AdRequest
{
    public AdRequest(IEnumerable<string>? testDevices = null) => this.testDevices = testDevices?.ToArray() ?? Array.Empty<string>();

    public IReadOnlyList<string> testDevices { get; }
}
