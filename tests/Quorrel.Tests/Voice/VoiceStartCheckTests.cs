/*
 * Builds a small content folder on disk in which the list names more sounds than there are files,
 * then runs it through two steps. `DesktopWindow.GameSoundFiles` turns the lists into expected
 * paths, and `RaylibAudio.CheckFiles` writes a warning for a path with no file.
 */
using Quorrel.Content;
using Quorrel.Desktop;
using Quorrel.Desktop.Audio;
using Quorrel.Tests.Content;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Voice;

/// <summary>The window's look at the sound files when it opens, as far as the spoken names and the animals' sounds go.</summary>
public sealed class VoiceStartCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so the two
    /// tests do not share a `Scratch`.
    /// </summary>
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void A_missing_name_of_a_language_with_a_voice_is_told_once_at_start_and_a_language_without_its_folder_is_not()
    {
        string voices = Path.Combine(_scratch.Dir, "voices");
        Directory.CreateDirectory(Path.Combine(voices, "en"));
        File.Copy(Path.Combine(ContentFolder.Root, "voices", "en", "cow.ogg"), Path.Combine(voices, "en", "cow.ogg"));
        // Three cases: en cow has its file, en pig has only its folder, and de has no folder, so
        // pig stays in the expected paths and de cow drops out.
        File.WriteAllLines(Path.Combine(voices, VoiceFiles.ListName), ["en cow 0.378", "en pig 0.361", "de cow 0.7"]);

        var names = DesktopWindow.GameSoundFiles(_scratch.Dir).Where(p => p.StartsWith(voices, StringComparison.Ordinal)).ToList();
        Assert.Equal([Path.Combine(voices, "en", "cow.ogg"), Path.Combine(voices, "en", "pig.ogg")], names);

        var warnings = new StringWriter();
        using var audio = new RaylibAudio(warnings);
        audio.CheckFiles(names);
        // The repeat must add nothing: a second warning for pig would make `Assert.Single` fail.
        audio.CheckFiles(names);
        // Dropping empty entries removes the piece after the final line break, which would
        // otherwise count as a second line.
        var line = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Path.Combine(voices, "en", "pig.ogg"), line);
        Assert.EndsWith("this sound plays silent", line);
    }

    [Fact]
    public void A_missing_animal_sound_is_told_once_at_start_and_one_that_is_there_is_not()
    {
        string animals = Path.Combine(_scratch.Dir, "animals");
        Directory.CreateDirectory(animals);
        File.Copy(Path.Combine(ContentFolder.Root, "animals", "cow.ogg"), Path.Combine(animals, "cow.ogg"));
        // There are no language folders here, so pig is expected from its list entry alone.
        File.WriteAllLines(Path.Combine(animals, AnimalSoundFiles.ListName), ["cow 1.183", "pig 0.573"]);

        var files = DesktopWindow.GameSoundFiles(_scratch.Dir).Where(p => p.StartsWith(animals, StringComparison.Ordinal)).ToList();
        Assert.Equal([Path.Combine(animals, "cow.ogg"), Path.Combine(animals, "pig.ogg")], files);

        var warnings = new StringWriter();
        using var audio = new RaylibAudio(warnings);
        audio.CheckFiles(files);
        audio.CheckFiles(files);
        var line = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Path.Combine(animals, "pig.ogg"), line);
    }
}
