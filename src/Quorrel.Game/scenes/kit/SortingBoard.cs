using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// What tells the two sorting scenes apart on their common board: the scene's name and background,
/// the word its own objects are named with ("WildFarm" gives "WildFarmGame" and "WildFarmCues"), the
/// half width of the middle column that belongs to neither area, the size of a piece before scaling,
/// the two areas, each with the picture on its badge, and the pictures of each area in a level (two,
/// or three or four in a game grown with the child).
/// </summary>
internal sealed record SortingLayout(string SceneName, string Background, string Word, float ColumnHalf, float PieceSize,
    string Left, string LeftBadge, string Right, string RightBadge, int PerSide = 2)
{
    /// <summary>Pictures in a level.</summary>
    public int Count => 2 * PerSide;
}

/// <summary>One picture of a sorting board as the board made it: the piece, its match sparkle and its scale-out.</summary>
internal sealed record SortingPiece<TPiece>(TPiece Piece, ParticleEffect Sparkle, ScaleTransition ScaleOut);

/// <summary>
/// The board both sorting scenes are built on, in the order they build it: the game frame, the driver's
/// object, the two areas with their badges and settling places, and the container of placed pictures
/// (<see cref="Begin"/>); then, after what holds the pictures at the start and the sounds, which each
/// scene makes itself, the four pictures (<see cref="AddPieces"/>), a confetti burst over each area
/// (<see cref="AddConfetti"/>) and the guard that keeps presses off while the pictures cannot yet be
/// taken (<see cref="GuardWhile"/>). Pieces 0 and 1 belong to the left area, 2 and 3 to the right (in a
/// level of more, the first half to the left).
/// </summary>
internal sealed class SortingBoard<TDriver> where TDriver : Component, new()
{
    private readonly Scene _scene;
    private readonly GameContent _content;

    private SortingBoard(Scene scene, GameContent content, SortingLayout layout, GameFrame frame)
    {
        _scene = scene;
        _content = content;
        Layout = layout;
        Frame = frame;
        Board = frame.Board;
        Driver = scene.CreateObject(layout.Word + "Game", Board).AddComponent<TDriver>();
        Areas = SortingAreas.Build(scene, Board, content, layout);
        Placed = SceneKit.Fill(scene, "PlacedPieces", Board);
    }

    /// <summary>How this board differs from the other.</summary>
    public SortingLayout Layout { get; }

    /// <summary>The game frame the board is built on.</summary>
    public GameFrame Frame { get; }

    /// <summary>The frame's board, where everything of the game goes.</summary>
    public SceneObject Board { get; }

    /// <summary>The game's driver.</summary>
    public TDriver Driver { get; }

    /// <summary>The two drop areas and their settling places.</summary>
    public SortingAreas Areas { get; }

    /// <summary>Where a picture goes once it has settled on its place.</summary>
    public SceneObject Placed { get; }

    /// <summary>
    /// Builds the frame, the driver's object, the two areas and the container of placed pictures, laid
    /// out as <paramref name="layoutAt"/> gives for the step the game is played at (its scene and
    /// background are those of the first step's).
    /// </summary>
    public static SortingBoard<TDriver> Begin(Scene scene, GameContent content, GameWords? words, Func<int, SortingLayout> layoutAt)
    {
        var first = layoutAt(1);
        var frame = GameFrame.Build(scene, content, new FrameStyle(first.Background, first.SceneName), words);
        return new(scene, content, layoutAt(frame.Step), frame);
    }

