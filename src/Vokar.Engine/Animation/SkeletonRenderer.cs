using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Animation;

/// <summary>
/// Animates a skeleton made of child objects (the bones, found by path): every frame its animation state advances
/// and the bones take their resting pose plus the sampled offsets; a key's picture goes to the bone's image.
/// </summary>
public abstract class SkeletonRenderer : Component
{
    private readonly Dictionary<string, (RectTransform bone, Vector2 position, float rotation, Vector3 scale)> rest = new(StringComparer.Ordinal);
    private SkeletonData? stateData;
    private AnimationState? stateValue;

    /// <summary>The skeleton's animations.</summary>
    public SkeletonData? skeletonData;

    /// <summary>The animation state over <see cref="skeletonData"/> (made on first use; null without data).</summary>
    public AnimationState? AnimationState
    {
        get
        {
            if (skeletonData == null) return null;
            if (stateValue == null || stateData != skeletonData)
            {
                stateValue = new AnimationState(skeletonData);
                stateData = skeletonData;
            }
            return stateValue;
        }
    }

    protected internal override void LateUpdate()
    {
        var state = AnimationState;
        if (state == null) return;
        state.Update(time.deltaTime);
        Apply(state.SamplePose());
    }

    private void Apply(Dictionary<string, BoneKey> pose)
    {
        foreach (var (path, key) in pose)
        {
            if (!rest.TryGetValue(path, out var bone))
            {
                var found = gameObject.Find(path);
                if (found == null) continue;
                var t = found.transform;
                bone = (t, t.anchoredPosition, t.localEulerAngles.Z, t.localScale);
                rest[path] = bone;
            }
            if (bone.bone.gameObject.destroyed) continue;
            var e = bone.bone.localEulerAngles;
            bone.bone.anchoredPosition = bone.position + key.position;
            bone.bone.localEulerAngles = new Vector3(e.X, e.Y, bone.rotation + key.rotation);
            bone.bone.localScale = new Vector3(bone.scale.X * key.scale.X, bone.scale.Y * key.scale.Y, bone.scale.Z);
            if (key.sprite != null && bone.bone.gameObject.GetComponent<Image>() is { } image) image.sprite = key.sprite;
        }
    }
}
