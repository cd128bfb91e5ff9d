namespace Quorrel.Engine.Graphics;

/// <summary>
/// A picture held as 8-bit RGBA pixels, rows from the top. Pixels are produced on first use, so a
/// headless run that never draws never decodes a file or computes a derived picture. Several
/// threads may ask for the pixels at once (a renderer making a scene's pictures in parallel): the
/// producer still runs once, and the others wait for its result.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]> _produce;
    private readonly object _producing = new();
    private readonly bool _reproducible;
    private volatile byte[]? _pixels;

    /// <summary>Creates a texture whose pixels come from <paramref name="produce"/> when first asked for.</summary>
    public Texture(string name, int width, int height, Func<byte[]> produce)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' has no size ({width}x{height})");
        Name = name;
        Width = width;
        Height = height;
        _produce = produce;
        _reproducible = true;
    }

    /// <summary>Creates a texture from pixels already in memory (RGBA, rows from the top).</summary>
    public Texture(string name, int width, int height, byte[] pixels)
        : this(name, width, height, () => pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {pixels.Length}");
        _pixels = pixels;
        _reproducible = false;
        WasProduced = true;
    }

    /// <summary>Name used in messages and on the contact sheet.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool IsLoaded => _pixels != null;

    /// <summary>Whether the pixels have ever been produced (they may have been released since).</summary>
    public bool WasProduced { get; private set; }

    /// <summary>
    /// Keeps the pixels in memory after <see cref="ReleasePixels"/> is asked for, for a picture whose
    /// pixels are read while the game runs (a hit test against its shape).
    /// </summary>
    public bool KeepPixels { get; set; }

    /// <summary>
    /// Lets go of the pixels once a backend holds its own copy; the next use produces them again. A
    /// texture made from pixels in memory, or marked <see cref="KeepPixels"/>, keeps them.
    /// </summary>
    public void ReleasePixels()
    {
        if (!_reproducible || KeepPixels) return;
        lock (_producing) _pixels = null;
    }

    /// <summary>The RGBA pixels, produced on first access.</summary>
    public byte[] Pixels
    {
        get
        {
            var ready = _pixels;
            if (ready != null) return ready;
            lock (_producing)
            {
                if (_pixels == null)
                {
                    var p = _produce();
                    if (p.Length != Width * Height * 4)
                        throw new InvalidDataException($"texture '{Name}' produced {p.Length} bytes for {Width}x{Height}");
                    _pixels = p;
                    WasProduced = true;
                }
                return _pixels;
            }
        }
    }

    /// <summary>Backend's handle for the uploaded copy (for example a GPU texture id); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Alpha of the pixel at (x, y), rows from the top.</summary>
    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    /// <summary>Loads a PNG file lazily: the size is read from its header now, the pixels when first used.</summary>
    public static Texture FromPng(string path)
    {
        var (w, h) = PngHeader.ReadSize(path);
        return new Texture(Path.GetFileNameWithoutExtension(path), w, h, () => PngDecoder.DecodeRgba(path, w, h));
    }
}