    /// <summary>
    /// The level's pictures, "Piece0" to "Piece3" (or on), picture k under <paramref name="holder"/>(k) at
    /// <paramref name="pos"/>, resting at the piece's own scale. Each gets the wrong-drop wiggle, a match
    /// sparkle and a scale-out, its area and its place, the pick-up and wrong-drop sounds, and the frame's
    /// front layer and voice; the driver and the other sounds are the scene's to set.
    /// </summary>
    public SortingPiece<TPiece>[] AddPieces<TPiece>(Func<int, SceneObject> holder, Vector2 pos, AudioSource pickUp, AudioSource wrongDrop)
        where TPiece : ZobDragSortBase, new()
    {
        var pieces = new SortingPiece<TPiece>[Layout.Count];
        for (int k = 0; k < pieces.Length; k++)
        {
            bool left = k < Layout.PerSide;
            var img = SceneKit.Image(_scene, $"Piece{k}", holder(k), null, new Vector2(Layout.PieceSize, Layout.PieceSize), 0.5f, 0.5f, pos, takesPointer: true);
            var o = img.GameObject;
            var piece = o.AddComponent<TPiece>();
            o.LocalScale = new Vector3(piece.InitScaling, piece.InitScaling, 1);
            piece.failRotationTr = SceneKit.Wiggle(o);
            var sparkle = SceneKit.Burst(_scene, $"Piece{k}Sparkle", o, setup: EffectPresets.MatchSparkle(_content));
            piece.AS_pickUp = pickUp;
            piece.AS_BadMatch = wrongDrop;
            piece.targetObjTransform = Areas.Places[k];
            piece.UpLeftBoundry = left ? Areas.LeftTopLeft : Areas.RightTopLeft;
            piece.DownRightBoundry = left ? Areas.LeftBottomRight : Areas.RightBottomRight;
            piece.front = Frame.Front;
            piece.finalParent = Placed;
            piece.nameVoice = Frame.Voice;
            pieces[k] = new SortingPiece<TPiece>(piece, sparkle, ScaleAway(o));
        }
        return pieces;
    }

    /// <summary>A confetti burst at the foot of each area, left first: "LeftConfetti" and "RightConfetti" by the areas' names.</summary>
    public ParticleEffect[] AddConfetti() =>
    [
        SceneKit.Burst(_scene, Layout.Left + "Confetti", Board, new Vector2(Areas.LeftX, 0), 0.25f, 0f, EffectPresets.ConfettiBurst(_content)),
        SceneKit.Burst(_scene, Layout.Right + "Confetti", Board, new Vector2(Areas.RightX, 0), 0.75f, 0f, EffectPresets.ConfettiBurst(_content)),
    ];

    /// <summary>
    /// A rectangle <paramref name="name"/> of <paramref name="size"/> at <paramref name="pos"/> from the
    /// board's centre, on the front layer, that takes the pointer (and so keeps presses off what lies
    /// under it) exactly while <paramref name="holdOff"/> holds.
    /// </summary>
    public void GuardWhile(string name, Vector2 size, Vector2 pos, Func<bool> holdOff)
    {
        var guard = SceneKit.Ui(_scene, name, Frame.Front, size, 0.5f, 0.5f, pos).Rect!;
        _scene.CreateObject(Layout.Word + "Cues", Board).AddComponent<SceneCue>().Follow(holdOff, on => guard.TakesPointer = on);
    }

    // The scale-out that takes a placed picture away at the end of a level.
    private static ScaleTransition ScaleAway(SceneObject piece)
    {
        var t = piece.AddComponent<ScaleTransition>();
        t.AwayScale = new Vector3(0, 0, 1);
        t.Duration = 0.4f;
        t.OutCurve = Easing.CubicIn;
        t.InCurve = Easing.BackOut;
        return t;
    }
}

