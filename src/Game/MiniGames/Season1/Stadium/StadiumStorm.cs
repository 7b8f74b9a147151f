using Engine;
using Engine.Particles;

namespace Season1.MiniGames.Stadium.Script;

/// <summary>
/// The storm set over the stadium: the dark sky and clouds fade in, the rain starts, and a
/// lightning flash lights the whole view for a moment.
/// </summary>
public sealed class StadiumStorm : Component
{
    /// <summary>Pictures that fade in from clear to their full colour.</summary>
    public SpriteRenderer[] darkening = Array.Empty<SpriteRenderer>();
    public ParticleSystem rain;
    /// <summary>The white picture over the view that flashes.</summary>
    public SpriteRenderer lightning;
    /// <summary>Seconds the dark sky takes to come up.</summary>
    public float fadeTime = 3f;
    /// <summary>Seconds one flash takes to die away.</summary>
    public float flashTime = 0.45f;

    /// <summary>The storm has started.</summary>
    [RuntimeOnly] public bool stormOn;
    [RuntimeOnly] public float fade;
    [RuntimeOnly] public float flash;
    private Color[] _full = Array.Empty<Color>();

    protected override void Awake()
    {
        _full = new Color[darkening.Length];
        for (int i = 0; i < darkening.Length; i++)
        {
            if (darkening[i] == null) continue;
            _full[i] = darkening[i].color;
            darkening[i].gameObject.SetActive(false);
        }
        if (lightning != null) lightning.gameObject.SetActive(false);
        if (rain != null) rain.gameObject.SetActive(false);
    }

    /// <summary>Brings up the dark sky and the rain.</summary>
    public void StartStorm()
    {
        if (stormOn) return;
        stormOn = true;
        foreach (var r in darkening)
            if (r != null) r.gameObject.SetActive(true);
        if (rain != null)
        {
            rain.gameObject.SetActive(true);
            rain.Play();
        }
        Tint();
    }

    /// <summary>A lightning flash; it starts the storm too if it is not on yet.</summary>
    public void Flash()
    {
        StartStorm();
        flash = 1f;
        if (lightning != null) lightning.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (stormOn && fade < 1f)
        {
            fade = fadeTime > 0f ? MathF.Min(1f, fade + dt / fadeTime) : 1f;
            Tint();
        }
        if (lightning != null && flash > 0f)
        {
            flash = flashTime > 0f ? MathF.Max(0f, flash - dt / flashTime) : 0f;
            // A second, weaker flicker halfway through, as lightning does.
            float a = flash > 0.55f ? flash : flash > 0.4f ? 0.15f : flash * 1.4f;
            var c = lightning.color;
            lightning.color = new Color(c.R, c.G, c.B, Math.Clamp(a, 0f, 1f) * 0.85f);
            if (flash <= 0f) lightning.gameObject.SetActive(false);
        }
    }

    private void Tint()
    {
        for (int i = 0; i < darkening.Length; i++)
        {
            if (darkening[i] == null) continue;
            var c = _full[i];
            darkening[i].color = new Color(c.R, c.G, c.B, c.A * fade);
        }
    }
}
