using System.Numerics;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>A picture that shifts a little as the device is tilted, so the menu's backdrop seems to have depth.</summary>
public sealed class SensorIntract : Component
{
    [RuntimeOnly] public RectTransform rectTr;
    [RuntimeOnly] public Vector2 firstPos;
    public float speed = 2f;
    public Vector2 efficient = new(1f, 1f);
    [RuntimeOnly] public Vector2 target;

    protected override void Awake()
    {
        rectTr = GetComponent<RectTransform>();
        if (rectTr != null) firstPos = rectTr.anchoredPosition;
    }

    protected override void Update()
    {
        if (rectTr == null) return;
        var a = Input.acceleration;
        var tilt = new Vector2(SnapTo(a.X, 0.05f), SnapTo(a.Y, 0.05f));
        target = firstPos + new Vector2(efficient.X * tilt.X, efficient.Y * tilt.Y);
        float t = Math.Clamp(speed * Time.unscaledDeltaTime, 0f, 1f);
        rectTr.anchoredPosition = Vector2.Lerp(rectTr.anchoredPosition, target, t);
    }

    /// <summary>The multiple of <paramref name="snap"/> nearest to <paramref name="a"/>, an exact half going to the even multiple.</summary>
    public static float SnapTo(float a, float snap) => MathF.Round(a / snap, MidpointRounding.ToEven) * snap;
}
