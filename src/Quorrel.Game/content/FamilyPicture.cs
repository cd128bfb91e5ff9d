using Quorrel.Engine.Graphics;
using Quorrel.Engine.Pictures;

namespace Quorrel.Content;

/// <summary>
/// One of the family's kept pictures as the game shows it: a small copy for the parents' page and the
/// menu, and a copy at play size for the two puzzles, with the puzzles' parts, pieces and pale guide
/// made from it. Each copy is read from the kept file the first time it is needed, and read again if
/// its pixels were let go; a file damaged since it was kept shows as a soft grey and is told in one
/// warning, never as a fault that stops the game.
/// </summary>
public sealed class FamilyPicture
{
    /// <summary>Longer side of the copy the puzzles are played with: sharp on the board, light on memory.</summary>
    public const int PlaySide = 1024;

    /// <summary>Longer side of the small copy shown on the parents' page and the menu.</summary>
    public const int ThumbnailSide = 384;

    private readonly FamilyAlbum _album;
    private readonly Lazy<Sprite> _thumbnail;
    private Sprite? _play;
    private Sprite[]? _parts;
    private JigsawPiece[]? _pieces;
    private Sprite? _whitened;

    internal FamilyPicture(FamilyAlbum album, KeptPicture kept)
    {
        _album = album;
        Kept = kept;
        _thumbnail = new Lazy<Sprite>(() => Copy("family_thumb_", ThumbnailSide, null));
    }

    /// <summary>The kept file.</summary>
    public KeptPicture Kept { get; }

    /// <summary>The small copy (its pixels read when first drawn).</summary>
    public Sprite Thumbnail => _thumbnail.Value;

    /// <summary>
    /// The copy the puzzles play, read now: null (and one warning) when the file cannot be read as the
    /// picture it was kept as, so that a game leaves it out.
    /// </summary>
    public Sprite? ForPlay()
    {
        if (_play != null) return _play;
        byte[] first;
        try
        {
            first = Read(PlaySide);
        }
        catch (PictureRefusedException e)
        {
            _album.Warn(Kept.Path, $"skipped the family's picture {Kept.Path}: {e.Message}");
            return null;
        }
        return _play = Copy("family_", PlaySide, first);
    }

    /// <summary>The six parts of the play copy (call <see cref="ForPlay"/> first).</summary>
    public IReadOnlyList<Sprite> SixParts => _parts ??= PictureCuts.SixParts(_play ?? throw new InvalidOperationException("not read for play"));

    /// <summary>The four jigsaw pieces of the play copy, cut through its middle (call <see cref="ForPlay"/> first).</summary>
    public IReadOnlyList<JigsawPiece> Jigsaw => _pieces ??= PictureCuts.Jigsaw(_play ?? throw new InvalidOperationException("not read for play"), 0.5f, 0.5f, PictureCuts.Uncached);

    /// <summary>The pale guide of the play copy (call <see cref="ForPlay"/> first).</summary>
    public Sprite Whitened => _whitened ??= PictureCuts.Whitened(_play ?? throw new InvalidOperationException("not read for play"), PictureCuts.Uncached);

    // A copy whose longer side is at most `side`; its first pixels `first` when already read.
    private Sprite Copy(string prefix, int side, byte[]? first)
    {
        var (w, h) = PictureTransforms.FitSize(Kept.Width, Kept.Height, side);
        string name = prefix + Kept.Name;
        var ready = first;
        var texture = new Texture(name, w, h, () =>
        {
            var pixels = Interlocked.Exchange(ref ready, null);
            if (pixels != null) return pixels;
            try
            {
                return Read(side);
            }
            catch (PictureRefusedException e)
            {
                _album.Warn(Kept.Path, $"the family's picture {Kept.Path} shows grey: {e.Message}");
                return Grey(w, h);
            }
        });
        return new Sprite(name, texture);
    }

    // The kept file's pixels at a longer side of at most `side`, checked to be the size it was kept at.
    private byte[] Read(int side)
    {
        var picture = PictureImport.Load(Kept.Path, _album.Limits with { MaxSide = side });
        var (w, h) = PictureTransforms.FitSize(Kept.Width, Kept.Height, side);
        if (picture.Format != PictureFormat.Png || picture.StoredWidth != Kept.Width || picture.StoredHeight != Kept.Height || picture.Width != w || picture.Height != h)
            throw new PictureRefusedException(PictureRefusal.Damaged, "it has changed since it was kept");
        return picture.Pixels;
    }

    private static byte[] Grey(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = p[i + 1] = p[i + 2] = 200;
            p[i + 3] = 255;
        }
        return p;
    }
}
