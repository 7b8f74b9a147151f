/*
 * Checks how real frame time becomes game time and physics steps. Deltas keeps the delta seen by
 * each Update and counts FixedUpdate calls; the tests change the static time scale or the frame
 * length and compare before with after.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rules;

/// <summary>Rule 3: scaled and capped delta; time scale 0 freezes game time but not updates or unscaled time.</summary>
public class TimeTests
{
    private sealed class Deltas : Component
    {
        public readonly List<float> Seen = new();
        public int Fixed;
        protected internal override void Update() => Seen.Add(Time.deltaTime);
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Theory]
    [InlineData(1.0, 0.05, 0.05)]
    [InlineData(0.5, 0.05, 0.025)]
    [InlineData(1.0, 2.0, 0.1)]   // a stall is capped
    [InlineData(0.0, 0.05, 0.0)]
    public void Delta_is_scaled_and_capped(double scale, double real, double expected)
    {
        using var w = new TestWorld();
        var d = new GameObject("D").AddComponent<Deltas>();
        w.Step();
        Time.timeScale = (float)scale;
        // The cap shows in the third case: 2 s of real time gives 0.1. In the second, 0.05 s at
        // half scale gives 0.025.
        w.Runtime.Frame(real);
        Assert.Equal(expected, d.Seen[^1], 4);
    }

    [Fact]
    public void At_time_scale_zero_updates_run_with_zero_delta_no_physics_step_and_unscaled_time_moves()
    {
        using var w = new TestWorld();
        var d = new GameObject("D").AddComponent<Deltas>();
        w.Step(5);
        Time.timeScale = 0f;
        // Taken after normal frames, so the later comparison covers only the frozen ones.
        int fixedBefore = d.Fixed;
        float t = Time.time, u = Time.unscaledTime;
        w.Step(30);
        Assert.Equal(fixedBefore, d.Fixed);
        Assert.Equal(t, Time.time);
        // Thirty frames are about 0.5 s of real time; 0.4 leaves a margin.
        Assert.True(Time.unscaledTime > u + 0.4f);
        Assert.All(d.Seen.TakeLast(30), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_the_fixed_step()
    {
        using var w = new TestWorld();
        var d = new GameObject("D").AddComponent<Deltas>();
        w.Step();
        int before = d.Fixed;
        w.Host.FrameSeconds = 0.05;
        w.Step(20); // one second of game time
        // One second in steps of 0.02 s is 50, give or take one for time carried between frames.
        Assert.InRange(d.Fixed - before, 49, 51);
    }
}
