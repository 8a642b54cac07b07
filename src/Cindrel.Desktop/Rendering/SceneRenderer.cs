using System.Numerics;
using Cindrel.Desktop.Host;
using Cindrel.Platform;
using Raylib_cs;
using PlatformImage = Cindrel.Platform.Image;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Draws the scene graph onto the canvas in hierarchy order: a parent, then its children, each
/// with its colour, alpha, position and scale about its pivot. Inactive objects and anything
/// scaled to nothing are skipped. While drawing it notes every picture that stops clicks, so the
/// next frame's input hits exactly what the player saw.
/// </summary>
internal sealed class SceneRenderer(TextureCache textures, TextPainter text, ParticlePainter particles, float detail, DrawList.ITarget? target = null)
{
    /// <summary>Every picture, letter and particle of the frame, drawn together at the end.</summary>
    public DrawList Quads { get; } = new(target);

    // Sized up front, as the particle lists are: growing one mid-game would allocate in a frame.
    private readonly HashSet<ParticleEffect> drawnEffects = new(16);

    /// <summary>How much of the canvas a frame draws again.</summary>
    public enum FrameChange
    {
        None,
        Part,
        Whole,
    }

    /// <summary>The button under the pointer, drawn a little brighter.</summary>
    public SceneObject? Hovered { get; set; }

    /// <summary>The button the keyboard's focus ring is on.</summary>
    public SceneObject? Focused { get; set; }

