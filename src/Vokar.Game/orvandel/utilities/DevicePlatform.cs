using System.Runtime.CompilerServices;
using Vokar.Engine;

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
    private static readonly RuntimeSlot<StrongBox<DevicePlatformKind>> kind = new();

    /// <summary>The kind in the current runtime (desktop unless a test set another).</summary>
    public static DevicePlatformKind current
    {
        get => kind.Value?.Value ?? DevicePlatformKind.Desktop;
        set => kind.Value = new StrongBox<DevicePlatformKind>(value);
    }
}
