namespace Vokar.Engine.Tweening;

/// <summary>How a rotation tween gets from the current Euler angles to the given ones.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes its shortest way to the target (a target of 360 from 0 does not move).</summary>
    Fast = 0,

    /// <summary>The Euler angles are interpolated as written, so 360 or -360 turns fully.</summary>
    FastBeyond360 = 1,

    /// <summary>The given angles are a turn added about the parent's (world) axes, after the current rotation.</summary>
    WorldAxisAdd = 2,

    /// <summary>The given angles are a turn added about the object's own axes, before the current rotation.</summary>
    LocalAxisAdd = 3,
}
