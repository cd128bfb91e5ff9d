/*
 * Builds small scenes in which an animal puzzle driver can be tested alone. A board's constructor
 * gives a HeadlessHost its Build method as a scene recipe and loads that scene. Build creates the
 * objects, fills the board's properties and lastly hands the driver its references, so the
 * properties hold nothing useful before the load. Arrays run in parallel: index k means the same
 * piece, picture and lock effect in each of them. Tests then work the driver directly, place
 * pieces with PlaceByHand where a board has it, and step time through the host.
 */
using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Time;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.AnimalGames;

/// <summary>
/// Small boards for the three animal drivers: each driver with every reference it needs and a few
/// levels, but none of the scene's wiring, so a test plays the pieces' and the scene's part by calling
/// the driver itself. Nothing on these boards draws from the random source except the driver, so a
/// test can repeat its shuffles with a source of the same seed.
/// </summary>
internal static class AnimalFixtures
{
    /// <summary>
    /// Seconds per step, given to each board's host. AssertDueAfter reads the step from the host
    /// instead, so it still counts correctly if a test changes it there.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>The forward Fisher-Yates pass the drivers make, with <paramref name="random"/>.</summary>
    public static T[] Shuffled<T>(IReadOnlyList<T> items, GameRandom random)
    {
        // The copy keeps the caller's list in its order, so one authored list can be shuffled
        // again for comparison.
        var a = items.ToArray();
        for (int i = 0; i < a.Length; i++)
        {
            // Position i swaps with itself or a later one; the upper bound is exclusive. Three
            // items draw from 0-2, 1-2 and then 2 alone. That last draw changes nothing in the
            // array but still uses up a number, so leaving it out would put a source of the same
            // seed out of step for the next shuffle.
            int r = random.Range(i, a.Length);
            (a[i], a[r]) = (a[r], a[i]);
        }
        return a;
    }

    /// <summary>A picture of its own name, so a test can tell which one a widget shows.</summary>
    public static Sprite Picture(string name) => new(name, new Texture(name, 4, 4, new byte[64]));

    /// <summary>An effect that records its plays and draws nothing (no particles, no random numbers).</summary>
    public static ParticleEffect Quiet(Scene scene, string name, SceneObject? parent = null)
    {
        var p = SceneKit.Burst(scene, name, parent);
        // With no particles to launch, a play cannot use up random numbers between two shuffles
        // that a test wants to repeat.
        p.Count = 0;
        return p;
    }

    /// <summary>Steps just short of <paramref name="delay"/> seconds and checks <paramref name="happened"/> has not, then two frames more and checks it has.</summary>
    public static void AssertDueAfter(HeadlessHost host, float delay, Func<bool> happened, string what)
    {
        // The largest whole number of frames that ends before the delay. At 60 frames a second,
        // 0.39 s is 23.4 frames, rounded up to 24, less one is 23, or about 0.383 s. The delay
        // must be above zero, since zero would give -1 frames.
        int before = (int)MathF.Ceiling(delay / host.FrameTime) - 1;
        host.StepFrames(before);
        Assert.False(happened(), $"{what} happened before {delay} s");
        // The first of these frames reaches the delay and the second leaves one frame of slack. In
        // the 0.39 s example the check falls after 25 frames, about 0.417 s.
        host.StepFrames(2);
        Assert.True(happened(), $"{what} had not happened {delay} s later");
    }

    /// <summary>
    /// The name serves both the source and its clip, and the clip's path is made up from it instead
    /// of coming from the game's assets.
    /// </summary>
    public static AudioSource Sound(Scene scene, string name, SceneObject? parent = null) =>
        SceneKit.Sound(scene, name, parent, new AudioClip(name, "/nowhere/" + name + ".ogg", 0.5f));

    /// <summary>A progress bar with a quiet handle effect, and a popup, as the frame has them.</summary>
    public static (ZobProgressScript Progress, ParticleEffect Handle, ZobEndMenu EndMenu) Feedback(Scene scene)
    {
        // The progress script and its slider share the one bar object, and the handle effect hangs
        // below it. The end menu likewise sits on the popup, while the panel it is given is a
        // separate child.
        var bar = SceneKit.Ui(scene, "Bar", null, new Vector2(600, 40), 0.5f, 1f, new Vector2(0, -60));
        var progress = bar.AddComponent<ZobProgressScript>();
        progress.slider = bar.AddComponent<Slider>();
        progress.handlePS = Quiet(scene, "Handle", bar);
        var popup = SceneKit.Fill(scene, "Popup", null);
        var end = popup.AddComponent<ZobEndMenu>();
        end.Popup_GO_MainPanel = SceneKit.Fill(scene, "PopupPanel", popup);
        return (progress, progress.handlePS, end);
    }
}

