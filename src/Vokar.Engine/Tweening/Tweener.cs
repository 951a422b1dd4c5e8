namespace Vokar.Engine.Tweening;

/// <summary>
/// A tween of one value, read and written through a getter and a setter, from its current value (or a
/// given start) to an end value.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T endArgument;
    private T explicitStart;
    private bool hasExplicitStart;
    private bool relative;
    private bool fromMode;
    private bool snapping;

    private protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        endArgument = endValue;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>The value at progress 0 (known once the tween has started).</summary>
    public T startValue { get; private protected set; }

    /// <summary>The value at progress 1 (known once the tween has started).</summary>
    public T endValue { get; private protected set; }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>
    /// From-mode: the given end value becomes the start (an offset from the current value when
    /// <paramref name="isRelative"/>), and the tween plays back to the value the target has when it starts.
    /// </summary>
    public Tweener<T> From(bool isRelative = false)
    {
        fromMode = true;
        relative = isRelative;
        return this;
    }

    /// <summary>Starts from this value instead of the target's current value.</summary>
    public Tweener<T> SetStartValue(T value)
    {
        explicitStart = value;
        hasExplicitStart = true;
        return this;
    }

    /// <summary>Rounds every written value to whole numbers (per component).</summary>
    public Tweener<T> SetSnapping(bool snap = true)
    {
        snapping = snap;
        return this;
    }

    private protected override void Startup()
    {
        var current = getter();
        if (fromMode)
        {
            startValue = relative ? Add(current, endArgument) : endArgument;
            endValue = current;
        }
        else
        {
            startValue = hasExplicitStart ? explicitStart : current;
            endValue = relative ? Add(startValue, endArgument) : endArgument;
        }
        PrepareEnds();
    }

    private protected override void Evaluate(float eased, int cycles)
    {
        var value = Lerp(startValue, endValue, eased);
        if (cycles != 0) value = Add(value, Scale(Subtract(endValue, startValue), cycles));
        Write(value);
    }

    /// <summary>Writes a value through the setter, snapped when asked.</summary>
    private protected void Write(T value) => setter(snapping ? Snap(value) : value);

    private protected T Read() => getter();

    private protected bool isRelative => relative;

    private protected bool isFromMode => fromMode;

    /// <summary>Adjusts the ends once they are known (rotation modes use it).</summary>
    private protected virtual void PrepareEnds()
    {
    }

    private protected abstract T Lerp(T a, T b, float t);
    private protected abstract T Add(T a, T b);
    private protected abstract T Subtract(T a, T b);
    private protected abstract T Scale(T a, float factor);
    private protected abstract T Snap(T a);
}
