using System.Collections;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Orvandel.Transitions;

/// <summary>
/// The full-screen cover through which screens enter and leave: drives the "_Cutoff", "_Color" and
/// "_TransitionTex" values of its own copy of the transition material, hands that copy to the renderer while
/// transitions are on, and keeps the UI input dispatcher off while the screen is being covered.
/// One per scene (on the scene's camera object); it is not kept across scene loads.
/// </summary>
public class TransitionManager : Component
{
    /// <summary>Preference key of the transition mode (int: 1 = on; absent counts as off).</summary>
    public const string PreferenceKey = "TRANSITION_MODE";

    public const string CutoffProperty = "_Cutoff";
    public const string ColorProperty = "_Color";
    public const string TextureProperty = "_TransitionTex";

    /// <summary>Shader name of the material made when the scene gives none.</summary>
    public const string DefaultShader = "Transition";

    /// <summary>The scene's UI input dispatcher, switched off while the screen is covered.</summary>
    public EventSystem? eventSystem;

    /// <summary>The transition material as authored; never changed.</summary>
    public Material? materialTransition;

    /// <summary>The private copy every change goes to.</summary>
    public Material? materialInternal;

    /// <summary>Whether the picture passes through the material.</summary>
    public bool useTransitions;

    /// <summary>The live manager of the current scene.</summary>
    public static TransitionManager? Instance => instance.Value;

    private static readonly RuntimeSlot<TransitionManager> instance = new();

    protected override void Awake()
    {
        if (Instance != null && !Instance.destroyed && Instance != this && Instance.gameObject.scene == gameObject.scene)
        {
            Destroy(gameObject);
            return;
        }
        instance.Set(runtime, this);
        if (materialTransition == null)
        {
            runtime.log.Warning("TransitionManager -> No transition material set; a plain cover is used.");
            materialTransition = new Material(DefaultShader);
            materialTransition.SetColor(ColorProperty, Color.Black);
        }
        materialInternal = new Material(materialTransition);
        useTransitions = runtime.prefs.GetInt(PreferenceKey, 0) == 1;
        materialInternal.SetFloat(CutoffProperty, useTransitions ? 1f : 0f);
        eventSystem ??= runtime.FindObjectOfType<EventSystem>(includeInactive: true);
        ApplyScreenMaterial();
    }

    protected override void LateUpdate() => ApplyScreenMaterial();

    protected override void OnDestroy()
    {
        if (materialInternal != null)
        {
            runtime.Tweens().Kill(materialInternal);
            if (runtime.screenMaterial == materialInternal) runtime.screenMaterial = null;
        }
        if (Instance == this) instance.Set(runtime, null);
    }

    /// <summary>The current cover: 0 the scene is fully visible, 1 fully covered.</summary>
    public float cutoff => materialInternal?.GetFloat(CutoffProperty) ?? 0f;

    /// <summary>
    /// Covers the screen: input off, <paramref name="panel"/> on (if given), the pattern (if given) and colour set,
    /// then the cover grows to full over <paramref name="duration"/> seconds. Input stays off afterwards.
    /// </summary>
    public Tween? TransitOut(GameObject? panel, Color color, float duration, Texture2D? texture = null)
    {
        if (eventSystem != null) eventSystem.enabled = false;
        return Cover(panel, color, duration, texture, 1f, null);
    }

    /// <summary>
    /// Uncovers the screen: <paramref name="panel"/> on (if given), the pattern (if given) and colour set, then the
    /// cover shrinks to nothing over <paramref name="duration"/> seconds; input comes back when it is gone.
    /// </summary>
    public Tween? TransitIn(GameObject? panel, Color color, float duration, Texture2D? texture = null) =>
        Cover(panel, color, duration, texture, 0f, () =>
        {
            if (eventSystem != null && !eventSystem.destroyed) eventSystem.enabled = true;
        });

    /// <summary>
    /// Swaps two panels of one scene: covers over half of <paramref name="duration"/>, switches
    /// <paramref name="outGO"/> off, then uncovers onto <paramref name="inGO"/> over the other half.
    /// </summary>
    public Routine Transit(GameObject? outGO, GameObject? inGO, Color outColor, Color inColor, float duration,
        Texture2D? outTex = null, Texture2D? inTex = null) =>
        StartRoutine(Transiting(outGO, inGO, outColor, inColor, duration, outTex, inTex));

    private IEnumerator Transiting(GameObject? outGO, GameObject? inGO, Color outColor, Color inColor, float duration,
        Texture2D? outTex, Texture2D? inTex)
    {
        var half = duration * 0.5f;
        var covering = TransitOut(outGO, outColor, half, outTex);
        yield return new WaitForSeconds(half);
        // Routines resume before tweens advance, so the cover may still owe its last frame: it is due now.
        covering?.Complete();
        outGO?.SetActive(false);
        TransitIn(inGO, inColor, half, inTex);
    }

    /// <summary>
    /// Turns transitions on or off for this and later scenes: the live manager (if any) switches its material
    /// and cover (covered when on), and the choice is stored under <see cref="PreferenceKey"/> and saved at once.
    /// </summary>
    public static void SetTransitionMode(bool useTransitions)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        var manager = Instance != null && !Instance.destroyed ? Instance : null;
        if (manager != null)
        {
            manager.useTransitions = useTransitions;
            if (manager.materialInternal != null)
            {
                runtime.Tweens().Kill(manager.materialInternal);
                manager.materialInternal.SetFloat(CutoffProperty, useTransitions ? 1f : 0f);
            }
            manager.ApplyScreenMaterial();
        }
        runtime.prefs.SetInt(PreferenceKey, useTransitions ? 1 : 0);
        runtime.prefs.SaveSoon();
    }

    /// <summary>The material the camera image is drawn through this frame, or null when the image is shown unchanged.</summary>
    public Material? ProcessImage() => useTransitions ? materialInternal : null;

    private Tween? Cover(GameObject? panel, Color color, float duration, Texture2D? texture, float to, Action? done)
    {
        var material = materialInternal;
        if (material == null) return null;
        panel?.SetActive(true);
        if (texture != null) material.SetTexture(TextureProperty, texture);
        material.SetColor(ColorProperty, color);
        // A cover still moving the other way would keep writing its value after this one ends.
        var tweens = runtime.Tweens();
        tweens.Kill(material);
        var tween = tweens.To(() => material.GetFloat(CutoffProperty), v => material.SetFloat(CutoffProperty, v), to, duration, material);
        if (done != null) tween.OnComplete(done);
        return tween;
    }

    private void ApplyScreenMaterial()
    {
        if (destroyed || Instance != this) return;
        var wanted = ProcessImage();
        if (wanted != null) runtime.screenMaterial = wanted;
        else if (runtime.screenMaterial == materialInternal) runtime.screenMaterial = null;
    }
}
