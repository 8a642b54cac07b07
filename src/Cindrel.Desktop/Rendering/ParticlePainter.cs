using System.Numerics;
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Game.Scene;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// The three particle looks, simulated here and drawn around the effect's object while it plays:
/// a glittering trail of stars, a burst of confetti and stars for a win, and twinkles over the score.
/// Particles already in the air finish their short lives after the effect stops.
/// </summary>
internal sealed class ParticlePainter : IDisposable
{
    private readonly Dictionary<ParticleEffect, Emitter> emitters = [];
    private readonly Random random = new(1234);
    private readonly float detail;
    private Texture2D spark;
    private Texture2D star;
    private Texture2D confetti;

    private readonly IGpu gpu;

    /// <param name="looks">The three looks painted already (<see cref="PaintLooks"/>), else painted here.</param>
    public ParticlePainter(float detail, IGpu? gpu = null, PixelCanvas[]? looks = null)
    {
        this.detail = detail;
        this.gpu = gpu ?? RaylibGpu.Instance;
        looks ??= PaintLooks();
        spark = TextureCache.Upload(looks[0], this.gpu);
        star = TextureCache.Upload(looks[1], this.gpu);
        confetti = TextureCache.Upload(looks[2], this.gpu);
    }

    /// <summary>The spark, the star and the confetti; needs no window, so a worker paints them while it opens.</summary>
    public static PixelCanvas[] PaintLooks() => [Spark(64), Star(64), Confetti(16)];

    private sealed class Emitter
    {
        // Room for a full burst from the start, so a frame never grows the list.
        public readonly List<Particle> Live = new(512);
        public float Debt;
        public Vector2? Last;
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Angle;
        public Color Colour;
        public int Kind;
    }

    /// <summary>Advances and draws one effect; <paramref name="at"/> is its object's placement.</summary>
    public void Draw(ParticleEffect effect, SceneObject o, CanvasTransform at, float dt, DrawList quads)
    {
        if (!emitters.TryGetValue(effect, out var e))
        {
            e = new Emitter();
            emitters[effect] = e;
        }
        if (effect.IsPlaying)
        {
            Emit(effect.Style, e, o, at, dt);
        }
        else
        {
            e.Last = null;
        }
        Step(effect.Style, e, dt);
        Render(e, quads);
        Moving |= effect.IsPlaying || e.Live.Count > 0;
    }

    /// <summary>Whether an effect drawn since this was last cleared played or still had sparks in the air: its next frame differs.</summary>
    public bool Moving { get; set; }

    /// <summary>Clears effects whose objects were not drawn this frame, so a hidden effect leaves no sparks behind.</summary>
    public void Sweep(HashSet<ParticleEffect> drawn)
    {
        // Nothing to forget on most frames, so nothing is allocated for it either.
        if (emitters.Count == 0)
        {
            return;
        }
        gone.Clear();
        foreach (var key in emitters.Keys)
        {
            if (!drawn.Contains(key))
            {
                gone.Add(key);
            }
        }
        foreach (var key in gone)
        {
            emitters.Remove(key);
        }
    }

    private readonly List<ParticleEffect> gone = new(16);

    private void Emit(string style, Emitter e, SceneObject o, CanvasTransform at, float dt)
    {
        var rate = style switch { "win-burst" => 160f, "score-sparkle" => 45f, _ => 110f };
        e.Debt += rate * MathF.Min(dt, 0.1f);
        var from = e.Last ?? at.Position;
        while (e.Debt >= 1)
        {
            e.Debt -= 1;
            var t = (float)random.NextDouble();
            var p = new Particle { Age = 0, Angle = R(0, 360), Spin = R(-200, 200) };
            switch (style)
            {
                case "win-burst":
                    p.Position = Vector2.Lerp(from, at.Position, t) + new Vector2(R(-30, 30), R(-20, 20));
                    p.Velocity = new Vector2(R(-160, 160), R(60, 320));
                    p.Life = R(1.0f, 1.8f);
                    p.Kind = random.Next(3) == 0 ? 1 : 2;
                    p.Size = p.Kind == 1 ? R(16, 30) : R(8, 14);
                    p.Colour = Festive[random.Next(Festive.Length)];
                    break;
                case "score-sparkle":
                    var rect = at.Rect(o);
                    p.Position = new Vector2(R(rect.Left, rect.Right), R(rect.Bottom, rect.Top));
                    p.Velocity = new Vector2(R(-10, 10), R(10, 40));
                    p.Life = R(0.4f, 0.8f);
                    p.Kind = 0;
                    p.Size = R(18, 34);
                    p.Colour = new Color(255, 236, 160, 255);
                    break;
                default:
                    p.Position = Vector2.Lerp(from, at.Position, t) + new Vector2(R(-8, 8), R(-8, 8));
                    p.Velocity = new Vector2(R(-40, 40), R(-60, 20));
                    p.Life = R(0.5f, 1.0f);
                    p.Kind = random.Next(2);
                    p.Size = p.Kind == 1 ? R(10, 22) : R(16, 30);
                    p.Colour = random.Next(3) == 0 ? new Color(255, 255, 255, 255) : new Color(255, 214, 90, 255);
                    break;
            }
            e.Live.Add(p);
        }
        e.Last = at.Position;
    }

