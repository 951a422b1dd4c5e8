using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Quillmaren.Games.Vokar;

/// <summary>One flying coin: it bursts out, spins and grows around its start, then flies to an end point.</summary>
public class CoinEffectManager : Component
{
    /// <summary>The coin's rectangle.</summary>
    public RectTransform? target;

    /// <summary>Puts the coin at a canvas (world) position.</summary>
    public void SetPosition(Vector2 pos)
    {
        if (target != null) target.position = pos;
    }

    /// <summary>Plays the burst and the flight to <paramref name="end"/> (world), arriving after <paramref name="delay"/> + <paramref name="duration"/>.</summary>
    public void Show(Vector2 end, float duration, float delay)
    {
        var coin = target;
        if (coin == null || coin.gameObject.destroyed) return;
        var h = duration * 0.5f;
        var random = runtime.random;
        coin.localPosition = Vector3.Zero;
        coin.TweenPunchAnchorPos(new Vector2(random.Next(-256, 256), random.Next(-256, 256)), h * 0.5f, 10, 1f, false);
        var r = 1.5f + (float)random.NextDouble();
        coin.TweenPunchScale(Vector3.One * r, h, 10, 1f);
        coin.TweenPunchRotation(new Vector3(0f, 0f, 360f), h, 10, 1f);
        coin.TweenPosition(end, h).SetEase(Ease.InBack).SetDelay(h + delay);
    }
}