/// <summary>A shape-matching board: three levels of 3, 2 and 1 pieces over three slots.</summary>
internal sealed class ShapeBoard
{
    public static readonly Vector2 StartSpot = new(-600, 0);
    /// <summary>
    /// The length of every per-piece array here, and the piece count of the largest level. A level
    /// with more pieces would get too few destTransforms, because Take stops at the end of
    /// DestPlaces without complaint.
    /// </summary>
    public const int Slots = 6;

    public HeadlessHost Host { get; }
    public Puzzle1Script Driver { get; private set; } = null!;
    public ZobProgressScript Progress { get; private set; } = null!;
    public ParticleEffect Handle { get; private set; } = null!;
    public ZobEndMenu EndMenu { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;
    public SceneObject OrigParent { get; private set; } = null!;
    public ZobDragPzl1[] Pieces { get; private set; } = [];
    public SceneObject[] DestPlaces { get; private set; } = [];
    public ImageWidget[] DestImages { get; private set; } = [];
    public ScaleTransition[] ScaleOuts { get; private set; } = [];
    public ParticleEffect[] Locks { get; private set; } = [];
    public ParticleEffect[] Celebration { get; private set; } = [];
    public Puzzle1Obj[] Authored { get; private set; } = [];

    /// <summary>Every level's candidate places as authored, by level name (its first piece's picture).</summary>
    public Dictionary<string, Vector2[]> Candidates { get; } = [];

    public ShapeBoard(int seed = 1)
    {
        // FrameTime is set before the scene loads, so no step is taken at another length. Seeding
        // the host lets a test predict the driver's shuffles with a second source of the same
        // seed.
        Host = new HeadlessHost(s => s.Register("ShapeBoard", Build), seed) { FrameTime = AnimalFixtures.Frame };
        Host.Load("ShapeBoard");
    }

    /// <summary>
    /// The mark only quiets the compiler: while the driver has no current puzzle this hands back
    /// null, and the failure shows up where the test uses it.
    /// </summary>
    public Puzzle1Obj Level => Driver.CurrentPuzzle!;

    /// <summary>
    /// Gives the key used in Candidates, such as "six0". It matches only while the first entry of
    /// dragSprites is the one authored first.
    /// </summary>
    public static string NameOf(Puzzle1Obj level) => level.dragSprites[0].Name;

    private void Build(Scene scene)
    {
        (Progress, Handle, EndMenu) = AnimalFixtures.Feedback(scene);
        var board = SceneKit.Fill(scene, "Board", null);
        var front = SceneKit.Fill(scene, "Front", null);
        DestPlaces = new SceneObject[Slots];
        DestImages = new ImageWidget[Slots];
        // Each place is a parent object with its picture as a child. The driver gets both, the
        // parents as destRectTransforms and the children as destGOs, so the two arrays name
        // different objects.
        for (int i = 0; i < Slots; i++)
        {
            DestPlaces[i] = SceneKit.Ui(scene, $"Dest{i}", board, new Vector2(200, 200));
            DestImages[i] = SceneKit.Image(scene, $"DestPicture{i}", DestPlaces[i], null, new Vector2(200, 200));
        }
        Panel = SceneKit.Ui(scene, "Panel", board, new Vector2(240, 240), pos: StartSpot);
        OrigParent = SceneKit.Ui(scene, "PanelInside", Panel, new Vector2(240, 240));
        var panelMove = Panel.AddComponent<MoveTransition>();
        Pieces = new ZobDragPzl1[Slots];
        ScaleOuts = new ScaleTransition[Slots];
        Locks = new ParticleEffect[Slots];
        var images = new ImageWidget[Slots];
        // The driver has to exist before the loop because each piece keeps a reference to it. Its
        // own fields wait until the end of Build, when the pieces exist.
        Driver = scene.CreateObject("Driver", board).AddComponent<Puzzle1Script>();
        for (int i = 0; i < Slots; i++)
        {
            images[i] = SceneKit.Image(scene, $"Piece{i}", front, null, new Vector2(200, 200), pos: new Vector2(300 * i, 300), takesPointer: true);
            Pieces[i] = images[i].GameObject.AddComponent<ZobDragPzl1>();
            Pieces[i].puzzle1Script = Driver;
            // Ties the piece to its entry in the driver's parallel arrays, so it must equal the
            // position at which the piece is stored.
            Pieces[i].imgIndex = i;
            Pieces[i].front = front;
            ScaleOuts[i] = images[i].GameObject.AddComponent<ScaleTransition>();
            ScaleOuts[i].Duration = 0.4f;
            Locks[i] = AnimalFixtures.Quiet(scene, $"Lock{i}", board);
        }
        Celebration = [AnimalFixtures.Quiet(scene, "CelebrateA", board), AnimalFixtures.Quiet(scene, "CelebrateB", board)];

        // Inside Build this local function hides the Level property. A level uses the first places
        // of DestPlaces, so the levels share place objects and differ in their candidate
        // positions.
        Puzzle1Obj Level(string name, int items, params Vector2[] candidates)
        {
            // The key repeats the name of the level's first drag picture, which is what NameOf
            // returns. Only x and y are kept here, while destPositions adds a depth of 7.
            // Assigning by key lets the scene be built again without a duplicate-key error.
            Candidates[name + "0"] = candidates;
            return new Puzzle1Obj
            {
                nrItems = items,
                dragSprites = Enumerable.Range(0, items).Select(i => AnimalFixtures.Picture($"{name}{i}")).ToArray(),
                destSprites = Enumerable.Range(0, items).Select(i => AnimalFixtures.Picture($"{name}{i}_shape")).ToArray(),
                destTransforms = DestPlaces.Take(items).ToArray(),
                destPositions = candidates.Select(c => new Vector3(c, 7)).ToArray(),
            };
        }
        // Levels of 6, 3, 2 and 1 pieces, with 7, 5, 3 and 4 candidate places. Each has more
        // candidates than pieces, so a choice of places always leaves some unused.
        Authored =
        [
            Level("six", 6, new(-300, 300), new(0, 300), new(300, 300), new(600, 300), new(-300, -300), new(0, -300), new(300, -300)),
            Level("three", 3, new(0, 300), new(300, 300), new(600, 300), new(0, -300), new(300, -300)),
            Level("two", 2, new(100, 0), new(400, 0), new(700, 0)),
            Level("one", 1, new(-100, 200), new(200, -200), new(500, 200), new(800, -200)),
        ];

        Driver.zobProgressScript = Progress;
        Driver.zobEndMenu = EndMenu;
        Driver.initScale = new Vector3(0.8f, 0.8f, 1);
        Driver.celebrationParticles = Celebration;
        Driver.dragStartBackground = panelMove;
        Driver.dragStartBackgroundGO = Panel;
        Driver.lockAnimations = Locks;
        Driver.diScripts = Pieces;
        Driver.diGOs = Pieces.Select(p => p.GameObject).ToArray();
        Driver.diRectTransforms = Pieces.Select(p => p.GameObject.Rect!).ToArray();
        Driver.diImages = images;
        Driver.diOrigParent = OrigParent;
        // Differs from zero on each axis, so a piece put here can be told from one left at its
        // parent's origin.
        Driver.diOrigPosition = new Vector3(10, -20, 99);
        Driver.diScaleTransitions = ScaleOuts;
        Driver.destImages = DestImages;
        Driver.destRectTransforms = DestPlaces.Select(d => d.Rect!).ToArray();
        Driver.destGOs = DestImages.Select(d => d.GameObject).ToArray();
        // The driver gets its own array, so reordering it leaves Authored in the order written
        // above. The level objects are shared, and a change inside one shows in both.
        Driver.puzzles = Authored.ToArray();
    }
}

/// <summary>A six-part board: three levels, six frames at six start places, the main picture with six places.</summary>
internal sealed class SixPartBoard
{
    /// <summary>
    /// Start places by frame index: the left column from top to bottom, then the right. The targets
    /// in the picture are numbered by rows instead.
    /// </summary>
    public static readonly Vector2[] Places =
    [
        new(-500, 300), new(-500, 0), new(-500, -300), new(500, 300), new(500, 0), new(500, -300),
    ];

