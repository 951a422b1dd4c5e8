using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The store screen ("Store"), loaded on top of the screen that opens it. Openers listen to
/// <see cref="OnClose"/> to come back when it has closed.
/// </summary>
public class StoreManager : Component
{
    public delegate void Close();

    /// <summary>Raised when the store has closed.</summary>
    public static event Close? OnClose;

    /// <summary>Tells the opener the store has closed.</summary>
    internal static void RaiseOnClose() => OnClose?.Invoke();

    /// <summary>Removes every subscriber (between headless test runs).</summary>
    internal static void ResetSubscribers() => OnClose = null;
}
