/*
 * Checks where scene objects end up in the world when parents above them are offset, scaled,
 * rotated or anchored, using headless scenes built through the shared fixture. Tests build a tree
 * inside the Loaded callback and compare world positions with values worked out by hand, with the
 * position read earlier, or with a second tree. Writing a world position and re-parenting are
 * tested as inverse problems: the engine has to find the local placement that gives the wanted
 * world point. Cached world matrices are tested by changing something after a read, so the order
 * of reads and changes matters in those tests. Hit testing uses the same placement to decide
 * whether a point lies inside a rectangle.
 */
using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>World positions through parents with offsets, scales, rotations and UI anchors; re-parenting; hit areas.</summary>
public sealed class TransformTests
{
    /// <summary>How the new parent of a re-parented object is set up.</summary>
    public enum ParentKind
    {
        Plain,
        OffsetAndScaled,
        RotatedAndScaled,
        UiStretchedWithInsets,
        UiCornerAnchoredUnderScaledUi,
        /// <summary>
        /// Built with a half turn about Y: local X runs the other way in the world, but the
        /// rectangle keeps its full width.
        /// </summary>
        UiTurnedEdgeOn,
    }

    /// <summary>
    /// Adds the new parent to the scene being built, so it must run inside the Loaded callback. The
    /// parent sits at the top of the scene except in the corner-anchored case, where it hangs under
    /// a scaled outer element. Plain objects are placed with LocalPosition and UI ones through
    /// Rect, which is why Rect is dereferenced only after CreateUi.
    /// </summary>
    private static SceneObject MakeParent(Scene scene, ParentKind kind)
    {
        switch (kind)
        {
            case ParentKind.Plain:
                return scene.CreateObject("NewParent");
            case ParentKind.OffsetAndScaled:
            {
                var o = scene.CreateObject("NewParent");
                o.LocalPosition = new Vector3(300, 200, 0);
                o.LocalScale = new Vector3(2f, 0.5f, 1);
                return o;
            }
            case ParentKind.RotatedAndScaled:
            {
                // Rotation and a uniform scale combine here, so a child's local offset has to be
                // both turned back and divided by 1.5 to hold its world place.
                var o = scene.CreateObject("NewParent");
                o.LocalPosition = new Vector3(-40, 700, 0);
                o.LocalRotation = new Vector3(0, 0, 90);
                o.LocalScale = new Vector3(1.5f, 1.5f, 1);
                return o;
            }
            case ParentKind.UiStretchedWithInsets:
            {
                var o = scene.CreateUi("NewParent");
                // Uneven insets and an off-centre pivot put the parent's origin away from the
                // middle of the canvas, so code that assumes a centred parent gives a wrong
                // position.
                o.Rect!.Stretch(left: 110, bottom: 40, right: 250, top: 140);
                o.Rect.Pivot = new Vector2(0.2f, 0.9f);
                return o;
            }
            case ParentKind.UiCornerAnchoredUnderScaledUi:
            {
                // Two UI levels: the outer scale of 1.25 also stretches the inner element's
                // anchored offset, so (-20, 35) becomes (-25, 43.75) in world units.
                var outer = scene.CreateUi("Outer");
                outer.Rect!.AnchorAt(0.5f, 0.5f);
                outer.Rect.SizeDelta = new Vector2(800, 600);
                outer.LocalScale = new Vector3(1.25f, 1.25f, 1);
                var o = scene.CreateUi("NewParent", outer);
                o.Rect!.AnchorAt(1, 0);
                o.Rect.Pivot = new Vector2(1, 0);
                o.Rect.SizeDelta = new Vector2(300, 200);
                o.Rect.AnchoredPosition = new Vector2(-20, 35);
                return o;
            }
            default:
            {
                // Catches UiTurnedEdgeOn, and would catch a value added to the enum without its
                // own case.
                var o = scene.CreateUi("NewParent");
                o.Rect!.AnchorAt(0.25f, 0.75f);
                o.LocalRotation = new Vector3(0, 180, 0); // a card shown from its back
                return o;
            }
        }
    }

