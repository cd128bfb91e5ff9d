/*
 * Builds the end-of-level popup and wires its timing, leaving the running of it to the end menu
 * and the clock. Showing an object is what sets things off: a cue on the panel, the congratulation
 * picture, the clock and each button starts that object's transition when it appears. The clock's
 * finished pop then starts its countdown, and the clock holds the screen fade that follows. The
 * end menu receives the pictures, effects, sounds and controls it shows in turn, so a part
 * replaced here must also be handed over to it.
 */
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

public sealed partial class GameFrame
{
    /// <summary>The congratulation pictures the popup draws one of.</summary>
    internal static readonly IReadOnlyList<string> CongratsPictures = ["trophy", "medal_1st", "party_popper", "glowing_star", "crown", "sports_medal"];

    /// <summary>
    /// Sets the end menu, the clock, the screen fade and both buttons. WirePlayAids copies EndMenu
    /// into the tap hand and the hints, so it has to run after this method.
    /// </summary>
    private void BuildPopup(GameContent c, SceneObject root)
    {
        var scene = Scene;

        // The panel covers the whole screen: a soft dimming that keeps taps off the board, and the card.
        var panel = SceneKit.Fill(scene, "PopupPanel", root);
        var dim = SceneKit.Solid(scene, "PopupDim", panel, new Color(0.05f, 0.08f, 0.2f, 0.5f), takesPointer: true);
        var dimFade = dim.GameObject.AddComponent<FadeTransition>();
        // Starts together with the card's pop but ends a tenth of a second sooner (0.35 against
        // 0.45), so the board is already dimmed when the card settles.
        dimFade.Duration = 0.35f;
        var card = SceneKit.Image(scene, "PopupCard", panel, c.Rounded("panel"), new Vector2(920, 700), 0.5f, 0.5f, new Vector2(0, -20), preserveAspect: false);
        card.Color = Palette.Cream;
        var rim = SceneKit.Image(scene, "PopupCardRim", card.GameObject, c.Rounded("frame"), Vector2.Zero, preserveAspect: false);
        // Negative insets push the rim 6 units past the card on each side: 932 by 712 around a
        // card of 920 by 700. The zero size given above does not matter once it is stretched.
        rim.GameObject.Rect!.Stretch(-6, -6, -6, -6);
        rim.Color = s_cardRim;
        var cardPop = PopIn(card.GameObject, 0.45f, new Vector3(0.6f, 0.6f, 1));
        panel.AddComponent<SceneCue>().WhenShown(() =>
        {
            dimFade.TransitionIn();
            cardPop.TransitionIn();
        });

        // Stars on the card's corners, pulsing with the decorations.
        var stars = new List<SceneObject>();
        // Each row is an anchor and an offset from it. A star 120 wide, centred 40 in from its
        // corner, sticks out 20 units beyond the card's edges.
        foreach (var (ax, ay, x, y) in new[] { (0f, 1f, 40f, -40f), (1f, 1f, -40f, -40f) })
        {
            var star = SceneKit.Image(scene, "PopupStar", card.GameObject, c.Picture("glowing_star"), new Vector2(120, 120), ax, ay, new Vector2(x, y));
            stars.Add(star.GameObject);
        }
        var starPulse = card.GameObject.AddComponent<ZoomSinLoop>();
        starPulse.trArray = [.. stars];
        starPulse.zoomFactor = 0.12f;

        // The congratulation picture, drawn at random; it pops in and, after the fireworks, scales away.
        var congrats = SceneKit.Image(scene, "PopupCongrats", card.GameObject, null, new Vector2(470, 470), 0.5f, 0.5f, new Vector2(0, 10));
        var congratsScale = congrats.GameObject.AddComponent<ScaleTransition>();
        congratsScale.Duration = 0.5f;
        congratsScale.InCurve = Easing.BackOut;
        congratsScale.OutCurve = Easing.CubicIn;
        // Only the way in is tied to being shown. The way out is left to the end menu, which gets
        // this transition along with the picture.
        congrats.GameObject.AddComponent<SceneCue>().WhenShown(congratsScale.TransitionIn);

        // The controls: the clock above, the menu and restart buttons below.
        var clockObject = SceneKit.Ui(scene, "PopupClock", card.GameObject, new Vector2(270, 270), 0.5f, 0.5f, new Vector2(0, 130));
        var face = SceneKit.Image(scene, "PopupClockFace", clockObject, c.Rounded("button"), Vector2.Zero, preserveAspect: false);
        face.GameObject.Rect!.Stretch();
        face.Color = Color.FromBytes(255, 236, 200);
        var time = SceneKit.Image(scene, "PopupClockTime", clockObject, c.Rounded("button"), Vector2.Zero, preserveAspect: false);
        // The insets add up to 36 both across and up, so the 270 clock leaves a square of 234 and
        // the radial fill sweeps a circle, not an oval.
        time.GameObject.Rect!.Stretch(18, 22, 18, 14);
        time.Color = Color.FromBytes(255, 152, 56);
        time.Fill = FillMethod.Radial;
        time.FillAmount = 1;
        SceneKit.Image(scene, "PopupClockIcon", clockObject, c.Picture("alarm_clock"), new Vector2(130, 130));

        MenuButton = RoundButton(c, card.GameObject, "PopupMenuButton", "house", Color.FromBytes(110, 190, 255), new Vector2(-210, -180));
        RestartButton = RoundButton(c, card.GameObject, "PopupRestartButton", "counterclockwise", Color.FromBytes(125, 214, 90), new Vector2(210, -180));

        Clock = clockObject.AddComponent<ZobClock>();
        Clock.IMG_Clock = time;
        Clock.AS_Clock = SceneKit.Sound(scene, "ClockTick", clockObject, c.Sound("clock_tick"), volume: 0.8f, loop: true);

        var clockPop = PopIn(clockObject, 0.4f, new Vector3(0.3f, 0.3f, 1));
        clockPop.Delay = 0.1f;
        // Counting down waits for the pop to end, about half a second after showing (0.1 delay
        // plus 0.4), so no time is lost while the clock is still growing. Clock must already be
        // assigned here, as the handler is bound to it at once.
        clockPop.InCompleted += Clock.clockCountDown;
        clockObject.AddComponent<SceneCue>().WhenShown(clockPop.TransitionIn);
        foreach (var b in new[] { MenuButton.GameObject, RestartButton.GameObject })
        {
            var pop = PopIn(b, 0.4f, new Vector3(0.3f, 0.3f, 1));
            b.AddComponent<SceneCue>().WhenShown(pop.TransitionIn);
        }

        // Fireworks over the card, then a shower of confetti from below.
        var effects = SceneKit.Fill(scene, "PopupEffects", panel);
        // Positions are fractions of the screen plus an offset, so the bursts spread with its
        // shape. The confetti is anchored to the bottom edge and 40 units below it, so it rises
        // into view.
        ParticleEffect[] celebrate =
        [
            SceneKit.Burst(scene, "FireworksLeft", effects, new Vector2(-40, -40), 0.22f, 0.72f, EffectPresets.Fireworks(c)),
            SceneKit.Burst(scene, "FireworksRight", effects, new Vector2(40, -20), 0.78f, 0.68f, EffectPresets.Fireworks(c)),
            SceneKit.Burst(scene, "FireworksTop", effects, new Vector2(0, -70), 0.5f, 0.9f, EffectPresets.Fireworks(c)),
            SceneKit.Burst(scene, "CelebrationConfetti", effects, new Vector2(0, -40), 0.5f, 0f, EffectPresets.Confetti(c)),
        ];

        var sounds = scene.CreateObject("PopupSounds", panel);
        EndMenu = panel.AddComponent<ZobEndMenu>();
        EndMenu.Popup_GO_MainPanel = panel;
        EndMenu.Popup_Img_Congrats = congrats;
        EndMenu.Popup_Ts_Congrats = congratsScale;
        // Pictures are looked up once, while the scene is built, and a name added to
        // CongratsPictures joins the draw without a change here.
        EndMenu.Popup_SPR_Congrats = CongratsPictures.Select(c.Picture).ToArray();
        EndMenu.AS_fireworks = SceneKit.Sound(scene, "FireworksSound", sounds, c.Sound("fireworks"));
        EndMenu.celebrateAnimations = celebrate;
        EndMenu.GO_ButMenu = MenuButton.GameObject;
        EndMenu.GO_Restart = RestartButton.GameObject;
        EndMenu.GO_ImgClock = clockObject;
        EndMenu.AS_Tada = SceneKit.Sound(scene, "TadaSound", sounds, c.Sound("tada"));

        // The controls stay off until the celebration is over (or the popup opens on its direct path).
        MenuButton.GameObject.Hide();
        RestartButton.GameObject.Hide();
        clockObject.Hide();

        // The fade that the empty clock starts, over everything.
        var fade = scene.CreateUi("ScreenFade", root);
        // Its object hangs from the root, not the panel, so it does not depend on the popup being
        // shown.
        ScreenFade = fade.AddComponent<ScreenFadeTransition>();
        ScreenFade.Duration = 0.8f;
        fade.Hide();
        Clock.fadeScreenTr = ScreenFade;
    }

