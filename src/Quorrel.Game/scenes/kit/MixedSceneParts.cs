using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>The pieces of the mixed games' scenes that look alike: the two areas of a sorting board with their badges, guards and the scale-out of a placed picture.</summary>
internal static class MixedSceneParts
{
    /// <summary>A picture a child recognises an area by, in a soft round badge; it takes no pointer.</summary>
    public static void Badge(Scene scene, string name, SceneObject parent, GameContent c, string picture, float ax, float ay, Vector2 pos, float size = 150)
    {
        var disc = SceneKit.Image(scene, name, parent, c.Rounded("button"), new Vector2(size, size), ax, ay, pos);
        disc.Color = Color.White.WithAlpha(0.72f);
        SceneKit.Image(scene, name + "Picture", disc.GameObject, c.Picture(picture), new Vector2(size * 0.72f, size * 0.72f), 0.5f, 0.54f);
    }

    /// <summary>An invisible point of the board, anchored at (<paramref name="ax"/>, <paramref name="ay"/>) and offset by <paramref name="pos"/>.</summary>
    public static SceneObject Point(Scene scene, string name, SceneObject parent, float ax, float ay, Vector2 pos) =>
        SceneKit.Ui(scene, name, parent, new Vector2(8, 8), ax, ay, pos);

    /// <summary>
    /// The two areas of a sorting board, left and right of a middle column <paramref name="columnHalf"/>
    /// units either side of the centre: their corner objects (the drop areas, 10 units in from the
    /// board's edges), a badge at the foot of each that a child tells it by, and two settling places
    /// in the middle of each (upper, then lower; left area first).
    /// </summary>
    public static SortingAreas TwoAreas(Scene scene, SceneObject board, GameContent c, float columnHalf,
        string left, string leftBadge, string right, string rightBadge)
    {
        const float edge = 10;
        var leftTopLeft = Point(scene, left + "AreaTopLeft", board, 0f, 1f, new Vector2(edge, -edge));
        var leftBottomRight = Point(scene, left + "AreaBottomRight", board, 0.5f, 0f, new Vector2(-columnHalf, edge));
        var rightTopLeft = Point(scene, right + "AreaTopLeft", board, 0.5f, 1f, new Vector2(columnHalf, -edge));
        var rightBottomRight = Point(scene, right + "AreaBottomRight", board, 1f, 0f, new Vector2(-edge, edge));

        float leftX = -columnHalf / 2f, rightX = columnHalf / 2f;
        Badge(scene, left + "Badge", board, c, leftBadge, 0.25f, 0f, new Vector2(leftX, 85), 130);
        Badge(scene, right + "Badge", board, c, rightBadge, 0.75f, 0f, new Vector2(rightX, 85), 130);
        SceneObject[] places =
        [
            Point(scene, left + "PlaceUpper", board, 0.25f, 0.66f, new Vector2(leftX, 0)),
            Point(scene, left + "PlaceLower", board, 0.25f, 0.30f, new Vector2(leftX, 0)),
            Point(scene, right + "PlaceUpper", board, 0.75f, 0.66f, new Vector2(rightX, 0)),
            Point(scene, right + "PlaceLower", board, 0.75f, 0.30f, new Vector2(rightX, 0)),
        ];
        return new SortingAreas(leftTopLeft, leftBottomRight, rightTopLeft, rightBottomRight, places, leftX, rightX);
    }

    /// <summary>A rectangle over part of the board that, while it takes the pointer, keeps presses off what lies under it.</summary>
    public static UiRect Guard(Scene scene, string name, SceneObject parent, Vector2 size, float ax, float ay, Vector2 pos)
    {
        var o = SceneKit.Ui(scene, name, parent, size, ax, ay, pos);
        return o.Rect!;
    }

    /// <summary>The scale-out that takes a placed picture away at the end of a level.</summary>
    public static ScaleTransition ScaleAway(SceneObject piece)
    {
        var t = piece.AddComponent<ScaleTransition>();
        t.AwayScale = new Vector3(0, 0, 1);
        t.Duration = 0.4f;
        t.OutCurve = Easing.CubicIn;
        t.InCurve = Easing.BackOut;
        return t;
    }
}

/// <summary>What <see cref="MixedSceneParts.TwoAreas"/> lays out: the corners of both drop areas, the four settling places and the x offset of each area's middle.</summary>
public sealed record SortingAreas(SceneObject LeftTopLeft, SceneObject LeftBottomRight, SceneObject RightTopLeft, SceneObject RightBottomRight,
    SceneObject[] Places, float LeftX, float RightX);
