using System.Numerics;
using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// A frame's textured quads, collected in painter's order and drawn in one go. Two things make
/// the frame cheap under a software rasteriser without changing a pixel of it: what lies wholly
/// under a later opaque picture is dropped (and a big picture half under one is cut down to the
/// parts that show), and a quad moves back to join an earlier draw of the same texture when
/// nothing it would jump over touches it, so raylib sends a few large draw calls instead of
/// hundreds of small ones.
/// </summary>
internal sealed class DrawList(DrawList.ITarget? target = null)
{
    /// <summary>Where the quads go: raylib in the window, a recorder in the tests.</summary>
    internal interface ITarget
    {
        void Blend(bool additive);

        /// <summary>An unrotated quad: texture coordinates (u0, v0) at the top left corner, (u1, v1) at the bottom right.</summary>
        void Quad(uint texture, int width, int height, Box dest, float u0, float v0, float u1, float v1, Color tint);

        void Rotated(uint texture, int width, int height, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint);
    }

    private readonly ITarget output = target ?? new RaylibTarget();

    /// <summary>Pieces smaller than this are drawn whole rather than cut around an occluder.</summary>
    private const float MinCropArea = 16_384;
    private const int MaxOccluders = 32;
    private const int MaxBatchLookBack = 64;

    private Quad[] quads = new Quad[1024];
    private int count;

    private Quad[] kept = new Quad[1024];
    private int keptCount;
    private Quad[] pieces = new Quad[64];
    private Quad[] nextPieces = new Quad[64];
    private readonly Box[] occluders = new Box[MaxOccluders];
    private int occluderCount;

    private Batch[] batches = new Batch[256];
    private int batchCount;
    private int[] nextInBatch = new int[1024];

    /// <summary>Draw calls and quads of the last flush, and the canvas pixels they cover.</summary>
    public int LastBatches { get; private set; }
    public int LastQuads { get; private set; }
    public double LastPixels { get; private set; }

    /// <summary>Drops everything below an opaque picture; on by default, off to compare against.</summary>
    public bool Cull { get; set; } = true;

    /// <summary>
    /// Lets an additive quad pass over additive quads it touches when regrouping: added light is a
    /// sum, the same in any order (the sparks of the win dialog, two textures criss-crossing, became
    /// some forty draws a frame). On by default, off to compare against.
    /// </summary>
    public bool AdditiveCommutes { get; set; } = true;

    /// <summary>Regroups quads by texture; on by default, off to compare against.</summary>
    public bool Regroup { get; set; } = true;

    public int Count => count;

    // The quads of the last frame flushed, to tell a frame that would draw the same pixels again.
    private Quad[] previous = new Quad[1024];
    private int previousCount = -1;

