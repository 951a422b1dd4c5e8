using Vokar.Engine.UI;

namespace Vokar.Engine.Tweening;

/// <summary>Colour and fade tweens of anything drawn (images, text): <c>image.TweenFade(1f, 0.5f)</c>.</summary>
public static class GraphicTweenExtensions
{
    /// <summary>Tweens the graphic's colour (alpha included).</summary>
    public static ColorTweener TweenColor(this Graphic graphic, Color to, float duration) =>
        graphic.gameObject.runtime.Tweens().To(() => graphic.color, c => graphic.color = c, to, duration, graphic);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static FloatTweener TweenFade(this Graphic graphic, float to, float duration) =>
        graphic.gameObject.runtime.Tweens().ToAlpha(() => graphic.color, c => graphic.color = c, to, duration, graphic);

    /// <summary>Kills the graphic's tweens.</summary>
    public static int KillTweens(this Graphic graphic, bool complete = false) => graphic.gameObject.runtime.Tweens().Kill(graphic, complete);
}
