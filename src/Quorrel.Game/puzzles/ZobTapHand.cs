using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// Tap to place, for children who cannot hold a drag yet. When the parents' switch is on, a tap on a
/// piece keeps it in hand (the piece does that itself); this component holds which piece is in hand
/// (at most one) and hears every tap that lands on no piece: on the piece's place it places the piece,
/// anywhere else it sends the piece home with the wrong-drop feedback. A press on another piece swaps
/// the piece in hand, and a piece in hand goes home quietly when the popup opens or its driver takes
/// it away. Dragging goes on working beside it.
/// </summary>
public sealed class ZobTapHand : Component
{
    /// <summary>A press that moves farther than this (canvas units) before it lifts is no tap.</summary>
    public const float TapSlop = 60f;

    /// <summary>The scene's end-of-level popup: while it is open no piece waits in hand.</summary>
    public ZobEndMenu? zobEndMenu;

    /// <summary>A soft glow drawn just behind the piece in hand; hidden while no piece is in hand.</summary>
    public SceneObject? GO_HeldGlow;

    /// <summary>How much larger than the piece the glow behind it is.</summary>
    public const float HeldGlowSize = 1.18f;

    private bool on;
    private ZobDragBase? held;

    // Pointers by identifier, as this component has seen them (a handful at most: fingers and the mouse).
    private readonly List<Tracked> pointers = new(4);
    // Pointers whose press landed on a piece this frame (told by the pieces before this component's tick).
    private readonly List<int> claims = new(4);

    private struct Tracked
    {
        public int Id;
        public Vector2 Press;
        public float Farthest;
        public bool OnPiece;
        public bool Seen;
    }

    /// <summary>Whether tap to place is on in this scene (read from the settings when the scene starts).</summary>
    public bool IsOn => on && Enabled;

    /// <summary>The piece in hand, or null.</summary>
    public ZobDragBase? Held => held;

    /// <summary>Start: the switch as the settings (or, without the menu, the preference store) hold it.</summary>
    protected override void OnStart()
    {
        GO_HeldGlow?.Hide();
        on = ZobSettingsManager.settingFor(Runtime, ZOBConstants.PP_TAP_TO_PLACE) == 1;
        // Off, the component does nothing at all, so the game plays exactly as it does without it.
        if (!on) Enabled = false;
    }

    /// <summary>A press of pointer <paramref name="pointerId"/> landed on a piece: when it lifts it is no tap on a place.</summary>
    public void claim(int pointerId)
    {
        if (!claims.Contains(pointerId)) claims.Add(pointerId);
    }

    /// <summary>A piece took a press: any other piece in hand goes home, so one piece at most is taken.</summary>
    public void pickedUp(ZobDragBase piece)
    {
        if (held != null && held != piece) sendHeldHome();
    }

    /// <summary>A tap lifted <paramref name="piece"/> into the hand.</summary>
    public void tookInHand(ZobDragBase piece)
    {
        if (held != null && held != piece) sendHeldHome();
        held = piece;
    }

    /// <summary>Sends the piece in hand, if any, quietly back to its start (the home button does this first).</summary>
    public void sendHeldHome()
    {
        var piece = held;
        held = null;
        piece?.putBack();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        checkHeld();
        for (int i = 0; i < pointers.Count; i++)
        {
            var t = pointers[i];
            t.Seen = false;
            pointers[i] = t;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            track(touch.Id, touch.Position);
        }
        if (Input.MouseDown) track(PointerRouter.MousePointerId, Input.MousePosition);
        // In the order the pointers went down: of two taps that lift together, the earlier press decides.
        for (int i = 0; i < pointers.Count;)
        {
            var t = pointers[i];
            if (t.Seen)
            {
                i++;
                continue;
            }
            pointers.RemoveAt(i);
            if (!t.OnPiece && t.Farthest <= TapSlop) tapAt(t.Press);
        }
        claims.Clear();
        glowFrame();
    }

    // The glow sits in the piece's own layer just before it, so it is drawn behind the piece only.
    private void glowFrame()
    {
        var glow = GO_HeldGlow;
        if (glow?.Rect == null) return;
        var piece = held is { IsInHand: true } ? held.GameObject : null;
        if (piece?.Rect == null || piece.Parent == null)
        {
            if (glow.ActiveSelf) glow.Hide();
            return;
        }
        if (glow.Parent != piece.Parent) glow.SetParent(piece.Parent, keepWorldPosition: false);
        if (glow.SiblingIndex != piece.SiblingIndex - 1) glow.SetSiblingIndex(piece.SiblingIndex);
        Span<Vector2> c = stackalloc Vector2[4];
        piece.Rect.WorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        glow.Rect.AnchorAt(0.5f, 0.5f);
        glow.Rect.SizeDelta = (max - min) * HeldGlowSize;
        glow.Position = new Vector3((min + max) / 2, 0);
        if (!glow.ActiveSelf) glow.Show();
    }

    private void track(int id, Vector2 at)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            var t = pointers[i];
            if (t.Id != id) continue;
            t.Seen = true;
            t.Farthest = MathF.Max(t.Farthest, Vector2.Distance(at, t.Press));
            pointers[i] = t;
            return;
        }
        pointers.Add(new Tracked { Id = id, Press = at, Seen = true, OnPiece = claims.Contains(id) });
    }

    // The piece in hand stays there only while it rests, lifted, in a level that goes on.
    private void checkHeld()
    {
        if (held == null) return;
        if (zobEndMenu is { IsOpen: true })
        {
            sendHeldHome();
            return;
        }
        if (!held.IsInHand)
        {
            held = null;
            return;
        }
        if (!held.IsActiveAndEnabled)
        {
            held.dropFromHand();
            held = null;
        }
    }

    private void tapAt(Vector2 at)
    {
        checkHeld();
        var piece = held;
        if (piece == null) return;
        held = null;
        if (piece.isPlaceAt(at)) piece.placeByTap();
        else piece.wrongPlaceByTap();
    }
}
