using CoreScript.GameCamera;
using CoreScript.Managers;
using Engine;
using Engine.Prefs;
using Game.Tests.Core;

namespace Game.Tests.StoryCamera;

public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case, each theory row
    /// included, gets its own world and Dispose ends it.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_follower_stops_where_its_view_meets_the_bound_and_follows_again_when_the_boy_turns_back()
    {
        var rig = new CameraRig(_world);
        // The centre can go no further than 15 - 8.89 = 6.11 before the right edge of the view
        // touches the bound.
        float stopX = CameraRig.BoundHalfWidth - CameraRig.ViewHalfWidth;

        rig.MoveBoy(14f);
        _world.Wait(4);
        Assert.InRange(rig.X, stopX - 0.05f, stopX + 0.15f);
        // The boy at 14 stays almost 8 units ahead of the stopped camera, so the follow rate
        // remains near its top.
        Assert.InRange(rig.Controller.fallowSpeed, 4.9f, 5f);
        float atBound = rig.X;
        _world.Wait(2);
        // Exact on purpose: at the bound the camera must stand still, not creep or tremble.
        Assert.Equal(atBound, rig.X);
        Assert.Equal(-10f, rig.CameraObject.transform.position.Z);

        // The far layer keeps its laid-out x plus half the camera's x.
        Assert.Equal(1f + 0.5f * rig.X, rig.FarLayer.transform.position.X, 4);
        Assert.Equal(2f, rig.FarLayer.transform.position.Y);

        rig.MoveBoy(-2f);
        _world.Wait(5);
        Assert.InRange(rig.X, -2.25f, -1.75f);

        // Close to the boy the follow rate settles towards 0.1.
        _world.Wait(2);
        Assert.InRange(rig.Controller.fallowSpeed, 0.1f, 0.3f);
    }

    [Fact]
    public void A_long_follow_step_stops_where_the_view_meets_the_bound_and_never_shows_past_it()
    {
        var rig = new CameraRig(_world);
        float stopX = CameraRig.BoundHalfWidth - CameraRig.ViewHalfWidth;
        rig.MoveBoy(40f);
        float furthest = float.MinValue;
        // The largest x is taken in each frame, as an overshoot that is pulled back later would
        // not show in the final position. The upper margin is only 0.001 here.
        for (int i = 0; i < 240; i++) { _world.Host.Step(); furthest = MathF.Max(furthest, rig.X); }
        Assert.InRange(furthest, stopX - 0.05f, stopX + 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_glide_holds_at_the_first_point_for_16_s_in_a_cut_scene_then_glides_and_hands_over(bool tabletOpenedMeanwhile)
    {
        PlayerPrefsManager.SetCameraPosStatus(true);
        PlayerPrefsManager.SetDelayStatusForChangeCameraPos(true);
        PlayerPrefsManager.SetTimeForChangeCameraPos(16f);
        var status = GameStatusData.Instance;
        // Set before the rig is built, so the cut scene seen below is the glide's own doing and
        // there is a status to go back to.
        status.StatusOfGame = GameStatus.InGame;

        var rig = new CameraRig(_world, firstX: -3f, targetX: 4f);
        // The boy waits at the glide's target, so the camera has no reason to leave it once it
        // becomes a follower.
        rig.MoveBoy(4f);
        Assert.Equal(-3f, rig.X);
        Assert.Equal(GameStatus.InCutScene, status.StatusOfGame);
        Assert.Equal(CameraType.MovePointToPoint, rig.Controller.CameraTypes);

        // 15.9 s and then 0.3 s more lie on either side of the 16 s delay.
        _world.Wait(15.9);
        Assert.Equal(-3f, rig.X);
        Assert.True(rig.Controller.changeCameraPos);
        // Sent while the glide is still waiting, so its end finds a status other than its own cut
        // scene.
        if (tabletOpenedMeanwhile) status.responseGameStatus.Invoke(GameStatus.TabletPopup, 0f);

        _world.Wait(0.3);
        Assert.True(rig.X > -3f);
        Assert.True(_world.Host.RunUntil(() => !rig.Controller.changeCameraPos, 20));

        Assert.InRange(rig.X, 3.8f, 4.2f);
        Assert.True(rig.Controller.ReachToTarget);
        Assert.Equal(CameraType.Follower, rig.Controller.CameraTypes);
        // The end of the glide ends only its own cut scene: a tablet opened meanwhile stays open.
        Assert.Equal(tabletOpenedMeanwhile ? GameStatus.TabletPopup : GameStatus.InGame, status.StatusOfGame);
    }

    [Fact]
    public void A_glide_whose_view_meets_a_bound_ends_there_without_reaching_its_far_target()
    {
        PlayerPrefsManager.SetCameraPosStatus(true);
        PlayerPrefsManager.SetDelayStatusForChangeCameraPos(false);
        // A centre at 12 would put the view's right edge at 20.89, well past the bound at 15, so
        // the glide has to end near x = 6.11.
        var rig = new CameraRig(_world, firstX: 0f, targetX: 12f);

        Assert.True(_world.Host.RunUntil(() => !rig.Controller.changeCameraPos, 20));

        Assert.InRange(rig.X + CameraRig.ViewHalfWidth, CameraRig.BoundHalfWidth - 0.2f, CameraRig.BoundHalfWidth + 0.2f);
        Assert.False(rig.Controller.ReachToTarget);
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
    }

    [Fact]
    public void A_switch_cannot_start_a_glide_in_a_scene_that_loaded_none()
    {
        var rig = new CameraRig(_world, CameraType.MovePointToPoint);
        rig.Controller.GetSwitchStatus(true);
        _world.Wait(2);
        // The switch does raise the flag, yet x stays at 0 and does not even jump to the first
        // point at -3, because no stored position request was read on load.
        Assert.True(rig.Controller.changeCameraPos);
        Assert.Equal(0f, rig.X);
    }

    [Theory]
    [InlineData(CameraType.Follower, 0.2f, 1f)]
    [InlineData(CameraType.StandAlone, 4.99f, 5.01f)]
    public void A_zone_zoom_closes_in_fades_the_foreground_and_returns_when_released(CameraType type, float minX, float maxX)
    {
        var rig = new CameraRig(_world, type, cameraX: 5f);
        // The follower first settles near x = 5, then the boy goes back to 0, so the pull of the
        // door at 4 can be told apart from plain following.
        rig.MoveBoy(type == CameraType.Follower ? 5f : 0f);
        _world.Wait(3);
        if (type == CameraType.Follower) rig.MoveBoy(0f);

        var c = rig.Controller;
        // The object and the size are set before the flag, so the first frame that sees the flag
        // has both.
        c.SelectedObject = rig.Door;
        c.TargetZoom = 3f;
        c.ZoomCameraWhenTouch = true;
        Assert.True(_world.Host.RunUntil(() => c.ZoomIsDone, 10));
        // ZoomIsDone comes slightly before the eased size arrives, hence 3.25 here and 3.05 after
        // four more seconds.
        Assert.InRange(rig.Size, 3f, 3.25f);
        _world.Wait(4);
        Assert.InRange(rig.Size, 3f, 3.05f);
        // A follower is drawn from the boy towards the door while it keeps following him; a
        // stand-alone camera keeps its own x.
        Assert.InRange(rig.X, minX, maxX);
        Assert.True(rig.Front.color.A < 0.2f);

        c.ZoomCameraWhenTouch = false;
        // Whoever releases the zoom clears this as well; it would otherwise still report the
        // finished zoom.
        c.ZoomIsDone = false;
        _world.Wait(8);
        Assert.InRange(rig.Size, 4.95f, 5f);
        Assert.True(rig.Front.color.A > 0.95f);
    }

    [Fact]
    public void A_stored_zoom_waits_its_delay_then_becomes_the_size_a_later_zone_zoom_returns_to()
    {
        PlayerPrefsManager.SetZoomStatus(true);
        PlayerPrefsManager.SetFirstCameraZoom(5f);
        PlayerPrefsManager.SetTargetCameraZoom(3.5f);
        PlayerPrefsManager.SetDelayStatusForCameraZoom(true);
        PlayerPrefsManager.SetTimeForZoom(1f);
        var rig = new CameraRig(_world, CameraType.StandAlone);

        _world.Wait(0.9);
        // Exact, as nothing may move before the 1 s delay is over.
        Assert.Equal(5f, rig.Size);
        Assert.True(_world.Host.RunUntil(() => rig.Controller.ZoomIsDone, 10));
        _world.Wait(6);
        Assert.InRange(rig.Size, 3.5f, 3.55f);
        Assert.False(rig.Controller.ZoomCameraOnload);
        // From here on 3.5 is the resting size, so the dialogue zoom below must return to it and
        // not to 5.
        Assert.Equal(3.5f, rig.Controller.CurrentZoom);

        // Paused, the zoom timer does not pile up: nothing moves, and play goes on afterwards.
        var c = rig.Controller;
        c.TargetZoom = 2.5f;
        c.ZoomOnDialogue = true;
        Time.timeScale = 0f;
        // These are 120 frames with no game time. If they added to the zoom timer, the size would
        // jump on resuming.
        _world.Host.Step(120);
        Assert.InRange(rig.Size, 3.5f, 3.55f);
        Time.timeScale = 1f;
        _world.Wait(8);
        Assert.InRange(rig.Size, 2.5f, 2.6f);

        c.ZoomOnDialogue = false;
        _world.Wait(8);
        Assert.InRange(rig.Size, 3.45f, 3.55f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_request_for_the_next_scene_writes_only_the_parts_it_asks_for(bool zoom, bool move)
    {
        // The 9 and the 7 play the leftovers of an earlier request. A part that is not asked for
        // must leave them alone, and keys that were never written read back as the -1 default.
        PlayerPrefsManager.SetFirstCameraZoom(9f);
        PlayerPrefsManager.SetTimeForChangeCameraPos(7f);
        var request = new CameraStatus
        {
            zoomAtNextScene = zoom, firstCameraZoom = 4f, targetCameraZoom = 2.5f, hasDelayForCameraZoom = true, delayTimeForZoom = 1.5f,
            changeCameraPos = move, hasDelayForCameraPos = true, delayTimeForCameraPos = 16f,
        };

        request.SetStatusForNextScene();

        // Both on/off keys, this one and posState, are written in either case, as a 0 is what
        // keeps leftover values from being used.
        Assert.Equal(zoom ? 1 : 0, PlayerPrefs.GetInt("zoomStatus", -1));
        Assert.Equal(zoom ? 4f : 9f, PlayerPrefs.GetFloat("zoomSize", -1f));
        Assert.Equal(zoom ? 2.5f : -1f, PlayerPrefs.GetFloat("targetZoom", -1f));
        Assert.Equal(zoom ? 1 : -1, PlayerPrefs.GetInt("delayStatusForZoom", -1));
        Assert.Equal(zoom ? 1.5f : -1f, PlayerPrefs.GetFloat("delayTimeForZoom", -1f));
        Assert.Equal(move ? 1 : 0, PlayerPrefs.GetInt("posState", -1));
        Assert.Equal(move ? 1 : -1, PlayerPrefs.GetInt("StatusForCameraChangePos", -1));
        Assert.Equal(move ? 16f : 7f, PlayerPrefs.GetFloat("delayTimeForChangeCameraPos", -1f));

        // What is switched off is not used, whatever older values remain.
        var rig = new CameraRig(_world);
        Assert.Equal(zoom, rig.Controller.ZoomCameraOnload);
        Assert.Equal(move, rig.Controller.changeCameraPos);
        // Without a zoom request the size is the camera's own 5, not the leftover 9.
        Assert.Equal(zoom ? 4f : 5f, rig.Size);
    }
}
