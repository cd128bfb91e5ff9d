/*
 * Checks the autoplay bot on a small three-piece board and checks the command-line runner on real
 * scenes. Board registers and loads a scene whose BoardDriver arms the pieces on its first frame,
 * then opens the end popup once none of them is enabled. The bot plays that scene through
 * DragPiecesStrategy, and the tests compare its result with the calls the recording pieces kept.
 * Covering one piece makes the same board impossible to finish, which exercises the time limit.
 */
using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Bot = Quorrel.Autoplay.Autoplay;

namespace Quorrel.Tests.Machinery;

/// <summary>The autoplay bot: playing drag pieces to the popup through pointer input, giving up with a reason, and every game played to its end.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class AutoplayTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the static game state is reset before every
    /// one.
    /// </summary>
    public AutoplayTests() => GameStatics.Reset();

    /// <summary>Plays the driver's part on the bot's board: arms the pieces, and opens the popup a second after the last is placed.</summary>
    public sealed class BoardDriver : Component
    {
        /// <summary>
        /// Paired by index with targets: piece i is armed with target i, so both arrays need the
        /// same length and order.
        /// </summary>
        public RecPzl1[] pieces = [];
        public SceneObject[] targets = [];
        public GameFrame frame = null!;
        private bool _armed, _done;

        protected override void OnFrame()
        {
            // Arming waits for the first frame because Board fills the arrays only after
            // AddComponent has returned.
            if (!_armed)
            {
                _armed = true;
                for (int i = 0; i < pieces.Length; i++)
                {
                    pieces[i].setTargetObjTransform(targets[i]);
                    pieces[i].initStartPosition();
                }
            }
            // A piece counts as placed once it is disabled. With no pieces at all this would pass
            // at once and schedule the popup.
            if (_done || pieces.Any(p => p.Enabled)) return;
            // Set before the delayed call so that later frames don't schedule the popup again.
            _done = true;
            frame.Progress.moveSliderTo(1);
            Invoke(nameof(Open), 1f);
        }

        private void Open() => frame.EndMenu.showEndPopupWithCelebration();
    }

    private static (HeadlessHost Host, BoardDriver Driver) Board(bool coverLastPiece = false)
    {
        // Assigned inside the scene builder, so it is null until host.Load has run that builder.
        BoardDriver driver = null!;
        var host = new HeadlessHost(s => s.Register("BotBoard", scene =>
        {
            var frame = GameFrame.Build(scene, TestContent.Content, new FrameStyle("farm", "BotBoard"));
            var pieces = new RecPzl1[3];
            var targets = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                // Outlines sit at 0.6, 0.75 and 0.9 across, and pieces at 0.15, 0.35 and 0.55 on a
                // lower row, so no piece starts on its place.
                targets[i] = SceneKit.Ui(scene, $"Outline{i}", frame.Board, new Vector2(200, 200), 0.6f + 0.15f * i, 0.6f);
                var o = SceneKit.Ui(scene, $"Piece{i}", frame.Board, new Vector2(180, 180), 0.15f + 0.2f * i, 0.25f);
                o.Rect!.TakesPointer = true;
                pieces[i] = o.AddComponent<RecPzl1>();
                pieces[i].front = frame.Front;
                pieces[i].imgIndex = i;
            }
            // Centred on the third piece (0.15 + 0.2 * 2 = 0.55) and larger than it, 260 against
            // 180, so it takes the pointer in the piece's stead.
            if (coverLastPiece)
                SceneKit.Ui(scene, "Cover", frame.Front, new Vector2(260, 260), 0.55f, 0.25f).Rect!.TakesPointer = true;
            driver = scene.CreateObject("Driver", frame.Board).AddComponent<BoardDriver>();
            (driver.pieces, driver.targets, driver.frame) = (pieces, targets, frame);
        }));
        host.Load("BotBoard");
        return (host, driver);
    }

    private static StrategyRegistry DragPieces()
    {
        var r = new StrategyRegistry();
        r.Add("BotBoard", () => new DragPiecesStrategy());
        return r;
    }

    [Fact]
    public void The_bot_drags_every_piece_onto_its_place_and_stops_at_the_popup()
    {
        var (host, driver) = Board();
        var result = Bot.PlayToEnd(host, "BotBoard", strategies: DragPieces());

        Assert.True(result.Completed, result.Reason);
        // One move for each piece, so no drag missed and had to be repeated.
        Assert.Equal(3, result.Moves);
        Assert.All(driver.pieces, p => Assert.Single(p.Calls));
        Assert.All(driver.pieces, p => Assert.Equal(p.TargetPosition, p.GameObject.Position));
        Assert.True(driver.frame.EndMenu.IsOpen);
        // The popup opens a second after the last placement, hence the lower bound.
        Assert.InRange(result.Seconds, 1, 60);
    }

    [Fact]
    public void A_game_the_bot_cannot_finish_ends_at_the_time_limit_with_the_reason()
    {
        var (host, driver) = Board(coverLastPiece: true);
        var result = Bot.PlayToEnd(host, "BotBoard", timeLimit: 30, strategies: DragPieces());

        Assert.False(result.Completed);
        Assert.Contains("not open after 30 s", result.Reason);
        // The limit may be overrun by the wait or move in progress, but by no more than a second.
        Assert.InRange(result.Seconds, 30, 31);
        // The two uncovered pieces are still placed.
        Assert.Equal(2, result.Moves);
        Assert.Empty(driver.pieces[2].Calls);
    }

    [Fact]
    public void The_command_line_names_what_it_cannot_play()
    {
        var output = new StringWriter();
        Assert.Equal(1, AutoplayRunner.Run("MenuScene", 1, TestContent.Content.Root, output));
        Assert.Equal("autoplay: MenuScene is not a game scene", output.ToString().Trim());
        // An unregistered scene yields null, not an exception.
        Assert.Null(new StrategyRegistry().Create("Pzl_1_Farm"));
    }

    /// <summary>The command line's contract: one line, <c>completed</c>, the scene, its step and the size of its levels, then the state line, and exit code 0. (Each game's own tests play it to the end.)</summary>
    [Fact]
    public void The_command_line_prints_one_line_and_the_state_when_the_popup_opens()
    {
        var output = new StringWriter();
        int code = AutoplayRunner.Run("Pzl_LandWater", 5, TestContent.Content.Root, output);
        Assert.Matches(@"^completed Pzl_LandWater at step 1 with 4 pieces\r?\nstate [0-9a-f]{16}\r?\n$", output.ToString());
        Assert.Equal(0, code);
    }
}
