namespace Vokar.Services.Ads;

/// <summary>One load request the embedded network received (kept for diagnostics and tests).</summary>
public sealed record AdLoadRecord(string kind, string unitId, AdRequest request);