    /// <summary>Makes sure the fonts hold every character the active labels show; call before drawing.</summary>
    public void Prepare(Platform.Scene scene)
    {
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TextLabel label && label.GameObject.ActiveInHierarchy)
            {
                text.Prepare(label);
            }
        }
    }

    /// <summary>
    /// Collects the frame after the scene's step and says how much of the canvas must be drawn
    /// again: none of it when the canvas already holds exactly this frame, only <paramref name="area"/>
    /// (whole canvas pixels) when the rest is unchanged, as under a score counting up, or all of it.
    /// </summary>
    public FrameChange CollectFrame(Platform.Scene scene, float dt, int canvasWidth, int canvasHeight, out DrawList.Box area)
    {
        area = new DrawList.Box(0, 0, canvasWidth, canvasHeight);
        Layer = DrawList.LayerUse.None;
        clip = null;
        // Most frames of a still page change nothing the scene shows: then the canvas holds this
        // frame already, and walking every object and letter again would only find that out.
        if (WalkStillFrames is false && shown == Seen(scene, moving: false))
        {
            FramesNotWalked++;
            Quads.Discard();
            return FrameChange.None;
        }
        Prepare(scene);
        text.Refresh();
        Collect(scene, dt);
        // Pictures uploaded since (four a frame while the later ones arrive) and font atlases made
        // for a new size leave the canvas as it is: only a texture freed, or font atlases forgotten
        // to be made again, can make a kept quad name other pixels.
        var version = textures.Freed + text.Forgotten;
        if (CanKeepLastFrame(version))
        {
            Quads.Discard();
            shown = collected;
            return FrameChange.None;
        }
        // A texture freed since may have its id reused, and the focus ring is drawn outside the list.
        if (version != drawnVersion || Focused is not null || hadFocus || !Quads.ChangedArea(out var changed))
        {
            if (version != drawnVersion)
            {
                Quads.DropLayer();
            }
            drawnVersion = version;
            return FrameChange.Whole;
        }
        if (changed.Empty)
        {
            // Only quads hidden under a picture in front changed: the canvas already shows this
            // frame, and these quads are what the next frame is compared with.
            Quads.KeepAsFlushed();
            shown = collected;
            return FrameChange.None;
        }
        // A pixel or two more on each side: bilinear sampling reaches that far past a quad's edge.
        var part = new DrawList.Box(MathF.Max(0, MathF.Floor(changed.X0) - 2), MathF.Max(0, MathF.Floor(changed.Y0) - 2),
            MathF.Min(canvasWidth, MathF.Ceiling(changed.X1) + 2), MathF.Min(canvasHeight, MathF.Ceiling(changed.Y1) + 2));
        if (part.Empty)
        {
            return FrameChange.Whole;
        }
        if (part.Area > 0.6f * canvasWidth * canvasHeight)
        {
            return FrameChange.Whole;
        }
        area = part;
        clip = part;
        if (KeepLayers)
        {
            Layer = Quads.PlanLayer();
        }
        return FrameChange.Part;
    }

    /// <summary>Whether frames drawn in part may keep what lies under the change in a layer of its own; on by default, off to compare against.</summary>
    public bool KeepLayers { get; set; } = true;

    /// <summary>How the frame collected last uses the kept layer: when not None, the window copies the changed part from the layer instead of clearing it.</summary>
    public DrawList.LayerUse Layer { get; private set; }

    /// <summary>
    /// After a frame found still: queues the quads drawn last again, so that a target that no longer
    /// holds them (the window's picture after frames drawn elsewhere) can be drawn whole from them.
    /// </summary>
    public void QueueLastFrame()
    {
        Quads.QueueLast();
        Layer = DrawList.LayerUse.None;
        clip = null;
    }

    /// <summary>The frame collected is drawn whole after all, every quad and without the kept layer: the target does not hold the frame before.</summary>
    public void DrawWhole()
    {
        Layer = DrawList.LayerUse.None;
        clip = null;
    }

    /// <summary>The part of the canvas quads are drawn for, when it is wider than the part found changed (the window pixels redrawn reach further); null for all of it.</summary>
    public void ClipTo(DrawList.Box? box) => clip = box;

    /// <summary>Draws the leading quads that stood still onto the current target, the layer; call before <see cref="Render"/> when the plan says Build.</summary>
    public void RenderLayer() => Quads.FlushLayer();

    /// <summary>Whether a frame in which nothing the scene shows has changed is walked anyway; off by default, on to compare against.</summary>
    public bool WalkStillFrames { get; set; }

    /// <summary>Frames known to be still without a walk of the scene.</summary>
    public int FramesNotWalked { get; private set; }

    /// <summary>What a frame's pixels depend on besides its quads' order: compared whole, so a change of any part walks the scene again.</summary>
    private readonly record struct Look(Platform.Scene? Scene, int Version, SceneObject? Hovered, int Textures, int Text, bool Moving)
    {
        // By reference, not through the default comparers: the first still frame would make the
        // pointer object's comparer then, an allocation in a frame the benchmark counts.
        public bool Equals(Look other) =>
            ReferenceEquals(Scene, other.Scene) && Version == other.Version && ReferenceEquals(Hovered, other.Hovered)
            && Textures == other.Textures && Text == other.Text && Moving == other.Moving;

        public override int GetHashCode() => HashCode.Combine(Version, Textures, Text, Moving);
    }

    // What the last collected frame was made from, and what the canvas holds (default: nothing yet).
    private Look collected;
    private Look shown;

    private Look Seen(Platform.Scene scene, bool moving) =>
        new(scene, scene.LookVersion, Hovered, textures.Version + textures.Freed, text.Version, moving || Focused is not null || hadFocus);

    private int drawnVersion = -1;

    // The part of the canvas a frame drawn in part is scissored to; null when it is drawn whole.
    private DrawList.Box? clip;

    public void Draw(Platform.Scene scene, float dt)
    {
        Collect(scene, dt);
        Render();
    }

    /// <summary>Queues the frame's quads without drawing anything yet.</summary>
    public void Collect(Platform.Scene scene, float dt)
    {
        drawnEffects.Clear();
        particles.Moving = false;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveSelf)
            {
                Walk(root, dt);
            }
        }
        particles.Sweep(drawnEffects);
        // Taken after the walk, which may upload a picture asked for the first time.
        collected = Seen(scene, particles.Moving);
    }

    /// <summary>
    /// True when the collected frame would draw exactly the pixels the canvas already holds: the
    /// same quads, no texture or atlas made since, no focus ring. Most frames of a puzzle are still.
    /// </summary>
    public bool CanKeepLastFrame(int textureVersion)
    {
        var same = Quads.SameAsLastFlush() && textureVersion == lastTextureVersion && Focused is null && !hadFocus;
        lastTextureVersion = textureVersion;
        return same;
    }

    private int lastTextureVersion = -1;
    private bool hadFocus;

    /// <summary>Draws what <see cref="Collect"/> queued onto the current target.</summary>
    public void Render()
    {
        shown = collected;
        if (Layer == DrawList.LayerUse.None)
        {
            Quads.Flush(clip);
        }
        else
        {
            Quads.FlushAboveLayer(clip);
        }
        hadFocus = Focused is { ActiveInHierarchy: true };
        if (Focused is { } focused && focused.ActiveInHierarchy)
        {
            DrawFocusRing(CanvasLayout.Rect(focused));
        }
    }

    private void DrawFocusRing(CanvasRect r)
    {
        var box = new Rectangle(((r.Left + Letterbox.CanvasHalfWidth) * detail) - (6 * detail), ((Letterbox.CanvasHalfHeight - r.Top) * detail) - (6 * detail),
            (r.Width + 12) * detail, (r.Height + 12) * detail);
        // Two tones, so the ring shows on the red cover, the dark blue ink and the cream paper alike.
        var outer = new Rectangle(box.X - (3 * detail), box.Y - (3 * detail), box.Width + (6 * detail), box.Height + (6 * detail));
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.3f, 8, 3 * detail, new Color(255, 255, 255, 240));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, 3 * detail, new Color(10, 40, 140, 255));
    }

    private void Walk(SceneObject o, float dt)
    {
        var at = o.CanvasTransform;
        if (at.Collapsed)
        {
            return;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PlatformImage image:
                    DrawImage(image, o, at);
                    break;
                case TextLabel label:
                    DrawLabel(label, o, at);
                    break;
                case ParticleEffect effect:
                    drawnEffects.Add(effect);
                    particles.Draw(effect, o, at, dt, Quads);
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                Walk(child, dt);
            }
        }
    }

    private void DrawImage(PlatformImage image, SceneObject o, CanvasTransform at)
    {
        var rect = at.Rect(o);
        var tint = Tint(image.Color);
        if (image.Sprite is null || tint.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var sprite = textures.GetSprite(image.Sprite.Name, (int)MathF.Round(MathF.Abs(o.Size.X) * detail), (int)MathF.Round(MathF.Abs(o.Size.Y) * detail));
        var texture = sprite.Texture;
        var source = new Rectangle(0, 0, at.Scale.X < 0 ? -texture.Width : texture.Width, at.Scale.Y < 0 ? -texture.Height : texture.Height);
        var dest = new Rectangle((rect.Left + Letterbox.CanvasHalfWidth) * detail, (Letterbox.CanvasHalfHeight - rect.Top) * detail, rect.Width * detail, rect.Height * detail);
        Quads.Add(texture, source, dest, tint, opaque: sprite.Opaque);
        if (IsHighlighted(o))
        {
            // A soft lift under the pointer: the same picture added on top, faintly.
            Quads.Add(texture, source, dest, new Color((byte)255, (byte)255, (byte)255, (byte)(tint.A * 0.22f)), additive: true);
        }
    }

    private bool IsHighlighted(SceneObject o) =>
        Hovered is not null && (o == Hovered || (o.Parent == Hovered && Hovered.GetComponent<PlatformImage>() is null));

    private void DrawLabel(TextLabel label, SceneObject o, CanvasTransform at)
    {
        var tint = Tint(label.Color);
        if (tint.A > 0)
        {
            text.Draw(label, o, at, tint, Quads);
        }
    }

    /// <summary>Colours in 0..1; alpha below 0 draws nothing and above 1 draws opaque.</summary>
    public static Color Tint(Color4 c) =>
        new((byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255),
            (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.A, 0, 1) * 255));
}
