using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>One finger on the screen: a stable identifier and its canvas position.</summary>
public readonly record struct Touch(int Id, Vector2 Position);

/// <summary>
/// The touch list and the mouse as sampled at the start of the frame. Touches are listed in the order
/// their fingers went down; a lifted finger leaves the list and the later ones move up.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];

    /// <summary>Number of fingers on the screen (0 on a desktop, where the mouse is the pointer).</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/> in the list.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The touches in list order.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Mouse position in canvas units.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Whether the main mouse button is held.</summary>
    public bool MouseDown { get; private set; }

    /// <summary>The mouse position as a world position (x, y, 0).</summary>
    public Vector3 MouseWorld => new(MousePosition, 0);

    private static readonly string[] s_none = [];

    /// <summary>
    /// Paths of the files dropped onto the window since the last frame (most frames: none). They are
    /// only names: whatever takes them in reads them as files from outside.
    /// </summary>
    public IReadOnlyList<string> DroppedFiles { get; private set; } = s_none;

    /// <summary>Hands this frame the files dropped since the last (the host calls this before the frame runs; empty for none).</summary>
    public void SetDroppedFiles(IReadOnlyList<string> paths) => DroppedFiles = paths.Count == 0 ? s_none : paths;

    /// <summary>Replaces the sampled state (the host calls this once per frame, before the frame runs).</summary>
    public void Set(IEnumerable<Touch> touches, Vector2 mouse, bool mouseDown)
    {
        _touches.Clear();
        _touches.AddRange(touches);
        MousePosition = mouse;
        MouseDown = mouseDown;
    }

    /// <summary>Replaces the sampled state without touches.</summary>
    public void SetMouse(Vector2 mouse, bool mouseDown)
    {
        _touches.Clear();
        MousePosition = mouse;
        MouseDown = mouseDown;
    }
}