    /// <summary>
    /// Makes a button that only plays its click: the action passed in is empty, and whatever a
    /// press should lead to has to be added to the returned button. The icon takes 0.6 of the
    /// button's side.
    /// </summary>
    private Button RoundButton(GameContent c, SceneObject parent, string name, string icon, Color colour, Vector2 pos)
    {
        var button = SceneKit.Button(Scene, name, parent, c.Rounded("button"), new Vector2(ButtonSize, ButtonSize), () => { }, 0.5f, 0.5f, pos);
        button.GameObject.GetComponent<ImageWidget>()!.Color = colour;
        SceneKit.Image(Scene, name + "Icon", button.GameObject, c.Picture(icon), new Vector2(ButtonSize * 0.6f, ButtonSize * 0.6f), 0.5f, 0.5f, new Vector2(0, 4));
        var click = SceneKit.Sound(Scene, name + "Click", button.GameObject, c.Sound("click"));
        button.OnClick(click.Play);
        return button;
    }

    /// <summary>
    /// Prepares the pop without starting it; the caller has to run TransitionIn, here from a cue.
    /// BackOut overshoots full size a little before settling.
    /// </summary>
    private static ScaleTransition PopIn(SceneObject o, float duration, Vector3 from)
    {
        var t = o.AddComponent<ScaleTransition>();
        t.AwayScale = from;
        t.Duration = duration;
        t.InCurve = Easing.BackOut;
        return t;
    }
}
