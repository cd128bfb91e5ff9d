using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Maps between window pixels (origin top-left, y down) and canvas units (origin bottom-left, y up).
/// The canvas is 1080 units high and as wide as the window's aspect ratio made it when the scene
/// loaded; one uniform scale fits it into the window, centred, with bars where a window whose shape
/// has changed since is wider or taller than the canvas.
/// </summary>
public readonly struct CanvasMapping
{
    /// <summary>Creates the mapping for a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/> pixels.</summary>
    public CanvasMapping(int windowWidth, int windowHeight) : this(windowWidth, windowHeight, 0f) { }

    /// <summary>
    /// Creates the mapping of a canvas <paramref name="canvasWidth"/> units wide (as wide as the window
    /// makes it when 0 or less) into a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/> pixels.
    /// </summary>
    public CanvasMapping(int windowWidth, int windowHeight, float canvasWidth)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        float fullWidth = Runtime.CanvasHeight * WindowWidth / WindowHeight;
        CanvasWidth = canvasWidth > 0 ? canvasWidth : fullWidth;
        Scale = MathF.Min(WindowHeight / Runtime.CanvasHeight, WindowWidth / CanvasWidth);
        OffsetX = (WindowWidth - CanvasWidth * Scale) / 2f;
        OffsetY = (WindowHeight - Runtime.CanvasHeight * Scale) / 2f;
    }

    /// <summary>Width of the canvas shown, in canvas units.</summary>
    public float CanvasWidth { get; }

    /// <summary>Pixels of bar left of the canvas (each side).</summary>
    public float OffsetX { get; }

    /// <summary>Pixels of bar below the canvas (each side).</summary>
    public float OffsetY { get; }

    /// <summary>Window width in pixels.</summary>
    public int WindowWidth { get; }

    /// <summary>Window height in pixels.</summary>
    public int WindowHeight { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Width over height of the window: what the runtime's canvas width follows.</summary>
    public float Aspect => (float)WindowWidth / WindowHeight;

    /// <summary>The canvas point under a window pixel.</summary>
    public Vector2 ToCanvas(Vector2 pixel) => new((pixel.X - OffsetX) / Scale, (WindowHeight - OffsetY - pixel.Y) / Scale);

    /// <summary>The window pixel of a canvas point.</summary>
    public Vector2 ToPixels(Vector2 canvas) => new(OffsetX + canvas.X * Scale, WindowHeight - OffsetY - canvas.Y * Scale);
}
