namespace Vokar.Services.Ads;

/// <summary>A banner size in device-independent units.</summary>
public readonly record struct AdSize(int width, int height);
