/*
 * Runs the progress bar, the game music, the bouncing and pulsing decorations and the grid layout
 * in small headless scenes and checks what they do over simulated time. A private builder, or the
 * test itself, creates the objects inside the load callback and wires the component's public
 * fields there. The test then calls the component and moves time on by stepping frames, so the
 * results hang on the seed and the frame time and not on the wall clock. Results that come from a
 * sine are compared loosely, in places through ApproxVector.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Machinery;

/// <summary>The progress bar, the game music's lowering, and the bouncing, pulsing and grid decorations.</summary>
public sealed class FeedbackAndEffectsTests
{
    // ---- progress bar ----

    private static (HeadlessHost Host, ZobProgressScript Bar) BuildBar(int seed = 1, int sprites = 4)
    {
        // The load callback assigns bar, so null! only covers the time until Load has run it.
        ZobProgressScript bar = null!;
        var c = TestContent.Content;
        var host = SceneFixture.Load(scene =>
        {
            var track = SceneKit.Ui(scene, "Bar", null, new Vector2(600, 40));
            var handle = SceneKit.Ui(scene, "Handle", track, new Vector2(80, 80));
            bar = track.AddComponent<ZobProgressScript>();
            bar.slider = track.AddComponent<Slider>();
            bar.slider.Handle = handle;
            bar.IMG_Handle = handle.AddComponent<ImageWidget>();
            bar.handlePS = SceneKit.Burst(scene, "HandleSparkle", handle);
            // The count cuts the list from the front: 4 keeps all the pictures, and 1 leaves only
            // "star", the case of a draw with a single choice.
            bar.SPR_HandleArray = new[] { "star", "cow", "pig", "glowing_star" }.Take(sprites).Select(c.Picture).ToArray();
        }, seed);
        // The component gets its first frame here, because tests read the handle's picture
        // straight after the build.
        host.StepFrames(1);
        return (host, bar);
    }

    [Fact]
    public void Every_move_sets_the_value_at_once_and_bursts_at_the_handle()
    {
        var (host, bar) = BuildBar();
        // The repeated 0.25 shows that a move to the present value still bursts, and 1.5 that a
        // value past the end is held at 1 while its burst counts all the same.
        float[] values = [0f, 0.25f, 0.25f, 1f, 1.5f];
        float[] shown = [0f, 0.25f, 0.25f, 1f, 1f];
        for (int i = 0; i < values.Length; i++)
        {
            // No frame is stepped inside the loop, so the value and the burst count must both
            // change within the call itself.
            bar.moveSliderTo(values[i]);
            Assert.Equal(shown[i], bar.slider.Value);
            Assert.Equal(i + 1, bar.handlePS.PlayCount);
        }
        host.StepFrames(1);
        Assert.All(host.Log.Effects, e => Assert.Equal("HandleSparkle", e.Effect));
        // The last value shown is 1, so the handle must be anchored at the right-hand end of the
        // track, halfway up.
        Assert.Equal(new Vector2(1, 0.5f), bar.slider.Handle!.Rect!.AnchorMin);
    }

    [Fact]
    public void The_handle_wears_any_of_its_pictures_the_last_as_often_as_the_first()
    {
        // Each seed gives one draw. With four pictures and 200 seeds the even share is 50, and 30
        // to 70 leaves room for chance. A draw that never reached the last picture would yield
        // three names and fail the count.
        var counts = new Dictionary<string, int>();
        for (int seed = 1; seed <= 200; seed++)
        {
            string name = BuildBar(seed).Bar.IMG_Handle.Sprite!.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(4, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 30, 70));
        Assert.Equal("star", BuildBar(7, sprites: 1).Bar.IMG_Handle.Sprite!.Name);
    }

    // ---- game music ----

    private static (HeadlessHost Host, ZobGameMusic Music, SceneObject[] Tracks) BuildMusic(int tracks, float volume = 1f, int seed = 1)
    {
        ZobGameMusic music = null!;
        var objects = new SceneObject[tracks];
        var host = SceneFixture.Load(scene =>
        {
            var sources = new AudioSource[tracks];
            for (int i = 0; i < tracks; i++)
            {
                objects[i] = scene.CreateObject($"Track{i}");
                var s = objects[i].AddComponent<AudioSource>();
                s.Clip = new AudioClip($"track{i}", "/dev/null", 30);
                s.Loop = true;
                s.PlayWhenShown = true;
                s.Volume = volume;
                // The source plays when shown, so hiding the object here leaves the start of the
                // sound to whoever shows it. A track left visible would add a second voice.
                objects[i].Hide();
                sources[i] = s;
            }
            music = scene.CreateObject("Music").AddComponent<ZobGameMusic>();
            // Both arrays share one index: objects[i] carries sources[i], so CurrentTrack can be
            // used with either.
            music.gameTracks = objects;
            music.audioSources = sources;
        }, seed, frameTime: 0.025f);
        // At 0.025 s a frame, eight frames make up one 0.2 s lowering interval.
        host.StepFrames(1);
        return (host, music, objects);
    }

    [Fact]
    public void One_track_drawn_at_random_plays_the_others_stay_hidden()
    {
        var chosen = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var (host, music, tracks) = BuildMusic(3, seed: seed);
            int idx = music.CurrentTrack;
            chosen.Add(idx);
            // Comparing the whole list of shown tracks with the one index rules out a second
            // visible track as well as none.
            Assert.Equal([idx], Enumerable.Range(0, 3).Where(i => tracks[i].ActiveSelf));
            var voice = Assert.Single(host.Audio.Voices.Values);
            Assert.Equal($"track{idx}", voice.Clip.Name);
            Assert.True(voice.Loop);
        }
        // The thirty seeds between them must reach the first and the last track too; with a single
        // track the draw can only give 0.
        Assert.Equal([0, 1, 2], chosen.Order());
        Assert.Equal(0, BuildMusic(1).Music.CurrentTrack);
    }

    /// <summary>Steps of 0.05 every 0.2 s while the volume is above 0.1; the floor stops the chain, it is no lower bound.</summary>
    [Theory]
    [InlineData(1.0f, 18, 0.1f)]
    [InlineData(0.1f, 0, 0.1f)]
    [InlineData(0.12f, 1, 0.07f)]
    [InlineData(0.05f, 0, 0.05f)]
    public void Lowering_the_music_steps_down_to_the_floor(float start, int steps, float end)
    {
        // From 1.0, eighteen steps of 0.05 reach 0.1 and stop. From 0.12 one step is due, since
        // 0.12 is above 0.1, and it lands on 0.07. From exactly 0.1 there is none.
        var (host, music, _) = BuildMusic(1, start);
        var source = music.audioSources[0];
        double t0 = host.Scene.SceneTime;
        var changes = new List<double>();
        float last = source.Volume;
        music.decreaseVolumeTo01();
        // The first step falls inside the call, before any frame, so it is noted here at t0; the
        // loop below would miss it.
        if (source.Volume != last) changes.Add(t0);
        last = source.Volume;
        // These 240 frames cover 6 s. The longest case takes its last step after 3.4 s, so the
        // remainder shows that nothing more follows.
        for (int i = 0; i < 240; i++)
        {
            host.StepFrames(1);
            if (source.Volume != last) changes.Add(host.Scene.SceneTime);
            last = source.Volume;
        }

        Assert.Equal(steps, changes.Count);
        Assert.Equal(end, source.Volume, 1e-5f);
        Assert.True(source.Volume <= 0.1f || steps == 0);
        // The first step comes at time 0, so n steps span n - 1 intervals: 18 steps give 0.2 × 17
        // = 3.4 s.
        if (steps > 0) Assert.Equal(0.2 * (steps - 1), changes[^1] - t0, 6);
        // The chain must leave no call waiting, and neither may a call that lowered nothing.
        Assert.False(music.IsInvoking(nameof(ZobGameMusic.decreaseVolumeTo01)));
        // The voice that is playing has to carry the lowered volume, or the change would stay in
        // the source and not be heard.
        Assert.Equal(source.Volume, host.Audio.Voices.Values.Single().Volume);
    }

    // ---- bouncing ----

    private static (HeadlessHost Host, BounceObject Bounce, SceneObject[] Items) BuildBounce(params MovingObject[] items)
    {
        BounceObject bounce = null!;
        var objects = new SceneObject[items.Length];
        var host = SceneFixture.Load(scene =>
        {
            for (int i = 0; i < items.Length; i++)
            {
                objects[i] = SceneKit.Ui(scene, $"Item{i}", null, new Vector2(50, 50), 0, 0, new Vector2(400 + 200 * i, 500));
                // The caller's items are tied to new objects here and the same array goes to the
                // component, so a test can set fields beforehand and read startPos through its own
                // reference later.
                items[i].objTransform = objects[i];
            }
            bounce = scene.CreateObject("Bounce").AddComponent<BounceObject>();
            bounce.objArray = items;
        }, frameTime: 1f / 64f);
        host.StepFrames(1);
        return (host, bounce, objects);
    }

    /// <summary>Offset = direction × range × sin(speed × t), t counted from when the element was switched on.</summary>
    [Theory]
    [InlineData(1f, 0f, 20f, 1f, 0.5f * MathF.PI, 20f, 0f)]
    [InlineData(1f, 0f, 20f, 1f, MathF.PI, 0f, 0f)]
    [InlineData(1f, 0f, 20f, 1f, 1.5f * MathF.PI, -20f, 0f)]
    [InlineData(0f, 2f, 10f, 2f, 0.25f * MathF.PI, 0f, 20f)]
    [InlineData(0.6f, 0.8f, 30f, 0.5f, MathF.PI, 18f, 24f)]
    public void A_switched_on_element_swings_on_its_sine(float dx, float dy, float range, float speed, float t, float ox, float oy)
    {
        // The direction is not normalised: (0, 2) with range 10 and speed 2 gives 2 × 10 × sin(2 ×
        // π/4) = 20. At speed 0.5 the peak comes only at t = π, where (0.6, 0.8) with range 30
        // gives (18, 24).
        var item = new MovingObject { direction = new Vector3(dx, dy, 0), MoveRange = range, MoveSpeed = speed };
        var (host, bounce, objects) = BuildBounce(item);
        host.StepFrames(10); // the wave starts where and when it is switched on, not at scene load
        var centre = objects[0].Position;
        bounce.startAnimationForPzlIdx(0);
        Assert.Equal(centre, item.startPos);
        // The frame time is overridden so that 64 frames add up to exactly the t of the case.
        host.StepFrames(64, dt: t / 64);
        var offset = objects[0].Position - centre;
        Assert.Equal(ox, offset.X, 0.05f);
        Assert.Equal(oy, offset.Y, 0.05f);
    }

    /// <summary>
    /// Item a takes a new centre at each start, so its centres lie about 0, 20 and 40 to the right
    /// of where it began and its last peak about 60. Item b is stopped at its first peak and not
    /// started again, so it stays 20 above its start to the end.
    /// </summary>
    [Fact]
    public void Elements_stop_where_they_are_restart_from_there_and_freeze_with_the_switch()
    {
        // Range and speed are left at their defaults; the figures below need a peak of 20 after
        // π/2 s, which range 20 at speed 1 gives.
        var a = new MovingObject { direction = Vector3.UnitX };
        var b = new MovingObject { direction = Vector3.UnitY };
        var (host, bounce, objects) = BuildBounce(a, b);
        var startA = objects[0].Position;
        var startB = objects[1].Position;
        bounce.startAnimationForPzlIdx(0);
        bounce.startAnimationForPzlIdx(1);
        host.StepSeconds(MathF.PI / 2);

        // The two elements are switched off through different methods, and either way the element
        // must stay displaced and not go back to its centre.
        bounce.suspendElement(0);
        bounce.stopAnimationForPzlIdx(1);
        var heldA = objects[0].Position;
        host.StepSeconds(1);
        Assert.Equal(heldA, objects[0].Position);
        Assert.True(heldA.X - startA.X > 19, "stays displaced");

        // Switched on again it swings about where it stands, starting with no jump.
        bounce.startAnimationForPzlIdx(0);
        host.StepFrames(1);
        // One frame of 1/64 s moves it by 20 × sin(1/64), about 0.3. Carrying on from the old
        // phase near π/2 would make it jump by about 20.
        Assert.True(Vector3.Distance(heldA, objects[0].Position) < 0.5f);
        Assert.Equal(heldA, a.startPos);

        // Move off freezes everything; on again, the wave jumps to where its clock has got to.
        bounce.Move = false;
        var frozen = objects[0].Position;
        host.StepSeconds(MathF.PI / 2);
        Assert.Equal(frozen, objects[0].Position);
        bounce.Move = true;
        host.StepFrames(1);
        // The wave's clock ran on through the freeze: about 1.6 s after the restart the sine is
        // close to 1, so a single frame puts the element almost 20 from its centre.
        Assert.True(objects[0].Position.X - heldA.X > 19);
        Assert.Equal(startB + new Vector3(0, 20, 0), objects[1].Position, new ApproxVector(0.2f));

        // Switched on while it is on, it takes where it stands as its centre and starts its wave again at phase 0.
        var now = objects[0].Position;
        bounce.startAnimationForPzlIdx(0);
        Assert.Equal(now, a.startPos);
        host.StepSeconds(MathF.PI / 2);
        Assert.Equal(now + new Vector3(20, 0, 0), objects[0].Position, new ApproxVector(0.2f));
    }

    // ---- pulsing ----

    /// <summary>Every element: scale = (1, 1, 1) + (z, z, 1) × sin(time since scene load), whatever its authored scale.</summary>
    [Theory]
    [InlineData(0.1f, 0.5f * MathF.PI, 1.1f, 2f)]
    [InlineData(0.1f, 1.5f * MathF.PI, 0.9f, 0f)]
    [InlineData(0.25f, MathF.PI / 6, 1.125f, 1.5f)]
    [InlineData(0f, 0.5f * MathF.PI, 1f, 2f)]
    public void Pulsing_elements_share_one_sine_about_one(float zoom, float t, float xy, float z)
    {
        var objects = new SceneObject[2];
        var host = SceneFixture.Load(scene =>
        {
            for (int i = 0; i < 2; i++)
            {
                objects[i] = SceneKit.Ui(scene, $"Flower{i}", null, new Vector2(50, 50));
                // An authored scale of 3 would show in the result if the pulse kept it or
                // multiplied by it. With zoom 0.25 and t = π/6 the sine is 0.5, which gives 1.125
                // in x and y and 1.5 in z.
                objects[i].LocalScale = new Vector3(3, 3, 3);
            }
            var pulse = scene.CreateObject("Pulse").AddComponent<ZoomSinLoop>();
            pulse.trArray = objects;
            pulse.zoomFactor = zoom;
        });
        // No frame runs before these, because the sine counts from scene load and an extra frame
        // would shift it.
        host.StepFrames(64, dt: t / 64);
        foreach (var o in objects)
            Assert.Equal(new Vector3(xy, xy, z), o.LocalScale, new ApproxVector(1e-3f));
    }

    // ---- grid ----

    /// <summary>
    /// Cells fill the container with gaps in proportion; spacings round half to even; with the forced
    /// aspect the height left over is shared by the gaps, truncated toward zero.
    /// </summary>
    [Theory]
    [InlineData(1000f, 550f, 3, 2, 0.25f, 0.25f, false, 1f, 250f, 200f, 62, 50)]
    [InlineData(1000f, 550f, 3, 2, 0.25f, 0.25f, true, 1f, 250f, 250f, 62, 16)]
    [InlineData(1000f, 400f, 3, 2, 0.25f, 0.25f, true, 1f, 250f, 250f, 62, -33)]
    [InlineData(1016f, 550f, 3, 2, 0.25f, 0.25f, false, 1f, 254f, 200f, 64, 50)]
    [InlineData(40f, 550f, 3, 2, 0.25f, 0.25f, false, 1f, 10f, 200f, 2, 50)]
    [InlineData(900f, 700f, 2, 1, 0.5f, 0.4f, false, 1f, 900f / 3.5f, 700f / 1.8f, 129, 156)]
    [InlineData(1000f, 550f, 3, 2, 0.25f, 0.25f, true, 2f, 250f, 125f, 62, 100)]
    public void The_grid_shares_out_its_container(float w, float h, int rows, int columns, float hp, float vp, bool force, float aspect,
        float cw, float ch, int sw, int sh)
    {
        // A cell's width is w / (n + (n + 1) × p), with nrRows as the n across the width;
        // nrColumns does the same down the height. So 1000 / (3 + 4 × 0.25) = 250, and the gap of
        // 62.5 becomes 62. With the forced aspect, (550 - 2 × 250) / 3 = 16.7 becomes 16, and a
        // height of 400 gives -33, so the cells overlap.
        GridLayout grid = null!;
        ZobDynGrid dyn = null!;
        var host = SceneFixture.Load(scene =>
        {
            var box = SceneKit.Ui(scene, "Grid", null, new Vector2(w, h));
            grid = box.AddComponent<GridLayout>();
            dyn = box.AddComponent<ZobDynGrid>();
            (dyn.nrRows, dyn.nrColumns, dyn.horizontalSpacingPercent, dyn.verticalSpacingPercent) = (rows, columns, hp, vp);
            (dyn.forceCellAspectRatio, dyn.cellAspectRatio, dyn.rectTransform, dyn.gridLayoutGroup) = (force, aspect, box.Rect!, grid);
        });
        // The same figures over several frames show that the layout does not build on its own last
        // result.
        for (int frame = 0; frame < 3; frame++)
        {
            host.StepFrames(1);
            Assert.Equal(cw, grid.CellSize.X, 1e-3f);
            Assert.Equal(ch, grid.CellSize.Y, 1e-3f);
            Assert.Equal(new Vector2(sw, sh), grid.Spacing);
        }
    }

    [Fact]
    public void The_grid_follows_its_container_when_it_is_resized()
    {
        GridLayout grid = null!;
        UiRect box = null!;
        var host = SceneFixture.Load(scene =>
        {
            var o = SceneKit.Ui(scene, "Grid", null, new Vector2(1000, 550));
            grid = o.AddComponent<GridLayout>();
            var dyn = o.AddComponent<ZobDynGrid>();
            (dyn.nrRows, dyn.nrColumns, dyn.rectTransform, dyn.gridLayoutGroup) = (3, 2, o.Rect!, grid);
            box = o.Rect!;
        });
        host.StepFrames(1);
        // The size changes between frames with no call to the layout component, which has to pick
        // it up by itself in the next frame.
        box.SizeDelta = new Vector2(2000, 1100);
        host.StepFrames(1);
        // With the default percentages the width gives 2000 / 4 = 500 and the height 1100 / 2.75 =
        // 400; each gap is a quarter of its cell.
        Assert.Equal(new Vector2(500, 400), grid.CellSize);
        Assert.Equal(new Vector2(125, 100), grid.Spacing);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
public sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance bounds each axis on its own and is inclusive, so the distance between two
    /// vectors that pass can exceed it.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Equal items must share a hash code, and vectors with different bits can be equal here, so a
    /// constant is what keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
