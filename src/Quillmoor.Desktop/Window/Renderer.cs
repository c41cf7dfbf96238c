using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Raylib_cs;
using UiImage = Quillmoor.Engine.Widgets.Image;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Draws one frame of a world into the 540 x 960 canvas: the background, the sprites (sorted by
/// order, then creation), particle effects (placed among the sprites by their order, after
/// sprites of the same order), then the widgets in the UI's drawing order, with scroll views
/// clipping what lies under them. Sprites, solid fills and rounded buttons all come from the one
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
    private Clip[] clips = new Clip[4];
    private int clipDepth;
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

    private void DrawWidgets()
    {
        var list = world.Ui.WidgetsInDrawOrder();
        clipDepth = 0;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            // Leaving a scroll view's subtree ends its clipping.
            while (clipDepth > 0 && !IsInside(w.Owner, clips[clipDepth - 1].Owner)) PopClip();
            switch (w)
            {
                case UiImage image: DrawImage(image); count++; break;
                case Button button: DrawButton(button); count++; break;
                case Label label: DrawLabel(label); count++; break;
                case ScrollView view: PushClip(view); break;
            }
        }
        while (clipDepth > 0) PopClip();
        WidgetsDrawn = count;
    }

    private static bool IsInside(SceneObject o, SceneObject clipOwner) => o == clipOwner || o.IsDescendantOf(clipOwner);

    private void PushClip(ScrollView view)
    {
        var r = view.Rect;
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (clipDepth > 0)
        {
            ref var outer = ref clips[clipDepth - 1];
            x0 = Math.Max(x0, outer.X0); y0 = Math.Max(y0, outer.Y0);
            x1 = Math.Min(x1, outer.X1); y1 = Math.Min(y1, outer.Y1);
        }
        x0 = Math.Clamp(x0, 0, Camera.CanvasWidth); x1 = Math.Clamp(x1, x0, Camera.CanvasWidth);
        y0 = Math.Clamp(y0, 0, Camera.CanvasHeight); y1 = Math.Clamp(y1, y0, Camera.CanvasHeight);
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = new Clip(view.Owner, x0, y0, x1, y1);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else
        {
            ref var c = ref clips[clipDepth - 1];
            Raylib.BeginScissorMode(c.X0, c.Y0, c.X1 - c.X0, c.Y1 - c.Y0);
        }
    }

    private void DrawImage(UiImage image)
    {
        if (image.Tint.A == 0) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        Rectangle src;
        if (image.Sprite.Length == 0) src = atlas.WhiteSource;
        else
        {
            if (image.AtlasHandle < 0) image.AtlasHandle = atlas.Resolve(image.Sprite);
            if (!atlas.TryGetSource(image.AtlasHandle, out src)) return;
        }
        var r = image.Rect;
        src.Width *= fill;
        Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), Vector2.Zero, 0f, ToColor(image.Tint));
    }

    private void DrawButton(Button button)
    {
        var tint = button.CurrentTint;
        if (tint.A == 0) return;
        var r = button.Rect;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (button.Sprite.Length == 0)
        {
            Raylib.DrawRectangleRounded(dest, 0.3f, 8, ToColor(tint));
            return;
        }
        if (button.AtlasHandle < 0) button.AtlasHandle = atlas.Resolve(button.Sprite);
        if (!atlas.TryGetSource(button.AtlasHandle, out var src)) return;
        Raylib.DrawTexturePro(atlas.Texture, src, dest, Vector2.Zero, 0f, ToColor(tint));
    }

    private void DrawLabel(Label label)
    {
        var text = label.Chars;
        if (text.IsEmpty || label.Color.A == 0) return;
        var cached = labelTexts.GetValue(label, newLabelText);
        // Laid out again only when the text or its size changed.
        if (cached.Version != label.Version || cached.FontSize != label.FontSize)
        {
            fonts.Layout(text, label.FontSize, cached.Layout);
            cached.Version = label.Version;
            cached.FontSize = label.FontSize;
        }
        var s = label.Owner.WorldScale;
        fonts.Draw(cached.Layout, label.Rect, label.Align, label.Color, label.Outline, MathF.Abs(s.X), MathF.Abs(s.Y));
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

    private readonly record struct Clip(SceneObject Owner, int X0, int Y0, int X1, int Y1);
}