    /// <summary>
    /// The kinds with an offset or no placement run with a plain child and a UI child, because the
    /// two store their place differently: LocalPosition for one, an anchored position for the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(ParentKind.Plain, false)]
    [InlineData(ParentKind.Plain, true)]
    [InlineData(ParentKind.OffsetAndScaled, false)]
    [InlineData(ParentKind.OffsetAndScaled, true)]
    [InlineData(ParentKind.RotatedAndScaled, true)]
    [InlineData(ParentKind.UiStretchedWithInsets, true)]
    [InlineData(ParentKind.UiCornerAnchoredUnderScaledUi, true)]
    [InlineData(ParentKind.UiTurnedEdgeOn, true)]
    public void Re_parenting_keeps_the_world_position_and_the_object_then_moves_with_its_new_parent(ParentKind kind, bool childIsUi)
    {
        SceneObject child = null!, newParent = null!;
        var host = Loaded(scene =>
        {
            // The old parent is scaled by 0.8, so copying the child's local values to the new
            // parent would not hold its world position.
            var board = scene.CreateUi("Board");
            board.Rect!.AnchorAt(0.5f, 0.5f);
            board.Rect.SizeDelta = new Vector2(1000, 800);
            board.LocalScale = new Vector3(0.8f, 0.8f, 1);
            child = childIsUi ? scene.CreateUi("Piece", board) : scene.CreateObject("Piece", board);
            if (childIsUi)
            {
                child.Rect!.AnchorAt(0, 1);
                child.Rect.Pivot = new Vector2(0.3f, 0.6f);
                child.Rect.AnchoredPosition = new Vector2(150, -120);
            }
            else child.LocalPosition = new Vector3(150, -120, 0);
            newParent = MakeParent(scene, kind);
        });
        // The position is read after a frame has run, so the comparison starts from a tree that
        // has already been through an update.
        host.StepFrames(1);
        var before = child.Position;

        // Uses the default of SetParent, which holds the world position; Apply below passes false
        // to switch that off.
        child.SetParent(newParent);
        host.StepFrames(1);

        Assert.Same(newParent, child.Parent);
        // A re-parented object is appended, so it becomes the last child of its new parent.
        Assert.Equal(newParent.Children[^1], child);
        AssertClose(before, child.Position);
        var parentBefore = newParent.Position;
        var childBefore = child.Position;
        // Shifting a parent in world space shifts its child by the same vector, whatever the
        // parent's scale or rotation. The expected shift is taken from the parent's positions as
        // read back, so rounding in its setter does not count against the child.
        newParent.Position += new Vector3(37, -21, 0);
        AssertClose(childBefore + (newParent.Position - parentBefore), child.Position);
    }

    /// <summary>
    /// The cases vary the piece's anchor and pivot and the frame's scale. The setter has to undo
    /// two parents' scale, pivots and anchors to find the anchored position that puts the pivot on
    /// the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1.25f)]
    [InlineData(0.3f, 0.2f, 0.5f, 0.5f, 0.5f)]
    public void Setting_the_world_position_under_scaled_anchored_ui_parents_puts_the_pivot_exactly_there(
        float anchorX, float anchorY, float pivotX, float pivotY, float parentScale)
    {
        SceneObject piece = null!;
        var host = Loaded(scene =>
        {
            var frame = scene.CreateUi("Frame");
            frame.Rect!.Stretch(left: 60, bottom: 30, right: 200, top: 90);
            frame.LocalScale = new Vector3(parentScale, parentScale, 1);
            var front = scene.CreateUi("Front", frame);
            front.Rect!.AnchorAt(0.7f, 0.4f);
            front.Rect.SizeDelta = new Vector2(500, 300);
            front.Rect.Pivot = new Vector2(0.1f, 0.8f);
            piece = scene.CreateUi("Piece", front);
            piece.Rect!.AnchorAt(anchorX, anchorY);
            piece.Rect.Pivot = new Vector2(pivotX, pivotY);
            piece.Rect.SizeDelta = new Vector2(120, 80);
        });
        host.StepFrames(1);
        // Both fractions are exact in binary, so the target itself adds no rounding error.
        var target = new Vector3(812.5f, 433.25f, 0);

        piece.Position = target;
        // The frame shows that the position set survives an update and is not replaced by a layout
        // pass.
        host.StepFrames(1);

        AssertClose(target, piece.Position);
        // The drawn rectangle agrees: the pivot's fraction of the drawn corners lands on the target.
        Span<Vector2> c = stackalloc Vector2[4];
        // Corner 1 lies along the width from corner 0 and corner 3 along the height, so the pivot
        // is reached by adding those two edges times its fractions. A pivot of (1, 1) gives the
        // corner opposite corner 0.
        piece.Rect!.WorldCorners(c);
        var pivotPoint = c[0] + (c[1] - c[0]) * pivotX + (c[3] - c[0]) * pivotY;
        Assert.Equal(target.X, pivotPoint.X, 2);
        Assert.Equal(target.Y, pivotPoint.Y, 2);
    }

