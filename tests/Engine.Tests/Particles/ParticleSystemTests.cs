/*
 * Checks how many particles a ParticleSystem holds over time, where they are and how they are
 * drawn. AnimationWorld supplies the running engine and advances it frame by frame, by a sixtieth
 * of a second unless a test gives another step. Make builds a system while its object is inactive,
 * so the settings are in place when it wakes. Most expected counts follow from rate, lifetime and
 * elapsed time, so a change to a frame count or a default in Make shifts them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own world and Dispose
    /// ends it.
    /// </summary>
    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Sparks");
        // Adding the component to an active object would let it wake, and perhaps start to play,
        // before setup has run.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // With 10 s of life no particle dies during the counting tests, so the count equals the
        // number made. Setup runs afterwards and may override both values.
        ps.startLifetime = 10f;
        ps.startSpeed = 0f;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1.0, 9, 10)]
    [InlineData(10f, 2.0, 19, 20)]
    [InlineData(100f, 0.5, 49, 50)]
    [InlineData(0f, 1.0, 0, 0)]
    public void A_steady_rate_makes_that_many_particles_a_second(float rate, double seconds, int min, int max)
    {
        var ps = Make(p => p.emission.rateOverTime = rate);
        // At 60 frames a second, 0.5 s is 30 frames, and a rate of 100 makes 50 particles. The
        // range allows one fewer, for a last particle that rounding has not quite completed.
        _w.Frames((int)Math.Round(seconds * 60));
        Assert.InRange(ps.particleCount, min, max);
    }

    [Theory]
    [InlineData(true, 6, 5)]    // 0.1 s: the burst at 0
    [InlineData(true, 36, 8)]   // 0.6 s: and the one at 0.5
    [InlineData(true, 66, 13)]  // 1.1 s: the next cycle's burst at 0
    [InlineData(true, 96, 16)]  // 1.6 s
    [InlineData(false, 96, 8)]  // a single cycle bursts once
    public void Bursts_fire_at_their_times_in_each_cycle(bool looping, int frames, int expected)
    {
        // With looping on, 1.6 s holds bursts at 0, 0.5, 1 and 1.5 s: 5 + 3 + 5 + 3 = 16. Without
        // it the first cycle gives 8 and emission then ends.
        var ps = Make(p =>
        {
            p.duration = 1f;
            p.looping = looping;
            p.emission.rateOverTime = 0f;
            p.emission.bursts.Add(new Burst(0f, 5));
            p.emission.bursts.Add(new Burst(0.5f, 3));
        });
        _w.Frames(frames);
        Assert.Equal(expected, ps.particleCount);
        Assert.Equal(looping, ps.isEmitting);
    }

    [Fact]
    public void Stop_lets_particles_finish_clear_removes_them_and_emit_works_regardless()
    {
        var ps = Make(p => { p.startLifetime = 0.5f; p.emission.rateOverTime = 20f; p.maxParticles = 50; });
        _w.Frames(60);
        // After 1 s the first particles have already died, so the count is steady at 0.5 s × 20 a
        // second = 10.
        Assert.InRange(ps.particleCount, 9, 11); // lifetime × rate
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0 && ps.IsAlive());
        // 40 frames are about 0.67 s, longer than the 0.5 s that the last particle made can live.
        _w.Frames(40);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Asks for ten times the pool and gets 50. The surplus is dropped without an error.
        ps.Emit(500);
        Assert.Equal(50, ps.particleCount); // never more than the pool
        ps.Clear();

        // Playing and emitting are separate: the system runs here but makes nothing until the
        // module is switched on again. Half a second at 20 a second then gives about 10.
        ps.emission.enabled = false;
        ps.Play();
        _w.Frames(30);
        Assert.Equal(0, ps.particleCount);
        ps.emission.enabled = true;
        _w.Frames(30);
        Assert.InRange(ps.particleCount, 9, 11);

        // Hidden and shown again, a play-on-awake system that was stopped starts again.
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_space_particles_stay_behind_when_the_emitter_moves(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Make(p => { p.simulationSpace = space; p.emission.rateOverTime = 0f; p.playOnAwake = false; });
        // The particle is made at the origin before the emitter moves to x = 5. A world-space
        // particle stays at 0, and a local one is carried along to 5.
        ps.Emit(1);
        ps.transform.localPosition = new Vector3(5, 0, 0);
        _w.Frames(1);
        Assert.Equal(expectedX, ps.WorldBounds.Value.center.X, 3);
    }

    [Fact]
    public void Particles_fall_fade_and_shrink_over_their_life_as_drawn_quads()
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.localPosition = new Vector3(0, 0, -10);
        var ps = Make(p =>
        {
            p.playOnAwake = false;
            p.startLifetime = 2f;
            p.startSize = 1f;
            p.gravityModifier = 1f;
            p.colorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(1, new Color(1, 1, 1, 0)));
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        });
        ps.Emit(4);
        // Ten steps of 0.1 s bring the particles to exactly half of their 2 s life, where size and
        // alpha have both fallen to a half.
        _w.Frames(10, 0.1); // 1 s: half their life
        // The expected drop is 4.905. Two decimals are strict for steps this long: adding velocity
        // × step frame by frame would give about 5.40 or 4.41, depending on the order, and fail.
        Assert.Equal(-9.81f / 2f, ps.WorldBounds.Value.center.Y, 2); // ½ g t²
        var list = _w.Runtime.GetSystem<RenderSystem>().BuildDrawList();
        // Each particle is drawn as two triangles of three vertices, with no sharing of corners.
        Assert.Equal(4 * 6, list.VertexCount);
        Assert.Same(ParticleSystem.DefaultDot, list.Commands[0].texture);
        // The top byte of the packed colour is alpha. Half of 255 is about 127, and the range
        // leaves room for rounding.
        Assert.InRange((int)(list.Vertices[0].color >> 24), 120, 135);
        var v = list.Vertices;
        float side = Vector2.Distance(v[0].position, v[1].position); // half size = 0.5 units across
        // The screen height covers twice the orthographic size in world units, so this turns 0.5
        // units into pixels. The first two vertices are neighbouring corners, which makes their
        // distance one side of the quad.
        Assert.Equal(0.5f * Screen.height / (2 * cam.orthographicSize), side, 0);
    }

    [Fact]
    public void Scene_files_set_the_modules_and_copies_get_their_own_particles()
    {
        // Shows the short forms a scene may use: a pair for a random range, and [time, value]
        // pairs for gradients and curves. The colour that ends in 00 is fully transparent.
        _w.Write("scenes/Sky.json", """
        { "objects": [ { "name": "Stars", "components": [ { "type": "ParticleSystem",
            "startLifetime": [1, 2], "startSize": 0.3, "shape": "Circle", "radius": 2,
            "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 4 } ] },
            "colorOverLifetime": [[0, "#FFFFFF"], [1, "#FFFFFF00"]],
            "sizeOverLifetime": [[0, 1], [1, 0]] } ] } ] }
        """);
        Assert.True(_w.Runtime.Boot("Sky"));
        var ps = GameObject.Find("Stars").GetComponent<ParticleSystem>();
        Assert.Equal(new MinMax(1, 2), ps.startLifetime);
        Assert.Equal(2, ps.colorOverLifetime.keys.Count);
        _w.Frames(2);
        Assert.Equal(4, ps.particleCount);
        var b = ps.WorldBounds.Value;
        // A particle centred on the rim reaches 2 plus half of its size 0.3, so 2.15. The rest of
        // the 2.3 is slack.
        Assert.True(b.xMin >= -2.3f && b.xMax <= 2.3f, $"inside the circle: {b}");

        // A copy takes over the settings but none of the four live particles.
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>();
        Assert.Equal(0, copy.particleCount);
        // Changed before the copy's first frame, so its burst at time 0 already makes 9. The
        // original still says 4 below, which shows that the burst objects are copied and not
        // shared.
        copy.emission.bursts[0].count = 9;
        _w.Frames(1);
        Assert.Equal(9, copy.particleCount);
        Assert.Equal(4, ps.emission.bursts[0].count);
        Assert.Equal(4, ps.particleCount);
    }
}
