using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Draws one frame of a world into the 540 x 960 canvas: the background, the sprites (sorted by
/// order, then creation), particle effects (placed among the sprites by their order, after
/// sprites of the same order), then the UI by playing back its draw list (quads, nine-slices,
/// text runs, focus frames, clips as scissor). Sprites, solid fills and rounded buttons all come from the one
/// atlas texture, so they batch; text comes from the font faces. Nothing is allocated per frame
/// once running: lists are reused and each label is laid out again only when its text or size
/// changes.
/// </summary>
public sealed class Renderer : IDisposable
{
    public static readonly Rgba Background = new(10, 10, 22);

    private readonly World world;
    private readonly SpriteAtlas atlas;
    private readonly FontSet fonts;
    private readonly List<ParticleEffect> effects = new(128);
    private readonly ConditionalWeakTable<Label, LabelText> labelTexts = new();
    private readonly ConditionalWeakTable<Label, LabelText>.CreateValueCallback newLabelText = static _ => new LabelText();
    private SpriteRenderer[] sorted = new SpriteRenderer[1024];
    private int shapesTextureFor = -1;
    private readonly TextLayout noticeLayout = new();
    private string? notice;
    private bool noticeCentred;
    // What the canvas holds now: the signature of the frame last drawn into it, and its items.
    private ulong canvasSignature;
    private ulong canvasGlobals;
    private uint canvasId;
    private readonly CanvasPatches patches = new();
    // This frame's sprite quads and where each item draws, found once for the signature and
    // used again for the drawing.
    private SpriteDraw[] spriteDraws = new SpriteDraw[1024];
    private RectF[] effectBounds = new RectF[128];
    private RectF[] primitiveBounds = new RectF[256];
    // The bottom of the picture kept apart (see BaseLayer): what it holds, what this frame's
    // bottom item would put there, and what the frame before's would have.
    private RenderTexture2D baseLayer;
    private ulong baseLayerKey, baseKey, previousBaseKey;
    private bool baseLayerFailed;

    public Renderer(World world, SpriteAtlas atlas, FontSet fonts)
    {
        this.world = world;
        this.atlas = atlas;
        this.fonts = fonts;
    }

    public SpriteAtlas Atlas => atlas;

    /// <summary>Canvas pixels per canvas unit (the render texture is this many times 540 x 960).</summary>
    public float Density { get; init; } = 1f;

    /// <summary>Shakes the world's sprites and effects while it runs (null: the field never shakes).</summary>
    public FieldShake? Shake { get; set; }

    // This frame's shake: how far the field moves, and how much a picture as large as the
    // field grows so that its edges stay off the canvas.
    private Vector2 shakeOffset;
    private float shakeGrow;
    public FontSet Fonts => fonts;

    /// <summary>Sprites drawn in the last frame (visible, known picture, on the canvas).</summary>
    public int SpritesDrawn { get; private set; }

    public int ParticlesDrawn { get; private set; }

    public int WidgetsDrawn { get; private set; }

    /// <summary>Frames that drew nothing new: the canvas already held exactly that picture.</summary>
    public long FramesReused { get; private set; }

    /// <summary>Frames that drew only the places that changed (see <see cref="CanvasPatches"/>).</summary>
    public long FramesPatched { get; private set; }

    /// <summary>Canvas pixels drawn again by the last patched frame.</summary>
    public float LastPatchedArea { get; private set; }

    /// <summary>The notice drawn over the game, if any (see <see cref="ShowNotice"/>).</summary>
    public string? Notice => notice;

    /// <summary>
    /// Keeps <paramref name="text"/> drawn over every frame, wrapped to the canvas: a band along
    /// the bottom, or with <paramref name="centred"/> across the middle. Null takes it away. It
    /// belongs to the window, not to the game, so scene changes leave it alone.
    /// </summary>
    public void ShowNotice(string? text, bool centred = false)
    {
        notice = string.IsNullOrWhiteSpace(text) ? null : text;
        noticeCentred = centred;
        if (notice == null) return;
        var size = centred ? CentredNoticeSize : BottomNoticeSize;
        fonts.Layout(Wrap(notice, size, Camera.CanvasWidth - 2 * NoticeMargin), size, noticeLayout);
    }

    /// <summary>Draws the frame into <paramref name="canvas"/> (a 540 x 960 render texture), the notice over it.</summary>
    public void Render(RenderTexture2D canvas) => Render(canvas, drawWorld: true);

    /// <summary>As <see cref="Render(RenderTexture2D)"/>; without <paramref name="drawWorld"/> only the background and the notice.</summary>
    /// <remarks>
    /// A screen that stands still (a menu, a panel waiting for a press) would cost a whole
    /// canvas of software rasterising every frame for the same picture: each frame's quads are
    /// summed up in a signature first, and when it matches what the canvas holds, the canvas is
    /// left as it is.
    /// </remarks>
    public void Render(RenderTexture2D canvas, bool drawWorld)
    {
        Prepare();
        if (drawWorld) PrepareScene();
        shakeOffset = Shake?.Offset() ?? Vector2.Zero;
        shakeGrow = 2f * MathF.Max(MathF.Abs(shakeOffset.X), MathF.Abs(shakeOffset.Y));
        var n = 0;
        DrawList? list = null;
        if (drawWorld)
        {
            n = CollectSprites();
            effects.Clear();
            world.FindAllOf(effects);
            SortEffects();
            list = world.Ui.BuildDrawList();
        }
        var globals = Globals(list != null);
        var signature = Signature(n, list, globals);
        var holds = canvas.Id != 0 && canvas.Id == canvasId && globals == canvasGlobals;
        if (holds && signature == canvasSignature)
        {
            FramesReused++;
            return;
        }
        var patched = holds && list != null && patches.TryPatch();
        var fromBase = UseBaseLayer(canvas.Texture.Width, canvas.Texture.Height);
        Raylib.BeginTextureMode(canvas);
        // Colour blends as usual; alpha adds up towards opaque so the canvas stays opaque.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Everything is placed in canvas units; a denser canvas scales it all up.
        var dense = Density != 1f;
        if (dense)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(Density, Density, 1f);
        }
        if (patched)
        {
            // Only where something changed: each place cleared and drawn again from the bottom
            // up with just the items that reach it, the scissor keeping the rest of the canvas.
            // The kept bottom goes into all of them first: a copy into a canvas with drawing
            // still pending would make software GL finish that drawing first, patch by patch.
            if (fromBase)
                foreach (var patch in patches.Patches) CopyBase(patch, canvas);
            foreach (var patch in patches.Patches)
            {
                Scissor(patch);
                if (!fromBase) Raylib.ClearBackground(ToColor(Background));
                DrawWorld(n, patch, fromBase);
                DrawWidgets(list!, patch);
                DrawNotice();
            }
            Raylib.EndScissorMode();
            FramesPatched++;
            LastPatchedArea = patches.PatchedArea;
        }
        else
        {
            if (fromBase) CopyBase(new RectF(0, 0, Camera.CanvasWidth, Camera.CanvasHeight), canvas);
            else Raylib.ClearBackground(ToColor(Background));
            if (list != null)
            {
                DrawWorld(n, null, fromBase);
                DrawWidgets(list, null);
            }
            DrawNotice();
        }
        if (dense) Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        canvasId = canvas.Id;
        canvasSignature = signature;
        canvasGlobals = globals;
        patches.Drawn();
    }

    private Scene? preparedScene;

    /// <summary>Whether the faces of the scene's labels are all made (see <see cref="PrepareScene"/>).</summary>
    public bool HasPrepared(Scene scene) => ReferenceEquals(scene, preparedScene) && facesToMake.Count == 0;

    private readonly List<Label> sceneLabels = new();
    private readonly List<float> facesToMake = new();

    /// <summary>
    /// Makes the font faces of every label a scene holds, shown or not, so a panel that opens
    /// later (a victory, a pause) shows at once instead of rasterising a whole face, megabytes of
    /// glyphs, in the middle of play. The sizes are gathered at the scene's first frame and the
    /// faces made one a frame from the next, so the scene's first picture is not held up.
    /// </summary>
    private void PrepareScene()
    {
        if (world.CurrentScene != preparedScene)
        {
            preparedScene = world.CurrentScene;
            facesToMake.Clear();
            sceneLabels.Clear();
            world.FindAllOfIncludingInactive(sceneLabels);
            foreach (var label in sceneLabels)
            {
                // Its layout's record too, so a label first shown in play makes none.
                labelTexts.GetValue(label, newLabelText);
                if (!fonts.IsPrepared(label.FontSize) && !facesToMake.Contains(fonts.FaceSizeOf(label.FontSize)))
                    facesToMake.Add(fonts.FaceSizeOf(label.FontSize));
            }
            sceneLabels.Clear();
            return;
        }
        if (facesToMake.Count == 0) return;
        fonts.PrepareFace((int)facesToMake[^1]);
        facesToMake.RemoveAt(facesToMake.Count - 1);
    }

    /// <summary>Forgets what the canvas holds, so the next frame is drawn in full.</summary>
    public void Invalidate()
    {
        canvasId = 0;
        shapesTextureFor = -1;
        patches.Forget();
    }

    /// <summary>Whether the bottom layer may be kept apart and copied (see <see cref="UseBaseLayer"/>); off draws every frame's bottom item.</summary>
    internal bool KeepsBaseLayer { get; set; } = true;

    /// <summary>Frames whose bottom item came from the kept layer.</summary>
    public long FramesFromBaseLayer { get; private set; }

    /// <summary>
    /// The sky behind a level or the menu is one opaque picture stretched over the canvas, the
    /// same frame after frame while everything over it moves: filtering it up to the canvas costs
    /// software GL about a fifth of the game's whole CPU. Once the frame's bottom item is the same
    /// two frames running, the clear and that item are drawn once into a canvas of their own, and
    /// each frame (or patch) copies its pixels instead, a plain copy of the same pixels drawing
    /// them would give. A bottom item that keeps changing (the field shaking) is drawn as usual.
    /// </summary>
    private bool UseBaseLayer(int width, int height)
    {
        var key = KeepsBaseLayer && !baseLayerFailed ? baseKey : 0UL;
        var stable = key != 0 && key == previousBaseKey;
        previousBaseKey = key;
        if (key == 0) return false;
        if (key == baseLayerKey) { FramesFromBaseLayer++; return true; }
        if (!stable) return false;
        if (baseLayer.Id == 0)
        {
            // As many pixels as the canvas: the copy into it is pixel for pixel.
            baseLayer = ColourTarget.Load(width, height);
            if (baseLayer.Id == 0) { baseLayerFailed = true; return false; }
        }
        // As the frame draws its bottom: the clear, then the item without blending.
        ref readonly var d = ref spriteDraws[0];
        Raylib.BeginTextureMode(baseLayer);
        Raylib.ClearBackground(ToColor(Background));
        SetBlending(false);
        var dense = Density != 1f;
        if (dense)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(Density, Density, 1f);
        }
        Raylib.DrawTexturePro(atlas.Texture, d.Src, d.Dest, new Vector2(d.Dest.Width * 0.5f, d.Dest.Height * 0.5f), d.Rotation, d.Tint);
        if (dense) Rlgl.PopMatrix();
        SetBlending(true);
        Raylib.EndTextureMode();
        baseLayerKey = key;
        FramesFromBaseLayer++;
        return true;
    }

    private const uint GlReadFramebuffer = 0x8CA8;
    private const int GlColourBufferBit = 0x4000;

    /// <summary>Copies the kept bottom layer into the canvas (bound as the framebuffer) over <paramref name="area"/>, in canvas units.</summary>
    private void CopyBase(RectF area, RenderTexture2D canvas)
    {
        int x0 = (int)MathF.Floor(area.X), y0 = (int)MathF.Floor(area.Y);
        int x1 = (int)MathF.Ceiling(area.X + area.Width), y1 = (int)MathF.Ceiling(area.Y + area.Height);
        x0 = Math.Clamp(x0, 0, Camera.CanvasWidth); x1 = Math.Clamp(x1, x0, Camera.CanvasWidth);
        y0 = Math.Clamp(y0, 0, Camera.CanvasHeight); y1 = Math.Clamp(y1, y0, Camera.CanvasHeight);
        if (x1 <= x0 || y1 <= y0) return;
        // In the canvas's pixels, rounded outwards as the scissor is.
        var d = Density;
        int width = canvas.Texture.Width, height = canvas.Texture.Height;
        int px0 = (int)MathF.Floor(x0 * d), px1 = Math.Min(width, (int)MathF.Ceiling(x1 * d));
        int py0 = (int)MathF.Floor(y0 * d), py1 = Math.Min(height, (int)MathF.Ceiling(y1 * d));
        // Whatever was batched lands first. Called with no scissor set: then a copy between two
        // canvases of one size and format is a plain copy of memory for software GL, not a pass
        // of drawing. GL counts rows from the bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, baseLayer.Id);
        int gy0 = height - py1, gy1 = height - py0;
        CanvasCopy.Blit(px0, gy0, px1, gy1, px0, gy0, px1, gy1, GlColourBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, canvas.Id);
    }

    public void Dispose()
    {
        if (baseLayer.Id != 0) Raylib.UnloadRenderTexture(baseLayer);
        baseLayer = default;
        baseLayerKey = 0;
    }

    /// <summary>Rebuilds the atlas if the pictures changed; call outside of any drawing.</summary>
    public void Prepare()
    {
        if (atlas.Refresh() || shapesTextureFor != atlas.BuiltVersion)
        {
            // Rectangles and rounded rectangles sample the atlas's white picture: no texture switch.
            Raylib.SetShapesTexture(atlas.Texture, atlas.WhiteSource);
            shapesTextureFor = atlas.BuiltVersion;
        }
    }

    // ---- the frame's signature ----------------------------------------------------------------

    /// <summary>
    /// What changes every pixel when it changes: the atlas, whether the world is drawn, the
    /// notice and the shake. A canvas drawn under other globals is drawn again whole.
    /// </summary>
    private ulong Globals(bool drawWorld)
    {
        var h = new Digest();
        h.Add(atlas.BuiltVersion);
        h.Add(drawWorld ? 1 : 0);
        h.Add(notice != null ? (ulong)notice.GetHashCode() : 0);
        h.Add(noticeCentred ? 1 : 0);
        h.Add(shakeOffset.X); h.Add(shakeOffset.Y);
        return h.Value;
    }

    /// <summary>
    /// A 64-bit digest of every quad and text run the frame would draw, with its texture, place,
    /// rotation and colour, in order; equal digests draw the same picture. On the way each item
    /// is listed with its own digest and its bounds (see <see cref="CanvasPatches"/>), and the
    /// sprites' quads are kept for the drawing.
    /// </summary>
    private ulong Signature(int spriteCount, DrawList? list, ulong globals)
    {
        var h = new Digest();
        h.Add(globals);
        patches.Begin();
        baseKey = 0;
        if (list == null) return h.Value;
        var camera = world.Camera;
        var ppu = camera.PixelsPerUnit;
        if (spriteDraws.Length < spriteCount) Array.Resize(ref spriteDraws, Math.Max(spriteCount, spriteDraws.Length * 2));
        if (effectBounds.Length < effects.Count) Array.Resize(ref effectBounds, Math.Max(effects.Count, effectBounds.Length * 2));
        if (primitiveBounds.Length < list.Count) Array.Resize(ref primitiveBounds, Math.Max(list.Count, primitiveBounds.Length * 2));
        var nextEffect = 0;
        for (var i = 0; i < spriteCount; i++)
        {
            var r = sorted[i];
            while (nextEffect < effects.Count && effects[nextEffect].Order < r.Order) AddEffect(ref h, nextEffect++, camera, ppu);
            ref var d = ref spriteDraws[i];
            d.Shown = SpriteQuad(r, camera, ppu, out d.Src, out d.Dest, out d.Rotation, out d.Tint);
            if (!d.Shown)
            {
                // Still an item, so that a sprite leaving the canvas or coming back changes one
                // item rather than the count.
                d.Bounds = default;
                h.Add(0);
                patches.Add(0, default);
                continue;
            }
            // Large opaque pictures go down without blending, which the item's digest covers
            // through its size, its tint and its picture.
            d.Opaque = d.Tint.A == 255 && d.Dest.Width * d.Dest.Height >= LargeQuad && atlas.IsOpaque(r.AtlasHandle);
            d.Bounds = QuadBounds(d.Dest, d.Rotation);
            var item = new Digest();
            AddQuad(ref item, d.Src, d.Dest, d.Rotation, d.Tint);
            h.Add(item.Value);
            patches.Add(item.Value, d.Bounds);
            // An opaque bottom, nothing under it: it can be kept apart.
            if (i == 0 && d.Opaque && nextEffect == 0)
            {
                var key = new Digest();
                key.Add(globals);
                key.Add(item.Value);
                baseKey = key.Value | 1;
            }
        }
        while (nextEffect < effects.Count) AddEffect(ref h, nextEffect++, camera, ppu);

        var clip = 0UL;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            var item = new Digest();
            item.Add((ulong)p.Kind | (ulong)p.Flags << 8 | (p.HasClip ? 1UL << 16 : 0));
            item.Add(p.Rect);
            item.Add((ulong)p.Sprite.GetHashCode());
            item.Add(p.Tint);
            item.Add(p.Fill);
            item.Add(p.Slice.Left); item.Add(p.Slice.Top); item.Add(p.Slice.Right); item.Add(p.Slice.Bottom);
            item.Add(p.TextScale.X); item.Add(p.TextScale.Y);
            item.Add(p.Thickness);
            item.Add(p.Clip);
            if (p.Label is { } label)
            {
                item.Add((ulong)RuntimeHelpers.GetHashCode(label));
                item.Add(label.Version);
                item.Add(label.FontSize);
                item.Add((ulong)label.Align | (label.Outline ? 1UL << 8 : 0));
            }
            // What shows of an item depends on the clip it is drawn under.
            if (p.Kind is DrawKind.PushClip or DrawKind.PopClip)
            {
                var c = new Digest();
                c.Add(p.Kind == DrawKind.PushClip || p.HasClip ? 1 : 0);
                c.Add(p.Clip);
                clip = c.Value;
            }
            item.Add(clip);
            var b = PrimitiveBounds(p);
            primitiveBounds[i] = b;
            h.Add(item.Value);
            patches.Add(item.Value, b);
        }
        return h.Value;
    }

    /// <summary>Where a primitive can leave pixels; empty for the clips, which draw nothing.</summary>
    private RectF PrimitiveBounds(in DrawPrimitive p)
    {
        var r = p.Rect;
        switch (p.Kind)
        {
            case DrawKind.Quad:
                return new RectF(r.X, r.Y, r.Width * Math.Clamp(p.Fill, 0f, 1f), r.Height);
            case DrawKind.NineSlice:
            case DrawKind.Frame:
                return r;
            case DrawKind.Text:
                if (p.Label is not { } label || label.Chars.IsEmpty) return default;
                var layout = LaidOut(label).Layout;
                // As the font set places the lines (centred on the rectangle's middle, aligned
                // across it), with a line's height to spare for glyphs that reach past their
                // advance and for the outline.
                var lineHeight = layout.LineHeight * p.TextScale.Y;
                var width = 0f;
                for (var l = 0; l < layout.LineCount; l++) width = MathF.Max(width, layout.LineWidths[l] * p.TextScale.X);
                var x = label.Align switch
                {
                    TextAlign.Left => r.X,
                    TextAlign.Right => r.X + r.Width - width,
                    _ => r.X + (r.Width - width) * 0.5f,
                };
                var height = layout.LineCount * lineHeight;
                var y = r.Y + r.Height * 0.5f - height * 0.5f;
                return new RectF(x - lineHeight, y - lineHeight, width + 2 * lineHeight, height + 2 * lineHeight);
            default:
                return default;
        }
    }

    /// <summary>Sure to hold a quad of <paramref name="dest"/> (placed by its centre) turned by <paramref name="rotation"/>.</summary>
    private static RectF QuadBounds(in Rectangle dest, float rotation)
    {
        float hw = MathF.Abs(dest.Width) * 0.5f, hh = MathF.Abs(dest.Height) * 0.5f;
        if (rotation != 0f)
        {
            // Any turn stays within the circle through the corners.
            hw = hh = MathF.Sqrt(hw * hw + hh * hh);
        }
        return new RectF(dest.X - hw, dest.Y - hh, 2 * hw, 2 * hh);
    }

    private void AddEffect(ref Digest h, int index, Camera camera, float ppu)
    {
        var e = effects[index];
        var item = new Digest();
        item.Add((ulong)RuntimeHelpers.GetHashCode(e));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (EffectSource(e, out var src))
        {
            var particles = e.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                if (!ParticleQuad(e, particles[i], camera, ppu, out var dest, out var colour)) continue;
                AddQuad(ref item, src, dest, -particles[i].Angle, colour);
                var b = QuadBounds(dest, -particles[i].Angle);
                x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y);
                x1 = MathF.Max(x1, b.X + b.Width); y1 = MathF.Max(y1, b.Y + b.Height);
            }
        }
        var bounds = x1 > x0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : default;
        effectBounds[index] = bounds;
        h.Add(item.Value);
        patches.Add(item.Value, bounds);
    }

    private static void AddQuad(ref Digest h, Rectangle src, Rectangle dest, float rotation, Color tint)
    {
        h.Add(src.X); h.Add(src.Y); h.Add(src.Width); h.Add(src.Height);
        h.Add(dest.X); h.Add(dest.Y); h.Add(dest.Width); h.Add(dest.Height);
        h.Add(rotation);
        h.Add((ulong)tint.R | (ulong)tint.G << 8 | (ulong)tint.B << 16 | (ulong)tint.A << 24);
    }

    /// <summary>A sprite's quad as this frame draws it.</summary>
    private struct SpriteDraw
    {
        public bool Shown, Opaque;
        public Rectangle Src, Dest;
        public float Rotation;
        public Color Tint;
        public RectF Bounds;
    }

    /// <summary>FNV-1a over 64-bit words, with a final mix.</summary>
    private struct Digest
    {
        private ulong h;
        private bool started;

        public void Add(ulong v)
        {
            if (!started) { h = 14695981039346656037UL; started = true; }
            h = (h ^ v) * 1099511628211UL;
            h ^= h >> 29;
        }

        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        public void Add(RectF r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }
        public void Add(Rgba c) => Add((ulong)c.R | (ulong)c.G << 8 | (ulong)c.B << 16 | (ulong)c.A << 24);

        public readonly ulong Value => h ^ (h >> 31);
    }

    // ---- world --------------------------------------------------------------------------------

    /// <summary>Draws the <paramref name="n"/> collected sprites and the gathered effects.</summary>
    private void DrawWorld(int n, RectF? patch, bool bottomCopied)
    {
        var camera = world.Camera;
        var ppu = camera.PixelsPerUnit;
        var nextEffect = 0;
        var drawn = 0;
        ParticlesDrawn = 0;
        var tex = atlas.Texture;

        for (var i = 0; i < n; i++)
        {
            var r = sorted[i];
            if (nextEffect < effects.Count && effects[nextEffect].Order < r.Order) SetBlending(true);
            while (nextEffect < effects.Count && effects[nextEffect].Order < r.Order) DrawEffect(nextEffect++, camera, ppu, patch);
            ref readonly var d = ref spriteDraws[i];
            if (i == 0 && bottomCopied) continue;
            if (!d.Shown || patch is { } p && !CanvasPatches.Meet(d.Bounds, p)) continue;
            // A large opaque picture (the sky behind a level) covers what is under it: drawn
            // without blending, software GL never reads the pixels under it. The result is the
            // same; small sprites keep the batch unbroken instead.
            SetBlending(!d.Opaque);
            Raylib.DrawTexturePro(tex, d.Src, d.Dest, new Vector2(d.Dest.Width * 0.5f, d.Dest.Height * 0.5f), d.Rotation, d.Tint);
            drawn++;
        }
        SetBlending(true);
        while (nextEffect < effects.Count) DrawEffect(nextEffect++, camera, ppu, patch);
        SpritesDrawn = drawn;
    }

    // An eighth of the canvas.
    private const float LargeQuad = Camera.CanvasWidth * Camera.CanvasHeight / 8f;
    private bool blendingOff;

    private void SetBlending(bool on)
    {
        if (blendingOff != on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blendingOff = !on;
    }

    /// <summary>Where a sprite's quad goes (false: it draws nothing: hidden, clear, unknown picture, off the canvas).</summary>
    private bool SpriteQuad(SpriteRenderer r, Camera camera, float ppu, out Rectangle src, out Rectangle dest, out float rotation, out Color tint)
    {
        dest = default;
        rotation = 0f;
        tint = default;
        src = default;
        if (!r.Visible || r.Tint.A == 0) return false;
        var handle = r.AtlasHandle;
        if (handle < 0) r.AtlasHandle = handle = atlas.Resolve(r.Sprite);
        if (!atlas.TryGetSource(handle, out src)) return false;

        var o = r.Owner;
        var scale = o.WorldScale;
        var w = r.Size.X * MathF.Abs(scale.X) * ppu;
        var h = r.Size.Y * MathF.Abs(scale.Y) * ppu;
        if (w <= 0f || h <= 0f) return false;
        var at = camera.WorldToScreen(o.Position) + shakeOffset;
        if (shakeGrow > 0f && w * h >= LargeQuad) { w += shakeGrow; h += shakeGrow; }
        var reach = (w + h) * 0.5f;
        if (at.X + reach < 0f || at.X - reach > Camera.CanvasWidth || at.Y + reach < 0f || at.Y - reach > Camera.CanvasHeight) return false;

        // A mirrored sprite samples its picture backwards; so does a negative scale.
        if (r.FlipX != scale.X < 0f) src.Width = -src.Width;
        if (scale.Y < 0f) src.Height = -src.Height;
        dest = new Rectangle(at.X, at.Y, w, h);
        rotation = -o.Rotation;
        tint = ToColor(r.Tint);
        return true;
    }

    /// <summary>The active sprites in drawing order: lower order first, then creation order.</summary>
    private int CollectSprites() => world.Sprites.CollectSorted(ref sorted);

    private void SortEffects()
    {
        // Stable insertion sort by order, then creation: few effects, no allocation.
        for (var i = 1; i < effects.Count; i++)
        {
            var e = effects[i];
            var j = i - 1;
            while (j >= 0 && (effects[j].Order > e.Order || effects[j].Order == e.Order && effects[j].Owner.Id > e.Owner.Id))
            {
                effects[j + 1] = effects[j];
                j--;
            }
            effects[j + 1] = e;
        }
    }

    private void DrawEffect(int index, Camera camera, float ppu, RectF? patch)
    {
        var e = effects[index];
        if (patch is { } p && !CanvasPatches.Meet(effectBounds[index], p)) return;
        if (!EffectSource(e, out var src)) return;
        var tex = atlas.Texture;
        var particles = e.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            if (!ParticleQuad(e, particles[i], camera, ppu, out var dest, out var colour)) continue;
            Raylib.DrawTexturePro(tex, src, dest, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), -particles[i].Angle, colour);
            ParticlesDrawn++;
        }
    }

    private bool EffectSource(ParticleEffect e, out Rectangle src)
    {
        src = default;
        if (e.AliveCount == 0) return false;
        if (e.AtlasHandle < 0) e.AtlasHandle = atlas.Resolve(e.Sprite);
        return atlas.TryGetSource(e.AtlasHandle, out src);
    }

    private bool ParticleQuad(ParticleEffect e, in ParticleEffect.Particle p, Camera camera, float ppu, out Rectangle dest, out Color colour)
    {
        dest = default;
        colour = default;
        var size = e.SizeOf(p) * ppu;
        if (size <= 0f) return false;
        var c = e.ColourOf(p);
        if (c.A == 0) return false;
        var at = camera.WorldToScreen(new Vector3(p.Position, 0f)) + shakeOffset;
        dest = new Rectangle(at.X, at.Y, size, size);
        colour = ToColor(c);
        return true;
    }

    // ---- widgets ------------------------------------------------------------------------------

    /// <summary>Plays back the UI's draw list: the widgets only say what to draw, never how.</summary>
    private void DrawWidgets(DrawList list, RectF? patch)
    {
        var count = 0;
        var clipped = false;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            if (p.Kind is DrawKind.PushClip or DrawKind.PopClip)
            {
                if (p.Kind == DrawKind.PushClip || p.HasClip)
                {
                    Scissor(patch is { } within ? Intersect(p.Clip, within) : p.Clip);
                    clipped = true;
                }
                else
                {
                    // Back to the patch being drawn, or to no scissor at all.
                    if (patch is { } within) Scissor(within);
                    else Raylib.EndScissorMode();
                    clipped = false;
                }
                continue;
            }
            if (patch is { } bounds && !CanvasPatches.Meet(primitiveBounds[i], bounds)) continue;
            switch (p.Kind)
            {
                case DrawKind.Quad: DrawQuad(p); count++; break;
                case DrawKind.NineSlice: DrawNineSlice(p); count++; break;
                case DrawKind.Text: DrawText(p); count++; break;
                case DrawKind.Frame: DrawFrame(p); break;
            }
        }
        // A list cut short by a failing widget still leaves the scissor as it found it for the notice.
        if (clipped)
        {
            if (patch is { } within) Scissor(within);
            else Raylib.EndScissorMode();
        }
        WidgetsDrawn = count;
    }

    private static RectF Intersect(in RectF a, in RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(x1 - x0, 0f), MathF.Max(y1 - y0, 0f));
    }

    private void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        x0 = Math.Clamp(x0, 0, Camera.CanvasWidth); x1 = Math.Clamp(x1, x0, Camera.CanvasWidth);
        y0 = Math.Clamp(y0, 0, Camera.CanvasHeight); y1 = Math.Clamp(y1, y0, Camera.CanvasHeight);
        // The scissor is in the render texture's pixels, not the scaled units.
        var d = Density;
        Raylib.BeginScissorMode((int)MathF.Floor(x0 * d), (int)MathF.Floor(y0 * d), (int)MathF.Ceiling((x1 - x0) * d), (int)MathF.Ceiling((y1 - y0) * d));
    }

    /// <summary>The atlas rectangle of a primitive's sprite; the empty name is plain white.</summary>
    private bool TrySource(string sprite, out Rectangle src)
    {
        if (sprite.Length == 0) { src = atlas.WhiteSource; return true; }
        return atlas.TryGetSource(atlas.Resolve(sprite), out src);
    }

    private void DrawQuad(in DrawPrimitive p)
    {
        var r = p.Rect;
        var fill = Math.Clamp(p.Fill, 0f, 1f);
        if (fill <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        if ((p.Flags & DrawFlags.Rounded) != 0 && p.Sprite.Length == 0)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), 0.3f, 8, ToColor(p.Tint));
            return;
        }
        if (!TrySource(p.Sprite, out var src)) return;
        src.Width *= fill;
        Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), Vector2.Zero, 0f, ToColor(p.Tint));
    }

    private void DrawNineSlice(in DrawPrimitive p)
    {
        var r = p.Rect;
        if (r.Width <= 0f || r.Height <= 0f || !TrySource(p.Sprite, out var src)) return;
        var e = p.Slice;
        var scale = atlas.ScaleOf(atlas.Resolve(p.Sprite));
        if (scale != 1f)
        {
            DrawScaledNineSlice(src, e, r, scale, ToColor(p.Tint));
            return;
        }
        var patch = new NPatchInfo
        {
            Source = src,
            Left = (int)e.Left, Top = (int)e.Top, Right = (int)e.Right, Bottom = (int)e.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(atlas.Texture, patch, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, ToColor(p.Tint));
    }

    /// <summary>
    /// A nine-slice of a picture with more texels than units: its edges are in units, so they take
    /// <paramref name="scale"/> times as many texels as the canvas gets units (which raylib's own
    /// nine-patch, one size for both, cannot do).
    /// </summary>
    private void DrawScaledNineSlice(Rectangle src, Edges e, RectF r, float scale, Color tint)
    {
        // Edges wider than the rectangle shrink together, as a nine-patch's do.
        var fx = e.Left + e.Right > r.Width ? r.Width / (e.Left + e.Right) : 1f;
        var fy = e.Top + e.Bottom > r.Height ? r.Height / (e.Top + e.Bottom) : 1f;
        Span<float> sx = [src.X, src.X + e.Left * scale, src.X + src.Width - e.Right * scale, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + e.Top * scale, src.Y + src.Height - e.Bottom * scale, src.Y + src.Height];
        Span<float> dx = [r.X, r.X + e.Left * fx, r.X + r.Width - e.Right * fx, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + e.Top * fy, r.Y + r.Height - e.Bottom * fy, r.Y + r.Height];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var dw = dx[i + 1] - dx[i];
                var dh = dy[j + 1] - dy[j];
                if (dw <= 0f || dh <= 0f) continue;
                Raylib.DrawTexturePro(atlas.Texture, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0f, tint);
            }
    }

    private void DrawText(in DrawPrimitive p)
    {
        var label = p.Label;
        if (label == null) return;
        var text = label.Chars;
        if (text.IsEmpty || p.Tint.A == 0) return;
        fonts.Draw(LaidOut(label).Layout, p.Rect, label.Align, p.Tint, label.Outline, p.TextScale.X, p.TextScale.Y);
    }

    /// <summary>The label's layout, laid out again only when its text or its size changed.</summary>
    private LabelText LaidOut(Label label)
    {
        var cached = labelTexts.GetValue(label, newLabelText);
        if (cached.Version != label.Version || cached.FontSize != label.FontSize)
        {
            fonts.Layout(label.Chars, label.FontSize, cached.Layout);
            cached.Version = label.Version;
            cached.FontSize = label.FontSize;
        }
        return cached;
    }

    private static void DrawFrame(in DrawPrimitive p)
    {
        var r = p.Rect;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), p.Thickness, ToColor(p.Tint));
    }

    // ---- notice -------------------------------------------------------------------------------

    private const float BottomNoticeSize = 18f;
    private const float CentredNoticeSize = 26f;
    private const float NoticeMargin = 16f;

    private void DrawNotice()
    {
        if (notice == null) return;
        var height = noticeLayout.Height + NoticeMargin;
        var y = noticeCentred ? (Camera.CanvasHeight - height) * 0.5f : Camera.CanvasHeight - height;
        Raylib.DrawRectangleRec(new Rectangle(0, y, Camera.CanvasWidth, height), new Color((byte)0, (byte)0, (byte)0, (byte)200));
        var ink = noticeCentred ? new Rgba(255, 255, 255) : new Rgba(255, 214, 120);
        fonts.Draw(noticeLayout, new RectF(NoticeMargin, y, Camera.CanvasWidth - 2 * NoticeMargin, height), TextAlign.Centre, ink, outline: false);
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at spaces where it can.</summary>
    private string Wrap(string text, float size, float width)
    {
        var lines = new System.Text.StringBuilder();
        var line = "";
        foreach (var word in text.Replace('\n', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (fonts.Measure(candidate, size).X <= width) { line = candidate; continue; }
            if (line.Length > 0) { lines.Append(line).Append('\n'); line = ""; }
            // A word wider than the line (a long path) is broken where it must be.
            foreach (var c in word)
            {
                if (line.Length > 0 && !char.IsLowSurrogate(c) && fonts.Measure(line + c, size).X > width) { lines.Append(line).Append('\n'); line = ""; }
                line += c;
            }
        }
        return lines.Append(line).ToString();
    }

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private sealed class LabelText
    {
        public int Version = -1;
        public float FontSize = float.NaN;
        public readonly TextLayout Layout = new();
    }

}
