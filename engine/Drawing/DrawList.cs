using System.Numerics;

namespace tevro.engine;

/// <summary>
/// What one frame draws, rebuilt in the draw phase: first every enabled <see cref="Drawer"/> on an
/// active object adds its commands, then any later draw-phase system may add more (the UI canvas).
/// Reading it gives the commands in drawing order: by layer, then order, then depth (larger first),
/// then the order they were added. Every add stamps the current <see cref="Layer"/>, <see cref="Order"/>
/// and <see cref="Depth"/>, so a caller sets those once for a run of commands.
/// </summary>
public sealed class DrawList
{
    /// <summary>Layers and orders are kept to 16 bits, so the common sort is one of plain numbers.</summary>
    public const int MinSort = short.MinValue, MaxSort = short.MaxValue;

    // Room for the game's board in play (under a thousand commands a frame with 30 heads, 1,600 with 100), so a
    // frame of play never grows it; a larger one grows it at its first frames.
    private DrawCommand[] _items = new DrawCommand[InitialRoom];
    private StripVertex[] _vertices = new StripVertex[1024];
    private int _vertexCount;
    // Layer, order and index packed, in drawing order once sorted.
    private ulong[] _keys = new ulong[InitialRoom];
    private const int InitialRoom = 2048;
    private SortEntry[] _withDepth = Array.Empty<SortEntry>();
    private int _count;
    private bool _sorted = true;
    private bool _anyDepth;

    /// <summary>Drawing band of the next commands, from <see cref="MinSort"/> to <see cref="MaxSort"/>.</summary>
    public int Layer { get; set; }
    /// <summary>Order within the layer of the next commands, from <see cref="MinSort"/> to <see cref="MaxSort"/>.</summary>
    public int Order { get; set; }
    /// <summary>Among equal orders, deeper commands draw first.</summary>
    public float Depth { get; set; }

    public int Count => _count;

