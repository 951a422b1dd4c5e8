namespace Vokar.Engine;

/// <summary>
/// A scene load in the background. Progress rises to 0.9 and holds there until
/// <see cref="allowSceneActivation"/> is set; the scene is then built at the end of a frame and the
/// operation is done with progress 1.
/// </summary>
public sealed class SceneLoadOperation : IWaitInstruction
{
    internal SceneLoadOperation(string sceneName, bool additive)
    {
        this.sceneName = sceneName;
        this.additive = additive;
    }

    public string sceneName { get; }
    public bool additive { get; }

    /// <summary>0 .. 0.9 while loading, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>When false the load stops at 0.9 and the scene is not built.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>True when the name had no builder; the operation finishes without a scene.</summary>
    public bool failed { get; internal set; }

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    bool IWaitInstruction.keepWaiting => !isDone;
}
