/*
 * Two tests run a timeline against real animation components and read back which state or
 * animation is current. One drives an Animator through a trigger clip and a state clip loaded from
 * JSON, the other drives a SkeletonAnimation through clips built in code. Both step the shared
 * world by frames of 1/60 s, so a frame count divided by 60 gives the timeline time at which an
 * assertion looks.
 */
using Engine.Animation;
using Engine.Skeleton;
using Engine.Timeline;

namespace Engine.Tests.Timeline;

public class AnimationTrackTests : IDisposable
{
    private readonly TimelineWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Animator_clips_set_their_trigger_at_their_start_and_play_named_states()
    {
        // No transition leads to Talk and one leads to Waving on the Wave trigger, so reaching
        // Talk later proves that the state clip plays it directly.
        _w.World.Write("anim/teacher.controller.json", """
            {
              "parameters": [ { "name": "Wave", "type": "Trigger" } ],
              "defaultState": "Idle",
              "states": [
                { "name": "Idle", "clip": { "length": 1, "loop": true } },
                { "name": "Waving", "clip": { "length": 1, "loop": true } },
                { "name": "Talk", "clip": { "length": 1, "loop": true } }
              ],
              "transitions": [ { "from": "Idle", "to": "Waving", "conditions": [ "Wave" ] } ]
            }
            """);
        var animator = new GameObject("Teacher").AddComponent<Animator>();
        animator.controller = _w.Runtime.Content.Load<AnimatorController>("anim/teacher.controller.json");
        _w.World.Write("dialogs/Wave.timeline.json", """
            { "tracks": [ { "type": "animation", "binding": "teacher", "clips": [
                { "start": 0.25, "trigger": "Wave" },
                { "start": 0.5, "duration": 0.5, "state": "Talk" } ] } ] }
            """);
        var d = _w.Director("Dialog", _w.Runtime.Content.Load<TimelineAsset>("dialogs/Wave"));
        d.SetBinding("teacher", animator);

        d.Play();
        _w.Frames(14); // 0.233 s
        Assert.Equal("Idle", animator.GetCurrentStateName());
        _w.Frames(2); // 0.267 s: the trigger was set this frame and taken up by the animator in it
        Assert.Equal("Waving", animator.GetCurrentStateName());
        _w.Frames(15); // 0.517 s
        Assert.Equal("Talk", animator.GetCurrentStateName());
    }

    [Fact]
    public void Skeleton_clips_set_their_animation_and_go_back_to_the_end_animation()
    {
        _w.World.Write("rig/kid.skeleton.json", """
            {
              "bones": [ { "name": "root" } ],
              "animations": { "idle": { "duration": 1 }, "talk": { "duration": 0.5 }, "nod": { "duration": 0.3 } }
            }
            """);
        var kid = new GameObject("Kid").AddComponent<SkeletonAnimation>();
        kid.skeletonData = _w.Runtime.Content.Load<SkeletonData>("rig/kid.skeleton.json");
        kid.initialAnimation = "idle";
        kid.Initialize();
        // The clips end at 1.1 s and 2.2 s; the duration of 3 s keeps the director playing past
        // both, so a change back to idle comes from the clip's end and not from a stop.
        var asset = new TimelineAsset { duration = 3f };
        asset.Add(new SkeletonAnimationTrack { binding = "kid" })
            .With(new SkeletonClipEntry { start = 0.1f, duration = 1f, animation = "talk", loop = true, endAnimation = "idle" })
            .With(new SkeletonClipEntry { start = 0.2f, duration = 2f, animation = "nod", loop = false, track = 1 });
        var d = _w.Director("Dialog", asset);
        d.SetBinding("kid", kid.gameObject);

        d.Play();
        // 3 frames make 0.05 s, before the first clip at 0.1 s, so the animation is still the
        // initial one.
        _w.Frames(3);
        Assert.Equal("idle", kid.AnimationState.GetCurrentName(0));
        _w.Frames(4); // 0.117 s
        Assert.Equal("talk", kid.AnimationState.GetCurrent(0).name);
        Assert.True(kid.AnimationState.GetCurrent(0).loop);
        _w.Frames(6); // 0.217 s
        Assert.Equal("nod", kid.AnimationState.GetCurrentName(1));
        Assert.False(kid.AnimationState.GetCurrent(1).loop);
        // 73 frames in total: the talk clip ended at 0.1 + 1 = 1.1 s, while the nod clip still
        // runs on track 1.
        _w.Frames(60); // 1.217 s
        Assert.Equal("idle", kid.AnimationState.GetCurrentName(0));

        // Stopped during a clip, the skeleton goes back to its end animation too.
        d.Stop();
        d.Play();
        // The play starts again from 0, so 10 frames reach 0.167 s, inside the talk clip and
        // before the nod clip.
        _w.Frames(10);
        Assert.Equal("talk", kid.AnimationState.GetCurrentName(0));
        d.Stop();
        Assert.Equal("idle", kid.AnimationState.GetCurrentName(0));
    }
}
