/*
 * Compares the catalogue's animals, decorations, sounds and music with the asset files under
 * ContentFolder.Root and with the names listed here. Pictures and audio are matched in both
 * directions, so a file without an entry fails just as an entry without a file does. The tests
 * only read, so they can run in any order.
 */
using Quorrel.Content;

namespace Quorrel.Tests.Content;

public sealed class CatalogueTests
{
    // The names the scenes play; a missing or renamed one is a silent scene.
    private static readonly string[] s_sceneSounds =
    [
        "click", "splash", "twinkle", "pop", "pickup", "success", "final_success", "wrong_drop", "lock_in",
        "fireworks", "tada", "clock_tick", "flip1", "flip2", "flip3", "wrong_match", "swoosh", "year_tap",
        "gate_passed", "gate_failed", "confetti",
    ];

    /// <summary>
    /// Kept in the catalogue's own order, because the music list is compared without sorting.
    /// </summary>
    private static readonly string[] s_sceneMusic = ["menu_music", "game_music1", "game_music2", "game_music3"];

    [Theory]
    [InlineData(AnimalCategory.Farm, true, true)]
    [InlineData(AnimalCategory.Wild, false, true)]
    [InlineData(AnimalCategory.Sea, false, false)]
    public void Each_category_has_twelve_animals_or_more_tagged_for_both_sorting_games(AnimalCategory category, bool isFarm, bool onLand)
    {
        var animals = Catalogue.Of(category);

        Assert.True(animals.Count >= 12, $"{category} has {animals.Count} animals");
        Assert.All(animals, a =>
        {
            Assert.Equal(category, a.Category);
            Assert.Equal(isFarm, a.IsFarm);
            Assert.Equal(onLand, a.OnLand);
        });
        // Compares element by element, so Of must also keep the order the animals have in the full
        // list.
        Assert.Equal(Catalogue.Animals.Where(a => a.Category == category), animals);
    }

    [Fact]
    public void No_name_or_picture_is_used_twice()
    {
        // Animals and decorations share one folder of pictures, so a name must be unique across
        // both.
        var pictures = Catalogue.Animals.Select(a => a.Picture).Concat(Catalogue.Decorations).ToList();
        var names = Catalogue.Animals.Select(a => a.Name).ToList();
        var sounds = Catalogue.Sounds.Concat(Catalogue.Music).Select(s => s.Name).ToList();

        Assert.Empty(pictures.GroupBy(p => p).Where(g => g.Count() > 1).Select(g => g.Key));
        // Case is ignored for animal names only: two that differ just in capitals count as the
        // same name.
        Assert.Empty(names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Empty(sounds.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void Every_picture_has_its_file_and_every_file_is_in_the_catalogue()
    {
        var catalogued = Catalogue.Animals.Select(a => a.Picture).Concat(Catalogue.Decorations).ToHashSet();
        var files = Directory.GetFiles(Path.Combine(ContentFolder.Root, "pictures"), "*.png")
            .Select(Path.GetFileNameWithoutExtension).ToHashSet();

        // The first check reports entries without a file, the second files without an entry; a
        // failure lists the names concerned.
        Assert.Empty(catalogued.Except(files!));
        Assert.Empty(files.Except(catalogued)!);
    }

    [Fact]
    public void The_decorations_cover_what_the_menu_and_the_popup_show()
    {
        string[] needed =
        [
            "balloon", "star", "sparkles", "confetti_ball", "party_popper", "trophy", "medal_1st", "medal_2nd", "medal_3rd",
            "alarm_clock", "house", "repeat", "left_arrow", "right_arrow", "locked", "gear",
            "sun", "cloud", "deciduous_tree", "palm_tree", "tulip", "water_wave", "check_mark", "cross_mark",
        ];

        // Checked one way only: the catalogue may hold further decorations.
        Assert.Empty(needed.Except(Catalogue.Decorations));
    }

    [Fact]
    public void The_sounds_and_music_are_exactly_the_ones_the_scenes_name()
    {
        Assert.Equal(s_sceneSounds.Order(), Catalogue.Sounds.Select(s => s.Name).Order());
        Assert.Equal(s_sceneMusic, Catalogue.Music.Select(m => m.Name));
        Assert.All(Catalogue.Music, m => Assert.True(m.Loop && m.LengthSeconds >= 60f, $"{m.Name}: a loop of a minute or more, so a game hears it seldom"));
        // The ticking clock is the one effect that loops; any other effect marked as a loop fails
        // here.
        Assert.Equal(["clock_tick"], Catalogue.Sounds.Where(s => s.Loop).Select(s => s.Name));

        var files = Directory.GetFiles(Path.Combine(ContentFolder.Root, "audio"), "*.ogg").Select(Path.GetFileNameWithoutExtension);
        // Effects and music lie in the same folder. Both sides are sorted, because the order in
        // which GetFiles returns names is not guaranteed.
        Assert.Equal(s_sceneSounds.Concat(s_sceneMusic).Order(), files.Order());
    }

    /// <summary>
    /// Each row gives a path relative to the assets folder and a text the file must contain. A
    /// missing file fails too, since reading it throws.
    /// </summary>
    [Theory]
    [InlineData("pictures/LICENSE", "MIT License")]
    [InlineData("audio/LICENSE", "Fluid (R3) SoundFont")]
    [InlineData("fonts/OFL.txt", "SIL Open Font License")]
    [InlineData("../README.md", "fluentui-emoji")] // the credits live in the README
    public void Each_asset_folder_carries_its_licence(string file, string mentions)
    {
        string text = File.ReadAllText(Path.Combine(ContentFolder.Root, file));

        Assert.Contains(mentions, text);
    }
}
