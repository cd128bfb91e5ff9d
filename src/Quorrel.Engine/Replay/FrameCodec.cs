using Quorrel.Engine.Input;

namespace Quorrel.Engine.Replay;

/// <summary>
/// How one frame is packed: a flags byte, then only what changed since the frame before. Positions and
/// time steps are kept exactly, as the bits of their floats, and written as the difference from the
/// previous frame's bits, so a still mouse costs nothing and a moving one two or three bytes an axis.
/// <code>
/// flags  0x01 time step changed: zigzag(bits - previous bits)
///        0x02 mouse moved: zigzag(x bits - previous), zigzag(y bits - previous)
///        0x04 mouse button down (no further bytes)
///        0x08 touch list changed: count, then per finger zigzag(id), zigzag(x bits - its previous), zigzag(y ...)
///        0x10 host actions: count, then per action its kind byte and what it carries
///        0x20 host actions only, and no frame after them here
///        0x40 packed against a fresh base, as the first frame of a file is (a ring's mark)
///        0x80 never set
/// </code>
/// </summary>
internal static class FrameCodec
{
    public const byte StepChanged = 0x01, MouseMoved = 0x02, MouseHeld = 0x04, TouchesChanged = 0x08, HasActions = 0x10, ActionsOnly = 0x20, FreshBase = 0x40;
    private const byte Known = StepChanged | MouseMoved | MouseHeld | TouchesChanged | HasActions | ActionsOnly | FreshBase;

    /// <summary>Most fingers one frame may list.</summary>
    public const int MaxTouches = 16;

    /// <summary>Most host actions between two frames.</summary>
    public const int MaxActions = 16;

    /// <summary>Most files dropped onto the window for one frame that a recording counts.</summary>
    public const int MaxDropped = 1 << 16;

    /// <summary>Longest scene name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 128;

    /// <summary>Most bytes one packed frame can take: what the writer's scratch span must hold.</summary>
    public const int MaxFrameBytes = 1 + 5 + 10 + 10 + MaxTouches * 15 + 10 + MaxActions * (1 + 10 + MaxNameBytes);

    /// <summary>What the previous frame was, which the next one is packed against.</summary>
    public struct Base
    {
        public int StepBits, MouseX, MouseY;
        public int TouchCount;
        public TouchBits[] Touches;

        public static Base Fresh() => new() { Touches = new TouchBits[MaxTouches] };

        /// <summary>Back to a fresh base, keeping the array (so a ring's mark allocates nothing).</summary>
        public void Clear()
        {
            StepBits = MouseX = MouseY = TouchCount = 0;
        }

        public readonly Base Copy()
        {
            var b = this;
            b.Touches = (TouchBits[])Touches.Clone();
            return b;
        }

        public readonly int IndexOf(int id)
        {
            for (int i = 0; i < TouchCount; i++)
                if (Touches[i].Id == id) return i;
            return -1;
        }
    }

    public struct TouchBits
    {
        public int Id, X, Y;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Packs a frame of <paramref name="step"/> seconds with <paramref name="input"/> and the packed actions
    /// before it; <paramref name="fresh"/> packs it against a fresh base, so that a stretch may start with it.
    /// </summary>
    public static void Write(ref PackedWriter w, ref Base b, float step, InputState input, int actionCount, ReadOnlySpan<byte> actions, bool fresh = false)
    {
        if (fresh) b.Clear();
        int stepBits = Bits(step), mx = Bits(input.MousePosition.X), my = Bits(input.MousePosition.Y);
        bool touchesChanged = input.TouchCount != b.TouchCount;
        for (int i = 0; !touchesChanged && i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = b.Touches[i];
            touchesChanged = t.Id != p.Id || Bits(t.Position.X) != p.X || Bits(t.Position.Y) != p.Y;
        }
        int count = input.TouchCount;
        byte flags = 0;
        if (stepBits != b.StepBits) flags |= StepChanged;
        if (mx != b.MouseX || my != b.MouseY) flags |= MouseMoved;
        if (input.MouseDown) flags |= MouseHeld;
        if (touchesChanged) flags |= TouchesChanged;
        if (actionCount > 0) flags |= HasActions;
        if (fresh) flags |= FreshBase;
        w.Byte(flags);
        if ((flags & StepChanged) != 0) w.Zigzag(unchecked(stepBits - b.StepBits));
        if ((flags & MouseMoved) != 0)
        {
            w.Zigzag(unchecked(mx - b.MouseX));
            w.Zigzag(unchecked(my - b.MouseY));
        }
        if (touchesChanged)
        {
            w.Varint((ulong)count);
            Span<TouchBits> next = stackalloc TouchBits[MaxTouches];
            for (int i = 0; i < count; i++)
            {
                var t = input.GetTouch(i);
                int was = b.IndexOf(t.Id);
                var prev = was >= 0 ? b.Touches[was] : default;
                next[i] = new TouchBits { Id = t.Id, X = Bits(t.Position.X), Y = Bits(t.Position.Y) };
                w.Zigzag(t.Id);
                w.Zigzag(unchecked(next[i].X - prev.X));
                w.Zigzag(unchecked(next[i].Y - prev.Y));
            }
            next[..count].CopyTo(b.Touches);
            b.TouchCount = count;
        }
        WriteActions(ref w, actionCount, actions);
        b.StepBits = stepBits;
        b.MouseX = mx;
        b.MouseY = my;
    }

    /// <summary>Packs host actions with no frame after them (before a scene load the ring starts from, or after the last frame).</summary>
    public static void WriteActionsOnly(ref PackedWriter w, int actionCount, ReadOnlySpan<byte> actions)
    {
        w.Byte(ActionsOnly | HasActions);
        WriteActions(ref w, actionCount, actions);
    }

