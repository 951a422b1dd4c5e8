namespace Vokar.Engine;

/// <summary>A frame system plugged into the runtime (tweens, UI input, audio): ticked once per frame.</summary>
public interface IRuntimeSystem
{
    /// <summary>Called every frame after routines resume and before late updates.</summary>
    void Tick(FrameTime time);

    /// <summary>Called when an object, transform or component is destroyed, so anything it owns can die with it.</summary>
    void OnDestroyed(object target);
}

/// <summary>A system that runs before the frame's updates (input dispatch, for example).</summary>
public interface IEarlyRuntimeSystem
{
    /// <summary>Called every frame after Start calls and before Update.</summary>
    void EarlyTick(FrameTime time);
}
