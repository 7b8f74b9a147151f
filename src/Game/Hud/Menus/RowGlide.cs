using System.Numerics;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>One frame of a paged row gliding to its page: the row's anchored position moves a
/// fraction of the way (clamped, so a long frame lands on the page instead of shooting past it)
/// and snaps on once it is close.</summary>
public static class RowGlide
{
    /// <summary>Moves <paramref name="content"/> towards <paramref name="target"/> by the fraction
    /// <paramref name="t"/>; true once it has arrived.</summary>
    public static bool Step(RectTransform content, Vector2 target, float t)
    {
        var next = Vector2.Lerp(content.anchoredPosition, target, Math.Clamp(t, 0f, 1f));
        bool arrived = Vector2.Distance(next, target) < 0.01f;
        content.anchoredPosition = arrived ? target : next;
        return arrived;
    }
}
