using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

// The way home from every game: a round button in the top left corner, beside the progress bar.
public sealed partial class GameFrame
{
    /// <summary>Side of the home button: smaller than the popup's buttons, still a child's target; it fits beside the six-part puzzle's parts on a 4:3 screen.</summary>
    public const float HomeButtonSize = 150;

    /// <summary>Gap between the home button and the corner of the screen.</summary>
    public const float HomeButtonMargin = 12;

    /// <summary>The home button, bound to the loader's way back to the menu.</summary>
    public Button HomeButton { get; private set; } = null!;

    // Under the front layer, so a piece carried over the corner passes above the button; a drop there
    // ends on the piece, and a press on the button's click is only a press that began on it.
    private void BuildHomeButton(GameContent c, SceneObject root)
    {
        var corner = SceneKit.Ui(Scene, "HomeCorner", root, new Vector2(HomeButtonSize, HomeButtonSize), 0f, 1f,
            new Vector2(HomeButtonMargin + HomeButtonSize / 2, -HomeButtonMargin - HomeButtonSize / 2));
        var button = SceneKit.Button(Scene, "HomeButton", corner, c.Rounded("button"), new Vector2(HomeButtonSize, HomeButtonSize), () => { }, 0.5f, 0.5f);
        button.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(110, 190, 255);
        SceneKit.Image(Scene, "HomeButtonIcon", button.GameObject, c.Picture("house"), new Vector2(HomeButtonSize * 0.6f, HomeButtonSize * 0.6f), 0.5f, 0.5f, new Vector2(0, 3));
        var click = SceneKit.Sound(Scene, "HomeButtonClick", button.GameObject, c.Sound("click"));
        button.OnClick(click.Play);
        // A finger that still holds a piece while another presses home: the piece goes back first.
        button.OnClick(SendHeldPiecesHome);
        HomeButton = button;
    }

    /// <summary>Sends every piece a pointer holds back to its start (see <see cref="ZobDragBase.sendHome"/>).</summary>
    public void SendHeldPiecesHome()
    {
        foreach (var piece in Scene.FindComponents<ZobDragBase>()) piece.sendHome();
    }
}
