using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

// The parents' area: the backdrop, the birth-year gate and the settings panel.
internal static partial class MenuSceneBuilder
{
    // Sets the parents' area's authored fields of the menu as it builds each part.
    private static void BuildParentsArea(Scene scene, GameContent content, GameWords words, ZobMenuManager menu, FamilyAlbum album)
    {
        var language = menu.languageChoice = scene.CreateObject("LanguageChoice").AddComponent<ParentsLanguageChoice>();
        language.words = words;

        // The backdrop dims the menu and keeps taps away from it while the area is open.
        var backdrop = menu.PNL_MainParents = SceneKit.Solid(scene, "PNL_MainParents", null, new Color(0.06f, 0.08f, 0.18f, 0.62f), takesPointer: true).GameObject;
        var fade = menu.ParentsMainPnlTrFade = backdrop.AddComponent<FadeTransition>();
        fade.Duration = 0.3f;

        BuildGate(scene, content, words, menu, backdrop);
        BuildSettingsPanel(scene, content, words, menu, backdrop, album);

        var sounds = scene.CreateObject("ParentsSounds");
        menu.AS_YearTap = SceneKit.Sound(scene, "AS_YearTap", sounds, content.Sound("year_tap"));
        menu.AS_BaloonPickup = SceneKit.Sound(scene, "AS_BaloonPickup", sounds, content.Sound("gate_passed"));
        menu.AS_Wrong = SceneKit.Sound(scene, "AS_Wrong", sounds, content.Sound("gate_failed"));

        backdrop.Hide();
    }

    /// <summary>The gate: the question, the year's four digits, and the keypad.</summary>
    private static void BuildGate(Scene scene, GameContent content, GameWords words, ZobMenuManager menu, SceneObject backdrop)
    {
        var gate = BuildGatePanel(scene, content, words, backdrop, menu.parentsInputYearDigit, menu.parentsDeleteYear, menu.parentsCloseFromValidation);
        menu.PNL_ParentsValidation = gate.Panel;
        menu.ParentsValidationTrMove = gate.Move;
        menu.TXT_YearParts = gate.Digits;
        menu.TXT_YearTransitions = gate.DigitTransitions;
        menu.ParentsYearTrScale = gate.YearScale;
        menu.parentsValidationParticles = gate.Passed;
    }

    /// <summary>What the gate's panel is made of, for the component that runs it.</summary>
    internal sealed record GateParts(SceneObject Panel, MoveTransition Move, TextLabel[] Digits, ScaleTransition[] DigitTransitions,
        ScaleTransition YearScale, ParticleEffect[] Passed);

    /// <summary>
    /// The gate's panel under <paramref name="parent"/>: the question, the year's four digits, the keypad
    /// (each key passes its digit to <paramref name="digit"/>, the delete key calls <paramref name="delete"/>)
    /// and the cross (<paramref name="close"/>). The menu's parents' area and a kiosk's game scenes build it alike.
    /// </summary>
    internal static GateParts BuildGatePanel(Scene scene, GameContent content, GameWords words, SceneObject parent, Action<string> digit, Action delete, Action close)
    {
        var gate = Panel(scene, content, "PNL_ParentsValidation", parent, new Vector2(1300, 860));
        var move = gate.AddComponent<MoveTransition>();
        move.InOffset = new Vector2(0, -1100);
        move.OutOffset = new Vector2(-2400, 0);
        move.Duration = 0.3f;
        move.InCurve = Easing.BackOut;

        var question = SceneKit.Ui(scene, "Question", gate, new Vector2(600, 720), 0.5f, 0.5f, new Vector2(-320, 0));
        SceneKit.Image(scene, "Lock", question, content.Picture("locked"), new Vector2(130, 130), 0.5f, 1f, new Vector2(0, -50));
        SceneKit.Words(scene, "TXT_Title", question, words, "gate.title", 68, new Vector2(600, 90), 0.5f, 1f, new Vector2(0, -185), s_ink, content.Font);
        SceneKit.Words(scene, "TXT_Question", question, words, "gate.question", 44, new Vector2(600, 70), 0.5f, 1f, new Vector2(0, -270), s_softInk, content.Font);

        var (digits, transitions, scale, passed) = BuildYearDisplay(scene, content, question);
        BuildKeypad(scene, content, words, gate, digit, delete);
        CloseControl(scene, content, "BUT_CloseGate", gate, close);
        return new GateParts(gate, move, digits, transitions, scale, passed);
    }

