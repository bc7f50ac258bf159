using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace MakeoverRun.Engine.Raylib.UI;

using Camera = MakeoverRun.Engine.Rendering.Camera;
using Image = MakeoverRun.Engine.UI.Image;
using TextureWrap = MakeoverRun.Engine.Rendering.TextureWrap;

/// <summary>
/// Draws the canvases over the 3D view, in the interface's drawing order: images (sprites or rounded shapes with
/// soft edges, cut by their fill amount), text in the shipped fonts, and world-space canvases through the camera,
/// tested against the scene's depth so that scenery in front of a sign hides it.
/// Everything goes through the batch as textured quads and triangles so that rotated, scaled and projected
/// elements all take the same path. Allocates nothing per frame once textures are uploaded.
/// </summary>
public sealed unsafe class CanvasRenderer : IOverlayDrawer, IDisposable
{
    private const int DiscSize = 128;
    private const int RadialSegments = 72;

    private readonly string? _fontDirectory;
    // Sized ahead, so a sprite or a missing glyph met mid-level does not grow them.
    private readonly Dictionary<MakeoverRun.Engine.Rendering.Texture2D, (RlTexture tex, int version)> _textures = new(128);
    // Atlas sizes: text up to SmallAtlas pixels uses the small one, larger text the large one.
    private const int SmallAtlas = 40, LargeAtlas = 96;
    private UiFont? _regular, _bold, _regularSmall, _boldSmall;
    private readonly HashSet<int> _missingGlyphs = new(64);
    private RlTexture _disc;
    private GlyphOutline? _outline;
    private bool _loaded, _disposed;
    private int _height;
    private bool _depthOn;
    private float _depthA, _depthB, _depthC;

    /// <param name="fontDirectory">Folder with DejaVuSans.ttf and DejaVuSans-Bold.ttf; the built-in font is used when missing.</param>
    public CanvasRenderer(string? fontDirectory) { _fontDirectory = fontDirectory; }

    public int Order => 0;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int ElementsDrawn { get; private set; }

    /// <summary>Images skipped in the last frame as wholly see-through (a touch area over the whole screen, say).</summary>
    public int ElementsUnseen { get; private set; }

    /// <summary>Times the images and shapes of the last frame changed texture (each change is one more draw for GL).</summary>
    public int TextureSwitches { get; private set; }

    private uint _lastTexture;

    private void UseTexture(uint id)
    {
        if (id != _lastTexture) TextureSwitches++;
        _lastTexture = id;
        Rlgl.SetTexture(id);
    }

    /// <summary>Draws outlines as eight shifted copies of the text, the older and slower way (a reference for tests
    /// and benches).</summary>
    internal bool OutlineByCopies { get; set; }

    // Widest outline, in atlas pixels, the one-quad outline draws: its quad reaches past the glyph's rectangle by the
    // outline plus a texel for the filter, and its samples as far again, short of the next glyph's room in the atlas.
    private static float MaxReach => (2 * UiFont.AtlasRoom - 6) / 2f;

