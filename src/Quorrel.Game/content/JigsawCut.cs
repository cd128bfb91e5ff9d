using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// Cuts a picture into four jigsaw pieces: 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right.
/// The cut is a cross, through the middle unless the picture's entry in <see cref="Catalogue"/>
/// moves it; each of its four arms carries a round tab with rounded shoulders, so every piece has
/// one tab and one blank:
/// <code>
///   +-------+-------+
///   |   0   &gt;   1   |     0 pokes into 1, 1 pokes down into 3,
///   |---^---+---v---|     3 pokes into 2, 2 pokes up into 0.
///   |   2   &lt;   3   |
///   +-------+-------+
/// </code>
/// A finer cut (<see cref="Grid"/>) lays an even grid over a part of the picture, pieces numbered row
/// by row from the top-left, with the same rule for every edge: across the even rows the tabs point
/// right and across the odd rows left, down the even columns they point up and down the odd ones
/// down, so each piece has at most one tab across and one up or down, and the four-piece cut is its
/// two by two.</summary>
/// Every pixel of the picture that is not fully transparent goes to exactly one piece. A solid
/// bit of a piece (alpha at least <see cref="SolidAlpha"/>) that the cut has severed from the
/// rest of that piece, such as a leg or the tip of an ear caught by a tab, is handed to the
/// neighbour it hangs on when it fits inside that neighbour's rectangle; the faint edge and glow
/// pixels then follow the nearest solid pixel. So a piece is one shape to the eye wherever the
/// picture and the cut allow it.
/// </summary>
internal sealed class JigsawCut
{
    /// <summary>Pieces of the first step's cut.</summary>
    public const int PieceCount = 4;

    /// <summary>Pixels at least this opaque make up the shape a person sees.</summary>
    public const byte SolidAlpha = 128;

    private readonly int _width;
    private readonly int _height;
    private readonly int _columns;
    private readonly int _rows;
    // The cut lines, from the left (and the top) edge of the cut part to its right (bottom) edge.
    private readonly float[] _xs;
    private readonly float[] _ys;
    private readonly Tab[] _tabs;
    private readonly float _radius;
    private readonly float _lift;
    private readonly float _shoulder;
    private readonly float _shoulderReach;

    /// <summary>A cut whose cross meets at (<paramref name="centreX"/>, <paramref name="centreY"/>), as fractions of the size.</summary>
    public JigsawCut(int width, int height, float centreX = 0.5f, float centreY = 0.5f)
        : this(width, height, [0, width * centreX, width], [0, height * centreY, height], Math.Min(width, height))
    {
    }

    private JigsawCut(int width, int height, float[] xs, float[] ys, float tabScale)
    {
        _width = width;
        _height = height;
        _xs = xs;
        _ys = ys;
        _columns = xs.Length - 1;
        _rows = ys.Length - 1;
        _radius = 0.09f * tabScale;  // the round head of a tab
        _lift = 0.5f * _radius;      // how far the head's centre stands past the cut line
        _shoulder = 0.35f * _radius; // radius of the rounded shoulders where the tab meets the line
        // Shoulder circles touch the line and the head; their centres sit this far along the line.
        _shoulderReach = MathF.Sqrt((_radius + _shoulder) * (_radius + _shoulder) - (_lift - _shoulder) * (_lift - _shoulder));

        var tabs = new List<Tab>();
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
            {
                int here = r * _columns + c;
                if (c + 1 < _columns)
                {
                    int right = here + 1;
                    bool rightward = r % 2 == 0;
                    tabs.Add(new Tab(rightward ? here : right, rightward ? right : here, xs[c + 1], (ys[r] + ys[r + 1]) / 2f, rightward ? 1 : -1, 0));
                }
                if (r + 1 < _rows)
                {
                    int below = here + _columns;
                    bool upward = c % 2 == 0;
                    tabs.Add(new Tab(upward ? below : here, upward ? here : below, (xs[c] + xs[c + 1]) / 2f, ys[r + 1], 0, upward ? -1 : 1));
                }
            }
        _tabs = [.. tabs];

        // Each piece's rectangle: its cell, grown across every cut by how far a tab reaches.
        int reach = (int)MathF.Ceiling(_lift + _radius) + 2;
        Crops = new PixelRect[_columns * _rows];
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
            {
                int x0 = c == 0 ? (int)xs[0] : Math.Max(0, (int)MathF.Round(xs[c]) - reach);
                int x1 = c == _columns - 1 ? (int)xs[^1] : Math.Min(width, (int)MathF.Round(xs[c + 1]) + reach);
                int y0 = r == 0 ? (int)ys[0] : Math.Max(0, (int)MathF.Round(ys[r]) - reach);
                int y1 = r == _rows - 1 ? (int)ys[^1] : Math.Min(height, (int)MathF.Round(ys[r + 1]) + reach);
                Crops[r * _columns + c] = Rect(x0, y0, x1, y1);
            }
    }