    /// <summary>The four digit slots of the year typed so far, and the sparkles of a passed gate.</summary>
    private static (TextLabel[], ScaleTransition[], ScaleTransition, ParticleEffect[]) BuildYearDisplay(Scene scene, GameContent content, SceneObject question)
    {
        var year = SceneKit.Ui(scene, "YearDisplay", question, new Vector2(560, 160), 0.5f, 0f, new Vector2(0, 190));
        var scale = year.AddComponent<ScaleTransition>();
        scale.AwayScale = new Vector3(1.18f, 1.18f, 1);
        scale.HideAfterOut = false;
        scale.Duration = 0.35f;
        scale.InCurve = Easing.ElasticOut;
        scale.OutCurve = Easing.BackOut;
        var digits = new TextLabel[4];
        var digitTransitions = new ScaleTransition[4];
        for (int i = 0; i < 4; i++)
        {
            var slot = SceneKit.Image(scene, "YearSlot" + (i + 1), year, content.MenuArt.Box(120, 150, 26, s_ink, s_ink), MenuArt.BoxWidgetSize(120, 150),
                0.5f, 0.5f, new Vector2((i - 1.5f) * 138, 0), preserveAspect: false);
            var label = SceneKit.Label(scene, "TXT_Year" + (i + 1), slot.GameObject, "", 104, new Vector2(120, 150), color: ZOBConstants.BLUE, font: content.Font);
            label.GameObject.Hide();
            digits[i] = label;
            var t = label.GameObject.AddComponent<ScaleTransition>();
            t.Duration = 0.18f;
            t.InCurve = Easing.BackOut;
            digitTransitions[i] = t;
        }
        ParticleEffect[] passed =
        [
            SceneKit.Burst(scene, "PS_GatePassed1", year, new Vector2(-160, 0), 0.5f, 0.5f, EffectPresets.Sparkles(content)),
            SceneKit.Burst(scene, "PS_GatePassed2", year, new Vector2(160, 0), 0.5f, 0.5f, EffectPresets.Sparkles(content)),
        ];
        return (digits, digitTransitions, scale, passed);
    }

    // Keys as big as every other button, on a pitch of 162, kept below the corner's close control.
    private static void BuildKeypad(Scene scene, GameContent content, GameWords words, SceneObject gate, Action<string> onDigit, Action onDelete)
    {
        var keypad = SceneKit.Ui(scene, "Keypad", gate, new Vector2(474, 636), 0.5f, 0.5f, new Vector2(275, -45));
        for (int d = 0; d <= 9; d++)
        {
            string digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int col = d == 0 ? 1 : (d - 1) % 3, row = d == 0 ? 3 : (d - 1) / 3;
            var key = Key(scene, content, "BUT_Digit" + digit, keypad, new Vector2((col - 1) * 162, 243 - row * 162), () => onDigit(digit));
            SceneKit.Label(scene, "Digit", key, digit, 72, new Vector2(140, 140), color: s_ink, font: content.Font);
        }
        var delete = Key(scene, content, "BUT_Delete", keypad, new Vector2(-162, -243), onDelete);
        SceneKit.Words(scene, "Delete", delete, words, "gate.delete", 36, new Vector2(140, 140), color: s_softInk, font: content.Font);
    }

    /// <summary>
    /// Shared by the gate and the settings. The size is that of the visible box, and the widget's
    /// own size is worked out with room for the shadow, so both calls must agree on the shadow or
    /// the art would be stretched.
    /// </summary>
    private static SceneObject Panel(Scene scene, GameContent content, string name, SceneObject parent, Vector2 size)
    {
        var panel = SceneKit.Image(scene, name, parent,
            content.MenuArt.Box(size.X, size.Y, 72, Color.FromBytes(250, 251, 255), Color.FromBytes(190, 205, 240), 9, shadow: true),
            MenuArt.BoxWidgetSize(size.X, size.Y, shadow: true), preserveAspect: false);
        // The panel catches taps so that a tap between the controls does not reach the menu.
        panel.GameObject.Rect!.TakesPointer = true;
        return panel.GameObject;
    }

    /// <summary>
    /// Returns the key's object so that the caller can put a digit or a word on it as a child.
    /// </summary>
    private static SceneObject Key(Scene scene, GameContent content, string name, SceneObject parent, Vector2 pos, Action onClick)
    {
        var b = SceneKit.Button(scene, name, parent, content.Rounded("button"), new Vector2(150, 150), onClick, 0.5f, 0.5f, pos);
        b.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(225, 233, 255);
        return b.GameObject;
    }

    /// <summary>
    /// The centre lies 80 units in from the top right corner and half the button is 75, so 5 units
    /// remain at the edge. The caller gives the action, as the two panels close through different
    /// methods.
    /// </summary>
    private static void CloseControl(Scene scene, GameContent content, string name, SceneObject panel, Action onClick)
    {
        var b = SceneKit.Button(scene, name, panel, content.Rounded("button"), new Vector2(150, 150), onClick, 1f, 1f, new Vector2(-80, -80));
        b.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(255, 235, 238);
        SceneKit.Image(scene, "Cross", b.GameObject, content.Picture("cross_mark"), new Vector2(76, 76));
    }
}
