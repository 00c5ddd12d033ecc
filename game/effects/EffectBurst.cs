using Pebblegrove.Game.Artwork;

namespace Pebblegrove.Game.Effects;

/// <summary>How one kind of particle effect looks and moves.</summary>
public sealed class BurstStyle
{
    public int count = 8;
    public float life = 0.5f;
    public float speedMin = 2f;
    public float speedMax = 4f;

    /// <summary>World units per second squared; negative pulls down.</summary>
    public float gravity = -8f;
    public float sizeStart = 0.3f;
    public float sizeEnd = 0.04f;

    /// <summary>Width and height of a particle relative to its size (long thin shards for ice).</summary>
    public Vector2 aspect = Vector2.One;

    /// <summary>Degrees per second, alternating in direction.</summary>
    public float spin;
    public Color color = Color.white;

    /// <summary>Every other particle takes this colour instead, when set.</summary>
    public Color? accent;

    /// <summary>Particles ride an expanding ring instead of flying freely.</summary>
    public float ringRadius;
    public Picture? picture;
    public string layer = "Effect";
    public int order;

    /// <summary>A picture that swells and fades at the centre (a flash, a star).</summary>
    public Picture? flash;
    public Color flashColor = Color.white;
    public float flashStart = 0.2f;
    public float flashEnd = 1f;
    public float flashLife = 0.3f;
}

/// <summary>
/// A short particle burst. The particles are child objects made once and replayed each time the
/// pools hand the effect out, so showing an effect allocates nothing.
/// </summary>
public sealed class EffectBurst : Component
{
    public BurstStyle style = new();

    private SpriteRenderer[]? parts;
    private Vector2[] velocity = [];
    private float[] spin = [];
    private SpriteRenderer? flashRenderer;
    private double startTime;

    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float Age => (float)(engine.Time.time - startTime);

    public bool Playing => Age < Math.Max(style.life, style.flash != null ? style.flashLife : 0);

    public IReadOnlyList<SpriteRenderer> Particles => parts ?? [];

    /// <summary>Plays the burst once more, jittered from <paramref name="pools"/>' own stream of numbers.</summary>
    public void Play(PoollingManager pools)
    {
        jitter = pools;
        EnsureBuilt();
        startTime = engine.Time.time;
        var n = parts!.Length;
        var turn = Next() * MathF.Tau;
        for (var i = 0; i < n; i++)
        {
            // Evenly spread with a little jitter, so a burst never clumps to one side.
            var angle = turn + MathF.Tau * (i + (Next() - 0.5f) * 0.6f) / n;
            var speed = style.speedMin + (style.speedMax - style.speedMin) * Next();
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            spin[i] = style.spin * (i % 2 == 0 ? 1 : -1) * (0.6f + 0.8f * Next());
            parts[i].transform.localRotation = angle * 180f / MathF.PI;
        }
        Apply(0);
    }

    public override void Update()
    {
        if (parts != null)
            Apply(Age);
    }

    private void Apply(float t)
    {
        var s = style;
        var k = Math.Clamp(t / s.life, 0f, 1f);
        var alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        var size = s.sizeStart + (s.sizeEnd - s.sizeStart) * k;
        var tt = Math.Min(t, s.life);
        for (var i = 0; i < parts!.Length; i++)
        {
            var p = parts[i];
            Vector2 pos;
            if (s.ringRadius > 0)
            {
                // Out fast, then settle: the ring opens like a sparkle.
                var r = s.ringRadius * (1 - (1 - k) * (1 - k));
                pos = Vector2.Normalize(velocity[i]) * r;
            }
            else
            {
                pos = velocity[i] * tt + new Vector2(0, 0.5f * s.gravity * tt * tt);
            }
            p.transform.localPosition = new Vector3(pos, 0);
            p.transform.localRotation += spin[i] * engine.Time.deltaTime;
            p.size = new Vector2(size * s.aspect.X, size * s.aspect.Y);
            var c = s.accent is Color a && i % 2 == 1 ? a : s.color;
            p.color = c.WithAlpha(c.a * (k >= 1 ? 0 : alpha));
        }
        if (flashRenderer != null)
        {
            var f = Math.Clamp(t / s.flashLife, 0f, 1f);
            var fs = s.flashStart + (s.flashEnd - s.flashStart) * (1 - (1 - f) * (1 - f));
            flashRenderer.size = new Vector2(fs, fs);
            flashRenderer.color = s.flashColor.WithAlpha(s.flashColor.a * (1 - f));
        }
    }

    private void EnsureBuilt()
    {
        if (parts != null)
            return;
        var s = style;
        var picture = s.picture ?? Art.Particle;
        if (s.flash != null)
            flashRenderer = MakeSprite("Flash", s.flash, s.order);
        parts = new SpriteRenderer[s.count];
        velocity = new Vector2[s.count];
        spin = new float[s.count];
        for (var i = 0; i < s.count; i++)
            parts[i] = MakeSprite("Particle", picture, s.order + 1);
    }

    private SpriteRenderer MakeSprite(string name, Picture picture, int order)
    {
        var go = new GameObject(name, transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = picture;
        r.sortingLayerName = style.layer;
        r.sortingOrder = order;
        r.color = Color.clear;
        return r;
    }

    private PoollingManager? jitter;

    private float Next() => jitter!.NextJitter();
}
