namespace Vokar.Engine;

/// <summary>
/// The rule of app-wide managers: the first one becomes the class's instance and survives scene loads; a
/// later copy (a scene loaded again) destroys its own object.
/// </summary>
public static class AppInstance
{
    /// <summary>Claims <paramref name="slot"/> for <paramref name="self"/>; false (and the copy's object destroyed) when another live one holds it.</summary>
    public static bool Claim<T>(T self, ref T? slot) where T : Component
    {
        if (slot != null && !slot.destroyed && !ReferenceEquals(slot, self))
        {
            Component.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        Component.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="self"/> holds it (call when destroyed).</summary>
    public static void Release<T>(T self, ref T? slot) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
