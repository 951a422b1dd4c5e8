using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Animation;

/// <summary>The keys of one bone (a child object found by path) in one animation, in time order.</summary>
public sealed class BoneTimeline
{
    public BoneTimeline(string bone, IEnumerable<BoneKey> keys)
    {
        this.bone = bone;
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>Path of the bone object below the skeleton's object ("Body/Arm").</summary>
    public string bone { get; }

    public IReadOnlyList<BoneKey> keys { get; }

    /// <summary>The pose at a time: linear between keys, the picture of the last key at or before it that has one.</summary>
    public BoneKey Sample(float time)
    {
        if (keys.Count == 0) return BoneKey.Rest(time);
        Sprite? sprite = null;
        for (var i = 0; i < keys.Count && keys[i].time <= time; i++) sprite = keys[i].sprite ?? sprite;
        if (time <= keys[0].time) return keys[0] with { sprite = keys[0].sprite };
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            var f = span <= 0f ? 1f : (time - a.time) / span;
            return new BoneKey(time, Vector2.Lerp(a.position, b.position, f), a.rotation + (b.rotation - a.rotation) * f,
                Vector2.Lerp(a.scale, b.scale, f), sprite);
        }
        return keys[^1] with { sprite = sprite };
    }
}