    public HeadlessHost Host { get; }
    public Puzzle2x3Script Driver { get; private set; } = null!;
    public ZobProgressScript Progress { get; private set; } = null!;
    public ParticleEffect Handle { get; private set; } = null!;
    public ZobEndMenu EndMenu { get; private set; } = null!;
    public SceneObject Main { get; private set; } = null!;
    public SceneObject Placed { get; private set; } = null!;
    public SceneObject[] Frames { get; private set; } = [];
    public ImageWidget[] Parts { get; private set; } = [];
    public ZobDragSmooth[] Pieces { get; private set; } = [];
    public SceneObject[] Targets { get; private set; } = [];
    public ParticleEffect[] Locks { get; private set; } = [];
    public Puzzle2x3Obj[] Authored { get; private set; } = [];

    public SixPartBoard(int seed = 1)
    {
        Host = new HeadlessHost(s => s.Register("SixPartBoard", Build), seed) { FrameTime = AnimalFixtures.Frame };
        Host.Load("SixPartBoard");
    }

    /// <summary>
    /// The whole picture carries the bare name, such as "ant", and its parts add a digit from 1 to
    /// 6.
    /// </summary>
    public static string NameOf(Puzzle2x3Obj level) => level.spriteAll.Name;

    private void Build(Scene scene)
    {
        (Progress, Handle, EndMenu) = AnimalFixtures.Feedback(scene);
        var board = SceneKit.Fill(scene, "Board", null);
        var front = SceneKit.Fill(scene, "Front", null);
        Main = SceneKit.Ui(scene, "Main", board, new Vector2(600, 600));
        var whole = SceneKit.Image(scene, "Whole", Main, null, new Vector2(600, 600));
        // Two rows of three, each 200 by 300, which together cover the 600 by 600 picture. Index 0
        // lands at (-200, 150) and index 4 at (0, -150).
        Targets = Enumerable.Range(0, 6)
            .Select(k => SceneKit.Ui(scene, $"Place{k}", Main, new Vector2(200, 300), pos: new Vector2((k % 3 - 1) * 200, k < 3 ? 150 : -150)))
            .ToArray();
        // A child of Main, so parts moved under it travel with the picture when Main moves.
        Placed = SceneKit.Fill(scene, "Placed", Main);
        var mainOut = Main.AddComponent<MoveTransition>();
        Driver = scene.CreateObject("Driver", board).AddComponent<Puzzle2x3Script>();
        Frames = new SceneObject[6];
        Parts = new ImageWidget[6];
        Pieces = new ZobDragSmooth[6];
        Locks = new ParticleEffect[6];
        var frameOuts = new ScaleTransition[6];
        for (int k = 0; k < 6; k++)
        {
            // Object names count from 1 while indexes count from 0, so Frame1 is Frames[0]. The
            // driver's fields mix both: dragImg0 and imgPart1 belong to the same piece.
            Frames[k] = SceneKit.Ui(scene, $"Frame{k + 1}", board, new Vector2(220, 320), pos: Places[k]);
            frameOuts[k] = Frames[k].AddComponent<ScaleTransition>();
            Parts[k] = SceneKit.Image(scene, $"Part{k + 1}", Frames[k], null, new Vector2(200, 300), takesPointer: true);
            Pieces[k] = Parts[k].GameObject.AddComponent<ZobDragSmooth>();
            Pieces[k].puzzle2x3Script = Driver;
            Pieces[k].imgIndex = k;
            Pieces[k].targetObjTransform = Targets[k];
            Pieces[k].front = front;
            Pieces[k].FinalParent = Placed;
            Pieces[k].InitScaling = 0.7f;
            Locks[k] = AnimalFixtures.Quiet(scene, $"Lock{k}", board);
        }
        Authored = new[] { "ant", "bee", "cat" }.Select(n => new Puzzle2x3Obj
        {
            sprite1 = AnimalFixtures.Picture(n + "1"), sprite2 = AnimalFixtures.Picture(n + "2"), sprite3 = AnimalFixtures.Picture(n + "3"),
            sprite4 = AnimalFixtures.Picture(n + "4"), sprite5 = AnimalFixtures.Picture(n + "5"), sprite6 = AnimalFixtures.Picture(n + "6"),
            spriteAll = AnimalFixtures.Picture(n),
        }).ToArray();

        Driver.zobProgressScript = Progress;
        Driver.zobEndMenu = EndMenu;
        Driver.diLockAnimations = Locks;
        Driver.dragImg0 = Pieces[0];
        Driver.dragImg1 = Pieces[1];
        Driver.dragImg2 = Pieces[2];
        Driver.dragImg3 = Pieces[3];
        Driver.dragImg4 = Pieces[4];
        Driver.dragImg5 = Pieces[5];
        // The same 0.7 as each piece's InitScaling. The two are set separately, so changing the
        // starting scale means changing both.
        Driver.ORIG_PARTS_SCALE = new Vector3(0.7f, 0.7f, 1);
        Driver.goFrame1 = Frames[0];
        Driver.imgPart1 = Parts[0];
        Driver.goFrame2 = Frames[1];
        Driver.imgPart2 = Parts[1];
        Driver.goFrame3 = Frames[2];
        Driver.imgPart3 = Parts[2];
        Driver.goFrame4 = Frames[3];
        Driver.imgPart4 = Parts[3];
        Driver.goFrame5 = Frames[4];
        Driver.imgPart5 = Parts[4];
        Driver.goFrame6 = Frames[5];
        Driver.imgPart6 = Parts[5];
        Driver.goFrameAll = Main;
        Driver.imgAll = whole;
        // These are the frames' own rects, not separate markers: once a frame moves, its entry
        // reports the new position. The fixed coordinates stay in Places.
        Driver.FramePositions = Frames.Select(f => f.Rect!).ToArray();
        Driver.trFrameAll = mainOut;
        Driver.trFrameArray = frameOuts;
        Driver.puzzles = Authored.ToArray();
    }

