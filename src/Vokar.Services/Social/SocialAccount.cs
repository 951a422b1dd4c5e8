namespace Vokar.Services.Social;

/// <summary>The guest account of this profile at the embedded social service, as stored in its file.</summary>
public sealed class SocialAccount
{
    public string id = "";
    public string name = "";
    public string avatarUrl = "";
}
