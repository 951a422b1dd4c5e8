namespace Vokar.Engine.Tweening;

/// <summary>
/// Tweens of a material's named values (owned by the material), on the current runtime's manager:
/// <c>material.TweenFloat("_Cutoff", 1f, 0.5f)</c>.
/// </summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens a named float property.</summary>
    public static FloatTweener TweenFloat(this Material material, string property, float to, float duration) =>
        TweenManager.Current.To(() => material.GetFloat(property), v => material.SetFloat(property, v), to, duration, material);

    /// <summary>Tweens a named colour property (alpha included).</summary>
    public static ColorTweener TweenColor(this Material material, string property, Color to, float duration) =>
        TweenManager.Current.To(() => material.GetColor(property), c => material.SetColor(property, c), to, duration, material);

    /// <summary>Tweens only the alpha of a named colour property.</summary>
    public static FloatTweener TweenFade(this Material material, string property, float to, float duration) =>
        TweenManager.Current.ToAlpha(() => material.GetColor(property), c => material.SetColor(property, c), to, duration, material);

    /// <summary>Kills the material's tweens on the current runtime.</summary>
    public static int KillTweens(this Material material, bool complete = false) => TweenManager.Current.Kill(material, complete);
}