    /// <summary>
    /// True when the queued quads are exactly those flushed last time, texture by texture and
    /// byte by byte: the canvas already shows this frame.
    /// </summary>
    public bool SameAsLastFlush() =>
        count == previousCount
        && System.Runtime.InteropServices.MemoryMarshal.AsBytes(quads.AsSpan(0, count))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(previous.AsSpan(0, count)));

    /// <summary>How far ahead a changed stretch of quads is looked past for the two frames to line up again.</summary>
    private const int LookAhead = 12;

    /// <summary>
    /// The part of the canvas where the queued quads differ from those flushed last time: the
    /// bounds of every quad in one frame and not the other, matched in painter's order. Outside
    /// it the canvas already shows this frame. False when nothing was flushed yet.
    /// </summary>
    public bool ChangedArea(out Box area)
    {
        area = default;
        FirstChanged = 0;
        if (previousCount < 0)
        {
            return false;
        }
        var any = false;
        FindOccluders(quads, count, nowOccluders, out nowOccluderCount);
        FindOccluders(previous, previousCount, beforeOccluders, out beforeOccluderCount);
        int i = 0, j = 0;
        var split = -1;
        while (i < count || j < previousCount)
        {
            if (i < count && j < previousCount && Same(i, j))
            {
                i++;
                j++;
                continue;
            }
            if (split < 0)
            {
                split = i;
            }
            var lined = false;
            for (var d = 1; d <= LookAhead && !lined; d++)
            {
                if (j < previousCount && i + d < count && Same(i + d, j))
                {
                    for (; d > 0; d--)
                    {
                        GrowUnlessHidden(ref area, ref any, quads, i++, nowOccluders, nowOccluderCount);
                    }
                    lined = true;
                }
                else if (i < count && j + d < previousCount && Same(i, j + d))
                {
                    for (; d > 0; d--)
                    {
                        GrowUnlessHidden(ref area, ref any, previous, j++, beforeOccluders, beforeOccluderCount);
                    }
                    lined = true;
                }
            }
            // A longer stretch that came or went whole, as a question appearing: the lists then
            // line up again past it, and the difference in their lengths says how far.
            var longer = (count - i) - (previousCount - j);
            if (!lined && longer > LookAhead && j < previousCount && Same(i + longer, j))
            {
                for (; longer > 0; longer--)
                {
                    GrowUnlessHidden(ref area, ref any, quads, i++, nowOccluders, nowOccluderCount);
                }
                lined = true;
            }
            else if (!lined && -longer > LookAhead && i < count && Same(i, j - longer))
            {
                for (; longer < 0; longer++)
                {
                    GrowUnlessHidden(ref area, ref any, previous, j++, beforeOccluders, beforeOccluderCount);
                }
                lined = true;
            }
            if (!lined)
            {
                if (i < count)
                {
                    GrowUnlessHidden(ref area, ref any, quads, i++, nowOccluders, nowOccluderCount);
                }
                if (j < previousCount)
                {
                    GrowUnlessHidden(ref area, ref any, previous, j++, beforeOccluders, beforeOccluderCount);
                }
            }
        }
        FirstChanged = split < 0 ? count : split;
        return true;
    }

    // Pictures that hide all under them (a page, the cover), in painter's order, for each of the two frames compared.
    private const int MaxChangeOccluders = 32;
    private readonly (int Index, Box Box)[] nowOccluders = new (int, Box)[MaxChangeOccluders];
    private readonly (int Index, Box Box)[] beforeOccluders = new (int, Box)[MaxChangeOccluders];
    private int nowOccluderCount;
    private int beforeOccluderCount;

    private static void FindOccluders(Quad[] list, int n, (int Index, Box Box)[] into, out int found)
    {
        found = 0;
        for (var k = 0; k < n && found < into.Length; k++)
        {
            if (list[k].HasOpaque && list[k].Opaque.Area >= MinCropArea)
            {
                into[found++] = (k, list[k].Opaque);
            }
        }
    }

    /// <summary>
    /// Counts a changed quad unless a picture drawn after it in the same frame hides every pixel
    /// it could touch: the game page under the cover may change without a pixel of the window doing so.
    /// </summary>
    private static void GrowUnlessHidden(ref Box area, ref bool any, Quad[] list, int index, (int Index, Box Box)[] occluders, int occluderCount)
    {
        ref readonly var q = ref list[index];
        // Bilinear sampling reaches a pixel or two past the quad's edge.
        var reach = new Box(q.Dest.X0 - 2, q.Dest.Y0 - 2, q.Dest.X1 + 2, q.Dest.Y1 + 2);
        for (var o = 0; o < occluderCount; o++)
        {
            if (occluders[o].Index > index && reach.Inside(occluders[o].Box))
            {
                return;
            }
        }
        Grow(ref area, ref any, q.Dest);
    }

    /// <summary>How many leading quads the last <see cref="ChangedArea"/> found the same as last frame's.</summary>
    public int FirstChanged { get; private set; }

    /// <summary>How a frame drawn in part uses the kept layer.</summary>
    public enum LayerUse
    {
        /// <summary>Every quad is drawn over the changed part.</summary>
        None,

        /// <summary>The layer holds this frame's leading quads: its part is copied and only the rest drawn.</summary>
        Use,

        /// <summary>The leading quads have stood still long enough: draw them into the layer first, then use it.</summary>
        Build,
    }

    // The leading quads drawn into the kept layer, a texture of their own, when it was built.
    private Quad[] layer = new Quad[1024];
    private int layerCount = -1;
    private int stillLead = -1;
    private int stillFrames;

    /// <summary>Fewer leading quads than this are not worth a layer of their own.</summary>
    public const int MinLayerQuads = 4;

    /// <summary>Frames the same leading quads must stand still before a layer is built of them.</summary>
    public const int FramesBeforeLayer = 3;

    /// <summary>The quads the kept layer holds, or -1 when there is none.</summary>
    public int LayerCount => layerCount;

    /// <summary>
    /// For a frame drawn in part, after <see cref="ChangedArea"/>: when the quads under what
    /// changes (a page, the dim, a dialog under a total counting up) have stood still for a few
    /// frames, they are drawn once into a layer, and each frame after copies the changed part
    /// from it and draws only the quads above. The layer is used only while this frame's leading
    /// quads are byte for byte those it was drawn from, so it can never show a stale picture.
    /// </summary>
    public LayerUse PlanLayer()
    {
        // The leading quads that stood still in every frame of this run are the fewest any of them kept.
        var lead = FirstChanged;
        if (lead < MinLayerQuads)
        {
            stillLead = -1;
            stillFrames = 0;
        }
        else
        {
            stillLead = stillLead < 0 ? lead : Math.Min(stillLead, lead);
            stillFrames++;
            recentLeads[stillFrames % FramesBeforeLayer] = lead;
        }
        if (LayerHolds())
        {
            // A layer made under a page whose clock counted still holds when a dialog opens over
            // that page, but only the page: once the dialog has stood still for as long, the layer
            // is made again to hold it too, and only what changes above it is drawn each frame.
            var recent = RecentLead();
            layerFrames++;
            if (recent >= layerCount + MinLayerQuads && layerFrames >= FramesBeforeDeeperLayer)
            {
                stillLead = recent;
                return LayerUse.Build;
            }
            return LayerUse.Use;
        }
        return stillFrames >= FramesBeforeLayer ? LayerUse.Build : LayerUse.None;
    }

    // The leading quads that stood still in each of the last few frames of this run.
    private readonly int[] recentLeads = new int[FramesBeforeLayer];

    // Frames the kept layer has been used since it was drawn.
    private int layerFrames;

    /// <summary>
    /// Frames a layer is used before one holding more may replace it: a page still opening would
    /// otherwise draw a layer a few frames after the last, in the frames that are already the longest.
    /// </summary>
    public const int FramesBeforeDeeperLayer = 30;

    /// <summary>The fewest leading quads that stood still in each of the last few frames, or -1 while the run is shorter.</summary>
    private int RecentLead()
    {
        if (stillFrames < FramesBeforeLayer)
        {
            return -1;
        }
        var fewest = recentLeads[0];
        for (var k = 1; k < recentLeads.Length; k++)
        {
            fewest = Math.Min(fewest, recentLeads[k]);
        }
        return fewest;
    }

    /// <summary>True when the kept layer was drawn from exactly this frame's leading quads.</summary>
    public bool LayerHolds() =>
        layerCount > 0 && count >= layerCount
        && System.Runtime.InteropServices.MemoryMarshal.AsBytes(quads.AsSpan(0, layerCount))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(layer.AsSpan(0, layerCount)));

    /// <summary>
    /// Draws the leading quads that have stood still, onto the current target (the layer), and
    /// keeps them as the layer's; the rest stay queued for <see cref="FlushAboveLayer"/>.
    /// </summary>
    public void FlushLayer()
    {
        var n = Math.Min(stillLead, count);
        if (layer.Length < n)
        {
            layer = new Quad[quads.Length];
        }
        quads.AsSpan(0, n).CopyTo(layer);
        layerCount = n;
        layerFrames = 0;
        DrawRange(0, n);
    }

    /// <summary>Draws the quads above the kept layer's, then empties the list as <see cref="Flush(Box?)"/> does.</summary>
    public void FlushAboveLayer(Box? clip = null)
    {
        Remember();
        DrawRange(Math.Max(0, layerCount), count, clip);
        count = 0;
    }

    /// <summary>Forgets the kept layer, as when a texture is made and may reuse an id.</summary>
    public void DropLayer()
    {
        layerCount = -1;
        stillLead = -1;
        stillFrames = 0;
    }

    private bool Same(int now, int before) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(quads.AsSpan(now, 1))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(previous.AsSpan(before, 1)));

    private static void Grow(ref Box area, ref bool any, in Box add)
    {
        area = any ? area.Union(add) : add;
        any = true;
    }

    /// <summary>True when both lists hold the same queued quads, byte for byte.</summary>
    public bool QueuedEqual(DrawList other) =>
        count == other.count
        && System.Runtime.InteropServices.MemoryMarshal.AsBytes(quads.AsSpan(0, count))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(other.quads.AsSpan(0, other.count)));

    /// <summary>Empties the list without drawing: the canvas keeps the last frame.</summary>
    public void Discard() => count = 0;

    /// <summary>Empties the list without drawing, its quads kept as the last flush: the canvas already shows them.</summary>
    public void KeepAsFlushed()
    {
        Remember();
        count = 0;
    }

    /// <summary>Queues the quads flushed last again, in place of whatever is queued, to draw that frame once more.</summary>
    public void QueueLast()
    {
        if (previousCount < 0)
        {
            count = 0;
            return;
        }
        if (quads.Length < previousCount)
        {
            quads = new Quad[previous.Length];
        }
        previous.AsSpan(0, previousCount).CopyTo(quads);
        count = previousCount;
    }

    /// <summary>Forgets the last flush, so the next frame is drawn whatever it holds.</summary>
    public void Forget() => previousCount = -1;

    internal struct Quad
    {
        public uint TextureId;
        public int TextureWidth;
        public int TextureHeight;
        public Box Dest;
        public float U0, V0, U1, V1;
        public Color Tint;
        public bool Additive;
        public bool Rotated;
        public float Rotation;
        public Vector2 Origin;
        public Rectangle RotatedSource;
        public Rectangle RotatedDest;
        public Box Opaque;
        public bool HasOpaque;
    }

    private struct Batch
    {
        public uint TextureId;
        public bool Additive;
        public Box Bounds;
        public int First;
        public int Last;
    }

    /// <summary>A rectangle on the canvas in pixels, y down.</summary>
    internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public float Area => (X1 - X0) * (Y1 - Y0);
        public bool Empty => X1 <= X0 || Y1 <= Y0;
        public bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public bool Inside(in Box o) => X0 >= o.X0 && X1 <= o.X1 && Y0 >= o.Y0 && Y1 <= o.Y1;
        public Box Union(in Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    }

    /// <summary>
    /// Queues a quad as <see cref="Raylib.DrawTexturePro"/> would draw it unrotated: a negative
    /// source width or height mirrors it. <paramref name="opaque"/> is the texture's wholly opaque
    /// texels, if any.
    /// </summary>
    public void Add(Texture2D texture, Rectangle source, Rectangle dest, Color tint, bool additive = false, OpaqueTexels opaque = default)
    {
        if (texture.Id == 0 || dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }
        float w = texture.Width, h = texture.Height;
        ref var q = ref Next();
        q = default;
        q.TextureId = texture.Id;
        q.TextureWidth = texture.Width;
        q.TextureHeight = texture.Height;
        q.Dest = new Box(dest.X, dest.Y, dest.X + dest.Width, dest.Y + dest.Height);
        // The same texture coordinates raylib derives from a source rectangle.
        if (source.Width < 0)
        {
            q.U0 = (source.X - source.Width) / w;
            q.U1 = source.X / w;
        }
        else
        {
            q.U0 = source.X / w;
            q.U1 = (source.X + source.Width) / w;
        }
        if (source.Height < 0)
        {
            q.V0 = (source.Y - source.Height) / h;
            q.V1 = source.Y / h;
        }
        else
        {
            q.V0 = source.Y / h;
            q.V1 = (source.Y + source.Height) / h;
        }
        q.Tint = tint;
        q.Additive = additive;
        if (opaque.Exists && tint.A == 255 && !additive)
        {
            // One texel in from the opaque edge, so bilinear sampling never reaches a see-through one.
            var ox = MapSpan(q.Dest.X0, q.Dest.X1, q.U0, q.U1, (opaque.X0 + 1) / w, (opaque.X1 - 1) / w);
            var oy = MapSpan(q.Dest.Y0, q.Dest.Y1, q.V0, q.V1, (opaque.Y0 + 1) / h, (opaque.Y1 - 1) / h);
            var box = new Box(MathF.Ceiling(ox.A), MathF.Ceiling(oy.A), MathF.Floor(ox.B), MathF.Floor(oy.B));
            q.HasOpaque = !box.Empty;
            q.Opaque = box;
        }
    }

    /// <summary>Queues a rotated quad (a particle); drawn exactly as raylib draws it, never cut.</summary>
    public void AddRotated(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint, bool additive)
    {
        if (texture.Id == 0)
        {
            return;
        }
        ref var q = ref Next();
        q = default;
        q.TextureId = texture.Id;
        q.TextureWidth = texture.Width;
        q.TextureHeight = texture.Height;
        var r = MathF.Sqrt(MathF.Max(origin.LengthSquared(), MathF.Max(
            new Vector2(dest.Width - origin.X, dest.Height - origin.Y).LengthSquared(),
            MathF.Max(new Vector2(dest.Width - origin.X, origin.Y).LengthSquared(), new Vector2(origin.X, dest.Height - origin.Y).LengthSquared())))) + 1;
        q.Dest = new Box(dest.X - r, dest.Y - r, dest.X + r, dest.Y + r);
        q.Rotated = true;
        q.Rotation = rotation;
        q.Origin = origin;
        q.RotatedSource = source;
        q.RotatedDest = dest;
        q.Tint = tint;
        q.Additive = additive;
    }

    /// <summary>Draws everything queued, then empties the list.</summary>
    public void Flush() => Flush(null);

    /// <summary>
    /// Draws what is queued, then empties the list. With <paramref name="clip"/> (the part of the
    /// canvas drawn again, the rest scissored away) quads wholly outside it are left out: they
    /// would draw nothing.
    /// </summary>
    public void Flush(Box? clip)
    {
        Remember();
        DrawRange(0, count, clip);
        count = 0;
    }

    private void Remember()
    {
        if (previous.Length < count)
        {
            previous = new Quad[quads.Length];
        }
        quads.AsSpan(0, count).CopyTo(previous);
        previousCount = count;
    }

    /// <summary>Draws the queued quads [from, to) in painter's order, hidden parts dropped and regrouped.</summary>
    private void DrawRange(int from, int to, Box? clip = null)
    {
        LastQuads = 0;
        LastBatches = 0;
        LastPixels = 0;
        if (to <= from)
        {
            return;
        }
        CullHidden(from, to, clip);
        Group();
        var additive = false;
        for (var b = 0; b < batchCount; b++)
        {
            ref var batch = ref batches[b];
            if (batch.Additive != additive)
            {
                additive = batch.Additive;
                output.Blend(additive);
            }
            for (var i = batch.First; i >= 0; i = nextInBatch[i])
            {
                ref readonly var q = ref kept[i];
                if (q.Rotated)
                {
                    output.Rotated(q.TextureId, q.TextureWidth, q.TextureHeight, q.RotatedSource, q.RotatedDest, q.Origin, q.Rotation, q.Tint);
                }
                else
                {
                    output.Quad(q.TextureId, q.TextureWidth, q.TextureHeight, q.Dest, q.U0, q.V0, q.U1, q.V1, q.Tint);
                }
                LastQuads++;
                LastPixels += q.Dest.Area;
            }
        }
        if (additive)
        {
            output.Blend(false);
        }
        LastBatches = batchCount;
    }

    /// <summary>A run of queued quads kept aside, to be queued again byte for byte; its room is fixed when made.</summary>
    internal sealed class Stretch(int room)
    {
        internal readonly Quad[] Items = new Quad[room];
        internal int Count;
    }

    /// <summary>
    /// Keeps the quads queued since <paramref name="from"/> in <paramref name="into"/>; false, keeping
    /// nothing, when they do not fit its room, as growing it would allocate in the middle of a frame.
    /// </summary>
    public bool SaveStretch(int from, Stretch into)
    {
        var n = count - from;
        if (n > into.Items.Length)
        {
            into.Count = 0;
            return false;
        }
        quads.AsSpan(from, n).CopyTo(into.Items);
        into.Count = n;
        return true;
    }

    /// <summary>Queues the kept quads again.</summary>
    public void AddStretch(Stretch stretch)
    {
        while (count + stretch.Count > quads.Length)
        {
            Array.Resize(ref quads, quads.Length * 2);
        }
        stretch.Items.AsSpan(0, stretch.Count).CopyTo(quads.AsSpan(count));
        count += stretch.Count;
    }

    private ref Quad Next()
    {
        if (count == quads.Length)
        {
            Array.Resize(ref quads, quads.Length * 2);
        }
        return ref quads[count++];
    }

    private static (float A, float B) MapSpan(float x0, float x1, float u0, float u1, float a, float b)
    {
        if (u1 == u0)
        {
            return (0, 0);
        }
        var xa = x0 + ((a - u0) / (u1 - u0) * (x1 - x0));
        var xb = x0 + ((b - u0) / (u1 - u0) * (x1 - x0));
        return (MathF.Min(xa, xb), MathF.Max(xa, xb));
    }

    /// <summary>Back to front: each quad meets only the occluders drawn after it.</summary>
    private void CullHidden(int from, int to, Box? clip)
    {
        keptCount = 0;
        occluderCount = 0;
        if (kept.Length < count)
        {
            kept = new Quad[quads.Length];
        }
        for (var i = to - 1; i >= from; i--)
        {
            ref var q = ref quads[i];
            if (clip is { } c && !q.Dest.Overlaps(c))
            {
                continue;
            }
            if (!Cull || q.Rotated || occluderCount == 0)
            {
                Keep(in q);
            }
            else
            {
                CutAround(in q);
            }
            if (Cull && q.HasOpaque && q.Opaque.Area >= MinCropArea)
            {
                AddOccluder(q.Opaque);
            }
        }
        // Kept in reverse; put painter's order back.
        Array.Reverse(kept, 0, keptCount);
    }

    /// <summary>Only big pictures hide enough to pay for the checks; when full, the smallest makes way.</summary>
    private void AddOccluder(Box box)
    {
        if (occluderCount < MaxOccluders)
        {
            occluders[occluderCount++] = box;
            return;
        }
        var smallest = 0;
        for (var i = 1; i < occluderCount; i++)
        {
            if (occluders[i].Area < occluders[smallest].Area)
            {
                smallest = i;
            }
        }
        if (occluders[smallest].Area < box.Area)
        {
            occluders[smallest] = box;
        }
    }

    private void CutAround(in Quad q)
    {
        var n = 1;
        pieces[0] = q;
        for (var o = 0; o < occluderCount && n > 0; o++)
        {
            ref readonly var occ = ref occluders[o];
            var m = 0;
            for (var p = 0; p < n; p++)
            {
                ref readonly var piece = ref pieces[p];
                if (!piece.Dest.Overlaps(occ))
                {
                    PushPiece(ref m, in piece, piece.Dest);
                }
                else if (piece.Dest.Inside(occ))
                {
                    continue;
                }
                else if (piece.Dest.Area < MinCropArea)
                {
                    PushPiece(ref m, in piece, piece.Dest);
                }
                else
                {
                    var d = piece.Dest;
                    if (d.Y0 < occ.Y0)
                    {
                        PushPiece(ref m, in piece, d with { Y1 = occ.Y0 });
                    }
                    if (d.Y1 > occ.Y1)
                    {
                        PushPiece(ref m, in piece, d with { Y0 = occ.Y1 });
                    }
                    var midY0 = MathF.Max(d.Y0, occ.Y0);
                    var midY1 = MathF.Min(d.Y1, occ.Y1);
                    if (d.X0 < occ.X0)
                    {
                        PushPiece(ref m, in piece, new Box(d.X0, midY0, occ.X0, midY1));
                    }
                    if (d.X1 > occ.X1)
                    {
                        PushPiece(ref m, in piece, new Box(occ.X1, midY0, d.X1, midY1));
                    }
                }
            }
            (pieces, nextPieces) = (nextPieces, pieces);
            n = m;
        }
        // Pieces of one quad never overlap, so their order among themselves does not matter.
        for (var p = 0; p < n; p++)
        {
            Keep(in pieces[p]);
        }
    }

    /// <summary>Adds to the next round a piece of <paramref name="whole"/> cut to <paramref name="part"/>, texture coordinates following.</summary>
    private void PushPiece(ref int m, in Quad whole, Box part)
    {
        if (part.Empty)
        {
            return;
        }
        if (m == nextPieces.Length)
        {
            Array.Resize(ref nextPieces, nextPieces.Length * 2);
        }
        ref var piece = ref nextPieces[m++];
        piece = whole;
        if (part == whole.Dest)
        {
            return;
        }
        var d = whole.Dest;
        piece.Dest = part;
        piece.U0 = Lerp(whole.U0, whole.U1, (part.X0 - d.X0) / (d.X1 - d.X0));
        piece.U1 = Lerp(whole.U0, whole.U1, (part.X1 - d.X0) / (d.X1 - d.X0));
        piece.V0 = Lerp(whole.V0, whole.V1, (part.Y0 - d.Y0) / (d.Y1 - d.Y0));
        piece.V1 = Lerp(whole.V0, whole.V1, (part.Y1 - d.Y0) / (d.Y1 - d.Y0));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private void Keep(in Quad q)
    {
        if (keptCount == kept.Length)
        {
            Array.Resize(ref kept, kept.Length * 2);
        }
        kept[keptCount++] = q;
    }

    /// <summary>
    /// Each quad joins the latest batch of its texture and blending unless a batch drawn after
    /// that one touches it: then it starts a new batch at the end. Quads that do not overlap can
    /// be drawn in either order, so this regrouping draws the same pixels.
    /// </summary>
    private void Group()
    {
        batchCount = 0;
        if (nextInBatch.Length < keptCount)
        {
            nextInBatch = new int[kept.Length];
        }
        for (var i = 0; i < keptCount; i++)
        {
            ref readonly var q = ref kept[i];
            nextInBatch[i] = -1;
            var target = -1;
            if (Regroup)
            {
                var floor = Math.Max(0, batchCount - MaxBatchLookBack);
                for (var b = batchCount - 1; b >= floor; b--)
                {
                    ref readonly var batch = ref batches[b];
                    if (batch.TextureId == q.TextureId && batch.Additive == q.Additive)
                    {
                        target = b;
                        break;
                    }
                    if (!(AdditiveCommutes && q.Additive && batch.Additive) && batch.Bounds.Overlaps(q.Dest) && TouchesMember(in batch, in q.Dest))
                    {
                        break;
                    }
                }
            }
            else if (batchCount > 0 && batches[batchCount - 1].TextureId == q.TextureId && batches[batchCount - 1].Additive == q.Additive)
            {
                target = batchCount - 1;
            }
            if (target < 0)
            {
                if (batchCount == batches.Length)
                {
                    Array.Resize(ref batches, batches.Length * 2);
                }
                batches[batchCount++] = new Batch { TextureId = q.TextureId, Additive = q.Additive, Bounds = q.Dest, First = i, Last = i };
            }
            else
            {
                ref var batch = ref batches[target];
                nextInBatch[batch.Last] = i;
                batch.Last = i;
                batch.Bounds = batch.Bounds.Union(q.Dest);
            }
        }
    }

    private bool TouchesMember(in Batch batch, in Box box)
    {
        for (var i = batch.First; i >= 0; i = nextInBatch[i])
        {
            if (kept[i].Dest.Overlaps(box))
            {
                return true;
            }
        }
        return false;
    }

    private sealed class RaylibTarget : ITarget
    {
        public void Blend(bool additive) => Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);

        public void Quad(uint texture, int width, int height, Box dest, float u0, float v0, float u1, float v1, Color tint)
        {
            float w = width, h = height;
            // Back to a source rectangle from which raylib derives these very texture coordinates.
            var source = new Rectangle(
                u0 <= u1 ? u0 * w : u1 * w,
                v0 <= v1 ? v0 * h : v1 * h,
                u0 <= u1 ? (u1 - u0) * w : -(u0 - u1) * w,
                v0 <= v1 ? (v1 - v0) * h : -(v0 - v1) * h);
            Raylib.DrawTexturePro(Texture(texture, width, height), source, new Rectangle(dest.X0, dest.Y0, dest.X1 - dest.X0, dest.Y1 - dest.Y0), Vector2.Zero, 0, tint);
        }

        public void Rotated(uint texture, int width, int height, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint) =>
            Raylib.DrawTexturePro(Texture(texture, width, height), source, dest, origin, rotation, tint);

        private static Texture2D Texture(uint id, int width, int height) =>
            new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}

