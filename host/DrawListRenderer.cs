using System.Numerics;
using Raylib_cs;
using tevro.engine;
using RlColor = Raylib_cs.Color;
using Color = tevro.engine.Color;

namespace tevro.host;

/// <summary>
/// Draws a draw list with Raylib onto a target whose y runs down: every y becomes height - y, and
/// angles, counter-clockwise in the engine, turn the other way. Text is placed glyph by glyph at the
/// engine's pen positions, so it covers exactly the width the engine measured.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GlyphCache _glyphs = new();
    private readonly PictureTextures _textures = new();
    private readonly Stack<Rect> _clips = new();

    /// <summary>Draws the list; <paramref name="now"/> is the game's unscaled time, by which idle textures are let go.</summary>
    public void Render(DrawList list, int height, double now)
    {
        _textures.BeginFrame(now);
        _clips.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            var color = ToRaylib(c.Color);
            switch (c.Kind)
            {
                case DrawKind.Rectangle:
                    if (c.Rotation == 0) Raylib.DrawRectangleRec(Flip(c.Rect, height), color);
                    else Raylib.DrawRectanglePro(Centred(c.Rect, height), new Vector2(c.Rect.width / 2, c.Rect.height / 2), -c.Rotation, color);
                    break;
                case DrawKind.RoundedRectangle: RoundedRectangle(in c, height, color); break;
                case DrawKind.Circle: Raylib.DrawCircleSector(Flip(c.A, height), c.Radius, 0, 360, 0, color); break;
                case DrawKind.Ring: Raylib.DrawRing(Flip(c.A, height), c.Width, c.Radius, -c.EndAngle, -c.StartAngle, 0, color); break;
                case DrawKind.Polygon: Raylib.DrawPoly(Flip(c.A, height), c.Sides, c.Radius, -c.Rotation, color); break;
                case DrawKind.Line: Raylib.DrawLineEx(Flip(c.A, height), Flip(c.B, height), c.Width, color); break;
                case DrawKind.Sprite: Sprite(in c, height, color); break;
                case DrawKind.Text: Text(in c, height, color); break;
                case DrawKind.Triangle: Triangle(in c, height, color); break;
                case DrawKind.Strip: Strip(list.Vertices(in c), height); break;
                case DrawKind.ClipPush: PushClip(c.Rect, height); break;
                case DrawKind.ClipPop: PopClip(height); break;
            }
        }
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private void PushClip(Rect rect, int height)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        Scissor(clip, height);
    }

    private void PopClip(int height)
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek(), height);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rect clip, int height)
    {
        var r = Flip(clip, height);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Corners come counter-clockwise with y up, which is counter-clockwise on screen too.</summary>
    private void Triangle(in DrawCommand c, int height, RlColor color)
    {
        var a = Flip(c.A, height);
        var b = Flip(c.B, height);
        var d = Flip(c.C, height);
        if (c.Picture is not { } picture)
        {
            Raylib.DrawTriangle(a, b, d, color);
            return;
        }
        var texture = _textures.Get(picture);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(c.UvA.X, 1 - c.UvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(c.UvB.X, 1 - c.UvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(c.UvC.X, 1 - c.UvC.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Every three vertices in a row make a triangle; each is turned counter-clockwise (y up) so none is culled.</summary>
    private static void Strip(ReadOnlySpan<StripVertex> v, int height)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 2 < v.Length; i++)
        {
            ref readonly var a = ref v[i];
            ref readonly var b = ref v[i + 1];
            ref readonly var d = ref v[i + 2];
            var ccw = (b.Position.X - a.Position.X) * (d.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (d.Position.X - a.Position.X) >= 0;
            Corner(in a, height);
            if (ccw) { Corner(in b, height); Corner(in d, height); }
            else { Corner(in d, height); Corner(in b, height); }
        }
        Rlgl.End();
    }

    private static void Corner(in StripVertex v, int height)
    {
        var c = ToRaylib(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    internal static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A point of the engine's screen on a y-down target of the given height.</summary>
    internal static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);

    /// <summary>A rectangle of the engine's screen (bottom-left corner) as a y-down one (top-left corner).</summary>
    internal static Rectangle Flip(Rect r, int height) => new(r.x, height - r.y - r.height, r.width, r.height);

    /// <summary>Position at the centre, for drawing turned about it.</summary>
    private static Rectangle Centred(Rect r, int height) => new(r.x + r.width / 2, height - (r.y + r.height / 2), r.width, r.height);

    private static void RoundedRectangle(in DrawCommand c, int height, RlColor color)
    {
        var shorter = Math.Min(c.Rect.width, c.Rect.height);
        if (shorter <= 0) return;
        var roundness = Math.Clamp(2 * c.Radius / shorter, 0, 1);
        if (c.Rotation == 0)
        {
            Raylib.DrawRectangleRounded(Flip(c.Rect, height), roundness, 0, color);
            return;
        }
        var centre = Centred(c.Rect, height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(-c.Rotation, 0, 0, 1);
        Raylib.DrawRectangleRounded(new Rectangle(-c.Rect.width / 2, -c.Rect.height / 2, c.Rect.width, c.Rect.height), roundness, 0, color);
        Rlgl.PopMatrix();
    }

    private void Sprite(in DrawCommand c, int height, RlColor tint)
    {
        var picture = c.Picture!;
        var texture = _textures.Get(picture);
        // Source fractions are y up; picture rows run from the top.
        var s = c.Source;
        var source = new Rectangle(s.x * picture.Width, (1 - s.y - s.height) * picture.Height, s.width * picture.Width, s.height * picture.Height);
        Raylib.DrawTexturePro(texture, source, Centred(c.Rect, height), new Vector2(c.Rect.width / 2, c.Rect.height / 2), -c.Rotation, tint);
    }

    private void Text(in DrawCommand c, int height, RlColor color)
    {
        var face = c.Font!;
        if (c.FontSize <= 0 || c.TextLength == 0) return;
        var baseSize = GlyphCache.BaseSize(c.FontSize);
        var table = _glyphs.Size(face, baseSize);
        var scale = c.FontSize / baseSize;
        var baseline = height - c.A.Y;
        var run = face.Glyphs(c.TextSpan, c.FontSize);
        if (c.Rotation != 0)
        {
            TurnedText(in c, ref run, table, baseSize, scale, baseline, color);
            return;
        }
        while (run.MoveNext())
        {
            var g = run.Current;
            if (_glyphs.Get(face, baseSize, table, g.Codepoint) is not { } slot) continue;
            var source = slot.Source;
            // Whole pixels keep glyphs at their own size crisp; the pen itself never rounds, so nothing drifts.
            var x = MathF.Round(c.A.X + g.X + slot.OffsetX * scale);
            var y = MathF.Round(baseline + slot.OffsetY * scale);
            Raylib.DrawTexturePro(_glyphs.Texture(slot.Page), source, new Rectangle(x, y, source.Width * scale, source.Height * scale), Vector2.Zero, 0, color);
        }
    }

    // Each glyph's corner, offset from the pen as upright text has it, turned about the baseline's left end; the
    // glyph turns about that corner. Counter-clockwise on a y-down target turns the other way, as for sprites.
    private void TurnedText(in DrawCommand c, ref GlyphRun run, Dictionary<int, GlyphCache.Slot> table, int baseSize, float scale, float baseline, RlColor color)
    {
        var radians = c.Rotation * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(radians);
        while (run.MoveNext())
        {
            var g = run.Current;
            if (_glyphs.Get(c.Font!, baseSize, table, g.Codepoint) is not { } slot) continue;
            var source = slot.Source;
            float dx = g.X + slot.OffsetX * scale, dy = slot.OffsetY * scale;
            var corner = new Vector2(c.A.X + dx * cos + dy * sin, baseline - dx * sin + dy * cos);
            Raylib.DrawTexturePro(_glyphs.Texture(slot.Page), source, new Rectangle(corner.X, corner.Y, source.Width * scale, source.Height * scale), Vector2.Zero, -c.Rotation, color);
        }
    }

    /// <summary>The glyphs drawn so far; their count shows what new text sizes cost.</summary>
    internal GlyphCache Glyphs => _glyphs;
    internal PictureTextures Textures => _textures;

    public void Dispose()
    {
        _glyphs.Dispose();
        _textures.Dispose();
    }
}
