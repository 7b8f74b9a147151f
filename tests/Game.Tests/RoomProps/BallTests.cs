/*
 * Tests the ball against simple blocks in an otherwise bare world, and once in the real room. Rig
 * assembles a ball with its body, collider, sound and shadow, and Block makes the surface it
 * meets, whose tag decides whether it counts as the boy. The tests set the ball's public state,
 * step the physics until a contact happens, and compare velocity, hit counter, volume or
 * visibility. The world is created before the rig or block, and friction is zero so that sideways
 * speed changes only through a kick.
 */
using System.Numerics;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.RoomProps;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Tests.ActionZone;
using Game.Tests.Core;

namespace Game.Tests.RoomProps;

/// <summary>The room's ball: kicks by the boy's move state, the bounce sound, the shadow, and the missions that hide it or make it night.</summary>
public sealed class BallTests
{
    /// <summary>
    /// Kick speeds are the impulse divided by this mass: 0.1 gives 0.2 units a second for walking,
    /// and 0.7 gives 1.4 for running.
    /// </summary>
    private const float Mass = 0.5f;

    /// <summary>A ball with no friction above a flat block; the ball's shadow lies on the block.</summary>
    private sealed class Rig
    {
        public readonly Ball Ball;
        public readonly Rigidbody2D Body;
        public readonly AudioSource Source;
        public readonly GameObject Shadow;

        /// <summary>
        /// Builds the ball at the given place with its shadow at height 0.5, the top of a block one
        /// unit high centred on zero. The mission fields are set before the first step, when the
        /// ball checks them.
        /// </summary>
        public Rig(float x, float y, float gravity = 1f)
        {
            Shadow = new GameObject("Shadow");
            Shadow.transform.position = new Vector3(x, 0.5f, 0f);
            var go = new GameObject("Ball");
            go.transform.position = new Vector3(x, y, 0f);
            Body = go.AddComponent<Rigidbody2D>();
            Body.mass = Mass;
            Body.gravityScale = gravity;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = 0.36f;
            circle.friction = 0f;
            Source = go.AddComponent<AudioSource>();
            Source.playOnAwake = false;
            // An odd starting volume serves as a marker: if it is still there after a contact, no
            // bounce sound has set it.
            Source.volume = 0.123f;
            go.AddComponent<BallSound>();
            Ball = go.AddComponent<Ball>();
            Ball.shadow = Shadow;
            Ball.firstMissionsToDisable = MissionName.OrganizeBag;
            Ball.secondMissionsToDisable = MissionName.DontOrganizeBag;
            Ball.missionsToChangBallNight = MissionName.CollectTravelItems;
        }
    }

    /// <summary>
    /// The position is the centre of the box, so a block one unit high at zero has its top at 0.5,
    /// and a ball of radius 0.36 rests on it with its centre at 0.86.
    /// </summary>
    private static GameObject Block(string tag, Vector2 at, Vector2 size)
    {
        var go = new GameObject("Block") { tag = tag };
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.friction = 0f;
        return go;
    }

    [Theory]
    [InlineData(true, false, 0.1f)]
    [InlineData(false, true, 0.7f)]
    [InlineData(false, false, 0f)]
    public void Landing_on_the_boy_kicks_by_his_move_state_once_until_the_ball_has_slowed(bool walk, bool run, float kickX)
    {
        using var world = new GameWorld();
        Block("Player", new Vector2(0f, 0f), new Vector2(20f, 1f));
        // The ball's lower edge starts at 0.84, a drop of 0.34 onto the block.
        var rig = new Rig(2f, 1.2f);
        rig.Ball.walk = walk;
        rig.Ball.run = run;
        world.Host.Step();
        // Without a kick ballShot stays false, so the second condition ends the wait when the
        // centre falls below 0.9, just above its resting height of 0.86.
        Assert.True(world.Host.RunUntil(() => rig.Ball.ballShot || rig.Body.position.Y < 0.9f, 3));
        world.Host.Step();

        // The kick's sideways push is its impulse over the ball's mass; its lift goes into the landing.
        Assert.Equal(kickX / Mass, rig.Body.velocity.X, 2);
        Assert.Equal(kickX > 0, rig.Ball.ballShot);
        // The kick also sets the ball spinning; with zero friction the block could not have done
        // so.
        if (kickX > 0) Assert.NotEqual(0f, rig.Body.angularVelocity);
        // Once kicked, the shadow keeps to the ball's x on its own line.
        if (kickX > 0)
        {
            Assert.Equal(rig.Body.position.X, rig.Shadow.transform.position.X, 1);
            Assert.Equal(0.5f, rig.Shadow.transform.position.Y);
            Assert.InRange(rig.Shadow.transform.localScale.X, 0.6f, 1f);
        }

        if (run)
        {
            // Still fast: a second landing on the boy gives no second kick.
            Assert.Equal(1, rig.Ball.hitCounter);
            // Throws the ball up without touching its sideways speed. The two waits then follow it
            // over the top and down to the next landing.
            rig.Body.velocity = new Vector2(rig.Body.velocity.X, 3f);
            Assert.True(world.Host.RunUntil(() => rig.Body.velocity.Y < 0f, 2));
            Assert.True(world.Host.RunUntil(() => rig.Body.velocity.Y >= 0f, 2));
            world.Host.Step();
            Assert.Equal(1, rig.Ball.hitCounter);
            // The speed is still 1.4; a second kick would have added to it.
            Assert.Equal(kickX / Mass, rig.Body.velocity.X, 2);
        }
        else if (walk)
        {
            // Slower than the settle speed: kickable again from the next physics step.
            Assert.True(world.Host.RunUntil(() => rig.Ball.hitCounter == 0, 0.05));
        }
    }

