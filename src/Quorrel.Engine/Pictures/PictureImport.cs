using Quorrel.Engine.Platform;
using StbImageSharp;

namespace Quorrel.Engine.Pictures;

/// <summary>How far a picture from outside may go: the file's size, the pixels its header may promise, the kept copy's longer side.</summary>
public sealed record PictureLimits(long MaxFileBytes, long MaxPixels, int MaxSide)
{
    /// <summary>The game's own: files of at most 40 MB, at most 50 megapixels, kept at most 2048 pixels on the longer side.</summary>
    public static PictureLimits Family { get; } = new(40L << 20, 50_000_000, 2048);
}

/// <summary>A picture taken in: upright, at most its limits' longer side, RGBA rows from the top, and what it was stored as.</summary>
public sealed record ImportedPicture(byte[] Pixels, int Width, int Height, PictureFormat Format, int StoredWidth, int StoredHeight, int Orientation);

/// <summary>
/// Takes in a picture from outside the program (a parent's photo) as hostile input. The path must name a
/// regular file, or a link that leads to one (a FIFO or a device could keep a read waiting for ever); the
/// file must be within its size; its format is told by its content and its whole structure walked
/// (<see cref="PictureFacts"/>), so a file that is not a picture, is cut short, is animated or holds
/// several pictures, or promises more pixels than the limit, is refused before anything is decoded. Then
/// it is decoded, shrunk so that its longer side fits, and turned upright by its Exif orientation. Every
/// refusal is a <see cref="PictureRefusedException"/> whose message is one line saying why, without the path.
/// </summary>
public static class PictureImport
{
    /// <summary>Reads, checks, decodes, shrinks and turns upright the picture at <paramref name="path"/>.</summary>
    public static ImportedPicture Load(string path, PictureLimits limits)
    {
        var bytes = ReadChecked(path, limits);
        return Decode(bytes, limits);
    }

    /// <summary>The bytes of the file at <paramref name="path"/>, once it is found to be a regular file within the size limit.</summary>
    public static byte[] ReadChecked(string path, PictureLimits limits)
    {
        var own = FileProbe.Look(path, followLinks: false);
        var facts = own.Kind == FileKind.Link ? FileProbe.Look(path) : own;
        switch (facts.Kind)
        {
            case FileKind.Regular:
                break;
            case FileKind.Missing:
                throw new PictureRefusedException(PictureRefusal.NotAFile, own.Kind == FileKind.Link ? "it is a link that leads nowhere" : "no such file");
            case FileKind.Unknown:
                throw new PictureRefusedException(PictureRefusal.NotAFile, $"cannot read it ({facts.Problem})");
            default:
                throw new PictureRefusedException(PictureRefusal.NotAFile, own.Kind == FileKind.Link ? $"it is a link to {facts.What}, not to a picture file" : $"it is {facts.What}, not a picture file");
        }
        if (facts.Size > limits.MaxFileBytes) throw TooLargeFile(facts.Size, limits);
        if (facts.Size == 0) throw new PictureRefusedException(PictureRefusal.NotAPicture, "the file is empty");
        try
        {
            return FileProbe.ReadRegularFile(path, limits.MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            // The file changed between the look and the read (it grew, or became something else).
            throw new PictureRefusedException(PictureRefusal.NotAFile, $"cannot read it ({e.Message[(e.Message.LastIndexOf(": ", StringComparison.Ordinal) + 2)..]})", e);
        }
    }

    /// <summary>Checks, decodes, shrinks and turns upright the picture file <paramref name="file"/>.</summary>
    public static ImportedPicture Decode(byte[] file, PictureLimits limits)
    {
        if (file.Length > limits.MaxFileBytes) throw TooLargeFile(file.Length, limits);
        var facts = PictureFacts.Of(file);
        long pixels = (long)facts.Width * facts.Height;
        if (pixels > limits.MaxPixels)
            throw new PictureRefusedException(PictureRefusal.TooLarge, $"the picture is too large ({facts.Width}x{facts.Height}, {pixels / 1e6:0.#} megapixels; at most {limits.MaxPixels / 1e6:0.#})");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PictureRefusedException(PictureRefusal.Damaged, $"the {Name(facts.Format)} picture is damaged, or of a kind the game cannot read", e);
        }
        if (image.Width != facts.Width || image.Height != facts.Height || image.Data.Length != (long)image.Width * image.Height * 4)
            throw new PictureRefusedException(PictureRefusal.Damaged, $"the {Name(facts.Format)} picture is damaged (its pixels are not the size its header gives)");
        var (w, h) = PictureTransforms.FitSize(image.Width, image.Height, limits.MaxSide);
        var shrunk = PictureTransforms.Shrink(image.Data, image.Width, image.Height, w, h);
        var (upright, uw, uh) = PictureTransforms.Upright(shrunk, w, h, facts.Orientation);
        return new ImportedPicture(upright, uw, uh, facts.Format, facts.Width, facts.Height, facts.Orientation);
    }

    /// <summary>The format's name in a message.</summary>
    public static string Name(PictureFormat f) => f switch
    {
        PictureFormat.Png => "PNG",
        PictureFormat.Jpeg => "JPEG",
        _ => "BMP",
    };

    private static PictureRefusedException TooLargeFile(long bytes, PictureLimits limits) =>
        new(PictureRefusal.TooLarge, $"the file is too large ({Megabytes(bytes)}; at most {Megabytes(limits.MaxFileBytes)})");

    private static string Megabytes(long bytes) => $"{bytes / (double)(1 << 20):0.#} MB";
}
