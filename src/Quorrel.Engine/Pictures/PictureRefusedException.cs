namespace Quorrel.Engine.Pictures;

/// <summary>Why a picture from outside was refused, in kinds a page can put in the parents' own words.</summary>
public enum PictureRefusal
{
    /// <summary>Not a PNG, JPEG or BMP picture.</summary>
    NotAPicture,

    /// <summary>Cut short or damaged.</summary>
    Damaged,

    /// <summary>A file, or a picture, larger than the limits.</summary>
    TooLarge,

    /// <summary>Animated, or several pictures in one file.</summary>
    Animated,

    /// <summary>Not a file that can be read as one (a folder, a FIFO, a device, a link that leads nowhere).</summary>
    NotAFile,

    /// <summary>As many pictures are kept as there may be.</summary>
    Full,

    /// <summary>The copy could not be written.</summary>
    CannotKeep,
}

/// <summary>A picture refused, with its <see cref="Refusal"/> kind; the message is one line saying why, without the path.</summary>
public sealed class PictureRefusedException(PictureRefusal refusal, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The kind of refusal.</summary>
    public PictureRefusal Refusal { get; } = refusal;
}