    private static readonly Color[] Festive =
    [
        new(255, 205, 60, 255), new(240, 90, 70, 255), new(90, 170, 240, 255), new(110, 200, 110, 255), new(200, 120, 230, 255),
    ];

    private static void Step(string style, Emitter e, float dt)
    {
        var gravity = style == "win-burst" ? -420f : 0f;
        for (var i = e.Live.Count - 1; i >= 0; i--)
        {
            var p = e.Live[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                e.Live.RemoveAt(i);
                continue;
            }
            p.Velocity.Y += gravity * dt;
            p.Velocity *= MathF.Exp(-dt * 0.8f);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            e.Live[i] = p;
        }
    }

    private void Render(Emitter e, DrawList quads)
    {
        // The paper pieces first, the light after: a star glows over the confetti it meets, and
        // each kind goes to the window in one draw instead of one every time the two alternate.
        Render(e, quads, light: false);
        Render(e, quads, light: true);
    }

    private void Render(Emitter e, DrawList quads, bool light)
    {
        foreach (var p in e.Live)
        {
            if ((p.Kind != 2) != light)
            {
                continue;
            }
            var t = p.Age / p.Life;
            var fade = t < 0.15f ? t / 0.15f : 1 - ((t - 0.15f) / 0.85f);
            var size = p.Size * (p.Kind == 2 ? 1 : 0.6f + (0.4f * MathF.Sin(MathF.PI * MathF.Min(1, t * 1.4f)))) * detail;
            var texture = p.Kind switch { 0 => spark, 1 => star, _ => confetti };
            var colour = p.Colour with { A = (byte)(255 * Math.Clamp(fade, 0, 1)) };
            var x = (p.Position.X + Letterbox.CanvasHalfWidth) * detail;
            var y = (Letterbox.CanvasHalfHeight - p.Position.Y) * detail;
            var height = p.Kind == 2 ? size * 0.55f : size;
            quads.AddRotated(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(x, y, size, height), new Vector2(size / 2, height / 2), p.Angle, colour, additive: light);
        }
    }

    private float R(float a, float b) => a + ((float)random.NextDouble() * (b - a));

    private static PixelCanvas Spark(int s)
    {
        var c = new PixelCanvas(s, s, Palette.Clear);
        c.Glow(Sdf.Circle(s / 2f, s / 2f, s * 0.06f), s * 0.42f, ColourMath.WithAlpha(Palette.White, 0.55f));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(s / 2f, s / 2f, s * 0.48f, s * 0.06f, 4)), Palette.White);
        return c;
    }

    private static PixelCanvas Star(int s)
    {
        var c = new PixelCanvas(s, s, Palette.Clear);
        c.Glow(Sdf.Polygon(Sdf.StarPoints(s / 2f, s / 2f, s * 0.34f, s * 0.15f)), s * 0.14f, ColourMath.WithAlpha(Palette.White, 0.4f));
        c.Fill(Sdf.Polygon(Sdf.StarPoints(s / 2f, s / 2f, s * 0.34f, s * 0.15f)), Palette.White);
        return c;
    }

    private static PixelCanvas Confetti(int s)
    {
        var c = new PixelCanvas(s, s, Palette.Clear);
        c.Fill(Sdf.RoundRect(1, 1, s - 1, s - 1, 2), Palette.White);
        return c;
    }

    public void Dispose()
    {
        gpu.Unload(spark);
        gpu.Unload(star);
        gpu.Unload(confetti);
    }
}