    [Fact]
    public void A_ball_resting_on_the_floor_is_not_kicked_by_a_surface_that_is_not_the_boy()
    {
        using var world = new GameWorld();
        Block("Untagged", new Vector2(0f, 0f), new Vector2(20f, 1f));
        var rig = new Rig(2f, 1.2f);
        // The run state is on, so the surface's tag is the only thing that can prevent the kick.
        rig.Ball.run = true;
        world.Host.Wait(1.0);
        Assert.False(rig.Ball.ballShot);
        Assert.Equal(0f, rig.Body.velocity.X, 3);
    }

    /// <summary>
    /// A speed of 0.4 is under the 0.5 limit and stays silent, 1.2 plays at 0.6, and 2.0 reaches
    /// full volume.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0f)]
    [InlineData(1.2f, true, 0.6f)]
    [InlineData(2.0f, true, 1.0f)]
    public void A_contact_rising_faster_than_half_a_unit_a_second_bounces_as_loud_as_half_its_speed(float speed, bool heard, float volume)
    {
        using var world = new GameWorld();
        // Without gravity the ball hangs still until the paddle reaches it, so the contact speed
        // is exactly the paddle's.
        var rig = new Rig(2f, 1.2f, gravity: 0f);
        var paddle = Block("Untagged", new Vector2(2f, 0f), new Vector2(2f, 0.2f));
        var body = paddle.AddComponent<Rigidbody2D>();
        // A kinematic body is not slowed by hitting the ball and keeps the speed it is given.
        body.bodyType = RigidbodyType2D.Kinematic;
        world.Host.Step();
        body.velocity = new Vector2(0f, speed);
        // The gap from the paddle's top at 0.1 to the ball's lower edge at 0.84 is 0.74, so even
        // the slowest case touches after about 1.9 seconds.
        Assert.True(world.Host.RunUntil(() => rig.Body.velocity.Y > 0.05f, 5));
        world.Host.Step();

        Assert.Equal(speed, rig.Body.velocity.Y, 1);
        Assert.Equal(heard ? 1 : 0, rig.Source.voice.OneShotCount);
        Assert.Equal(heard ? volume : 0.123f, rig.Source.volume, 1);
    }

    /// <summary>
    /// With no mission done the ball is shown by day. Either of the two hiding missions removes
    /// ball and shadow, and CollectTravelItems keeps both but adds the night picture.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(MissionName.OrganizeBag, false, false)]
    [InlineData(MissionName.DontOrganizeBag, false, false)]
    [InlineData(MissionName.CollectTravelItems, true, true)]
    public void Packed_away_on_the_second_morning_and_darker_at_night(MissionName? done, bool shown, bool night)
    {
        using var world = new GameWorld();
        if (done.HasValue) Missions.Load()[done.Value].infoForMission.missionIsDone = true;
        var rig = new Rig(2f, 1.2f);
        var nightPicture = new GameObject("Night");
        // The picture starts inactive, so finding it active afterwards means the ball switched it
        // on.
        nightPicture.SetActive(false);
        rig.Ball.ballSpriteOnNight = nightPicture;
        world.Host.Step();
        Assert.Equal(shown, rig.Ball.gameObject.activeSelf);
        Assert.Equal(shown, rig.Shadow.activeSelf);
        Assert.Equal(night, nightPicture.activeSelf);
    }

    [Fact]
    public void In_the_room_the_running_boy_sends_the_ball_flying_and_its_shadow_follows()
    {
        // From here the room's own ball, shadow and boy are used instead of the rig, so their
        // setup in the scene is tested as well.
        using var room = new RoomZones(ScenePos.Pos4);
        var ball = room.Host.FindComponent<Ball>("Furniture/Ball");
        var shadow = room.Host.Find("Furniture/BallShadow").transform;
        float startX = ball.transform.position.X;
        float shadowY = shadow.position.Y;
        room.Host.Wait(0.5);
        // Resting on the floor, not kicked.
        Assert.Equal(startX, ball.transform.position.X, 2);
        Assert.False(ball.ballShot);

        var target = new Vector2(-6f, room.Boy.transform.position.Y);
        // Two taps on the same spot three frames apart make the boy run, which the wait below
        // confirms before the kick is expected.
        room.Host.TapWorld(target);
        room.Host.Step(3);
        room.Host.TapWorld(target);
        Assert.True(room.Host.RunUntil(() => room.Boy.IsRunning, 1));
        Assert.True(room.Host.RunUntil(() => ball.ballShot, 5));
        // Waits until the ball is clearly away from its start, so a shadow left behind would fail
        // the distance check.
        Assert.True(room.Host.RunUntil(() => MathF.Abs(ball.transform.position.X - startX) > 1f, 3));
        // The shadow is moved on each physics step, before the step moves the ball.
        Assert.InRange(MathF.Abs(ball.transform.position.X - shadow.position.X), 0f, 0.3f);
        Assert.Equal(shadowY, shadow.position.Y);
        // The ball stays in the room.
        room.Host.Wait(4);
        Assert.InRange(ball.transform.position.X, -14f, 14f);
        Assert.InRange(ball.transform.position.Y, -3.8f, 2f);
    }
}