    /// <summary>
    /// After the first frame no further frame is stepped: each change must show in the very next
    /// read. Reading corner between changes fills its cache again, so each assertion would catch a
    /// stale value left by the change just before it.
    /// </summary>
    [Fact]
    public void A_cached_world_position_follows_every_change_above_it()
    {
        SceneObject outer = null!, panel = null!, corner = null!;
        var host = Loaded(scene =>
        {
            outer = scene.CreateUi("Outer");
            outer.Rect!.AnchorAt(0, 0);
            outer.Rect.Pivot = Vector2.Zero;
            outer.Rect.SizeDelta = new Vector2(1000, 1000);
            panel = scene.CreateUi("Panel", outer);
            panel.Rect!.AnchorAt(0, 0);
            panel.Rect.Pivot = Vector2.Zero;
            panel.Rect.SizeDelta = new Vector2(400, 200);
            corner = scene.CreateUi("Corner", panel);
            corner.Rect!.AnchorAt(1, 1); // the panel's upper-right corner
        });
        host.StepFrames(1);
        // Both parents start at the origin with a zero pivot, so the panel's upper-right corner is
        // simply its size.
        Assert.Equal(new Vector3(400, 200, 0), corner.Position);

        panel.Rect!.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector3(600, 300, 0), corner.Position);

        panel.Rect.AnchoredPosition = new Vector2(10, 20);
        Assert.Equal(new Vector3(610, 320, 0), corner.Position);

        outer.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The outer scales about its pivot at the origin, which halves the whole previous result:
        // (610, 320) becomes (305, 160).
        Assert.Equal(new Vector3(305, 160, 0), corner.Position);

        panel.Rect.AnchorAt(1, 0); // the panel's offset now counts from the outer's lower-right corner
        // In the outer's own units the panel starts at 1000 + 10 and 0 + 20, and its corner is 600
        // and 300 further on, at (1610, 320). The scale of 0.5 gives (805, 160), so Y is
        // unchanged.
        Assert.Equal(new Vector3(805, 160, 0), corner.Position);