    /// <summary>Where part k sits in the picture when placed: the piece's own placement, done by hand.</summary>
    public void PlaceByHand(int k)
    {
        var part = Parts[k].GameObject;
        // Reparenting comes before the position and scale, because LocalScale is relative to the
        // parent and must be set against Placed rather than the frame.
        part.SetParent(Placed);
        part.Position = Targets[k].Position;
        part.LocalScale = Vector3.One;
        // Switches off only the drag script; the part stays in the scene. The driver is not told
        // of the placement, so the test has to report it.
        Pieces[k].Enabled = false;
    }
}

/// <summary>A four-piece board: three levels, four start slots, the main picture with four places.</summary>
internal sealed class JigsawBoard
{
    public static readonly Vector2[] SlotPlaces = [new(-500, 200), new(-500, -200), new(500, 200), new(500, -200)];

    public HeadlessHost Host { get; }
    public Puzzle3Script Driver { get; private set; } = null!;
    public ZobProgressScript Progress { get; private set; } = null!;
    public ParticleEffect Handle { get; private set; } = null!;
    public ZobEndMenu EndMenu { get; private set; } = null!;
    public SceneObject Main { get; private set; } = null!;
    public SceneObject Placed { get; private set; } = null!;
    public SceneObject[] Slots { get; private set; } = [];
    public SceneObject[] Places { get; private set; } = [];
    public ImageWidget[] PlaceImages { get; private set; } = [];
    public ZobDragPzl3[] Pieces { get; private set; } = [];
    public ParticleEffect[] Locks { get; private set; } = [];
    public ParticleEffect Done { get; private set; } = null!;
    public Puzzle3Obj[] Authored { get; private set; } = [];

