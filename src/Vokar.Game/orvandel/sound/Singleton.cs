namespace Orvandel.SoundManagment;

/// <summary>The scene singleton of the sound library; it behaves exactly as the localization one.</summary>
public abstract class Singleton<T> : Orvandel.Localization.Singleton<T> where T : Singleton<T>, new()
{
}
