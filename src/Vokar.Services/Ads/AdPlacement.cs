namespace Vokar.Services.Ads;

/// <summary>What the display needs to show one ad.</summary>
public sealed record AdPlacement(string unitId, bool testMode, AdSize size, AdPosition position);