    /// <summary>
    /// A cut of the part <paramref name="area"/> of a <paramref name="width"/> by <paramref name="height"/>
    /// picture into <paramref name="columns"/> by <paramref name="rows"/> even cells, its tabs sized by
    /// the cells as the four-piece cut's are by its quarters; pixels outside the part are left out.
    /// </summary>
    public static JigsawCut Grid(int width, int height, int columns, int rows, PixelRect area)
    {
        float[] xs = [.. Enumerable.Range(0, columns + 1).Select(i => area.X + area.Width * i / (float)columns)];
        float[] ys = [.. Enumerable.Range(0, rows + 1).Select(i => area.Y + area.Height * i / (float)rows)];
        xs[^1] = area.X + area.Width;
        ys[^1] = area.Y + area.Height;
        return new JigsawCut(width, height, xs, ys, 2 * Math.Min(area.Width / (float)columns, area.Height / (float)rows));
    }

    /// <summary>Pieces of this cut.</summary>
    public int Count => _columns * _rows;

    /// <summary>The rectangle of the picture that each piece's texture holds.</summary>
    public PixelRect[] Crops { get; }

    /// <summary>Which piece the point (x, y) falls in, by the shape of the cut alone.</summary>
    public int PieceAt(float x, float y)
    {
        int c = 0, r = 0;
        while (c < _columns - 1 && x >= _xs[c + 1]) c++;
        while (r < _rows - 1 && y >= _ys[r + 1]) r++;
        int piece = r * _columns + c;
        foreach (var tab in _tabs)
        {
            if (piece != tab.Into) continue;
            float dx = x - tab.MidX, dy = y - tab.MidY;
            float v = dx * tab.NormalX + dy * tab.NormalY; // into the receiving piece
            float u = MathF.Abs(dx * tab.NormalY - dy * tab.NormalX);
            if (v >= 0f && InTab(u, v)) return tab.From;
        }
        return piece;
    }

