using Vokar.Engine;
using Vokar.Engine.Animation;

/// <summary>Starts the skeleton animations of its object when the scene starts: one named animation per track.</summary>
public class SkeletonAnimationManager : Component
{
    /// <summary>One animation to queue: its name, its track and whether it loops.</summary>
    [Serializable]
    public class SkeletonTracks
    {
        public string AnimationName = "";
        public int trackNumber;
        public bool is_loop = true;
    }

    public bool isUI;
    public SkeletonAnimation? skeleton;
    public SkeletonGraphic? skeletonGra;
    public SkeletonTracks[] skeletonTracks = Array.Empty<SkeletonTracks>();

    protected override void Start()
    {
        if (isUI) skeletonGra = GetComponent<SkeletonGraphic>();
        else skeleton = GetComponent<SkeletonAnimation>();
        playAnimation();
    }

    /// <summary>Queues every track's animation on the chosen renderer, in order, with no extra delay.</summary>
    public void playAnimation()
    {
        SkeletonRenderer? renderer = isUI ? skeletonGra : skeleton;
        var state = renderer?.AnimationState;
        if (state == null)
        {
            runtime.log.Warning($"SkeletonAnimationManager on {name} has no {(isUI ? "UI" : "world")} skeleton with animations.");
            return;
        }
        foreach (var track in skeletonTracks)
        {
            if (track != null) state.AddAnimation(track.trackNumber, track.AnimationName, track.is_loop, 0f);
        }
    }
}
