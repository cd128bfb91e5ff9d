using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;

namespace Quorrel;

// Help for the youngest: tap to place and the hints, in every game scene. Both do nothing while their
// parents' switch is off.
public sealed partial class GameFrame
{
    /// <summary>Side of the hint hand's picture.</summary>
    public const float HintHandSize = 150;

    /// <summary>Tap to place: which piece is in hand, and the taps that place it.</summary>
    public ZobTapHand TapHand { get; private set; } = null!;

    /// <summary>The idle hand, the pulsing place and the memory game's wiggle.</summary>
    public ZobHints Hints { get; private set; } = null!;

    // Above the board and the front layer, under the popup: the hand keeps itself off the pieces.
    private void BuildPlayAids(GameContent c, SceneObject root)
    {
        TapHand = Scene.CreateObject("TapHand", root).AddComponent<ZobTapHand>();
        var heldGlow = SceneKit.Image(Scene, "HeldGlow", Front, c.Rounded("button"), new Vector2(200, 200), preserveAspect: false);
        heldGlow.Color = new Color(1f, 0.93f, 0.55f, 0.55f);
        TapHand.GO_HeldGlow = heldGlow.GameObject;

        var layer = SceneKit.Fill(Scene, "HintLayer", root);
        var hand = SceneKit.Image(Scene, "HintHand", layer, c.Picture("pointing_hand"), new Vector2(HintHandSize, HintHandSize), 0.5f, 0.5f);
        // The fingertip of the picture is the hand's pivot, so the hand is placed and turned by it.
        hand.GameObject.Rect!.Pivot = new Vector2(0.38f, 0.93f);
        var glow = SceneKit.Image(Scene, "HintGlow", layer, c.Rounded("button"), new Vector2(200, 200), preserveAspect: false);
        glow.Color = Color.FromBytes(255, 236, 150);

        Hints = layer.AddComponent<ZobHints>();
        Hints.GO_Hand = hand.GameObject;
        Hints.GO_Glow = glow.GameObject;
    }

    private void WirePlayAids()
    {
        TapHand.zobEndMenu = EndMenu;
        Hints.zobEndMenu = EndMenu;
    }
}
