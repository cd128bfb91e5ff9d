using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

// The parents' gate over the game, hidden until a kiosk's window is asked to close during a game.
public sealed partial class GameFrame
{
    /// <summary>The parents' gate over the game.</summary>
    public ZobGameGate Gate { get; private set; } = null!;

    // Over everything else of the scene, the popup and the screen fade included.
    private void BuildGate(GameContent c, SceneObject root, GameWords? words)
    {
        var backdrop = SceneKit.Solid(Scene, "PNL_GateBackdrop", root, new Color(0.06f, 0.08f, 0.18f, 0.62f), takesPointer: true).GameObject;
        var fade = backdrop.AddComponent<FadeTransition>();
        fade.Duration = 0.3f;
        Gate = backdrop.AddComponent<ZobGameGate>();
        var parts = MenuSceneBuilder.BuildGatePanel(Scene, c, words ?? new GameWords(c.Text, GameText.ReferenceCode), backdrop,
            Gate.inputDigit, Gate.deleteDigit, Gate.close);
        (Gate.PNL_Backdrop, Gate.backdropTrFade, Gate.PNL_Gate, Gate.gateTrMove) = (backdrop, fade, parts.Panel, parts.Move);
        (Gate.TXT_YearParts, Gate.TXT_YearTransitions, Gate.yearTrScale, Gate.passedParticles) = (parts.Digits, parts.DigitTransitions, parts.YearScale, parts.Passed);
        var sounds = Scene.CreateObject("GateSounds", root);
        Gate.AS_YearTap = SceneKit.Sound(Scene, "AS_GateYearTap", sounds, c.Sound("year_tap"));
        Gate.AS_Passed = SceneKit.Sound(Scene, "AS_GatePassed", sounds, c.Sound("gate_passed"));
        Gate.AS_Wrong = SceneKit.Sound(Scene, "AS_GateWrong", sounds, c.Sound("gate_failed"));
        backdrop.Hide();
    }
}
