namespace Vokar.Engine;

/// <summary>
/// The rule of app-wide managers: the first one becomes its class's instance in its runtime and survives
/// scene loads; a later copy (a scene loaded again) destroys its own object.
/// </summary>
public static class AppInstance
{
    /// <summary>Claims <paramref name="slot"/> in the component's runtime; false (and the copy's object destroyed) when another live one holds it.</summary>
    public static bool Claim<T>(T self, RuntimeSlot<T> slot) where T : Component
    {
        var held = slot.Get(self.gameObject.runtime);
        if (held != null && !held.destroyed && !ReferenceEquals(held, self))
        {
            Component.Destroy(self.gameObject);
            return false;
        }
        slot.Set(self.gameObject.runtime, self);
        Component.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="self"/> holds it (call when destroyed).</summary>
    public static void Release<T>(T self, RuntimeSlot<T> slot) where T : Component
    {
        if (ReferenceEquals(slot.Get(self.gameObject.runtime), self)) slot.Set(self.gameObject.runtime, null);
    }
}
