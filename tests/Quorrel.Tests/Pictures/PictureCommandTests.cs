/*
 * Drives the command line in-process through `Program.Run` and checks its exit code, standard
 * output and error text. Each test makes its picture files in a scratch folder and passes through
 * `Run`, which points the program at a `kept` subfolder there. What one call adds or removes is
 * seen by the next through that folder, so the order of calls within a test matters.
 */
using Quorrel.Desktop;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Pictures;

/// <summary>
/// The command line's care of the family's pictures, as a school's script would use it: one line saying
/// where a picture was kept, exit 2 and one line for a refusal with nothing added, and the games of the
/// pictures played headless, or refused in one line with exit 2 while none are kept.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class PictureCommandTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Fresh writers for each call keep one command's text out of the next one's result, so exact
    /// and one-line checks hold even after several runs.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(["--pictures", _scratch["kept"], .. args], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Add_list_and_remove_each_say_what_they_did_in_one_line()
    {
        // Orientation 6 is stored sideways as 24x32, so the 32x24 expected below also proves that
        // the picture was turned upright before it was kept.
        File.WriteAllBytes(_scratch["Grandma.jpg"], PictureFiles.StoredJpeg(6));

        var added = Run("--add-picture", _scratch["Grandma.jpg"]);
        Assert.Equal(0, added.Code);
        Assert.Equal($"kept {_scratch["Grandma.jpg"]} as \"grandma\" (32x24) in {Path.Combine(_scratch["kept"], "grandma.png")}\n", added.Out.Replace("\r", ""));

        var listed = Run("--list-pictures");
        Assert.Equal(0, listed.Code);
        Assert.StartsWith("grandma\t32x24\t", listed.Out, StringComparison.Ordinal);

        Assert.Equal(0, Run("--remove-picture", "grandma").Code);
        // The same name a second time must fail, which shows that the first removal took effect.
        var again = Run("--remove-picture", "grandma");
        Assert.Equal(2, again.Code);
        Assert.Contains("no kept picture named \"grandma\"", again.Err, StringComparison.Ordinal);
        Assert.StartsWith("no pictures kept in ", Run("--list-pictures").Out, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_file_is_one_line_and_exit_2_with_nothing_added()
    {
        File.WriteAllText(_scratch["notes.jpg"], "not a picture");
        var r = Run("--add-picture", _scratch["notes.jpg"]);
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Out);
        Assert.Equal($"quorrel: not added: {_scratch["notes.jpg"]}: not a picture (the game takes PNG, JPEG and BMP pictures)\n", r.Err.Replace("\r", ""));
        // A refusal may leave the folder uncreated or empty. The existence check comes first
        // because `GetFiles` throws on a missing directory.
        Assert.False(Directory.Exists(_scratch["kept"]) && Directory.GetFiles(_scratch["kept"]).Length > 0);
    }

    [Theory]
    [InlineData("Pzl_2_Photos", 6)]
    [InlineData("Pzl_3_Photos", 4)]
    public void The_picture_games_play_headless_with_the_kept_pictures_and_refuse_without(string scene, int pieces)
    {
        // This must run before any picture is added. The refusal is read from standard output
        // here, whereas a refused `--add-picture` writes to the error stream.
        var none = Run("--headless", "--autoplay", "--scene", scene);
        Assert.Equal(2, none.Code);
        Assert.Single(none.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("none are kept", none.Out, StringComparison.Ordinal);

        File.WriteAllBytes(_scratch["p.png"], PictureFiles.Halves(90, 60));
        Assert.Equal(0, Run("--add-picture", _scratch["p.png"]).Code);
        var played = Run("--headless", "--autoplay", "--scene", scene);
        Assert.Equal(0, played.Code);
        // One kept picture makes one step, of 6 or 4 pieces by game. The doubled braces give a
        // literal `{16}` in the interpolated pattern, so the state must be 16 hex digits of
        // whatever value.
        Assert.Matches($"^completed {scene} at step 1 with {pieces} pieces\nstate [0-9a-f]{{16}}\n$", played.Out.Replace("\r", ""));
    }
}
