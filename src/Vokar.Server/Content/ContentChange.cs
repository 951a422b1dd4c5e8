namespace Vokar.Server.Content;

/// <summary>A child of a pack as a stream sends it: "added" (new, or present when the stream opened) or "changed".</summary>
public sealed record ContentChange(string kind, string key, string json);