/// <summary>
/// The two areas of a sorting board, left and right of the middle column: their corner objects (the
/// drop areas, 10 units in from the board's edges), a badge at the foot of each that a child tells it
/// by, and the settling places of each, left area first: two in its middle (upper, then lower), or
/// for a level of more animals three one above another, or four in two rows of two; with the x offset
/// of each area's middle.
/// </summary>
internal sealed record SortingAreas(SceneObject LeftTopLeft, SceneObject LeftBottomRight, SceneObject RightTopLeft, SceneObject RightBottomRight,
    SceneObject[] Places, float LeftX, float RightX)
{
    /// <summary>Lays out the areas of <paramref name="layout"/> on <paramref name="board"/>.</summary>
    public static SortingAreas Build(Scene scene, SceneObject board, GameContent c, SortingLayout layout)
    {
        const float edge = 10;
        float columnHalf = layout.ColumnHalf;
        string left = layout.Left, right = layout.Right;
        var leftTopLeft = Point(scene, left + "AreaTopLeft", board, 0f, 1f, new Vector2(edge, -edge));
        var leftBottomRight = Point(scene, left + "AreaBottomRight", board, 0.5f, 0f, new Vector2(-columnHalf, edge));
        var rightTopLeft = Point(scene, right + "AreaTopLeft", board, 0.5f, 1f, new Vector2(columnHalf, -edge));
        var rightBottomRight = Point(scene, right + "AreaBottomRight", board, 1f, 0f, new Vector2(-edge, edge));

        float leftX = -columnHalf / 2f, rightX = columnHalf / 2f;
        Badge(scene, left + "Badge", board, c, layout.LeftBadge, 0.25f, new Vector2(leftX, 85));
        Badge(scene, right + "Badge", board, c, layout.RightBadge, 0.75f, new Vector2(rightX, 85));
        SceneObject[] places = layout.PerSide == 2
            ?
            [
                Point(scene, left + "PlaceUpper", board, 0.25f, 0.66f, new Vector2(leftX, 0)),
                Point(scene, left + "PlaceLower", board, 0.25f, 0.30f, new Vector2(leftX, 0)),
                Point(scene, right + "PlaceUpper", board, 0.75f, 0.66f, new Vector2(rightX, 0)),
                Point(scene, right + "PlaceLower", board, 0.75f, 0.30f, new Vector2(rightX, 0)),
            ]
            : [.. MorePlaces(scene, board, layout, left, 0.25f, leftX), .. MorePlaces(scene, board, layout, right, 0.75f, rightX)];
        return new SortingAreas(leftTopLeft, leftBottomRight, rightTopLeft, rightBottomRight, places, leftX, rightX);
    }

    // Three places one above another, clear of the badge below and of the home button and the progress
    // bar above; or four in two rows of two, a held picture's width apart.
    private static IEnumerable<SceneObject> MorePlaces(Scene scene, SceneObject board, SortingLayout layout, string area, float ax, float x)
    {
        float across = layout.PieceSize * ZobDragSortBase.HeldScale + 10;
        (float Across, float Up)[] spots = layout.PerSide == 3
            ? [(0, 0.72f), (0, 0.49f), (0, 0.26f)]
            : [(-across / 2, 0.66f), (across / 2, 0.66f), (-across / 2, 0.30f), (across / 2, 0.30f)];
        for (int i = 0; i < spots.Length; i++)
            yield return Point(scene, $"{area}Place{i + 1}", board, ax, spots[i].Up, new Vector2(x + spots[i].Across, 0));
    }

    // A picture a child recognises an area by, in a soft round badge at the board's foot; it takes no pointer.
    private static void Badge(Scene scene, string name, SceneObject parent, GameContent c, string picture, float ax, Vector2 pos)
    {
        const float size = 130;
        var disc = SceneKit.Image(scene, name, parent, c.Rounded("button"), new Vector2(size, size), ax, 0f, pos);
        disc.Color = Color.White.WithAlpha(0.72f);
        SceneKit.Image(scene, name + "Picture", disc.GameObject, c.Picture(picture), new Vector2(size * 0.72f, size * 0.72f), 0.5f, 0.54f);
    }

    // An invisible point of the board, anchored at (ax, ay) and offset by pos.
    private static SceneObject Point(Scene scene, string name, SceneObject parent, float ax, float ay, Vector2 pos) =>
        SceneKit.Ui(scene, name, parent, new Vector2(8, 8), ax, ay, pos);
}
