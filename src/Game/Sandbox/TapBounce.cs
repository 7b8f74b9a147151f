/*
 * Each tap advances a counter that picks the sprite's colour, and restarts a short routine that
 * wobbles the scale around the size stored in Awake.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Sandbox;

/// <summary>Answers a tap on its collider: a springy squash and a new colour from its list.</summary>
public sealed class TapBounce : Component
{
    public List<Color> colors = new() { Color.White, new Color(1f, 0.8f, 0.3f), new Color(0.5f, 0.9f, 1f), new Color(1f, 0.6f, 0.8f) };
    /// <summary>How many taps it has answered.</summary>
    [RuntimeOnly] public int taps;
    private Vector3 _scale;
    private Coroutine _bounce;

    protected override void Awake() => _scale = transform.localScale;

    protected override void OnPointerDown()
    {
        taps++;
        var sprite = GetComponent<SpriteRenderer>();
        // The counter has already gone up, so the first tap shows the second colour; with four
        // colours the fourth tap returns to the first.
        if (sprite != null && colors.Count > 0) sprite.color = colors[taps % colors.Count];
        // Two running bounces would both write the scale.
        if (_bounce != null) StopCoroutine(_bounce);
        _bounce = StartCoroutine(Bounce());
    }

    private IEnumerator Bounce()
    {
        const float seconds = 0.35f;
        for (float t = 0; t < seconds; t += Time.deltaTime)
        {
            // The wobble fades out over time: at a quarter of the way k is 1 + 0.25 * 1 * 0.75 =
            // 1.1875, wider and lower.
            float k = 1f + 0.25f * MathF.Sin(t / seconds * MathF.PI * 2f) * (1f - t / seconds);
            transform.localScale = new Vector3(_scale.X * k, _scale.Y / k, _scale.Z);
            yield return null;
        }
        transform.localScale = _scale;
    }
}
