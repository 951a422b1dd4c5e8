using Orvandel.Utilities;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Shows its object on Android phones and hides it on iOS. On the desktop, which is neither, the object stays
/// as the scene set it.
/// </summary>
public class ActiveOnAndroid : Component
{
    protected override void Awake()
    {
        switch (DevicePlatform.current)
        {
            case DevicePlatformKind.Android: gameObject.SetActive(true); break;
            case DevicePlatformKind.IOS: gameObject.SetActive(false); break;
        }
    }
}