    /// <summary>The index-th command in drawing order.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            EnsureSorted();
            return ref _items[(int)(uint)_keys[index]];
        }
    }

    public void Clear()
    {
        // Drop references so pictures and strings of past frames can go.
        Array.Clear(_items, 0, _count);
        _count = 0;
        _vertexCount = 0;
        _sorted = true;
        _anyDepth = false;
        Layer = 0; Order = 0; Depth = 0;
    }

    /// <summary>Clears the list and lets every drawer of the game add its commands; an exception in one is logged and the rest go on.</summary>
    public void Rebuild(Game game)
    {
        Clear();
        var components = game.ActiveDrawers;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Drawer d || !d.IsActiveAndEnabled) continue;
            Layer = d.SortingLayer;
            Order = d.SortingOrder;
            Depth = d.Transform.Z;
            try { d.DrawInto(this); }
            catch (Exception ex) { Log.Exception(ex, $"DrawList: {d.GetType().Name} on '{d.Name}' failed to draw"); }
        }
        Layer = 0; Order = 0; Depth = 0;
    }

    // ---- adding

    public void AddRectangle(Rect rect, Color color, float rotation = 0)
    {
        ref var c = ref Next(DrawKind.Rectangle, color);
        c.Rect = rect;
        c.Rotation = rotation;
    }

    public void AddRoundedRectangle(Rect rect, float cornerRadius, Color color, float rotation = 0)
    {
        ref var c = ref Next(DrawKind.RoundedRectangle, color);
        c.Rect = rect;
        c.Radius = Math.Clamp(cornerRadius, 0, Math.Min(rect.width, rect.height) / 2);
        c.Rotation = rotation;
    }

    public void AddCircle(Vector2 center, float radius, Color color)
    {
        ref var c = ref Next(DrawKind.Circle, color);
        c.A = center;
        c.Radius = radius;
    }

    /// <summary>A ring or, with angles other than 0 to 360, an arc of one; angles in degrees counter-clockwise from +x.</summary>
    public void AddRing(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0, float endAngle = 360)
    {
        ref var c = ref Next(DrawKind.Ring, color);
        c.A = center;
        c.Width = innerRadius;
        c.Radius = outerRadius;
        c.StartAngle = startAngle;
        c.EndAngle = endAngle;
    }

    /// <summary>A regular polygon; its first corner lies at <paramref name="rotation"/> degrees from +x.</summary>
    public void AddPolygon(Vector2 center, int sides, float radius, Color color, float rotation = 0)
    {
        ref var c = ref Next(DrawKind.Polygon, color);
        c.A = center;
        c.Sides = Math.Max(3, sides);
        c.Radius = radius;
        c.Rotation = rotation;
    }

    public void AddLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Next(DrawKind.Line, color);
        c.A = from;
        c.B = to;
        c.Width = thickness;
    }

    public void AddSprite(Picture picture, Rect rect, Color tint, float rotation = 0) =>
        AddSprite(picture, rect, new Rect(0, 0, 1, 1), tint, rotation);

    /// <summary>Part of a picture: <paramref name="source"/> in fractions of its size, y up.</summary>
    public void AddSprite(Picture picture, Rect rect, Rect source, Color tint, float rotation = 0)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ref var c = ref Next(DrawKind.Sprite, tint);
        c.Picture = picture;
        c.Rect = rect;
        c.Source = source;
        c.Rotation = rotation;
    }

    /// <summary>One line of text from the left end of its baseline; <paramref name="rotation"/> turns the baseline about that end.</summary>
    public void AddText(string text, Vector2 baseline, FontFace font, float size, Color color, float rotation = 0) =>
        AddText(text, 0, text.Length, baseline, font, size, color, rotation);

    public void AddText(string text, int start, int length, Vector2 baseline, FontFace font, float size, Color color, float rotation = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        TextCommand(text.Length, start, length, baseline, font, size, color, rotation).Text = text;
    }

    /// <summary>Text from a buffer the caller keeps unchanged until the list is drawn.</summary>
    public void AddText(char[] chars, int start, int length, Vector2 baseline, FontFace font, float size, Color color, float rotation = 0)
    {
        ArgumentNullException.ThrowIfNull(chars);
        TextCommand(chars.Length, start, length, baseline, font, size, color, rotation).Chars = chars;
    }

    private ref DrawCommand TextCommand(int available, int start, int length, Vector2 baseline, FontFace font, float size, Color color, float rotation)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (start + length > available) throw new ArgumentOutOfRangeException(nameof(length));
        ref var c = ref Next(DrawKind.Text, color);
        c.TextStart = start;
        c.TextLength = length;
        c.A = baseline;
        c.Font = font;
        c.FontSize = size;
        c.Rotation = rotation;
        return ref c;
    }

    /// <summary>A filled triangle.</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => AddTriangle(null, a, b, c, default, default, default, color);

    /// <summary>A triangle cut from a picture: each corner with its place in the picture (fractions, y up).</summary>
    public void AddTriangle(Picture? picture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        // Corners are kept counter-clockwise, so the host never culls one.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        ref var t = ref Next(DrawKind.Triangle, tint);
        t.Picture = picture;
        t.A = a; t.B = b; t.C = c;
        t.UvA = uvA; t.UvB = uvB; t.UvC = uvC;
    }

    /// <summary>
    /// A triangle strip: vertex i, i + 1 and i + 2 make a triangle for every i, so a band is its edge points
    /// in pairs, one from each side. Fewer than three vertices draw nothing and add no command.
    /// </summary>
    public void AddStrip(ReadOnlySpan<StripVertex> vertices)
    {
        if (vertices.Length < 3) return;
        if (_vertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length));
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        ref var c = ref Next(DrawKind.Strip, Color.White);
        c.VertexStart = _vertexCount;
        c.VertexCount = vertices.Length;
        _vertexCount += vertices.Length;
    }

    /// <summary>The vertices of a strip command of this list.</summary>
    public ReadOnlySpan<StripVertex> Vertices(in DrawCommand strip) =>
        strip.Kind == DrawKind.Strip ? _vertices.AsSpan(strip.VertexStart, strip.VertexCount) : ReadOnlySpan<StripVertex>.Empty;

    /// <summary>Limits the commands added after it, up to the matching <see cref="PopClip"/>, to a screen rectangle; clips nest.</summary>
    public void PushClip(Rect rect)
    {
        ref var c = ref Next(DrawKind.ClipPush, Color.White);
        c.Rect = rect;
    }

    public void PopClip() => Next(DrawKind.ClipPop, Color.White);

    private ref DrawCommand Next(DrawKind kind, Color color)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            _keyScratch = Array.Empty<ulong>();
            _depthKeys = _depthScratch = Array.Empty<uint>();
        }
        var index = _count++;
        var layer = Math.Clamp(Layer, MinSort, MaxSort);
        var order = Math.Clamp(Order, MinSort, MaxSort);
        var depth = float.IsNaN(Depth) ? 0 : Depth;
        _keys[index] = ((ulong)(layer - MinSort) << 48) | ((ulong)(order - MinSort) << 32) | (uint)index;
        if (depth != 0) _anyDepth = true;
        _sorted = false;
        ref var c = ref _items[index];
        c = default;
        c.Kind = kind;
        c.Color = color;
        c.Layer = layer;
        c.Order = order;
        c.Depth = depth;
        return ref c;
    }

    private void EnsureSorted()
    {
        if (_sorted) return;
        _sorted = true;
        if (_count > RadixFrom)
        {
            RadixSort();
            return;
        }
        if (!_anyDepth)
        {
            Array.Sort(_keys, 0, _count);
            return;
        }
        if (_withDepth.Length < _count) _withDepth = new SortEntry[_items.Length];
        for (var i = 0; i < _count; i++)
        {
            var index = (int)(uint)_keys[i];
            _withDepth[i] = new SortEntry(_keys[i] & ~0xFFFFFFFFUL, _items[index].Depth, index);
        }
        Array.Sort(_withDepth, 0, _count);
        for (var i = 0; i < _count; i++) _keys[i] = _withDepth[i].Band | (uint)_withDepth[i].Index;
    }

    // Below this many commands a comparison sort is quicker than the passes of a radix sort.
    private const int RadixFrom = 256;
    private ulong[] _keyScratch = Array.Empty<ulong>();
    private uint[] _depthKeys = Array.Empty<uint>(), _depthScratch = Array.Empty<uint>();
    private readonly int[] _buckets = new int[256];

    // Stable passes a byte at a time, least significant first: depth (deeper first), then order, then
    // layer. Ties keep the order commands were added in, as the comparison sort's index does, and the
    // time grows with the count, not faster.
    private void RadixSort()
    {
        if (_keyScratch.Length < _count) _keyScratch = new ulong[_keys.Length];
        if (_anyDepth)
        {
            if (_depthKeys.Length < _count)
            {
                _depthKeys = new uint[_keys.Length];
                _depthScratch = new uint[_keys.Length];
            }
            for (var i = 0; i < _count; i++) _depthKeys[i] = DeeperFirst(_items[(int)(uint)_keys[i]].Depth);
            for (var shift = 0; shift < 32; shift += 8) Pass(shift, byDepth: true);
        }
        for (var shift = 32; shift < 64; shift += 8) Pass(shift, byDepth: false);
    }

    private void Pass(int shift, bool byDepth)
    {
        var counts = _buckets;
        Array.Clear(counts);
        var n = _count;
        for (var i = 0; i < n; i++) counts[Digit(i, shift, byDepth)]++;
        // A byte that is the same in every key moves nothing.
        if (counts[Digit(0, shift, byDepth)] == n) return;
        for (int b = 0, sum = 0; b < 256; b++)
        {
            var c = counts[b];
            counts[b] = sum;
            sum += c;
        }
        for (var i = 0; i < n; i++)
        {
            var to = counts[Digit(i, shift, byDepth)]++;
            _keyScratch[to] = _keys[i];
            if (_anyDepth) _depthScratch[to] = _depthKeys[i];
        }
        (_keys, _keyScratch) = (_keyScratch, _keys);
        if (_anyDepth) (_depthKeys, _depthScratch) = (_depthScratch, _depthKeys);
    }

    private int Digit(int i, int shift, bool byDepth) =>
        byDepth ? (int)((_depthKeys[i] >> shift) & 0xFF) : (int)((_keys[i] >> shift) & 0xFF);

    // A depth as an unsigned number that is smaller the deeper it is.
    private static uint DeeperFirst(float depth)
    {
        var bits = BitConverter.SingleToUInt32Bits(depth == 0 ? 0 : depth);
        var ascending = (bits & 0x80000000) != 0 ? ~bits : bits | 0x80000000;
        return ~ascending;
    }

    private readonly struct SortEntry(ulong band, float depth, int index) : IComparable<SortEntry>
    {
        public readonly ulong Band = band;
        private readonly float _depth = depth;
        public readonly int Index = index;

        public int CompareTo(SortEntry other)
        {
            if (Band != other.Band) return Band < other.Band ? -1 : 1;
            if (_depth != other._depth) return _depth > other._depth ? -1 : 1;
            return Index.CompareTo(other.Index);
        }
    }
}
