namespace Orvandel.Utilities;

/// <summary>The kinds of device the game knows of.</summary>
public enum DevicePlatformKind
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
}

/// <summary>Which kind of device the game runs on: the desktop build always says <see cref="DevicePlatformKind.Desktop"/>; tests may pretend otherwise.</summary>
public static class DevicePlatform
{
    public static DevicePlatformKind current { get; set; } = DevicePlatformKind.Desktop;
}