        host.Runtime.SetAspect(4f / 3f); // the root narrows, but the outer hangs from its lower-left corner
        Assert.Equal(new Vector3(805, 160, 0), corner.Position);
    }

    /// <summary>A change made to the middle of a small tree, and its twin made before anything was read.</summary>
    public enum Change
    {
        Moved,
        Scaled,
        Turned,
        Resized,
        Reanchored,
        Repivoted,
        MovedUnderTheOtherBranch,
    }

    /// <summary>
    /// Makes the same change to the tree already read and to its twin, so both must end with equal
    /// positions. The right branch is used only by the case that changes parents.
    /// </summary>
    private static void Apply(Change change, SceneObject middle, SceneObject otherBranch)
    {
        switch (change)
        {
            // The += reads Position before writing it, so in this case the twin's middle is read
            // once before it changes.
            case Change.Moved: middle.Position += new Vector3(40, -25, 0); break;
            case Change.Scaled: middle.LocalScale = new Vector3(1.5f, 0.5f, 1); break;
            case Change.Turned: middle.LocalRotation = new Vector3(0, 0, 30); break;
            case Change.Resized: middle.Rect!.SizeDelta = new Vector2(500, 260); break;
            case Change.Reanchored: middle.Rect!.AnchorAt(1, 1); break;
            case Change.Repivoted: middle.Rect!.Pivot = new Vector2(0, 1); break;
            // The world position is deliberately not held, so the move changes where Middle and
            // Leaf are and their old matrices no longer fit.
            default: middle.SetParent(otherBranch, keepWorldPosition: false); break;
        }
    }

    /// <summary>
    /// Root / Left (Middle / Leaf, whose anchor hangs on Middle's corner) and Right / Still. Only what
    /// lies under a change has its world matrix computed again; the other branch, the ancestors and a
    /// second host's identical tree keep theirs, and every position read afterwards is the one the same
    /// tree gives when the change is made before anything has been read.
    /// </summary>
    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Scaled)]
    [InlineData(Change.Turned)]
    [InlineData(Change.Resized)]
    [InlineData(Change.Reanchored)]
    [InlineData(Change.Repivoted)]
    [InlineData(Change.MovedUnderTheOtherBranch)]
    public void A_change_makes_only_its_own_subtree_compute_its_world_matrix_again(Change change)
    {
        // Builds one host with its own tree and returns the nodes as left, middle, leaf, right,
        // still; the test relies on those indices. The optional callback runs last in the build,
        // before the first frame and before the test reads positions.
        static (HeadlessHost Host, SceneObject[] Nodes) Tree(Action<SceneObject, SceneObject>? beforeReading = null)
        {
            SceneObject[] nodes = null!;
            var host = Loaded(scene =>
            {
                var left = Element(scene, "Left", new Vector2(500, 400), new Vector2(600, 500));
                left.LocalScale = new Vector3(0.8f, 0.8f, 1);
                var middle = Element(scene, "Middle", new Vector2(200, 150), new Vector2(300, 200), left);
                var leaf = scene.CreateUi("Leaf", middle);
                leaf.Rect!.AnchorAt(1, 0);
                leaf.Rect.AnchoredPosition = new Vector2(-10, 30);
                var right = Element(scene, "Right", new Vector2(1500, 500), new Vector2(400, 400));
                var still = Element(scene, "Still", new Vector2(100, 100), new Vector2(80, 80), right);
                nodes = [left, middle, leaf, right, still];
                beforeReading?.Invoke(middle, right);
            });
            host.StepFrames(1);
            return (host, nodes);
        }

        var (_, n) = Tree();
        var (_, beside) = Tree();
        var (_, twin) = Tree((middle, right) => Apply(change, middle, right));
        // Reading a position is what fills the cache. The check after it makes sure that a missing
        // matrix later on comes from the change and not from a node that was never read.
        foreach (var o in n.Concat(beside)) _ = o.Position;
        Assert.All(n.Concat(beside), o => Assert.True(o.HasCachedWorldMatrix, o.Name));

        Apply(change, n[1], n[3]);

        // These flags must be checked before a position is read again, because a read would
        // compute the matrix and hide the invalidation.
        Assert.False(n[1].HasCachedWorldMatrix);
        Assert.False(n[2].HasCachedWorldMatrix);
        // Left is the ancestor, Right and Still the other branch, and the second host shows that
        // the caches are not shared. When Middle moves under Right, its new parent keeps its
        // matrix too.
        Assert.All(new[] { n[0], n[3], n[4] }.Concat(beside), o => Assert.True(o.HasCachedWorldMatrix, o.Name));
        for (int i = 0; i < n.Length; i++) AssertClose(twin[i].Position, n[i].Position);
        // The comparison loop has just read each node, so the two dropped matrices are filled
        // again.
        Assert.All(n, o => Assert.True(o.HasCachedWorldMatrix, o.Name));
    }

    /// <summary>
    /// The expected values follow from a canvas of height 1080: it is 1920 wide at first and 1440
    /// at 4:3. With anchor and pivot both at the upper right, the offset of -30 gives 1890 and then
    /// 1410, while Y stays at 1050.
    /// </summary>
    [Fact]
    public void A_ui_element_anchored_to_the_right_edge_follows_the_canvas_width_from_wide_to_square_screens()
    {
        SceneObject button = null!;
        var host = Loaded(scene =>
        {
            button = scene.CreateUi("Parents");
            button.Rect!.AnchorAt(1, 1);
            button.Rect.Pivot = new Vector2(1, 1);
            button.Rect.SizeDelta = new Vector2(120, 120);
            button.Rect.AnchoredPosition = new Vector2(-30, -30);
        });
        host.StepFrames(1);
        Assert.Equal(new Vector3(1890, 1050, 0), button.Position);

        host.Runtime.SetAspect(4f / 3f);
        host.StepFrames(1);

        Assert.Equal(new Vector3(1410, 1050, 0), button.Position);
    }

    /// <summary>
    /// Each row holds a label, a rotation in degrees, a scale, the point and the expected answer.
    /// To check a turned row, turn the point back about the centre: (598, 548) is 98 and 48 away,
    /// which at 45 degrees becomes about 103 along the width, past the half width of 100. The point
    /// (560, 560) becomes about 85 and 0, so it is inside. The last two rows test the centre
    /// itself, since a rectangle without area must not contain even that.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, bool> HitCases => new()
    {
        // A 200 x 100 element centred at (500, 500).
        { "inside", Vector3.Zero, Vector3.One, 590, 540, true },
        { "outside on the right", Vector3.Zero, Vector3.One, 610, 500, false },
        { "above", Vector3.Zero, Vector3.One, 500, 560, false },
        { "on the edge", Vector3.Zero, Vector3.One, 600, 500, true },
        { "turned a quarter: now tall", new Vector3(0, 0, 90), Vector3.One, 500, 590, true },
        { "turned a quarter: no longer wide", new Vector3(0, 0, 90), Vector3.One, 590, 500, false },
        { "turned an eighth: the old corner is left outside", new Vector3(0, 0, 45), Vector3.One, 598, 548, false },
        { "turned an eighth: along the diagonal", new Vector3(0, 0, 45), Vector3.One, 560, 560, true },
        { "scaled wide", Vector3.Zero, new Vector3(2, 1, 1), 690, 500, true },
        { "scaled flat", Vector3.Zero, new Vector3(1, 0.2f, 1), 500, 515, false },
        { "mirrored", Vector3.Zero, new Vector3(-1, 1, 1), 590, 540, true },
        { "half turn about the vertical axis", new Vector3(0, 180, 0), Vector3.One, 410, 460, true },
        { "edge-on mid-turn: no area at all", new Vector3(0, 90, 0), Vector3.One, 500, 500, false },
        { "squashed to nothing", Vector3.Zero, new Vector3(0, 0, 1), 500, 500, false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void A_rectangle_contains_the_points_inside_it_as_drawn(string what, Vector3 rotation, Vector3 scale, float x, float y, bool inside)
    {
        SceneObject e = null!;
        // The test steps no frame after loading, so Contains has to work from the rotation and
        // scale as they were just set.
        Loaded(scene =>
        {
            e = Element(scene, "E", new Vector2(500, 500), new Vector2(200, 100));
            e.LocalRotation = rotation;
            e.LocalScale = scale;
        });

        // Comparing inside the assertion lets the row's label serve as the failure message.
        Assert.True(inside == e.Rect!.Contains(new Vector2(x, y)), what);
    }

    /// <summary>
    /// Allows a distance of less than a hundredth of a unit, because chains of scales and rotations
    /// do not come back to exactly the same floats.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