/// <summary>The wholly opaque texels of a texture, [X0, X1) x [Y0, Y1); none when empty.</summary>
internal readonly record struct OpaqueTexels(int X0, int Y0, int X1, int Y1)
{
    public bool Exists => X1 - X0 > 2 && Y1 - Y0 > 2;

    /// <summary>
    /// A large rectangle of fully opaque pixels about the centre of straight RGBA bytes: the
    /// opaque run of each row through the centre column, trimmed evenly from top and bottom to
    /// the best area. Good for pages and panels with soft or rounded edges.
    /// </summary>
    public static OpaqueTexels Find(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 8 || height < 8)
        {
            return default;
        }
        var cx = width / 2;
        if (!Solid(rgba, width, cx, height / 2))
        {
            return default;
        }
        var top = height / 2;
        while (top > 0 && Solid(rgba, width, cx, top - 1))
        {
            top--;
        }
        var bottom = height / 2;
        while (bottom < height - 1 && Solid(rgba, width, cx, bottom + 1))
        {
            bottom++;
        }
        var rows = bottom - top + 1;
        var left = new int[rows];
        var right = new int[rows];
        for (var y = top; y <= bottom; y++)
        {
            var l = cx;
            while (l > 0 && Solid(rgba, width, l - 1, y))
            {
                l--;
            }
            var r = cx;
            while (r < width - 1 && Solid(rgba, width, r + 1, y))
            {
                r++;
            }
            left[y - top] = l;
            right[y - top] = r + 1;
        }
        var best = default(OpaqueTexels);
        var bestArea = 0L;
        var step = Math.Max(1, rows / 64);
        for (var trim = 0; trim < rows / 2; trim += step)
        {
            var l = 0;
            var r = width;
            for (var i = trim; i < rows - trim; i++)
            {
                l = Math.Max(l, left[i]);
                r = Math.Min(r, right[i]);
            }
            var area = (long)Math.Max(0, r - l) * (rows - (2 * trim));
            if (area > bestArea)
            {
                bestArea = area;
                best = new OpaqueTexels(l, top + trim, r, bottom + 1 - trim);
            }
        }
        return best;
    }

    private static bool Solid(ReadOnlySpan<byte> rgba, int width, int x, int y) => rgba[(((y * width) + x) * 4) + 3] == 255;
}
