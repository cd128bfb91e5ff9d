/*
 * Loads the authored puzzle scenes in a headless host, steps them frame by frame and checks what
 * the drivers and pieces then hold. Host builds a seeded game for one scene, and a test then finds
 * that scene's driver component and reads its public fields. Some tests only measure the authored
 * levels; others let an AutoplayBot or simulated touches drag pieces and compare states and logged
 * times. Time passes only as the host is stepped, so waits are loops with a frame limit followed
 * by an assertion. Static game state is shared between tests, so it is reset before each case.
 */
using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;

namespace Quorrel.Tests.AnimalGames;

/// <summary>
/// The nine animal scenes as authored: played to the end by the bot, their levels and sizes, their
/// layout on the narrowest screen, and the moments the scenes wire to the drivers.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class AnimalSceneTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this reset runs before every one of them. The
    /// collection attribute keeps tests that share these statics from running side by side.
    /// </summary>
    public AnimalSceneTests() => GameStatics.Reset();

    public static TheoryData<string> Scenes => new(
        "Pzl_1_Farm", "Pzl_1_Wild", "Pzl_1_Marine",
        "Pzl_2_Farm", "Pzl_2_Wild", "Pzl_2_Marine",
        "Pzl_3_Farm", "Pzl_3_Wild", "Pzl_3_Marine");

    public static TheoryData<string> Words => new("Farm", "Wild", "Marine");

    /// <summary>
    /// The fixed seed makes a run repeatable, and the in-memory preferences keep one case's
    /// settings out of the next. The aspect goes in at construction because the canvas is measured
    /// from it.
    /// </summary>
    private static HeadlessHost Host(string scene, float aspect = 16f / 9f, int seed = 1)
    {
        var host = new HeadlessHost(TestContent.AllScenes, seed, PreferenceStore.InMemory(), aspect);
        host.Load(scene);
        return host;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_bot_plays_the_scene_from_its_start_to_the_popup_with_the_bar_full(string scene)
    {
        var host = Host(scene);
        int opens = 0;
        var end = host.Scene.FindComponent<ZobEndMenu>()!;
        // Subscribed before play starts, so an opening during the bot's run is counted too.
        end.Opened += () => opens++;
        var result = Quorrel.Autoplay.Autoplay.PlayToEnd(host, scene, seed: 1);
        Assert.True(result.Completed, result.Reason);
        Assert.Equal(1f, host.Scene.FindComponent<ZobProgressScript>()!.slider.Value);
        // The bot's first drop of the game is a miss: the piece went home and the game went on.
        Assert.Contains(host.Log.Sounds, s => s.Clip == "wrong_drop");
        // The game is already over here. Eight more seconds would expose a popup that opens late
        // for a second time.
        host.StepSeconds(8);
        Assert.Equal(1, opens);
    }

    [Theory]
    [MemberData(nameof(Words))]
    public void Shape_levels_deal_three_to_five_outlines_from_six_to_eight_places_clear_of_each_other_and_the_start_spot(string word)
    {
        var host = Host("Pzl_1_" + word);
        var d = host.Scene.FindComponent<Puzzle1Script>()!;
        Assert.True(d.puzzles.Length >= 6);
        // The first outline's size stands for every place in the checks below, and the panel marks
        // the start spot.
        var outline = d.destRectTransforms[0].Size;
        var panel = d.dragStartBackgroundGO.Rect!;
        foreach (var level in d.puzzles)
        {
            Assert.InRange(level.nrItems, 3, 5);
            Assert.InRange(level.destPositions.Length, 6, 8);
            // Counting distinct sprite names against nrItems fails a level that deals the same
            // picture twice: three items with names A, B, B give 2, not 3.
            Assert.Equal(level.nrItems, level.dragSprites.Select(s => s.Name).Distinct().Count());
            // Depth is dropped, because overlap is judged in the plane, in the same anchored
            // coordinates as the panel.
            var places = level.destPositions.Select(p => new Vector2(p.X, p.Y)).ToArray();
            for (int i = 0; i < places.Length; i++)
            {
                Assert.False(Overlap(places[i], outline, panel.AnchoredPosition, panel.Size), $"{places[i]} covers the start spot");
                // Starting at i + 1 tests each pair once and never a place against itself; eight
                // places make 28 pairs.
                for (int j = i + 1; j < places.Length; j++)
                    Assert.False(Overlap(places[i], outline, places[j], outline), $"{places[i]} and {places[j]} overlap");
            }
        }
        foreach (var p in d.diScripts)
        {
            var size = p.GameObject.Rect!.Size;
            // The shorter side at resting scale decides. A 300 by 240 piece at 0.8 rests 192
            // across and passes; at 220 it would be 176 and fail.
            Assert.True(MathF.Min(size.X, size.Y) * p.InitScaling >= 180, "a resting piece is at least 180 across");
            // Measured on the longer side at full size: a piece 400 long needs a snap range of at
            // least 100.
            Assert.True(p.SnapRange >= MathF.Max(size.X, size.Y) / 4, "the snap range is a quarter of the piece or more");
            // The driver keeps its own copy of the resting scale, which must agree with each
            // piece's, with depth left at 1.
            Assert.Equal(new Vector3(p.InitScaling, p.InitScaling, 1), d.initScale);
        }
    }

    [Theory]
    [MemberData(nameof(Words))]
    public void Six_part_and_four_piece_games_have_eight_animals_or_more_with_pieces_small_hands_can_hold(string word)
    {
        var six = Host("Pzl_2_" + word).Scene.FindComponent<Puzzle2x3Script>()!;
        Assert.True(six.puzzles.Length >= 8);
        // As many distinct picture names as levels means no animal comes up twice in a scene.
        Assert.Equal(six.puzzles.Length, six.puzzles.Select(l => l.spriteAll.Name).Distinct().Count());
        foreach (var p in six.Pieces)
        {
            var size = p.GameObject.Rect!.Size;
            Assert.True(MathF.Min(size.X, size.Y) * six.ORIG_PARTS_SCALE.X >= 180, "a resting part is at least 180 across");
            Assert.True(p.SnapRange >= MathF.Max(size.X, size.Y) / 4);
            // The driver's scale was used for the size check above, so the piece's own resting
            // scale has to match it for that check to mean anything.
            Assert.Equal(p.InitScaling, six.ORIG_PARTS_SCALE.X);
        }

        var four = Host("Pzl_3_" + word).Scene.FindComponent<Puzzle3Script>()!;
        Assert.True(four.puzzles.Length >= 8);
        Assert.Equal(four.puzzles.Length, four.puzzles.Select(l => l.sprImgWhite.Name).Distinct().Count());
        var picture = four.MainImgTransform.Rect!.Size;
        foreach (var p in four.diScripts)
        {
            var size = p.GameObject.Rect!.Size;
            Assert.True(MathF.Min(size.X, size.Y) * p.InitScaling >= 180, "a resting piece is at least 180 across");
            Assert.True(p.SnapRange >= MathF.Max(size.X, size.Y) / 4);
        }
        foreach (var l in four.puzzles)
            foreach (var at in new[] { l.dest1Position, l.dest2Position, l.dest3Position, l.dest4Position })
            {
                // Places are measured from the picture's centre, so a picture 600 wide allows -300
                // to 300. Only the centre of a place is held to this, not the piece's edges.
                Assert.InRange(at.X, -picture.X / 2, picture.X / 2);
                Assert.InRange(at.Y, -picture.Y / 2, picture.Y / 2);
            }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void On_a_4_by_3_screen_everything_of_the_game_stays_on_screen_and_clear_of_the_progress_bar(string scene)
    {
        var host = Host(scene, 4f / 3f);
        // Two seconds let opening movements finish. Objects still in transition after that are
        // left out by GameObjects.
        host.StepSeconds(2);
        var canvas = host.Runtime.CanvasSize;
        // Pins the canvas width for this aspect, so a change in canvas scaling shows up here
        // before it blurs the bounds checks.
        Assert.Equal(1440, canvas.X);
        var bar = Bounds(host.Scene.FindComponent<ZobProgressScript>()!.GameObject);
        var things = GameObjects(host.Scene).ToList();
        Assert.NotEmpty(things);
        foreach (var o in things)
        {
            var (min, max) = Bounds(o);
            // One canvas unit of slack on each side absorbs rounding in the corner positions.
            Assert.True(min.X >= -1 && min.Y >= -1 && max.X <= canvas.X + 1 && max.Y <= canvas.Y + 1, $"{o.Name} at {min}..{max} leaves the screen");
            // Two boxes intersect only when they overlap on both axes. The comparisons are strict,
            // so an object that just touches the bar passes.
            Assert.False(min.X < bar.Max.X && max.X > bar.Min.X && min.Y < bar.Max.Y && max.Y > bar.Min.Y, $"{o.Name} runs under the progress bar");
        }
        if (host.Scene.FindComponent<Puzzle1Script>() is { } d)
        {
            // Every candidate place, dealt or not, fits the narrow screen.
            var size = d.destRectTransforms[0].Size;
            foreach (var p in d.puzzles.SelectMany(l => l.destPositions))
            {
                // Places count from the canvas centre, so half the canvas is added first. With
                // 1440 across, a place at -500 and an outline 300 wide has its left edge at 720 -
                // 500 - 150 = 70.
                Assert.InRange(canvas.X / 2 + p.X - size.X / 2, 0, canvas.X);
                Assert.InRange(canvas.X / 2 + p.X + size.X / 2, 0, canvas.X);
                // Y grows upwards and the bar lies above the board, so the outline's top edge may
                // reach the bar's lower edge but not pass it.
                Assert.InRange(canvas.Y / 2 + p.Y + size.Y / 2, 0, bar.Min.Y);
                Assert.InRange(canvas.Y / 2 + p.Y - size.Y / 2, 0, canvas.Y);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Words))]
    public void A_presented_shape_piece_is_armed_once_the_panel_has_brought_it_to_rest_at_the_start_spot(string word)
    {
        var host = Host("Pzl_1_" + word);
        var d = host.Scene.FindComponent<Puzzle1Script>()!;
        var panelMove = d.dragStartBackground;
        var bot = new AutoplayBot(host);
        int armed = 0;
        // No level has index -1, so the first armed piece counts as the start of a new level.
        int level = -1;
        // Ends once two levels are done, or after 5400 passes, so a stuck game fails the assertion
        // below instead of hanging.
        for (int frame = 0; frame < 60 * 90 && d.CurrentPuzzleIndex < 2; frame++)
        {
            // MatchCount is the index of the next piece to place. After a sixth match on six
            // pieces it is 6, one past the end, so it is held at 5.
            var piece = d.diScripts[Math.Min(d.MatchCount, d.diScripts.Length - 1)];
            // Enabled, unlocked and at rest together mean the piece waits for a finger. That is
            // the moment at which the panel must have finished coming in.
            if (piece.Enabled && !piece.IsLocked && !piece.IsMoving)
            {
                Assert.False(panelMove.IsRunning);
                Assert.True(panelMove.LastWasIn);
                Assert.Equal(panelMove.Rest, d.dragStartBackgroundGO.Rect!.AnchoredPosition);
                // The piece must take the panel's resting position as its start. Armed earlier, it
                // would remember a spot along the panel's way and fly back there after a wrong
                // drop.
                Assert.Equal(d.dragStartBackgroundGO.Position, piece.StartPosition);
                Assert.Equal(piece.StartPosition, piece.GameObject.Position);
                if (d.CurrentPuzzleIndex != level)
                {
                    // A level's first piece: only the level's own outlines are up.
                    level = d.CurrentPuzzleIndex;
                    // Checked only on a level's first piece, because outlines disappear as pieces
                    // are matched.
                    Assert.Equal(d.CurrentPuzzle!.nrItems, d.destGOs.Count(g => g.ActiveInScene));
                }
                armed++;
                bot.DragTo(piece.GameObject, piece.TargetObject.Position);
                // Skips the step below, so the state is read again straight after the drag.
                continue;
            }
            host.StepFrames(1);
        }
        Assert.Equal(2, d.CurrentPuzzleIndex);
        // Two levels with at least three pieces each give six armed pieces or more.
        Assert.True(armed >= 6);
    }

    [Theory]
    [MemberData(nameof(Words))]
    public void Six_part_levels_start_a_tenth_after_the_scene_and_a_tenth_after_the_picture_has_gone(string word)
    {
        var host = Host("Pzl_2_" + word);
        var d = host.Scene.FindComponent<Puzzle2x3Script>()!;
        host.StepFrames(1);
        // The level index turning 0 marks the first level's start, which must come a tenth of a
        // second in and not before.
        AnimalFixtures.AssertDueAfter(host, 0.1f, () => d.CurrentIndex == 0, "the first level");

        var pieces = d.Pieces;
        var parts = new[] { d.imgPart1, d.imgPart2, d.imgPart3, d.imgPart4, d.imgPart5, d.imgPart6 };
        var frames = new[] { d.goFrame1, d.goFrame2, d.goFrame3, d.goFrame4, d.goFrame5, d.goFrame6 };
        var bot = new AutoplayBot(host);
        host.StepFrames(2);
        for (int k = 0; k < 6; k++)
        {
            // Each part picture is its own drag piece, in its own frame, and belongs at its place in the picture.
            Assert.Same(parts[k].GameObject, pieces[k].GameObject);
            Assert.Same(frames[k], pieces[k].GameObject.Parent);
            Assert.Equal(pieces[k].targetObjTransform.Position, pieces[k].TargetPosition);
            var offset = pieces[k].TargetPosition - d.goFrameAll.Position;
            // The expected offset is worked out from where the part's source rectangle lies within
            // the whole picture's, independently of the positions in the scene.
            var expected = SixPartScene.PartOffset(d.imgAll.Sprite!.Source, parts[k].Sprite!.Source);
            Assert.Equal(expected.X, offset.X, 0.01f);
            Assert.Equal(expected.Y, offset.Y, 0.01f);
        }
        // A mixed order shows that placing a part does not depend on the ones before it.
        foreach (var k in new[] { 3, 0, 5, 1, 4, 2 })
        {
            host.StepSeconds(0.4f);
            bot.DragTo(pieces[k].GameObject, pieces[k].TargetPosition);
            StepUntil(host, () => !pieces[k].Enabled);
            // Placing moves the part from its own frame to its final parent. The position check
            // after it shows that the change of parent did not shift it on screen.
            Assert.Same(pieces[k].FinalParent, pieces[k].GameObject.Parent);
            Near(pieces[k].TargetPosition, pieces[k].GameObject.Position);
        }
        // Remembers the log's length so that only transitions after the last part are searched; an
        // earlier one of the same frame would give a wrong start time.
        int logged = host.Log.Transitions.Count;
        double? outAt = null, nextAt = null;
        for (int f = 0; f < 180 && nextAt == null; f++)
        {
            host.StepFrames(1);
            // The cast to a nullable makes FirstOrDefault give null, not 0, while nothing is
            // logged, and ??= then keeps the first time found.
            outAt ??= host.Log.Transitions.Skip(logged).Where(t => t.Target == d.goFrameAll.Name && !t.In).Select(t => (double?)t.SceneTime).FirstOrDefault();
            if (d.CurrentIndex == 1) nextAt = host.Scene.SceneTime;
        }
        Assert.NotNull(outAt);
        Assert.NotNull(nextAt);
        // The picture waits its delay, plays its duration, and a tenth later the next level
        // starts: delay 0.2 and duration 0.5 would give 0.8 s. The 0.04 allows for whole frames.
        Assert.Equal(d.trFrameAll.Delay + d.trFrameAll.Duration + 0.1, nextAt!.Value - outAt!.Value, 0.04);
    }

    [Theory]
    [MemberData(nameof(Words))]
    public void Four_piece_pieces_know_where_their_places_are_after_every_layout_before_anything_is_dropped(string word)
    {
        var host = Host("Pzl_3_" + word);
        var d = host.Scene.FindComponent<Puzzle3Script>()!;
        var bot = new AutoplayBot(host);
        host.StepFrames(1);
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, d.CurrentPuzzleIndex);
            for (int k = 0; k < 4; k++)
            {
                // Compared before any drop in the level, so a target left over from the previous
                // level's layout is caught.
                Assert.Equal(d.destRectTransforms[k].Owner.Position, d.diScripts[k].TargetPosition);
                Assert.False(d.diScripts[k].IsLocked);
                Assert.True(d.diScripts[k].GameObject.ActiveInScene);
            }
            foreach (var k in new[] { 2, 0, 3, 1 })
            {
                host.StepSeconds(0.3f);
                bot.DragTo(d.diScripts[k].GameObject, d.diScripts[k].TargetPosition);
                // A piece is disabled when it is placed, which makes this the signal that the drop
                // was accepted.
                StepUntil(host, () => !d.diScripts[k].Enabled);
                // Placed, the piece sits exactly on its place at the picture's own scale.
                Near(d.diScripts[k].TargetPosition, d.diScripts[k].GameObject.Position);
                Assert.Equal(Vector3.One, d.diScripts[k].GameObject.LocalScale);
            }
            // Waits up to 240 frames for the next level. If it does not come, the index check at
            // the top of the next pass fails.
            for (int f = 0; f < 240 && d.CurrentPuzzleIndex == level; f++) host.StepFrames(1);
            host.StepFrames(1);
        }
    }

    /// <summary>
    /// Two fingers, each on a piece of its own, drag both pieces at once, each onto its place: the
    /// second finger does not take the first piece over, whichever finger lifts first the other piece
    /// stays with its own finger, and two fingers that land in the same frame (both in the touch list
    /// before either press is told) take a piece each; the first piece once followed the second finger.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Two_fingers_on_two_pieces_each_drag_their_own_piece(bool together, bool firstLiftsFirst)
    {
        var host = Host("Pzl_3_Farm");
        var d = host.Scene.FindComponent<Puzzle3Script>()!;
        var bot = new AutoplayBot(host);
        // Pressing too early would miss, so wait until at least two pieces can be pressed and have
        // stopped moving.
        StepUntil(host, () => d.diScripts.Count(p => bot.CanPress(p.GameObject) && !p.IsMoving) >= 2);
        var (a, b) = (d.diScripts[2], d.diScripts[0]);
        Vector2 At(ZobDragBase p) => HeadlessHost.CentreOf(p.GameObject);
        Vector2 Place(ZobDragBase p) => new(p.TargetPosition.X, p.TargetPosition.Y);
        var (fromA, fromB) = (At(a), At(b));
        // First each finger lifts its piece a little way up, clear of any place, and holds it there.
        var lift = new Vector2(0, 60);
        // The holding spots must lie outside snap range of all places, otherwise the lift itself
        // could bring a piece onto one.
        Assert.All(d.diScripts, p => Assert.True(Vector2.Distance(fromA + lift, Place(p)) > a.SnapRange && Vector2.Distance(fromB + lift, Place(p)) > b.SnapRange));

        host.TouchDown(1, fromA);
        // Without this step both touches reach the game in the same frame, which is the case the
        // first parameter selects.
        if (!together) host.StepFrames(2);
        host.TouchDown(2, fromB);
        host.StepFrames(2);
        void MoveBoth(Vector2 fromOne, Vector2 toOne, Vector2 fromTwo, Vector2 toTwo)
        {
            // i / 30 runs from 1/30 to exactly 1, so both fingers end on their goals. Both move
            // before each step, so the drags truly overlap in time.
            for (int i = 1; i <= 30; i++)
            {
                host.TouchMove(1, Vector2.Lerp(fromOne, toOne, i / 30f));
                host.TouchMove(2, Vector2.Lerp(fromTwo, toTwo, i / 30f));
                host.StepFrames(1);
            }
            // The fingers hold still for 30 frames so the pieces can catch up before their
            // positions are read.
            host.StepFrames(30);
        }
        MoveBoth(fromA, fromA + lift, fromB, fromB + lift);
        Assert.True(Vector2.Distance(At(a), fromA + lift) < 5, $"the first piece is at {At(a)}, not under its finger");
        Assert.True(Vector2.Distance(At(b), fromB + lift) < 5, $"the second piece is at {At(b)}, not under its finger");

        MoveBoth(fromA + lift, Place(a), fromB + lift, Place(b));
        host.StepFrames(20);
        // The other finger stays down for ten more frames, so a release that also let go of its
        // piece would show.
        host.TouchUp(firstLiftsFirst ? 1 : 2);
        host.StepFrames(10);
        host.TouchUp(firstLiftsFirst ? 2 : 1);
        StepUntil(host, () => !a.Enabled && !b.Enabled);

        foreach (var p in new[] { a, b })
        {
            Assert.True(p.IsLocked, $"{p.GameObject.Name} is not placed");
            // Zero wrong drops shows that each piece was placed by its first release and not after
            // a trip home.
            Assert.Equal(0, p.WrongDrops);
            Near(p.TargetPosition, p.GameObject.Position);
        }
    }

    /// <summary>
    /// Tests the condition before each step, so no frame passes if it already holds. Running out of
    /// frames fails the test.
    /// </summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done, int maxFrames = 300)
    {
        for (int f = 0; f < maxFrames && !done(); f++) host.StepFrames(1);
        Assert.True(done(), $"not done within {maxFrames} frames");
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes centres and full sizes; boxes overlap when the centres are closer than half the summed
    /// sizes on both axes. Two boxes 300 wide and 300 apart only touch, which does not count.
    /// </summary>
    private static bool Overlap(Vector2 a, Vector2 sizeA, Vector2 b, Vector2 sizeB) =>
        MathF.Abs(a.X - b.X) < (sizeA.X + sizeB.X) / 2 && MathF.Abs(a.Y - b.Y) < (sizeA.Y + sizeB.Y) / 2;

    /// <summary>
    /// Takes the extremes of the four world corners, so a rotated object gets its enclosing upright
    /// box. The object must have a Rect.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max);
    }

    // What the game puts on the board: its pieces, outlines, panels, frames, slots and main picture.
    private static IEnumerable<SceneObject> GameObjects(Scene scene)
    {
        // Stays empty when none of the three drivers is found, which the caller's NotEmpty check
        // turns into a failure.
        IEnumerable<SceneObject> all = [];
        if (scene.FindComponent<Puzzle1Script>() is { } p1)
            all = p1.destGOs.Concat(p1.diGOs).Append(p1.dragStartBackgroundGO);
        if (scene.FindComponent<Puzzle2x3Script>() is { } p2)
            all = new[] { p2.goFrame1, p2.goFrame2, p2.goFrame3, p2.goFrame4, p2.goFrame5, p2.goFrame6, p2.goFrameAll };
        if (scene.FindComponent<Puzzle3Script>() is { } p3)
            all = p3.diGOs.Concat(p3.diOrigParents).Append(p3.MainImgTransform);
        // Hidden objects are not on the board, and moving ones may rightly be off screen, so
        // neither is measured.
        return all.Where(o => o.ActiveInScene && !IsAnimating(o));
    }

    /// <summary>
    /// Looks only at transitions on the object itself, not at those of its parents.
    /// </summary>
    private static bool IsAnimating(SceneObject o) =>
        o.Components.OfType<Transition>().Any(t => t.IsRunning);
}