    private static void WriteActions(ref PackedWriter w, int actionCount, ReadOnlySpan<byte> actions)
    {
        if (actionCount == 0) return;
        w.Varint((ulong)actionCount);
        w.Bytes(actions);
    }

    /// <summary>Packs one action into <paramref name="w"/> (the recorder keeps them until the next frame).</summary>
    public static void WriteAction(ref PackedWriter w, in HostAction a)
    {
        w.Byte((byte)a.Kind);
        switch (a.Kind)
        {
            case HostActionKind.Load:
                w.Text(a.Scene!);
                break;
            case HostActionKind.RequestAspect:
            case HostActionKind.SetAspect:
                w.Float(a.Aspect);
                break;
            case HostActionKind.Key:
                w.Varint((ulong)a.Key);
                break;
            case HostActionKind.FilesDropped:
                w.Varint((ulong)a.Count);
                break;
        }
    }

    /// <summary>Unpacks the next record into <paramref name="f"/>, checking every value a host could have given.</summary>
    public static void Read(ref PackedReader r, ref Base b, RecordedFrame f)
    {
        byte flags = r.Byte();
        if ((flags & ~Known) != 0) throw r.Damaged($"a frame has flags 0x{flags:x2} this version does not know");
        f.Actions.Clear();
        f.ActionsOnly = (flags & ActionsOnly) != 0;
        if (f.ActionsOnly)
        {
            if (flags != (ActionsOnly | HasActions)) throw r.Damaged("a record of host actions holds more than host actions");
            ReadActions(ref r, f);
            return;
        }
        if ((flags & FreshBase) != 0) b.Clear();
        if ((flags & StepChanged) != 0) b.StepBits = unchecked(b.StepBits + r.Int32("a time step"));
        if ((flags & MouseMoved) != 0)
        {
            b.MouseX = unchecked(b.MouseX + r.Int32("a mouse position"));
            b.MouseY = unchecked(b.MouseY + r.Int32("a mouse position"));
        }
        f.Step = BitConverter.Int32BitsToSingle(b.StepBits);
        if (!float.IsFinite(f.Step) || f.Step < 0) throw r.Damaged($"a time step of {f.Step} s");
        f.Mouse = new(BitConverter.Int32BitsToSingle(b.MouseX), BitConverter.Int32BitsToSingle(b.MouseY));
        if (!float.IsFinite(f.Mouse.X) || !float.IsFinite(f.Mouse.Y)) throw r.Damaged("a mouse position that is not a number");
        f.MouseDown = (flags & MouseHeld) != 0;
        if ((flags & TouchesChanged) != 0)
        {
            int count = r.Count(MaxTouches, "the number of fingers");
            Span<TouchBits> next = stackalloc TouchBits[MaxTouches];
            for (int i = 0; i < count; i++)
            {
                int id = r.Int32("a finger's id");
                for (int j = 0; j < i; j++)
                    if (next[j].Id == id) throw r.Damaged($"finger {id} is listed twice");
                int was = b.IndexOf(id);
                var prev = was >= 0 ? b.Touches[was] : default;
                next[i] = new TouchBits
                {
                    Id = id,
                    X = unchecked(prev.X + r.Int32("a finger's position")),
                    Y = unchecked(prev.Y + r.Int32("a finger's position")),
                };
            }
            next[..count].CopyTo(b.Touches);
            b.TouchCount = count;
        }
        f.Touches.Clear();
        for (int i = 0; i < b.TouchCount; i++)
        {
            var t = b.Touches[i];
            var at = new System.Numerics.Vector2(BitConverter.Int32BitsToSingle(t.X), BitConverter.Int32BitsToSingle(t.Y));
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) throw r.Damaged("a finger's position that is not a number");
            f.Touches.Add(new Touch(t.Id, at));
        }
        if ((flags & HasActions) != 0) ReadActions(ref r, f);
    }

    private static void ReadActions(ref PackedReader r, RecordedFrame f)
    {
        int n = r.Count(MaxActions, "the number of host actions");
        if (n == 0) throw r.Damaged("a frame says it has host actions and lists none");
        for (int i = 0; i < n; i++)
        {
            var kind = (HostActionKind)r.Byte();
            switch (kind)
            {
                case HostActionKind.Load:
                    f.Actions.Add(new HostAction(kind, Scene: r.Text(MaxNameBytes, "a scene's name")));
                    break;
                case HostActionKind.RequestAspect:
                case HostActionKind.SetAspect:
                    float aspect = r.Float();
                    if (!float.IsFinite(aspect) || aspect <= 0) throw r.Damaged($"a window shape of {aspect}");
                    f.Actions.Add(new HostAction(kind, Aspect: aspect));
                    break;
                case HostActionKind.RequestClose:
                    f.Actions.Add(new HostAction(kind));
                    break;
                case HostActionKind.Key:
                    var key = (GameKey)r.Count(int.MaxValue, "a key");
                    if (key != GameKey.FullScreen) throw r.Damaged($"key {(int)key}, which the game does not read");
                    f.Actions.Add(new HostAction(kind, Key: key));
                    break;
                case HostActionKind.FilesDropped:
                    int count = r.Count(MaxDropped, "the number of files dropped");
                    if (count == 0) throw r.Damaged("no files dropped");
                    f.Actions.Add(new HostAction(kind, Count: count));
                    break;
                default:
                    throw r.Damaged($"a host action of kind {(int)kind}, which this version does not know");
            }
        }
    }
}
