namespace Vokar.Services.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A banner size in device-independent units.</summary>
public readonly record struct AdSize(int width, int height);

/// <summary>What a load request carries: the devices registered as test devices (empty for a plain request).</summary>
public sealed class AdRequest
{
    public AdRequest(IEnumerable<string>? testDevices = null) => this.testDevices = testDevices?.ToArray() ?? Array.Empty<string>();

    public IReadOnlyList<string> testDevices { get; }
}

/// <summary>What the display needs to show one ad.</summary>
public sealed record AdPlacement(string unitId, bool testMode, AdSize size, AdPosition position);