    public JigsawBoard(int seed = 1)
    {
        Host = new HeadlessHost(s => s.Register("JigsawBoard", Build), seed) { FrameTime = AnimalFixtures.Frame };
        Host.Load("JigsawBoard");
    }

    public static string NameOf(Puzzle3Obj level) => level.sprImgWhite.Name;

    /// <summary>
    /// Counts all matching entries in the host's log, by source name such as "Leaves" or "Arrives".
    /// To check a single event, compare the count before and after it.
    /// </summary>
    public int Sounds(string source) => Host.Log.Sounds.Count(s => s.Source == source);

    private void Build(Scene scene)
    {
        (Progress, Handle, EndMenu) = AnimalFixtures.Feedback(scene);
        var board = SceneKit.Fill(scene, "Board", null);
        var front = SceneKit.Fill(scene, "Front", null);
        Main = SceneKit.Ui(scene, "Main", board, new Vector2(600, 600));
        var guide = SceneKit.Image(scene, "Guide", Main, null, new Vector2(600, 600));
        Places = new SceneObject[4];
        PlaceImages = new ImageWidget[4];
        for (int k = 0; k < 4; k++)
        {
            // Built without a position of its own; the places' coordinates are in the levels, as
            // dest1Position to dest4Position.
            Places[k] = SceneKit.Ui(scene, $"Place{k}", Main, new Vector2(300, 300));
            PlaceImages[k] = SceneKit.Image(scene, $"PlacePicture{k}", Places[k], null, new Vector2(300, 300));
            // Half-transparent red is a recognisable starting value, so a test can see whether the
            // driver has changed the colour.
            PlaceImages[k].Color = new Color(1, 0, 0, 0.5f);
        }
        Placed = SceneKit.Fill(scene, "Placed", Main);
        var mainOut = Main.AddComponent<MoveTransition>();
        Driver = scene.CreateObject("Driver", board).AddComponent<Puzzle3Script>();
        // ToArray matters here: the query creates scene objects, and left lazy it would create
        // another set each time it was enumerated.
        Slots = SlotPlaces.Select((p, k) => SceneKit.Ui(scene, $"Slot{k}", board, new Vector2(300, 300), pos: p)).ToArray();
        Pieces = new ZobDragPzl3[4];
        Locks = new ParticleEffect[4];
        var images = new ImageWidget[4];
        for (int k = 0; k < 4; k++)
        {
            // Each piece starts as a child of its slot, and the slots are later given to the
            // driver as diOrigParents in the same order.
            images[k] = SceneKit.Image(scene, $"Piece{k}", Slots[k], null, new Vector2(300, 300), takesPointer: true);
            Pieces[k] = images[k].GameObject.AddComponent<ZobDragPzl3>();
            Pieces[k].puzzle3Script = Driver;
            Pieces[k].imgIndex = k;
            Pieces[k].targetObjTransform = Places[k];
            Pieces[k].front = front;
            Pieces[k].finalParent = Placed;
            Locks[k] = AnimalFixtures.Quiet(scene, $"Lock{k}", board);
        }
        // The level index l shifts one coordinate of each place, so no two levels share a layout.
        // For "cat", l is 2 and the places are (-148, 150), (150, 152), (-150, -152) and (148,
        // -150).
        Authored = new[] { "ant", "bee", "cat" }.Select((n, l) => new Puzzle3Obj
        {
            sprDrag1 = AnimalFixtures.Picture(n + "1"), sprDrag2 = AnimalFixtures.Picture(n + "2"),
            sprDrag3 = AnimalFixtures.Picture(n + "3"), sprDrag4 = AnimalFixtures.Picture(n + "4"),
            sprImgWhite = AnimalFixtures.Picture(n),
            dest1Position = new Vector3(-150 + l, 150, 5), dest2Position = new Vector3(150, 150 + l, 5),
            dest3Position = new Vector3(-150, -150 - l, 5), dest4Position = new Vector3(150 - l, -150, 5),
        }).ToArray();

        Driver.zobProgressScript = Progress;
        Driver.zobEndMenu = EndMenu;
        Driver.mainTransOutSfx = AnimalFixtures.Sound(scene, "Leaves", board);
        Driver.mainTransInSfx = AnimalFixtures.Sound(scene, "Arrives", board);
        Driver.transitionPS = Done = AnimalFixtures.Quiet(scene, "Done", board);
        Driver.MainImgTransform = Main;
        Driver.MainImgImage = guide;
        Driver.MainImgTransition = mainOut;
        Driver.destImages = PlaceImages;
        Driver.destGOs = PlaceImages.Select(i => i.GameObject).ToArray();
        Driver.destRectTransforms = Places.Select(p => p.Rect!).ToArray();
        Driver.diScripts = Pieces;
        Driver.diGOs = Pieces.Select(p => p.GameObject).ToArray();
        Driver.diRectTransforms = Pieces.Select(p => p.GameObject.Rect!).ToArray();
        Driver.diImgs = images;
        Driver.diLockAnims = Locks;
        // A copy, as with the puzzles, so reordering the driver's array leaves Slots as built.
        // Pieces, Locks and PlaceImages are passed as the same arrays the board exposes, and a
        // reorder there would show in both.
        Driver.diOrigParents = Slots.ToArray();
        Driver.puzzles = Authored.ToArray();
    }

    /// <summary>Piece k placed on its place: the piece's own placement, done by hand.</summary>
    public void PlaceByHand(int k)
    {
        var o = Pieces[k].GameObject;
        o.SetParent(Placed);
        // Uses the place's position at the moment of the call, so the level's places must already
        // be set. It follows SetParent so that the change of parent cannot disturb it. The scale
        // is left alone, unlike on the six-part board.
        o.Position = Places[k].Position;
        Pieces[k].Enabled = false;
    }
}
