using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// Maps between window pixels (origin top-left, y down) and canvas units (origin bottom-left, y up).
/// The canvas is 1080 units high and as wide as the window's aspect ratio makes it, so one uniform
/// scale (window height over 1080) fits it to the window with no bars.
/// </summary>
public readonly struct CanvasMapping
{
    /// <summary>Creates the mapping for a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/> pixels.</summary>
    public CanvasMapping(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = WindowHeight / Runtime.CanvasHeight;
    }

    /// <summary>Window width in pixels.</summary>
    public int WindowWidth { get; }

    /// <summary>Window height in pixels.</summary>
    public int WindowHeight { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Width over height of the window: what the runtime's canvas width follows.</summary>
    public float Aspect => (float)WindowWidth / WindowHeight;

    /// <summary>The canvas point under a window pixel.</summary>
    public Vector2 ToCanvas(Vector2 pixel) => new(pixel.X / Scale, (WindowHeight - pixel.Y) / Scale);

    /// <summary>The window pixel of a canvas point.</summary>
    public Vector2 ToPixels(Vector2 canvas) => new(canvas.X * Scale, WindowHeight - canvas.Y * Scale);
}
