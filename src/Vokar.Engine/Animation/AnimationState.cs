namespace Vokar.Engine.Animation;

/// <summary>
/// Plays named animations on numbered tracks. Each track plays one entry at a time and then the next queued one;
/// when poses are applied, higher tracks override lower ones bone by bone.
/// </summary>
public sealed class AnimationState
{
    private readonly SortedDictionary<int, List<TrackEntry>> tracks = new();

    public AnimationState(SkeletonData data) => this.data = data;

    public SkeletonData data { get; }

    /// <summary>Replaces whatever a track plays with the named animation now; null (logged) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Find(name);
        if (clip == null) return null;
        var entry = new TrackEntry(clip, loop, 0f);
        tracks[track] = new List<TrackEntry> { entry };
        return entry;
    }

    /// <summary>
    /// Queues the named animation on a track: it starts <paramref name="delay"/> seconds after the previous entry's
    /// first play-through (at once plus the delay on an empty track). Null (logged) for an unknown name.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var clip = Find(name);
        if (clip == null) return null;
        var entry = new TrackEntry(clip, loop, delay);
        if (!tracks.TryGetValue(track, out var queue) || queue.Count == 0)
        {
            entry.trackTime = -entry.delay;
            tracks[track] = new List<TrackEntry> { entry };
        }
        else queue.Add(entry);
        return entry;
    }

    /// <summary>What a track plays now, or null.</summary>
    public TrackEntry? GetCurrent(int track) => tracks.TryGetValue(track, out var q) && q.Count > 0 ? q[0] : null;

    /// <summary>Stops a track.</summary>
    public void ClearTrack(int track) => tracks.Remove(track);

    /// <summary>The numbers of the tracks that play something, lowest first.</summary>
    public IEnumerable<int> activeTracks => tracks.Where(t => t.Value.Count > 0).Select(t => t.Key);

    /// <summary>Advances every track by <paramref name="delta"/> seconds, moving on to queued entries when their turn comes.</summary>
    public void Update(float delta)
    {
        foreach (var queue in tracks.Values)
        {
            if (queue.Count == 0) continue;
            queue[0].trackTime += delta;
            while (queue.Count > 1)
            {
                var current = queue[0];
                var next = queue[1];
                var turn = current.animation.duration + next.delay;
                if (current.trackTime < turn) break;
                next.trackTime = current.trackTime - turn;
                queue.RemoveAt(0);
            }
        }
    }

    /// <summary>The pose of every animated bone: per bone, the sample of the highest track that animates it.</summary>
    public Dictionary<string, BoneKey> SamplePose()
    {
        var pose = new Dictionary<string, BoneKey>(StringComparer.Ordinal);
        foreach (var queue in tracks.Values)
        {
            if (queue.Count == 0 || queue[0].trackTime < 0f) continue;
            var entry = queue[0];
            foreach (var timeline in entry.animation.timelines) pose[timeline.bone] = timeline.Sample(entry.animationTime);
        }
        return pose;
    }

    private SkeletonAnimationClip? Find(string name)
    {
        var clip = data.FindAnimation(name);
        if (clip == null) Log.Warning($"Skeleton {data.name}: no animation named '{name}'.");
        return clip;
    }
}
