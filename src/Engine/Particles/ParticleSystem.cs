using System.Numerics;
using Engine.Animation;
using SkiaSharp;

namespace Engine.Particles;

/// <summary>
/// An emitter of small textured quads: a steady rate and bursts per cycle, each particle with a
/// lifetime, speed, size, rotation and colour picked when it is made, then coloured and sized
/// over its life and pulled by gravity. Particles live in a fixed pool of
/// <see cref="maxParticles"/>, so a running system allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Seconds of one cycle (bursts repeat each cycle when looping).</summary>
    public float duration = 5f;
    public bool looping = true;
    /// <summary>Starts playing whenever it is enabled (shown) and not already playing.</summary>
    public bool playOnAwake = true;
    public MinMax startLifetime = new(2f);
    /// <summary>World units per second.</summary>
    public MinMax startSpeed = new(2f);
    /// <summary>World units across.</summary>
    public MinMax startSize = new(0.2f);
    /// <summary>Degrees.</summary>
    public MinMax startRotation = new(0f);
    public Color startColor = Color.White;
    /// <summary>Multiplies the start colour over each particle's life (null: none).</summary>
    public Gradient colorOverLifetime;
    /// <summary>Multiplies the start size over each particle's life, 0..1 (null: none).</summary>
    public AnimationCurve sizeOverLifetime;
    /// <summary>How much of the world's gravity (9.81 units/s² downwards) pulls the particles.</summary>
    public float gravityModifier;
    public ParticleShape shape = ParticleShape.Point;
    public float radius = 0.5f;
    public Vector2 boxSize = Vector2.One;
    /// <summary>Box shape: degrees either side of straight up.</summary>
    public float spread;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public EmissionModule emission = new();
    /// <summary>The picture of a particle (null: a soft round dot).</summary>
    public Sprite sprite;
    /// <summary>Runs with real time (on while the game is paused).</summary>
    public bool useUnscaledTime;

    private struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size, rotation;
        public Color color;
    }

    private sealed class Pool
    {
        public ParticleSystem owner;
        public Particle[] items;
        public int count;
        public float time, emitCarry;
        public bool playing, emitting;
        public Vector2 boundsMin, boundsMax;
        public bool hasBounds;
    }

    private Pool _p;

    private Pool P
    {
        get
        {
            if (_p != null && ReferenceEquals(_p.owner, this))
            {
                if (_p.items.Length != Math.Max(1, maxParticles)) Resize(_p);
                return _p;
            }
            _p = new Pool { owner = this, items = new Particle[Math.Max(1, maxParticles)] };
            return _p;
        }
    }

    private void Resize(Pool p)
    {
        var items = new Particle[Math.Max(1, maxParticles)];
        p.count = Math.Min(p.count, items.Length);
        Array.Copy(p.items, items, p.count);
        p.items = items;
    }

    public bool isPlaying => P.playing;
    public bool isEmitting => P.emitting;
    public bool isStopped => !P.playing && P.count == 0;
    public int particleCount => P.count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => P.time;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive() => P.playing || P.count > 0;

    /// <summary>Starts emitting from the start of a cycle (no change when already playing).</summary>
    public void Play()
    {
        var p = P;
        if (p.playing) return;
        p.playing = true;
        p.emitting = true;
        p.time = 0f;
        p.emitCarry = 0f;
    }

    /// <summary>Stops emitting; the particles alive finish their lives.</summary>
    public void Stop() => Stop(ParticleStopBehavior.StopEmitting);

    public void Stop(ParticleStopBehavior behavior)
    {
        var p = P;
        p.playing = false;
        p.emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() { var p = P; p.count = 0; p.hasBounds = false; }

    /// <summary>Makes <paramref name="count"/> particles now (also when stopped or with emission off).</summary>
    public void Emit(int count)
    {
        var p = P;
        Spawn(p, count);
        ComputeBounds(p);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Runtime.Current.GetSystem<ParticleSimulationSystem>().Add(this);
        if (playOnAwake && !P.playing) Play();
    }

    internal override void EngineDisable()
    {
        Runtime.Current.FindSystem<ParticleSimulationSystem>()?.Remove(this);
        base.EngineDisable();
    }

    internal void Tick(float dt, float unscaledDt) => Simulate(useUnscaledTime ? unscaledDt : dt);

    /// <summary>Moves the system on by <paramref name="dt"/> seconds (the particle system's
    /// frame step; tools and tests may call it directly).</summary>
    public void Simulate(float dt)
    {
        var p = P;
        if (dt <= 0f) return;
        float fall = 9.81f * gravityModifier * dt;
        var items = p.items;
        for (int i = 0; i < p.count; i++)
        {
            ref var q = ref items[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                items[i] = items[--p.count];
                i--;
                continue;
            }
            // The mean of the old and new velocity keeps a fall exact whatever the frame rate.
            q.velocity.Y -= fall;
            q.position += q.velocity * dt;
            q.position.Y += 0.5f * fall * dt;
        }

        if (p.emitting)
        {
            float from = p.time, to = p.time + dt;
            float cycle = Math.Max(1e-3f, duration);
            bool on = emission.enabled;
            if (on)
            {
                p.emitCarry += Math.Max(0f, emission.rateOverTime) * dt;
                int n = (int)p.emitCarry;
                p.emitCarry -= n;
                Spawn(p, n);
            }
            // Bursts in [from, to), wrapping into the next cycle when looping.
            while (true)
            {
                float end = Math.Min(to, cycle);
                if (on) Bursts(p, from, end);
                if (to < cycle) { p.time = to; break; }
                if (!looping) { p.time = cycle; p.emitting = false; break; }
                to -= cycle;
                from = 0f;
            }
        }
        if (p.playing && !p.emitting && p.count == 0) p.playing = false;
        ComputeBounds(p);
    }

    private void Bursts(Pool p, float from, float to)
    {
        var bursts = emission.bursts;
        if (bursts == null) return;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b != null && b.time >= from && b.time < to) Spawn(p, b.count);
        }
    }

    private void Spawn(Pool p, int n)
    {
        if (n <= 0) return;
        var items = p.items;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        Matrix4x4 m = world ? transform.localToWorldMatrix : default;
        Quaternion rot = world ? transform.rotation : Quaternion.Identity;
        for (int k = 0; k < n && p.count < items.Length; k++)
        {
            Vector2 pos, dir;
            switch (shape)
            {
                case ParticleShape.Circle:
                {
                    float a = GameRandom.Range(0f, MathF.PI * 2f), r = radius * MathF.Sqrt(GameRandom.value);
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    pos = dir * r;
                    break;
                }
                case ParticleShape.Box:
                {
                    pos = new Vector2(GameRandom.Range(-0.5f, 0.5f) * boxSize.X, GameRandom.Range(-0.5f, 0.5f) * boxSize.Y);
                    float a = (90f + GameRandom.Range(-spread, spread)) * Mathf.Deg2Rad;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    break;
                }
                default:
                {
                    float a = GameRandom.Range(0f, MathF.PI * 2f);
                    pos = Vector2.Zero;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    break;
                }
            }
            var v = new Vector3(dir * startSpeed.Pick(), 0f);
            var at = new Vector3(pos, 0f);
            if (world) { at = Vector3.Transform(at, m); v = Vector3.Transform(v, rot); }
            items[p.count++] = new Particle
            {
                position = at,
                velocity = v,
                age = 0f,
                lifetime = Math.Max(1e-3f, startLifetime.Pick()),
                size = startSize.Pick(),
                rotation = startRotation.Pick(),
                color = startColor,
            };
        }
    }

    private float SizeAt(in Particle q) => sizeOverLifetime == null ? q.size : q.size * sizeOverLifetime.Evaluate(q.age / q.lifetime);

    private void ComputeBounds(Pool p)
    {
        if (p.count == 0) { p.hasBounds = false; return; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < p.count; i++)
        {
            ref var q = ref p.items[i];
            float h = MathF.Abs(SizeAt(q)) * 0.75f;
            if (q.position.X - h < x0) x0 = q.position.X - h;
            if (q.position.X + h > x1) x1 = q.position.X + h;
            if (q.position.Y - h < y0) y0 = q.position.Y - h;
            if (q.position.Y + h > y1) y1 = q.position.Y + h;
        }
        p.boundsMin = new Vector2(x0, y0);
        p.boundsMax = new Vector2(x1, y1);
        p.hasBounds = true;
    }

    public override Rect? WorldBounds
    {
        get
        {
            var p = P;
            var m = transform.localToWorldMatrix;
            if (!p.hasBounds) return new Rect(m.M41, m.M42, 0, 0);
            if (simulationSpace == ParticleSimulationSpace.World) return Rect.MinMax(p.boundsMin.X, p.boundsMin.Y, p.boundsMax.X, p.boundsMax.Y);
            var a = Vector3.Transform(new Vector3(p.boundsMin, 0), m);
            var b = Vector3.Transform(new Vector3(p.boundsMax.X, p.boundsMin.Y, 0), m);
            var c = Vector3.Transform(new Vector3(p.boundsMax, 0), m);
            var d = Vector3.Transform(new Vector3(p.boundsMin.X, p.boundsMax.Y, 0), m);
            return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                               MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }

    public override void Draw(RenderContext ctx)
    {
        var p = P;
        if (p.count == 0) return;
        Texture tex;
        Vector2 uv0, uv1;
        if (sprite != null)
        {
            tex = sprite.texture;
            float tw = Math.Max(1, tex.width), th = Math.Max(1, tex.height);
            var r = sprite.rect;
            uv0 = new Vector2(r.x / tw, r.y / th);
            uv1 = new Vector2((r.x + r.width) / tw, (r.y + r.height) / th);
        }
        else { tex = DefaultDot; uv0 = Vector2.Zero; uv1 = Vector2.One; }
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < p.count; i++)
        {
            ref var q = ref p.items[i];
            float t = q.age / q.lifetime;
            Color c = colorOverLifetime == null ? q.color : q.color * colorOverLifetime.Evaluate(t);
            if (c.A <= 0f) continue;
            float h = SizeAt(q) * 0.5f;
            if (h <= 0f) continue;
            float a = q.rotation * Mathf.Deg2Rad, cos = MathF.Cos(a) * h, sin = MathF.Sin(a) * h;
            // Corners of a square turned by the particle's rotation.
            var ex = new Vector3(cos, sin, 0f);
            var ey = new Vector3(-sin, cos, 0f);
            Vector3 bl = q.position - ex - ey, br = q.position + ex - ey, tr = q.position + ex + ey, tl = q.position - ex + ey;
            if (local)
            {
                bl = Vector3.Transform(bl, m); br = Vector3.Transform(br, m);
                tr = Vector3.Transform(tr, m); tl = Vector3.Transform(tl, m);
            }
            ctx.WorldQuad(tex, bl, br, tr, tl, uv0, uv1, c);
        }
    }

    private static Texture _dot;

    /// <summary>A soft white round dot, made once for every system without a sprite.</summary>
    public static Texture DefaultDot => _dot ??= MakeDot();

    private static Texture MakeDot()
    {
        const int size = 64;
        return new Texture(size, size, () =>
        {
            var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(SKColors.Transparent);
            using var shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
                new[] { SKColors.White, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            canvas.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
            canvas.Flush();
            return bmp;
        }, "particle-dot");
    }
}

/// <summary>Advances every enabled particle system in the frame's animation phase.</summary>
public sealed class ParticleSimulationSystem : RosterSystem<ParticleSystem>
{
    public override int Order => 30;

    protected override string What => "particle system";

    protected override void Tick(ParticleSystem s, float dt, float unscaledDt) => s.Tick(dt, unscaledDt);
}
