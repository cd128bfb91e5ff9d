/*
 * Builds each of the three drivers on a board of bare objects, reseeds the runtime's random source
 * and compares the dealt order with a replay. ForwardFisherYates makes the expected order from a
 * second GameRandom of the same seed, and one replay object serves several shuffles in a row, so
 * the checks must stand in the order in which the driver draws. Board, Feedback and Pieces set up
 * the objects the drivers are wired to; the last test shuffles a panel with no scene at all.
 */
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Time;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.MixedGames;

/// <summary>
/// Every shuffle of the mixed games is a forward Fisher-Yates pass drawing from the runtime's seeded
/// source: for i from 0, a draw in [i, n) swapped with entry i. The drivers run here on bare boards
/// with nothing else drawing, so the runtime's draws can be replayed exactly.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class ShuffleTests
{
    /// <summary>
    /// Works on a copy and returns it. With draws 2, 1, 3, 3 the items 0, 1, 2, 3 become 2, 1, 0,
    /// 3, stay so, then become 2, 1, 3, 0. The last draw has one possible value but is still made,
    /// as is a draw that swaps an entry with itself, to keep the calls in step with the driver's.
    /// </summary>
    private static T[] ForwardFisherYates<T>(IEnumerable<T> items, GameRandom r)
    {
        var a = items.ToArray();
        for (int i = 0; i < a.Length; i++)
        {
            int j = r.Range(i, a.Length);
            (a[i], a[j]) = (a[j], a[i]);
        }
        return a;
    }

    /// <summary>
    /// Separate sprites of one pixel, told apart by name and by reference; what they show plays no
    /// part.
    /// </summary>
    private static Sprite[] Pictures(int n, string prefix = "pic") =>
        Enumerable.Range(0, n).Select(i => new Sprite($"{prefix}{i}", new Texture($"{prefix}{i}", 1, 1, new byte[4]))).ToArray();

    private static HeadlessHost Board(Action<Scene> build)
    {
        GameStatics.Reset();
        var h = new HeadlessHost(s => s.Register("Board", build));
        h.Load("Board");
        return h;
    }

    private static (ZobProgressScript, ZobEndMenu) Feedback(Scene scene)
    {
        var bar = scene.CreateUi("Bar");
        var progress = bar.AddComponent<ZobProgressScript>();
        progress.slider = bar.AddComponent<Slider>();
        return (progress, scene.CreateObject("End").AddComponent<ZobEndMenu>());
    }

    /// <summary>
    /// The parent comes from a function of the index, because wild farm keeps its four pieces on
    /// one panel while land and water gives each its own slot.
    /// </summary>
    private static (SceneObject[] Objects, T[] Pieces, ScaleTransition[] Scales) Pieces<T>(Scene scene, Func<int, SceneObject> parent) where T : ZobDragSortBase, new()
    {
        var objects = new SceneObject[4];
        var pieces = new T[4];
        var scales = new ScaleTransition[4];
        for (int k = 0; k < 4; k++)
        {
            objects[k] = scene.CreateUi($"Piece{k}", parent(k));
            objects[k].AddComponent<ImageWidget>();
            pieces[k] = objects[k].AddComponent<T>();
            scales[k] = objects[k].AddComponent<ScaleTransition>();
        }
        return (objects, pieces, scales);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Wild_farm_shuffles_its_levels_at_the_start_and_deals_every_level_afresh_from_the_identity_order(int seed)
    {
        PuzzleWFScript d = null!;
        var h = Board(scene =>
        {
            d = scene.CreateObject("Driver").AddComponent<PuzzleWFScript>();
            (d.zobProgressScript, d.zobEndMenu) = Feedback(scene);
            var panel = scene.CreateUi("Panel");
            d.dragStartBackgroundGO = panel;
            d.dragStartBackground = panel.AddComponent<MoveTransition>();
            var (objects, pieces, scales) = Pieces<ZobDragPzlWF>(scene, _ => panel);
            d.diGOs = objects;
            d.diScripts = pieces;
            d.diRectTransforms = objects.Select(o => o.Rect!).ToArray();
            d.diImgs = objects.Select(o => o.GetComponent<ImageWidget>()!).ToArray();
            d.diTransitions = scales;
            // Six levels of four pictures: level l takes pictures 4 * l to 4 * l + 3, so level 2
            // has 8 to 11 and no picture is shared.
            var pics = Pictures(24);
            d.puzzles = Enumerable.Range(0, 6).Select(l => new PuzzleWFObj
            {
                sprDrag1 = pics[4 * l], sprDrag2 = pics[4 * l + 1], sprDrag3 = pics[4 * l + 2], sprDrag4 = pics[4 * l + 3],
            }).ToArray();
            foreach (var p in pieces) p.puzzleWFScript = d;
        });
        // Copied before the first frame, as the driver's levels are shuffled at the start and the
        // replay needs the order they had before.
        var authored = d.puzzles.ToArray();

        // Reseeding after the load and before the first frame puts the runtime's source at the
        // start of the sequence that the replay repeats.
        h.Runtime.Random.Reseed(seed);
        h.StepFrames(1);
        var replay = new GameRandom(seed);
        Assert.Equal(ForwardFisherYates(authored, replay), d.puzzles);
        h.StepSeconds(3.1f);
        Assert.Equal(0, d.CurrentLevel);
        // The replay has already spent the draws of the level shuffle, so this checks the draws
        // that follow them; an extra draw by the driver in between would break it.
        Assert.Equal(ForwardFisherYates([0, 1, 2, 3], replay), d.PresentationOrder);

        // The same draws give the same order for the next level: it starts from 0, 1, 2, 3 again.
        h.Runtime.Random.Reseed(seed + 1);
        d.loadNextPuzzle();
        var second = d.PresentationOrder.ToArray();
        Assert.Equal(ForwardFisherYates([0, 1, 2, 3], new GameRandom(seed + 1)), second);
        h.Runtime.Random.Reseed(seed + 1);
        d.loadNextPuzzle();
        Assert.Equal(second, d.PresentationOrder);
        Assert.Equal(2, d.CurrentLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Land_water_shuffles_its_levels_at_the_start_and_deals_the_slots_on_from_the_order_the_last_level_left(int seed)
    {
        PuzzleWLScript d = null!;
        var h = Board(scene =>
        {
            d = scene.CreateObject("Driver").AddComponent<PuzzleWLScript>();
            (d.zobProgressScript, d.zobEndMenu) = Feedback(scene);
            d.AS_celebrations = scene.CreateObject("Celebration").AddComponent<AudioSource>();
            var slots = Enumerable.Range(0, 4).Select(s => scene.CreateUi($"Slot{s}")).ToArray();
            var (objects, pieces, scales) = Pieces<ZobDragPzlWL>(scene, k => slots[k]);
            d.diOrigParents = slots;
            d.diGOs = objects;
            d.diScripts = pieces;
            d.diRectTransforms = objects.Select(o => o.Rect!).ToArray();
            d.diImgs = objects.Select(o => o.GetComponent<ImageWidget>()!).ToArray();
            d.diTransitions = scales;
            var pics = Pictures(24);
            d.puzzles = Enumerable.Range(0, 6).Select(l => new PuzzleWLObj
            {
                sprDrag1 = pics[4 * l], sprDrag2 = pics[4 * l + 1], sprDrag3 = pics[4 * l + 2], sprDrag4 = pics[4 * l + 3],
            }).ToArray();
            foreach (var p in pieces) p.puzzleWLScript = d;
        });
        var authored = d.puzzles.ToArray();
        var slotsAuthored = d.diOrigParents.ToArray();

        h.Runtime.Random.Reseed(seed);
        h.StepFrames(1);
        var replay = new GameRandom(seed);
        Assert.Equal(ForwardFisherYates(authored, replay), d.puzzles);
        // The slots are dealt in the first frame too, straight after the levels and from the same
        // replay.
        var slots = ForwardFisherYates(slotsAuthored, replay);
        Assert.Equal(slots, d.diOrigParents);

        for (int level = 1; level <= 2; level++)
        {
            h.Runtime.Random.Reseed(seed + 1);
            d.showNextImage();
            // The last result goes in as the next input. With equal seeds the swaps are equal on
            // both rounds, so a driver that restarted from the authored slots would be caught.
            slots = ForwardFisherYates(slots, new GameRandom(seed + 1));
            Assert.Equal(slots, d.diOrigParents);
            // Piece k hangs on the slot now at entry k: the pieces keep their index and the slots
            // move.
            for (int k = 0; k < 4; k++) Assert.Same(slots[k], d.diGOs[k].Parent);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Memory_shuffles_its_panels_at_the_start_and_deals_a_panel_mirrored_then_shuffled(int seed)
    {
        ZobMatcherScript d = null!;
        var h = Board(scene =>
        {
            d = scene.CreateObject("Driver").AddComponent<ZobMatcherScript>();
            (d.zobProgressScript, d.zobEndMenu) = Feedback(scene);
            var panel = scene.CreateUi("Panel");
            d.mainPanelGo = panel;
            d.mainPanelTrScale = panel.AddComponent<ScaleTransition>();
            d.BgGOs = Enumerable.Range(0, 6).Select(i => scene.CreateUi($"Back{i}", panel)).ToArray();
            d.FgGOs = Enumerable.Range(0, 6).Select(i => scene.CreateUi($"Face{i}", panel)).ToArray();
            d.FgIMGs = d.FgGOs.Select(f => f.AddComponent<ImageWidget>()).ToArray();
            d.BgRotates = d.BgGOs.Select(b => b.AddComponent<RotateTransition>()).ToArray();
            d.FgRotates = d.FgGOs.Select(f => f.AddComponent<RotateTransition>()).ToArray();
            d.FgParticles = d.FgGOs.Select(f => f.AddComponent<ParticleEffect>()).ToArray();
            var pics = Pictures(18);
            d.matcherPanels = Enumerable.Range(0, 6).Select(p => new MatcherObj2x3 { sprHalfs = [pics[3 * p], pics[3 * p + 1], pics[3 * p + 2]] }).ToArray();
        });
        var authored = d.matcherPanels.ToArray();

        h.Runtime.Random.Reseed(seed);
        h.StepFrames(1);
        var replay = new GameRandom(seed);
        Assert.Equal(ForwardFisherYates(authored, replay), d.matcherPanels);
        var first = d.matcherPanels[0];
        var (a, b, c) = (first.sprHalfs[0], first.sprHalfs[1], first.sprHalfs[2]);
        // Three pictures are laid out forwards then backwards, which puts each on two cards, and
        // that row of six is shuffled with the draws that follow the panel shuffle.
        Assert.Equal(ForwardFisherYates([a, b, c, c, b, a], replay), first.sprImages);
        Assert.Equal(first.sprImages, d.FgIMGs.Select(i => i.Sprite));
    }

    /// <summary>
    /// Two and four pictures are tried as well, giving four and eight images, so the mirroring may
    /// not assume three.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    public void A_panel_is_dealt_anew_each_time_every_picture_on_two_cards(int seed, int pictures)
    {
        var halves = Pictures(pictures);
        var panel = new MatcherObj2x3 { sprHalfs = halves };
        var mirrored = halves.Concat(halves.Reverse()).ToArray();
        var random = new GameRandom(seed);
        var replay = new GameRandom(seed);
        for (int deal = 0; deal < 3; deal++)
        {
            panel.shuffleImages(random);
            // Each deal starts from the mirrored row and not from the last result, while both
            // sources run on; the three deals therefore use successive draws on the same input.
            Assert.Equal(ForwardFisherYates(mirrored, replay), panel.sprImages);
            Assert.All(halves, s => Assert.Equal(2, panel.sprImages.Count(x => x == s)));
        }
    }
}
