namespace Vokar.Engine.Tweening;

/// <summary>How a looping tween plays each repetition after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Odd loops play backwards (the same curve, mirrored in time), so the value goes back and forth.</summary>
    Yoyo = 1,

    /// <summary>Every loop continues from where the previous one ended, adding the change again.</summary>
    Incremental = 2,
}
