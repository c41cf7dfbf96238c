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
public sealed class Renderer
{
    public static readonly Rgba Background = new(10, 10, 22);

    private readonly World world;
    private readonly SpriteAtlas atlas;
    private readonly FontSet fonts;
    private readonly List<ParticleEffect> effects = new();
    private readonly ConditionalWeakTable<Label, LabelText> labelTexts = new();
    private readonly ConditionalWeakTable<Label, LabelText>.CreateValueCallback newLabelText = static _ => new LabelText();
    private SpriteRenderer[] sorted = new SpriteRenderer[256];
    private int shapesTextureFor = -1;
    private readonly TextLayout noticeLayout = new();
    private string? notice;
    private bool noticeCentred;

    public Renderer(World world, SpriteAtlas atlas, FontSet fonts)
    {
        this.world = world;
        this.atlas = atlas;
        this.fonts = fonts;
    }

    public SpriteAtlas Atlas => atlas;
    public FontSet Fonts => fonts;

    /// <summary>Sprites drawn in the last frame (visible, known picture, on the canvas).</summary>
    public int SpritesDrawn { get; private set; }

    public int ParticlesDrawn { get; private set; }

    public int WidgetsDrawn { get; private set; }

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
    public void Render(RenderTexture2D canvas, bool drawWorld)
    {
        Prepare();
        Raylib.BeginTextureMode(canvas);
        // Colour blends as usual; alpha adds up towards opaque so the canvas stays opaque.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (drawWorld) DrawScene();
        else Raylib.ClearBackground(ToColor(Background));
        DrawNotice();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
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

    /// <summary>Draws the frame into the current render target (canvas coordinates).</summary>
    public void DrawScene()
    {
        Raylib.ClearBackground(ToColor(Background));
        DrawWorld();
        DrawWidgets();
    }

    // ---- world --------------------------------------------------------------------------------

    private void DrawWorld()
    {
        var camera = world.Camera;
        var ppu = camera.PixelsPerUnit;
        var n = CollectSprites();

        effects.Clear();
        world.FindAllOf(effects);
        SortEffects();
        var nextEffect = 0;
        var drawn = 0;
        ParticlesDrawn = 0;
        var tex = atlas.Texture;

        for (var i = 0; i < n; i++)
        {
            var r = sorted[i];
            while (nextEffect < effects.Count && effects[nextEffect].Order < r.Order) DrawEffect(effects[nextEffect++], camera, ppu);
            if (!r.Visible || r.Tint.A == 0) continue;
            var handle = r.AtlasHandle;
            if (handle < 0) r.AtlasHandle = handle = atlas.Resolve(r.Sprite);
            if (!atlas.TryGetSource(handle, out var src)) continue;

            var o = r.Owner;
            var scale = o.WorldScale;
            var w = r.Size.X * MathF.Abs(scale.X) * ppu;
            var h = r.Size.Y * MathF.Abs(scale.Y) * ppu;
            if (w <= 0f || h <= 0f) continue;
            var at = camera.WorldToScreen(o.Position);
            var reach = (w + h) * 0.5f;
            if (at.X + reach < 0f || at.X - reach > Camera.CanvasWidth || at.Y + reach < 0f || at.Y - reach > Camera.CanvasHeight) continue;

            // A mirrored sprite samples its picture backwards; so does a negative scale.
            if (r.FlipX != scale.X < 0f) src.Width = -src.Width;
            if (scale.Y < 0f) src.Height = -src.Height;
            Raylib.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -o.Rotation, ToColor(r.Tint));
            drawn++;
        }
        while (nextEffect < effects.Count) DrawEffect(effects[nextEffect++], camera, ppu);
        SpritesDrawn = drawn;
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

    private void DrawEffect(ParticleEffect e, Camera camera, float ppu)
    {
        if (e.AliveCount == 0) return;
        if (e.AtlasHandle < 0) e.AtlasHandle = atlas.Resolve(e.Sprite);
        if (!atlas.TryGetSource(e.AtlasHandle, out var src)) return;
        var tex = atlas.Texture;
        var particles = e.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var size = e.SizeOf(p) * ppu;
            if (size <= 0f) continue;
            var colour = e.ColourOf(p);
            if (colour.A == 0) continue;
            var at = camera.WorldToScreen(new Vector3(p.Position, 0f));
            Raylib.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), -p.Angle, ToColor(colour));
            ParticlesDrawn++;
        }
    }

    // ---- widgets ------------------------------------------------------------------------------

    /// <summary>Plays back the UI's draw list: the widgets only say what to draw, never how.</summary>
    private void DrawWidgets()
    {
        var list = world.Ui.BuildDrawList();
        var count = 0;
        var clipped = false;
        foreach (ref readonly var p in list.Items)
        {
            switch (p.Kind)
            {
                case DrawKind.Quad: DrawQuad(p); count++; break;
                case DrawKind.NineSlice: DrawNineSlice(p); count++; break;
                case DrawKind.Text: DrawText(p); count++; break;
                case DrawKind.Frame: DrawFrame(p); break;
                case DrawKind.PushClip: Scissor(p.Clip); clipped = true; break;
                case DrawKind.PopClip:
                    if (p.HasClip) Scissor(p.Clip);
                    else { Raylib.EndScissorMode(); clipped = false; }
                    break;
            }
        }
        // A list cut short by a failing widget still leaves the scissor off for the notice.
        if (clipped) Raylib.EndScissorMode();
        WidgetsDrawn = count;
    }

    private static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        x0 = Math.Clamp(x0, 0, Camera.CanvasWidth); x1 = Math.Clamp(x1, x0, Camera.CanvasWidth);
        y0 = Math.Clamp(y0, 0, Camera.CanvasHeight); y1 = Math.Clamp(y1, y0, Camera.CanvasHeight);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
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
        var patch = new NPatchInfo
        {
            Source = src,
            Left = (int)e.Left, Top = (int)e.Top, Right = (int)e.Right, Bottom = (int)e.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(atlas.Texture, patch, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, ToColor(p.Tint));
    }

    private void DrawText(in DrawPrimitive p)
    {
        var label = p.Label;
        if (label == null) return;
        var text = label.Chars;
        if (text.IsEmpty || p.Tint.A == 0) return;
        var cached = labelTexts.GetValue(label, newLabelText);
        // Laid out again only when the text or its size changed.
        if (cached.Version != label.Version || cached.FontSize != label.FontSize)
        {
            fonts.Layout(text, label.FontSize, cached.Layout);
            cached.Version = label.Version;
            cached.FontSize = label.FontSize;
        }
        fonts.Draw(cached.Layout, p.Rect, label.Align, p.Tint, label.Outline, p.TextScale.X, p.TextScale.Y);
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
