/*
 * Checks curve evaluation against worked numbers, and the reading of curves from JSON. Evaluates
 * runs once for each row of Cases, and the row's label goes into the failure message to tell which
 * curve was wrong.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Both slopes are 1, so between 0 and 1 the value equals the time. A wrapped result thus shows
    /// the wrapped time directly: 1.25 gives 0.25 when looping and 0.75 when it comes back.
    /// </summary>
    private static AnimationCurve Ramp(CurveWrapMode post) => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)) { postWrapMode = post };

    /// <summary>
    /// Segments are cubic Hermite curves. With flat tangents the value is 3t² - 2t³, so t = 0.25
    /// gives 0.1875 - 0.03125 = 0.15625. With slopes 4 and -4 between two zero keys, the midpoint
    /// is 4/8 + 4/8 = 1.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Cases => new()
    {
        { "linear at the first key", AnimationCurve.Linear(0, 0, 2, 10), 0f, 0f },
        { "linear at the last key", AnimationCurve.Linear(0, 0, 2, 10), 2f, 10f },
        { "linear between", AnimationCurve.Linear(0, 0, 2, 10), 0.5f, 2.5f },
        { "held before the start", AnimationCurve.Linear(1, 3, 2, 10), -5f, 3f },
        { "held after the end", AnimationCurve.Linear(0, 0, 2, 10), 7f, 10f },
        { "flat tangents ease in and out", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.25f, 0.15625f },
        { "ease midpoint", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.5f, 0.5f },
        { "tangents shape the segment", new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 0, -4, 0)), 0.5f, 1f },
        { "middle key of three", new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 5), new Keyframe(2, 0)), 1f, 5f },
        { "infinite tangent steps", new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 8)), 0.99f, 2f },
        { "loop wraps", Ramp(CurveWrapMode.Loop), 1.25f, 0.25f },
        { "ping-pong comes back", Ramp(CurveWrapMode.PingPong), 1.25f, 0.75f },
        { "one key is constant", new AnimationCurve(new Keyframe(3, 4)), -1f, 4f },
        { "no keys is zero", new AnimationCurve(), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates(string what, AnimationCurve curve, float time, float expected)
    {
        Assert.True(Math.Abs(curve.Evaluate(time) - expected) < 1e-4f, $"{what}: {curve.Evaluate(time)} instead of {expected}");
    }

    [Fact]
    public void Reads_keys_in_either_form_and_sorts_them()
    {
        // The keys are given out of order. Once sorted, the infinite out tangent of the key at 0
        // holds its value up to the next key, so 0.5 gives 0 and not a point on a ramp.
        var json = SceneFile.ParseJson("""{ "keys": [ { "time": 1, "value": 4 }, [0, 0, 0, "inf"] ], "preWrapMode": "Loop" }""", "test");
        var c = AnimationCurve.FromJson(json, "test");
        Assert.Equal(0f, c.keys[0].time);
        Assert.Equal(0f, c.Evaluate(0.5f));
        Assert.Equal(CurveWrapMode.Loop, c.preWrapMode);
        Assert.Throws<ContentException>(() => AnimationCurve.FromJson(SceneFile.ParseJson("[[0]]", "t"), "t"));
    }
}
