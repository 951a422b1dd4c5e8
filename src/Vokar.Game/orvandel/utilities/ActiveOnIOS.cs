using Orvandel.Utilities;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Hides its object on Android phones and shows it on iOS. On the desktop, which is neither, the object stays
/// as the scene set it.
/// </summary>
public class ActiveOnIOS : Component
{
    protected override void Awake()
    {
        switch (DevicePlatform.current)
        {
            case DevicePlatformKind.Android: gameObject.SetActive(false); break;
            case DevicePlatformKind.IOS: gameObject.SetActive(true); break;
        }
    }
}
