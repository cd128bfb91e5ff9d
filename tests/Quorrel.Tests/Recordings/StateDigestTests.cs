/*
 * Builds small headless runs, changes one thing and compares the 64-bit digests StateDigest.Of
 * gives for their runtimes. Board() supplies a fresh, identical scene for the table of changes,
 * while the settings tests start the game's own menu or go through ReplayRig. A digest is taken
 * right after a change, mostly with no frame stepped, so the change itself has to show. The class
 * sits in the GameStaticCollection because the menu runs share static game state, which
 * GameStatics.Reset() must clear before each new host.
 */
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Input;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Recordings;

/// <summary>
/// The state line sees every part of a run's state that a replay could get wrong, and nothing outside
/// the run: two runs alike have one digest, and each small change in a table of them gives another.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class StateDigestTests
{
    /// <summary>
    /// Gives the scene something that can hold a pending delayed call. Wait() schedules Later five
    /// seconds ahead, and the test takes its digest without stepping, so the call is still waiting
    /// then.
    /// </summary>
    private sealed class Waiter : Component
    {
        public void Wait() => Invoke(nameof(Later), 5f);

        /// <summary>
        /// Found by name through Invoke. The body is empty because only the pending call matters.
        /// </summary>
        private void Later() { }
    }

    /// <summary>
    /// The values set here are the baselines the cases move away from: x 400, width 200, blue 0.25,
    /// the word "cow". Change one and its case must change too, or it may set what is already there
    /// and alter nothing.
    /// </summary>
    private static HeadlessHost Board()
    {
        var host = Loaded(scene =>
        {
            var card = Element(scene, "Card", new Vector2(400, 300), new Vector2(200, 200));
            card.AddComponent<ImageWidget>().Color = new Color(1, 0.5f, 0.25f);
            card.AddComponent<Button>();
            Element(scene, "Caption", new Vector2(400, 600), new Vector2(300, 80)).AddComponent<TextLabel>().Text = "cow";
            scene.CreateObject("Driver").AddComponent<Waiter>();
        });
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// Each name must match a case label in the test's switch; an unmatched one throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "a nudge of one float step", "hidden", "faded", "scaled", "turned", "a wider rectangle", "a word", "a colour",
        "a component off", "a delayed call", "a setting", "a random draw", "an effects draw", "a frame more", "a finger held",
        "full screen",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_of_the_state_changes_the_digest(string change)
    {
        ulong before = StateDigest.Of(Board().Runtime);
        var host = Board();
        // Two separately built boards must agree first; otherwise the inequality at the end would
        // prove nothing about the change.
        Assert.Equal(before, StateDigest.Of(host.Runtime));
        var card = host.Find("Card");
        switch (change)
        {
            // The next float above 400 is about 400.00003, so a digest of rounded positions would
            // miss it.
            case "a nudge of one float step": card.Rect!.AnchoredPosition = new(MathF.BitIncrement(400), 300); break;
            case "hidden": card.Hide(); break;
            case "faded": card.Alpha = 0.99f; break;
            case "scaled": card.LocalScale = new Vector3(1.01f, 1, 1); break;
            case "turned": card.LocalRotation = new Vector3(0, 0, 1); break;
            case "a wider rectangle": card.Rect!.SizeDelta = new(201, 200); break;
            case "a word": host.Find("Caption").Require<TextLabel>().Text = "cat"; break;
            case "a colour": card.Require<ImageWidget>().Color = new Color(1, 0.5f, 0.26f); break;
            case "a component off": card.Require<Button>().Enabled = false; break;
            case "a delayed call": host.Find("Driver").Require<Waiter>().Wait(); break;
            case "a setting": host.Runtime.Prefs.SetInt("HINT", 0); break;
            // The drawn value is thrown away: what must show is that the generator has moved on.
            case "a random draw": host.Runtime.Random.Value(); break;
            case "an effects draw": host.Runtime.EffectsRandom.Value(); break;
            case "a frame more": host.StepFrames(1); break;
            case "a finger held": host.TouchDown(3, new Vector2(50, 50)); host.StepFrames(1); break;
            case "full screen": host.Runtime.Window.SetFullScreen(true); break;
            default: throw new ArgumentException(change);
        }
        Assert.NotEqual(before, StateDigest.Of(host.Runtime));
    }

    /// <summary>
    /// The game's own settings object reports its values and copies; and a second run of the game in
    /// the same process (which takes the one settings instance) leaves the first run's digest as it was.
    /// </summary>
    [Fact]
    public void The_settings_object_counts_and_another_run_beside_it_does_not()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes, seed: 4);
        host.Load(GameScenes.Menu);
        host.StepFrames(30);
        ulong first = StateDigest.Of(host.Runtime);

        // The second run takes over the static settings instance while the first host is still in
        // use.
        GameStatics.Reset();
        var other = new HeadlessHost(TestContent.AllScenes, seed: 4);
        other.Load(GameScenes.Menu);
        other.StepFrames(30);
        // Digesting the first host again would give another value if its settings were read from
        // whichever run holds the static instance.
        Assert.Equal(first, StateDigest.Of(host.Runtime));
        Assert.Equal(first, StateDigest.Of(other.Runtime));

        ZobSettingsManager.For(other.Runtime)!.toggleHintsFlag();
        Assert.NotEqual(first, StateDigest.Of(other.Runtime));
    }

    /// <summary>A key of the settings file that is no setting of the game (a hand-edited file's) is neither recorded nor counted.</summary>
    [Fact]
    public void A_key_that_is_no_setting_is_neither_recorded_nor_counted()
    {
        var prefs = Quorrel.Engine.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(new string('x', 5000), 3);
        prefs.SetInt(ZOBConstants.PP_HINTS, 0);
        var recording = ReplayRig.Record(host =>
        {
            ulong before = StateDigest.Of(host.Runtime);
            // Set during the run, unlike the 5000-character key, which is in the store before
            // recording starts.
            host.Runtime.Prefs.SetInt("JUNK", 5);
            Assert.Equal(before, StateDigest.Of(host.Runtime));
        }, prefs: prefs);

        Assert.Contains(new KeyValuePair<string, int>(ZOBConstants.PP_HINTS, 0), recording.Start.Settings);
        Assert.All(recording.Start.Settings, kv => Assert.Contains(kv.Key, SettingsTable.Rows.Select(r => r.Key)));
        // The replay starts from settings without the unknown keys and must still reach the
        // recorded digest.
        Assert.Equal(recording.End.Digest, ReplayRig.Replay(recording).Digest);
    }

    [Fact]
    public void The_line_is_state_and_sixteen_hexadecimal_digits()
    {
        Assert.Matches("^state [0-9a-f]{16}$", StateDigest.Line(Board().Runtime));
        // 255 is ff, padded with zeros to the sixteen digits of a 64-bit value.
        Assert.Equal("00000000000000ff", StateDigest.Hex(255));
    }
}
