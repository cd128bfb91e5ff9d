using System.Globalization;
using Quorrel.Content;
using Quorrel.Engine.Pictures;

namespace Quorrel.Desktop;

/// <summary>
/// The command line's care of the family's pictures, for a school or a script: <c>--add-picture FILE</c>,
/// <c>--list-pictures</c> and <c>--remove-picture NAME</c>. Each prints what it did in one line (a
/// line per picture for the list) and returns 0; a refusal is one line on the error stream and exit 2,
/// with nothing added.
/// </summary>
public static class PictureCommands
{
    /// <summary>Runs the picture command of <paramref name="o"/> on the album in <paramref name="folder"/>.</summary>
    public static int Run(Options o, string folder, TextWriter output, TextWriter errors)
    {
        var album = FamilyAlbum.Open(folder, errors);
        if (o.AddPicture is { } file)
        {
            try
            {
                var kept = album.Add(file);
                output.WriteLine($"kept {file} as \"{kept.Name}\" ({kept.Width}x{kept.Height}) in {kept.Path}");
                return 0;
            }
            catch (PictureRefusedException e)
            {
                errors.WriteLine($"quorrel: not added: {file}: {e.Message}");
                return 2;
            }
        }
        if (o.RemovePicture is { } name)
        {
            try
            {
                if (album.Remove(name))
                {
                    output.WriteLine($"removed \"{Path.GetFileNameWithoutExtension(name)}\" from {album.Folder}");
                    return 0;
                }
            }
            catch (InvalidDataException e)
            {
                errors.WriteLine($"quorrel: {e.Message}");
                return 2;
            }
            errors.WriteLine($"quorrel: no kept picture named \"{name}\" in {album.Folder} (--list-pictures shows them)");
            return 2;
        }
        var pictures = album.Pictures();
        if (pictures.Count == 0) output.WriteLine($"no pictures kept in {album.Folder}");
        foreach (var p in pictures)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.Name}\t{p.Width}x{p.Height}\t{p.Path}"));
        return 0;
    }
}