    /// <summary>The piece of every pixel of <paramref name="rgba"/>, or -1 where it is fully transparent.</summary>
    public int[] Assign(byte[] rgba)
    {
        var owner = new int[_width * _height];
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                int i = y * _width + x;
                bool cut = x >= _xs[0] && x < _xs[^1] && y >= _ys[0] && y < _ys[^1];
                owner[i] = rgba[i * 4 + 3] == 0 || !cut ? -1 : PieceAt(x + 0.5f, y + 0.5f);
            }
        var solid = new bool[owner.Length];
        for (int i = 0; i < solid.Length; i++) solid[i] = rgba[i * 4 + 3] >= SolidAlpha;
        // A handed-over bit can join a neighbour's own stray bit; a few rounds settle it.
        for (int round = 0; round < 6 && HandOverStrayBits(owner, solid); round++) { }
        FollowNearestSolid(owner, solid);
        return owner;
    }

    /// <summary>The texture pixels of one piece: the picture inside its rectangle, clear elsewhere.</summary>
    public byte[] Extract(byte[] rgba, int[] owner, int piece)
    {
        var crop = Crops[piece];
        var result = new byte[crop.Width * crop.Height * 4];
        for (int y = 0; y < crop.Height; y++)
            for (int x = 0; x < crop.Width; x++)
            {
                int src = (crop.Y + y) * _width + crop.X + x;
                if (owner[src] != piece) continue;
                Array.Copy(rgba, src * 4, result, (y * crop.Width + x) * 4, 4);
            }
        return result;
    }

    private bool InTab(float u, float v)
    {
        float hx = u, hy = v - _lift;
        if (hx * hx + hy * hy <= _radius * _radius) return true;
        if (v > _shoulder || u > _shoulderReach) return false;
        // Between the line, the head and a shoulder circle: the filled-in shoulder.
        float sx = u - _shoulderReach, sy = v - _shoulder;
        return sx * sx + sy * sy >= _shoulder * _shoulder;
    }

    private bool HandOverStrayBits(int[] owner, bool[] solid)
    {
        bool changed = false;
        var label = new int[owner.Length];
        var stack = new Stack<int>();
        for (int piece = 0; piece < Count; piece++)
        {
            Array.Fill(label, -1);
            var parts = new List<Part>();
            for (int start = 0; start < owner.Length; start++)
            {
                if (owner[start] != piece || !solid[start] || label[start] >= 0) continue;
                parts.Add(Flood(owner, solid, label, stack, start, parts.Count));
            }
            if (parts.Count < 2) continue;
            int keep = parts.IndexOf(parts.MaxBy(p => p.Pixels.Count)!);
            for (int n = 0; n < parts.Count; n++)
            {
                if (n == keep) continue;
                int target = BestNeighbour(parts[n]);
                if (target < 0) continue;
                foreach (int i in parts[n].Pixels) owner[i] = target;
                changed = true;
            }
        }
        return changed;
    }

    private int BestNeighbour(Part part)
    {
        int best = -1;
        for (int j = 0; j < Count; j++)
        {
            if (part.Contacts[j] == 0) continue;
            var c = Crops[j];
            bool fits = part.MinX >= c.X && part.MinY >= c.Y && part.MaxX < c.X + c.Width && part.MaxY < c.Y + c.Height;
            if (fits && (best < 0 || part.Contacts[j] > part.Contacts[best])) best = j;
        }
        return best;
    }

    // One 8-connected solid part of a piece, with how many of its pixels' solid neighbours belong
    // to each other piece.
    private Part Flood(int[] owner, bool[] solid, int[] label, Stack<int> stack, int start, int id)
    {
        int piece = owner[start];
        var part = new Part(Count);
        label[start] = id;
        stack.Push(start);
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            part.Add(i, i % _width, i / _width);
            int x = i % _width, y = i / _width;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= _width || ny >= _height) continue;
                    int n = ny * _width + nx;
                    if (!solid[n]) continue;
                    int other = owner[n];
                    if (other == piece)
                    {
                        if (label[n] < 0)
                        {
                            label[n] = id;
                            stack.Push(n);
                        }
                    }
                    else if (other >= 0)
                    {
                        part.Contacts[other]++;
                    }
                }
        }
        return part;
    }

    // Faint pixels take the piece of the nearest solid pixel they are joined to through faint
    // pixels (breadth first, so "nearest" in steps); faint pixels joined to none keep their place.
    private void FollowNearestSolid(int[] owner, bool[] solid)
    {
        var queue = new Queue<int>();
        var done = new bool[owner.Length];
        for (int i = 0; i < owner.Length; i++)
            if (solid[i])
            {
                done[i] = true;
                queue.Enqueue(i);
            }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % _width, y = i / _width;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= _width || ny >= _height) continue;
                    int n = ny * _width + nx;
                    if (done[n] || owner[n] < 0) continue;
                    var crop = Crops[owner[i]];
                    if (nx < crop.X || ny < crop.Y || nx >= crop.X + crop.Width || ny >= crop.Y + crop.Height) continue;
                    done[n] = true;
                    owner[n] = owner[i];
                    queue.Enqueue(n);
                }
        }
    }

    private static PixelRect Rect(int x0, int y0, int x1, int y1) => new(x0, y0, x1 - x0, y1 - y0);

    // A tab of piece From poking into piece Into, centred on the middle of their common cut line.
    private readonly record struct Tab(int From, int Into, float MidX, float MidY, float NormalX, float NormalY);

    private sealed class Part(int pieces)
    {
        public List<int> Pixels { get; } = [];

        public int[] Contacts { get; } = new int[pieces];

        public int MinX { get; private set; } = int.MaxValue;

        public int MinY { get; private set; } = int.MaxValue;

        public int MaxX { get; private set; } = -1;

        public int MaxY { get; private set; } = -1;

        public void Add(int index, int x, int y)
        {
            Pixels.Add(index);
            MinX = Math.Min(MinX, x);
            MinY = Math.Min(MinY, y);
            MaxX = Math.Max(MaxX, x);
            MaxY = Math.Max(MaxY, y);
        }
    }
}