    public void Draw(GameHost host, in OverlayFrame frame)
    {
        EnsureLoaded();
        _height = frame.Height;
        ElementsDrawn = 0;
        ElementsUnseen = 0;
        TextureSwitches = 0;
        _lastTexture = 0;
        var list = UIRuntime.For(host).drawList;
        Span<Vector2> c = stackalloc Vector2[4];
        Rlgl.DisableBackfaceCulling();
        _depthOn = false;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                var g = item.graphic;
                if (item.alpha <= 0.002f || g is null || !g || !g.isActiveAndEnabled) continue;
                if (!g.rectTransform.GetScreenCorners(c)) continue;
                SetDepth(g.rectTransform, item.canvas, frame.Camera, c);
                if (g is Image img) { if (!DrawImage(img, c, item.alpha)) { ElementsUnseen++; continue; } }
                else if (g is Text txt) DrawLabel(txt, c, item.alpha);
                ElementsDrawn++;
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // Even after a failed element: a depth mask left off would stop the next frame's scene writing depth.
            if (_depthOn)
            {
                Rlgl.DisableDepthTest();
                Rlgl.EnableDepthMask();
                _depthOn = false;
            }
            Rlgl.EnableBackfaceCulling();
        }
    }

    // ---- depth of world-space canvases ----

    // World-space canvases seen through the camera the scene was drawn with are tested against the scene's depth
    // (left in the buffer by the 3D pass), so scenery in front hides a distant sign. They write no depth: their
    // own layers and labels stack in drawing order as on a screen canvas. Screen-space canvases stay on top.
    private void SetDepth(RectTransform rt, Canvas? canvas, Camera? sceneCamera, ReadOnlySpan<Vector2> c)
    {
        var root = canvas is null ? null : canvas.rootCanvas;
        bool depth = root is not null && root.renderMode == RenderMode.WorldSpace && sceneCamera is not null
            && ReferenceEquals(root.eventCamera, sceneCamera) && DepthPlane(rt, sceneCamera, c);
        if (depth == _depthOn) return;
        Rlgl.DrawRenderBatchActive();
        if (depth) { Rlgl.EnableDepthTest(); Rlgl.DisableDepthMask(); }
        else { Rlgl.DisableDepthTest(); Rlgl.EnableDepthMask(); }
        _depthOn = depth;
    }

    // Window depth as the 3D pass's perspective writes it is affine across the screen for a flat rectangle, so three
    // corners give it everywhere on the element: depth = A·x + B·y + C in screen pixels (origin bottom-left).
    private bool DepthPlane(RectTransform rt, Camera cam, ReadOnlySpan<Vector2> c)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        rt.GetWorldCorners(w);
        var view = cam.worldToCameraMatrix;
        float n = cam.nearClipPlane, f = cam.farClipPlane;
        if (!(f > n) || !(n > 0f)) return false;
        float z0 = WindowDepth(Vector3.Transform(w[0], view).Z, n, f);
        float z1 = WindowDepth(Vector3.Transform(w[1], view).Z, n, f);
        float z3 = WindowDepth(Vector3.Transform(w[3], view).Z, n, f);
        var e1 = c[1] - c[0];
        var e3 = c[3] - c[0];
        float det = e1.X * e3.Y - e1.Y * e3.X;
        if (MathF.Abs(det) < 1e-4f)
        {
            // Seen edge-on: one depth for the whole element.
            _depthA = 0f; _depthB = 0f; _depthC = z0;
            return true;
        }
        float d1 = z1 - z0, d3 = z3 - z0;
        _depthA = (d1 * e3.Y - d3 * e1.Y) / det;
        _depthB = (e1.X * d3 - e3.X * d1) / det;
        _depthC = z0 - _depthA * c[0].X - _depthB * c[0].Y;
        return true;
    }

    // Depth in 0..1 of a point at distance d along the view. Pulled 4% towards the camera: a sign laid on a surface
    // is not lost in it, and the coins and heads right at a price board do not eat its digits; scenery well in front
    // still hides it.
    private const float DepthPull = 0.96f;

    private static float WindowDepth(float d, float n, float f)
    {
        d = MathF.Max(n, d * DepthPull);
        float ndc = (f + n) / (f - n) - 2f * f * n / ((f - n) * d);
        return Math.Clamp(ndc * 0.5f + 0.5f, 0f, 1f);
    }

    // The 2D projection maps vertex z to window depth -z.
    private float DepthAt(Vector2 screen) => -(_depthA * screen.X + _depthB * screen.Y + _depthC);

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_fontDirectory is not null)
        {
            string regular = Path.Combine(_fontDirectory, "DejaVuSans.ttf"), bold = Path.Combine(_fontDirectory, "DejaVuSans-Bold.ttf");
            _regular = UiFont.Load(regular, LargeAtlas, _missingGlyphs);
            _bold = UiFont.Load(bold, LargeAtlas, _missingGlyphs);
            if (_regular is not null) _regularSmall = UiFont.Load(regular, SmallAtlas, _missingGlyphs);
            if (_bold is not null) _boldSmall = UiFont.Load(bold, SmallAtlas, _missingGlyphs);
        }
        _regular ??= UiFont.Default(_missingGlyphs);
        _bold ??= _regular;
        _regularSmall ??= _regular;
        _boldSmall ??= _bold;
        _disc = MakeDisc();
        _outline = GlyphOutline.TryLoad();
        Debug.Log($"Interface fonts and shapes ready in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms.");
    }

    // A white disc with a soft rim: corners of rounded shapes are its quarters. Bilinear only: mipmap generation
    // costs a tenth of a second on software GL at start-up, and corners are rarely drawn much smaller than this.
    private static RlTexture MakeDisc()
    {
        var px = new byte[DiscSize * DiscSize * 4];
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) - (r - 1.5f);
                int i = (y * DiscSize + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(0.5f - d / 1.5f, 0f, 1f) * 255f);
            }
        RlTexture tex;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = DiscSize, Height = DiscSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, Raylib_cs.TextureWrap.Clamp);
        return tex;
    }

    private RlTexture GetTexture(MakeoverRun.Engine.Rendering.Texture2D t)
    {
        if (_textures.TryGetValue(t, out var e))
        {
            if (e.version != t.Version)
            {
                fixed (byte* px = t.Pixels) RL.UpdateTexture(e.tex, px);
                _textures[t] = (e.tex, t.Version);
            }
            return e.tex;
        }
        RlTexture tex;
        fixed (byte* px = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, t.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, t.wrapMode == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        _textures[t] = (tex, t.Version);
        return tex;
    }

    // ---- images ----

    // False when nothing of it reaches the screen.
    private bool DrawImage(Image img, ReadOnlySpan<Vector2> c, float alpha)
    {
        var o = c[0];
        var ex = c[3] - c[0];
        var ey = c[1] - c[0];
        float w = ex.Length(), h = ey.Length();
        if (w < 0.01f || h < 0.01f) return false;
        var rect = img.rectTransform.rect;
        float k = rect.width > 0f ? w / rect.width : 1f;

        // Displayed area in the rectangle's unit square (sprites that keep their aspect are letterboxed).
        float a0 = 0f, a1 = 1f, b0 = 0f, b1 = 1f;
        var sprite = img.sprite;
        if (sprite is not null && img.preserveAspect && sprite.Height > 0)
        {
            float want = (float)sprite.Width / sprite.Height, have = w / h;
            if (have > want) { float s = want / have; a0 = 0.5f - s / 2f; a1 = 0.5f + s / 2f; }
            else { float s = have / want; b0 = 0.5f - s / 2f; b1 = 0.5f + s / 2f; }
        }

        float fill = img.visibleFill;
        if (fill <= 0f) return false;
        float u0 = a0, u1 = a1, v0 = b0, v1 = b1;
        bool radial = img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && fill < 1f;
        if (img.type == ImageType.Filled && !radial)
        {
            if (img.fillMethod == FillMethod.Horizontal)
            {
                if (img.fillOrigin == 1) u0 = a1 - (a1 - a0) * fill; else u1 = a0 + (a1 - a0) * fill;
            }
            else if (img.fillMethod == FillMethod.Vertical)
            {
                if (img.fillOrigin == 1) v0 = b1 - (b1 - b0) * fill; else v1 = b0 + (b1 - b0) * fill;
            }
        }

        var top = Mul(img.color, img.tintColor, alpha);
        var bottom = img.gradientBottom is { } gb ? Mul(gb, img.tintColor, alpha) : top;
        float radius = sprite is null ? MathF.Min(img.cornerRadius * k, MathF.Min(w, h) / 2f) : 0f;

        var shadow = img.shadowColor;
        var sc = Mul(shadow, MakeoverRun.Engine.Rendering.Color.white, alpha);
        // Blended with an alpha of 0, a quad leaves every pixel as it was: on software GL a see-through touch area
        // over the whole screen still costs a full-screen blend.
        bool shows = top.A > 0 || bottom.A > 0;
        if (!shows && sc.A == 0) return false;
        if (sc.A > 0)
        {
            var off = img.shadowOffset * k;
            var so = o + off;
            if (radial) DrawRadial(so, ex, ey, a0, a1, b0, b1, fill, img, null, radius, w, h, sc, sc);
            else DrawPanel(so, ex, ey, w, h, a0, a1, b0, b1, u0, u1, v0, v1, null, radius, sc, sc);
        }

        if (!shows) return true;
        if (radial) DrawRadial(o, ex, ey, a0, a1, b0, b1, fill, img, sprite, radius, w, h, top, bottom);
        else DrawPanel(o, ex, ey, w, h, a0, a1, b0, b1, u0, u1, v0, v1, sprite, radius, top, bottom);
        return true;
    }

    // A sprite stretched over the displayed area, or a (rounded) shape, clipped to [u0,u1]×[v0,v1].
    private void DrawPanel(Vector2 o, Vector2 ex, Vector2 ey, float w, float h, float a0, float a1, float b0, float b1,
        float u0, float u1, float v0, float v1, Sprite? sprite, float radius, RlColor top, RlColor bottom)
    {
        Span<float> xs = stackalloc float[4];
        Span<float> txs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> tys = stackalloc float[4];
        int n;
        uint texId;
        if (sprite is not null)
        {
            var tex = GetTexture(sprite.texture);
            texId = tex.Id;
            float tw = sprite.texture.width, th = sprite.texture.height;
            xs[0] = a0; xs[1] = a1; txs[0] = sprite.X / tw; txs[1] = (sprite.X + sprite.Width) / tw;
            // Texture rows run top-down: the rectangle's bottom samples the sprite's last row.
            ys[0] = b0; ys[1] = b1; tys[0] = (sprite.Y + sprite.Height) / th; tys[1] = sprite.Y / th;
            n = 1;
        }
        else if (radius >= 0.75f)
        {
            texId = _disc.Id;
            float ru = radius / w * (a1 - a0), rv = radius / h * (b1 - b0);
            xs[0] = a0; xs[1] = a0 + ru; xs[2] = a1 - ru; xs[3] = a1;
            ys[0] = b0; ys[1] = b0 + rv; ys[2] = b1 - rv; ys[3] = b1;
            txs[0] = 0f; txs[1] = 0.5f; txs[2] = 0.5f; txs[3] = 1f;
            tys[0] = 1f; tys[1] = 0.5f; tys[2] = 0.5f; tys[3] = 0f;
            n = 3;
        }
        else
        {
            // The disc's solid white middle: plain and rounded shapes then share a texture, and one draw.
            texId = _disc.Id;
            xs[0] = a0; xs[1] = a1; ys[0] = b0; ys[1] = b1;
            txs[0] = 0.5f; txs[1] = 0.5f; tys[0] = 0.5f; tys[1] = 0.5f;
            n = 1;
        }

        Rlgl.CheckRenderBatchLimit(4 * n * n);
        UseTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int j = 0; j < n; j++)
        {
            float ya = MathF.Max(ys[j], v0), yb = MathF.Min(ys[j + 1], v1);
            if (yb <= ya) continue;
            float tya = Lerp(tys[j], tys[j + 1], ys[j], ys[j + 1], ya);
            float tyb = Lerp(tys[j], tys[j + 1], ys[j], ys[j + 1], yb);
            var ca = Mix(bottom, top, (ya - b0) / MathF.Max(1e-6f, b1 - b0));
            var cb = Mix(bottom, top, (yb - b0) / MathF.Max(1e-6f, b1 - b0));
            for (int i = 0; i < n; i++)
            {
                float xa = MathF.Max(xs[i], u0), xb = MathF.Min(xs[i + 1], u1);
                if (xb <= xa) continue;
                float txa = Lerp(txs[i], txs[i + 1], xs[i], xs[i + 1], xa);
                float txb = Lerp(txs[i], txs[i + 1], xs[i], xs[i + 1], xb);
                Vertex(o, ex, ey, xa, yb, txa, tyb, cb);
                Vertex(o, ex, ey, xa, ya, txa, tya, ca);
                Vertex(o, ex, ey, xb, ya, txb, tya, ca);
                Vertex(o, ex, ey, xb, yb, txb, tyb, cb);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A sweep from the top (or the side fillOrigin names) around the centre, as a fan of triangles.
    private void DrawRadial(Vector2 o, Vector2 ex, Vector2 ey, float a0, float a1, float b0, float b1, float fill, Image img,
        Sprite? sprite, float radius, float w, float h, RlColor top, RlColor bottom)
    {
        uint texId;
        float su0 = 0f, su1 = 1f, sv0 = 1f, sv1 = 0f;
        if (sprite is not null)
        {
            texId = GetTexture(sprite.texture).Id;
            float tw = sprite.texture.width, th = sprite.texture.height;
            su0 = sprite.X / tw; su1 = (sprite.X + sprite.Width) / tw;
            sv0 = (sprite.Y + sprite.Height) / th; sv1 = sprite.Y / th;
        }
        else if (radius >= MathF.Min(w, h) / 2f - 0.5f) texId = _disc.Id;
        else
        {
            // The disc's solid white middle, as for plain panels.
            texId = _disc.Id;
            su0 = su1 = sv0 = sv1 = 0.5f;
        }

        int segs = Math.Max(2, (int)MathF.Ceiling(RadialSegments * fill));
        float start = (img.fillOrigin & 3) * MathF.PI / 2f;
        float sweep = fill * MathF.PI * 2f * (img.fillClockwise ? 1f : -1f);
        float cu = (a0 + a1) / 2f, cv = (b0 + b1) / 2f;
        var cc = Mix(bottom, top, 0.5f);
        Rlgl.CheckRenderBatchLimit(segs * 3);
        UseTexture(texId);
        Rlgl.Begin((int)DrawMode.Triangles);
        float pu = 0f, pv = 0f;
        for (int s = 0; s <= segs; s++)
        {
            float ang = start + sweep * s / segs;
            float dx = MathF.Sin(ang), dy = MathF.Cos(ang);
            float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float nu = 0.5f + dx * t, nv = 0.5f + dy * t;
            if (s > 0)
            {
                Vertex(o, ex, ey, cu, cv, Lerp01(su0, su1, 0.5f), Lerp01(sv0, sv1, 0.5f), cc);
                Vertex(o, ex, ey, a0 + (a1 - a0) * pu, b0 + (b1 - b0) * pv, Lerp01(su0, su1, pu), Lerp01(sv0, sv1, pv), Mix(bottom, top, pv));
                Vertex(o, ex, ey, a0 + (a1 - a0) * nu, b0 + (b1 - b0) * nv, Lerp01(su0, su1, nu), Lerp01(sv0, sv1, nv), Mix(bottom, top, nv));
            }
            pu = nu; pv = nv;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 o, Vector2 ex, Vector2 ey, float u, float v, float tu, float tv, RlColor col)
    {
        var p = o + ex * u + ey * v;
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(tu, tv);
        if (_depthOn) Rlgl.Vertex3f(p.X, _height - p.Y, DepthAt(p));
        else Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    // ---- text ----

    private void DrawLabel(Text t, ReadOnlySpan<Vector2> c, float alpha)
    {
        var s = t.text;
        if (s.Length == 0) return;
        bool bold = t.fontStyle == FontStyle.Bold;
        var font = bold ? _bold! : _regular!;
        var ex = c[3] - c[0];
        var ey = c[1] - c[0];
        float w = ex.Length(), h = ey.Length();
        if (w < 0.5f || h < 0.5f) return;
        var rect = t.rectTransform.rect;
        float k = rect.width > 0f ? w / rect.width : 1f;
        float size = t.fontSize * k;
        if (size < 1f) return;

        int lines = 1;
        float widest = 0f;
        for (int start = 0; start <= s.Length;)
        {
            int end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            widest = MathF.Max(widest, LineWidth(font, s, start, end, size));
            if (end == s.Length) break;
            lines++;
            start = end + 1;
        }
        if (t.bestFit && widest > w && widest > 0f)
        {
            float shrink = w / widest;
            size *= shrink;
        }
        if (size <= SmallAtlas) font = bold ? _boldSmall! : _regularSmall!;
        float lineH = size * 1.12f;
        float total = lines * lineH - (lineH - size);

        var centre = (c[0] + c[2]) / 2f;
        var cen = new Vector2(centre.X, _height - centre.Y);
        float angle = MathF.Atan2(-ex.Y, ex.X) * 180f / MathF.PI;
        bool rotated = MathF.Abs(angle) > 0.05f;

        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y0 = row == 0 ? -h / 2f : row == 1 ? -total / 2f : h / 2f - total;
        var main = Mul(t.color, t.tintColor, alpha);
        var outline = t.outlineColor;
        float ow = t.outlineWidth * k;

        Rlgl.PushMatrix();
        Rlgl.Translatef(rotated ? cen.X : MathF.Round(cen.X), rotated ? cen.Y : MathF.Round(cen.Y), _depthOn ? DepthAt(centre) : 0f);
        if (rotated) Rlgl.Rotatef(angle, 0f, 0f, 1f);
        // Glyphs come with the batch's own 2D depth; on a world canvas the label's depth replaces it.
        if (_depthOn) Rlgl.Scalef(1f, 1f, 0f);
        if (outline.a > 0f && ow >= 0.5f)
        {
            var oc = Mul(outline, t.tintColor, alpha);
            float reach = ow * font.Font.BaseSize / size;
            if (!OutlineByCopies && _outline is not null && font.Room > 0 && reach <= MaxReach)
            {
                _outline.Begin(reach / font.Font.Texture.Width, reach / font.Font.Texture.Height);
                DrawOutlines(font, s, size, lineH, y0, w, col, reach, oc, rotated);
                GlyphOutline.End();
            }
            else for (int d = 0; d < 8; d++)
            {
                float ang = d * MathF.PI / 4f;
                DrawLines(font, s, size, lineH, y0, w, col, new Vector2(MathF.Cos(ang) * ow, MathF.Sin(ang) * ow), oc, rotated);
            }
        }
        DrawLines(font, s, size, lineH, y0, w, col, Vector2.Zero, main, rotated);
        Rlgl.PopMatrix();
        // The glyphs drew from their atlas.
        _lastTexture = font.Font.Texture.Id;
    }

    private static float LineWidth(UiFont font, string s, int start, int end, float size)
    {
        float x = 0f;
        for (int i = start; i < end; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            if (cp == '\r') continue;
            x += font.Advance(font.GlyphIndex(cp), size);
        }
        return x;
    }

    private static void DrawLines(UiFont font, string s, float size, float lineH, float y0, float w, int col, Vector2 offset, RlColor color, bool rotated) =>
        WalkGlyphs(font, s, size, lineH, y0, w, col, offset, 0f, color, rotated);

    // One quad per glyph, over the glyph's rectangle grown by the outline's reach (atlas pixels) and a texel on every side.
    private static void DrawOutlines(UiFont font, string s, float size, float lineH, float y0, float w, int col, float reach, RlColor color, bool rotated) =>
        WalkGlyphs(font, s, size, lineH, y0, w, col, Vector2.Zero, reach, color, rotated);

    // Lays the lines out glyph by glyph; a reach above 0 draws each glyph as its outline quad instead of the glyph itself.
    private static void WalkGlyphs(UiFont font, string s, float size, float lineH, float y0, float w, int col, Vector2 offset, float reach, RlColor color, bool rotated)
    {
        var f = font.Font;
        float scale = size / f.BaseSize;
        float pad = MathF.Ceiling(reach) + 1f;
        float y = y0;
        for (int start = 0; start <= s.Length;)
        {
            int end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            float lw = LineWidth(font, s, start, end, size);
            float x = col == 0 ? -w / 2f : col == 1 ? -lw / 2f : w / 2f - lw;
            if (!rotated) { x = MathF.Round(x); }
            float yy = rotated ? y : MathF.Round(y);
            for (int i = start; i < end; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                if (cp == '\r') continue;
                int gi = font.GlyphIndex(cp);
                int drawn = font.CodePointAt(gi);
                if (drawn != ' ' && reach <= 0f) RL.DrawTextCodepoint(f, drawn, new Vector2(x + offset.X, yy + offset.Y), size, color);
                else if (drawn != ' ')
                {
                    var g = f.Glyphs[gi];
                    var r = f.Recs[gi];
                    var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
                    var dst = new Rectangle(x + (g.OffsetX - pad) * scale, yy + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                    RL.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, color);
                }
                x += font.Advance(gi, size);
            }
            if (end == s.Length) break;
            y += lineH;
            start = end + 1;
        }
    }

    // ---- colours ----

    private static RlColor Mul(MakeoverRun.Engine.Rendering.Color c, MakeoverRun.Engine.Rendering.Color tint, float alpha) =>
        new((byte)(Math.Clamp(c.r * tint.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g * tint.g, 0f, 1f) * 255f),
            (byte)(Math.Clamp(c.b * tint.b, 0f, 1f) * 255f), (byte)(Math.Clamp(c.a * tint.a * alpha, 0f, 1f) * 255f));

    private static RlColor Mix(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RlColor((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    private static float Lerp(float ta, float tb, float xa, float xb, float x) => xb - xa < 1e-6f ? ta : ta + (tb - ta) * (x - xa) / (xb - xa);

    private static float Lerp01(float a, float b, float t) => a + (b - a) * t;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_loaded) return;
        foreach (var e in _textures.Values) RL.UnloadTexture(e.tex);
        _textures.Clear();
        RL.UnloadTexture(_disc);
        _outline?.Dispose();
        var faces = new[] { _regular, _bold, _regularSmall, _boldSmall };
        for (int i = 0; i < faces.Length; i++)
        {
            bool seen = false;
            for (int j = 0; j < i; j++) seen |= ReferenceEquals(faces[i], faces[j]);
            if (!seen) faces[i]?.Dispose();
        }
    }
}
