/*
 * Measures the mixed games' boards in canvas units on opened scenes, with y growing upwards and
 * the top 100 units kept for the progress bar. AreaOf brings the two sorting games' piece types to
 * one shape, and Bounds, Overlaps and Inside compare rectangles and points with the corner objects
 * that mark an area. The level and panel tests look at the content instead and check its pictures
 * against the animal catalogue.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;
using static Quorrel.Tests.MixedGames.MixedPlay;

namespace Quorrel.Tests.MixedGames;

/// <summary>
/// The mixed games' boards from 16:9 down to 4:3: the sorting areas lie on the halves of the screen
/// the background draws them on, each piece settles inside its own area and on screen, the start
/// panel or pier stands clear of both areas, every level fits its pieces; the memory cards fill their
/// panel and stay big enough for small hands.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MixedLayoutTests
{
    public static TheoryData<string, float> SortingBoards => new()
    {
        { WildFarm, 16f / 9f }, { WildFarm, 4f / 3f }, { LandWater, 16f / 9f }, { LandWater, 4f / 3f },
    };

    /// <summary>
    /// Both piece types hold their corners and settling place in fields of their own, so the type
    /// picks them; an unknown type throws, naming itself, and so a new sorting game must be added
    /// here.
    /// </summary>
    private static (SceneObject UpLeft, SceneObject DownRight, SceneObject Place) AreaOf(ZobDragSortBase p) => p switch
    {
        ZobDragPzlWF wf => (wf.UpLeftBoundry, wf.DownRightBoundry, wf.targetObjTransform),
        ZobDragPzlWL wl => (wl.UpLeftBoundry, wl.DownRightBoundry, wl.targetObjTransform),
        _ => throw new ArgumentException(p.GetType().Name),
    };

    /// <summary>
    /// Takes the least and greatest of all four corners, so their order does not matter.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) r, SceneObject upLeft, SceneObject downRight) =>
        r.Min.X < downRight.Position.X && r.Max.X > upLeft.Position.X && r.Min.Y < upLeft.Position.Y && r.Max.Y > downRight.Position.Y;

    [Theory]
    [MemberData(nameof(SortingBoards))]
    public void Each_piece_settles_inside_its_own_half_on_screen_and_the_start_places_stand_clear_of_both_areas(string scene, float aspect)
    {
        var g = SortingGame.Open(scene, aspect);
        var h = g.Host;
        h.StepUntil(() => g.Level == 0 && g.Ready, 5);
        float w = h.Runtime.CanvasSize.X, height = h.Runtime.CanvasSize.Y;
        var areas = g.Pieces.Select(AreaOf).ToArray();

        for (int k = 0; k < 4; k++)
        {
            var (ul, dr, place) = areas[k];
            bool left = k < 2; // pieces 0 and 1: savanna or land, drawn on the left half
            Assert.True(left ? dr.Position.X <= w / 2 : ul.Position.X >= w / 2, $"piece {k}'s area is on the other half");
            // Lying on the right half is not enough, as a tiny area would pass too, so it must
            // also exceed these shares of the screen.
            Assert.True(dr.Position.X - ul.Position.X > w * 0.3f && ul.Position.Y - dr.Position.Y > height * 0.8f, $"piece {k}'s area is too small");
            Assert.True(Inside(place.Position, ul, dr), $"piece {k} settles outside its area");
            // Half a piece's width at 0.85 of its size, used as its reach to both sides and up and
            // down.
            float half = g.Pieces[k].GameObject.Rect!.Size.X * 0.85f / 2;
            Assert.InRange(place.Position.X - half, 0, w);
            Assert.InRange(place.Position.X + half, 0, w);
            Assert.InRange(place.Position.Y - half, 0, height - 100);
            Assert.InRange(place.Position.Y + half, 0, height - 100); // below the progress bar
            // Centres at least two halves apart keep settled pieces from covering each other,
            // which matters most for two pieces on the same half.
            foreach (int other in Enumerable.Range(0, 4).Where(o => o != k))
                Assert.True(Vector3.Distance(place.Position, areas[other].Place.Position) >= 2 * half, $"pieces {k} and {other} would settle on each other");
        }

        // The start panel, or the pier with its slots, belongs to neither area.
        var start = g.WildFarm != null ? g.WildFarm.dragStartBackgroundGO : g.LandWater!.diOrigParents[0].Parent!;
        // The start object is tested as a whole rectangle, the pieces below by their centres.
        foreach (var (ul, dr, _) in areas) Assert.False(Overlaps(Bounds(start), ul, dr));
        foreach (var piece in g.PieceObjects.Where(o => o.ActiveInScene))
            foreach (var (ul, dr, _) in areas) Assert.False(Inside(piece.Position, ul, dr));
    }

    [Theory]
    [InlineData(WildFarm)]
    [InlineData(LandWater)]
    public void At_least_six_levels_of_four_give_each_piece_an_animal_of_its_own_area(string scene)
    {
        var g = SortingGame.Open(scene);
        var byPicture = Catalogue.Animals.ToDictionary(a => a.Picture);
        Assert.True(g.Levels >= 6);
        for (int level = 0; level < g.Levels; level++)
        {
            var animals = g.Pictures(level).Select(s => byPicture[s.Name]).ToArray();
            Assert.Equal(4, animals.Distinct().Count());
            for (int k = 0; k < 4; k++)
            {
                // Pieces 0 and 1 take the first area, 2 and 3 the second: wild land animals
                // against farm animals, or land against not land. A farm animal on land thus fits
                // pieces 2 and 3 in one game and 0 and 1 in the other.
                bool belongs = g.WildFarm != null
                    ? (k < 2 ? !animals[k].IsFarm && animals[k].OnLand : animals[k].IsFarm)
                    : (k < 2 ? animals[k].OnLand : !animals[k].OnLand);
                Assert.True(belongs, $"{animals[k].Name} is not an animal of piece {k}'s area");
            }
        }
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    [InlineData(21f / 9f)]
    public void The_cards_fill_their_panel_three_by_two_and_are_big_enough_for_small_hands(float aspect)
    {
        var h = Open(Matcher, aspect: aspect);
        var m = h.Scene.FindComponent<ZobMatcherScript>()!;
        // Bounds reads world corners, which a panel still growing would make too small.
        h.StepUntil(() => m.mainPanelTrScale is { IsRunning: false, LastWasIn: true }, 3);
        h.StepFrames(1);
        var panel = m.mainPanelGo;
        var grid = panel.GetComponent<GridLayout>()!;
        var size = panel.Rect!.Size;

        Assert.Equal(3, grid.Columns);
        // Three cells with a gap on both sides of each make four gaps across, and two rows make
        // three down; 2 units of rounding are allowed.
        Assert.Equal(size.X, 3 * grid.CellSize.X + 4 * grid.Spacing.X, 2f);
        Assert.Equal(size.Y, 2 * grid.CellSize.Y + 3 * grid.Spacing.Y, 2f);
        float card = MathF.Min(grid.CellSize.X, grid.CellSize.Y); // each card is drawn square in its cell
        Assert.True(card >= 200, $"cards are only {card} units");
        var (min, max) = Bounds(panel);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= h.Runtime.CanvasSize.X && max.Y <= h.Runtime.CanvasSize.Y - 100);
        Assert.All(m.BgGOs.Concat(m.FgGOs), o => Assert.NotNull(o.GetComponent<ImageWidget>()!.Sprite));
    }

    [Fact]
    public void At_least_six_panels_each_of_three_different_animals()
    {
        var h = Open(Matcher);
        var m = h.Scene.FindComponent<ZobMatcherScript>()!;
        var names = Catalogue.Animals.Select(a => a.Picture).ToHashSet();
        Assert.True(m.matcherPanels.Length >= 6);
        Assert.All(m.matcherPanels, p =>
        {
            // A picture given twice in a panel would come out on four cards, so a card would no
            // longer have a single partner.
            Assert.Equal(3, p.sprHalfs.Distinct().Count());
            Assert.All(p.sprHalfs, (Sprite s) => Assert.Contains(s.Name, names));
        });
    }
}
