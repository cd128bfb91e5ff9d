using Quorrel.Engine.Graphics;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Menu;

/// <summary>The parents' area: the birth-year gate, typed on its keypad, and the layout of the area's controls (the settings panel's switches are in ParentsSettingsTests).</summary>
[Collection(GameStaticCollection.Name)]
public sealed class ParentsAreaTests
{
    private static readonly Color s_green = new(0, 1, 0, 1), s_red = new(1, 0, 0, 1);

    private static string[] Texts(ZobMenuManager m) => m.TXT_YearParts.Select(t => t.Text).ToArray();

    private static bool[] Shown(ZobMenuManager m) => m.TXT_YearParts.Select(t => t.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void A_parent_opens_the_gate_types_a_year_on_the_keypad_and_reaches_the_settings_panel()
    {
        var rig = new MenuRig(SettingsStoreTests.Store(("MUSC", 1), ("TPFX", 0), ("ENFX", 1)));
        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Obj("PNL_ParentsValidation").ActiveInScene);
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
        rig.Host.Log.Clear();

        rig.TypeOnKeypad("1984");

        var m = rig.Menu;
        Assert.Equal(["1", "9", "8", "4"], Texts(m));
        Assert.All(m.TXT_YearParts, t => Assert.Equal(s_green, t.Color));
        Assert.Equal(["year_tap", "year_tap", "year_tap", "gate_passed"], rig.Sounds());
        Assert.Equal(["PS_GatePassed1", "PS_GatePassed2"], rig.Effects());

        rig.Host.StepSeconds(1.4f);
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);
        Assert.False(rig.Obj("PNL_ParentsValidation").ActiveSelf);
        Assert.Same(m.SPR_ChkOn, m.IMG_MusicCHK!.Sprite);
        Assert.Same(m.SPR_ChkOff, m.IMG_TapFxCHK!.Sprite);
        Assert.Same(m.SPR_ChkOn, m.IMG_EndFxCHK!.Sprite);
        // The panel has come to rest where it was authored, so its controls are where they look.
        var move = m.ParentsSettingsTrMove!;
        Assert.Equal(move.Rest, move.GameObject.Rect!.AnchoredPosition);
        Assert.False(move.IsRunning);
    }

    /// <summary>
    /// The gate takes birth years from this year - 99 up to this year - 18, by the calendar of the day:
    /// the boundaries on two set dates (a year later every boundary is a year later), a year well
    /// inside, and years far outside on either side (the unsigned compare refuses those below). The
    /// verdict's sound replaces the fourth digit's tap, and 0.75 s after it the settings panel opens or
    /// the whole area closes.
    /// </summary>
    [Theory]
    [InlineData(2026, "2008", true)]  // 18 this year
    [InlineData(2026, "2009", false)] // 17
    [InlineData(2026, "1927", true)]  // 99
    [InlineData(2026, "1926", false)] // 100
    [InlineData(2026, "1975", true)]
    [InlineData(2026, "2019", false)] // a seven-year-old's own year
    [InlineData(2026, "0000", false)]
    [InlineData(2026, "9999", false)]
    [InlineData(2040, "2022", true)]
    [InlineData(2040, "2023", false)]
    [InlineData(2040, "1941", true)]
    [InlineData(2040, "1940", false)]
    public void The_fourth_digit_decides_and_the_verdict_takes_effect_three_quarters_of_a_second_later(int thisYear, string year, bool accepted)
    {
        var rig = new MenuRig();
        rig.SetDate(thisYear);
        var m = rig.Menu;
        m.parentsShowValidationPanel();
        rig.Host.StepSeconds(0.5f);
        rig.Host.Log.Clear();

        foreach (char c in year) m.parentsInputYearDigit(c.ToString());

        Assert.Equal(["year_tap", "year_tap", "year_tap", accepted ? "gate_passed" : "gate_failed"], rig.Sounds());
        Assert.All(m.TXT_YearParts, t => Assert.Equal(accepted ? s_green : s_red, t.Color));
        var yearScale = rig.Host.Log.Transitions.Single(t => t.Target == "YearDisplay");
        Assert.Equal(!accepted, yearScale.In);

        rig.Host.StepFrames(44); // 0.733 s: nothing yet
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
        Assert.DoesNotContain(rig.Host.Log.Transitions, t => t.Target == "PNL_MainParents");
        rig.Host.StepFrames(2); // 0.767 s
        Assert.Equal(accepted, rig.Obj("PNL_ParentsSettings").ActiveSelf);
        Assert.Equal(!accepted, rig.Host.Log.Transitions.Any(t => t.Target == "PNL_MainParents" && !t.In));
        Assert.Contains(rig.Host.Log.Transitions, t => t.Target == "PNL_ParentsValidation" && !t.In);

        rig.Host.StepSeconds(1f);
        Assert.Equal(accepted, rig.Obj("PNL_MainParents").ActiveSelf);
    }

    [Fact]
    public void A_fifth_digit_is_ignored_without_a_sound()
    {
        var rig = new MenuRig();
        var m = rig.Menu;
        m.parentsShowValidationPanel();
        foreach (char c in "2020") m.parentsInputYearDigit(c.ToString());
        rig.Host.Log.Clear();

        m.parentsInputYearDigit("5");

        Assert.Equal(["2", "0", "2", "0"], Texts(m));
        Assert.All(m.TXT_YearParts, t => Assert.Equal(s_red, t.Color));
        Assert.Empty(rig.Sounds());
        Assert.Equal(4, m.YearDigitsTyped);
    }

    [Fact]
    public void Delete_removes_the_last_digit_and_the_next_digit_takes_its_place()
    {
        var rig = new MenuRig();
        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(0.5f);
        var m = rig.Menu;

        rig.Host.Log.Clear();
        rig.Tap("BUT_Delete"); // nothing typed yet: nothing happens
        Assert.Empty(rig.Sounds());
        Assert.Empty(rig.Host.Log.Transitions);
        Assert.Equal(0, m.YearDigitsTyped);

        rig.TypeOnKeypad("198");
        rig.Host.Log.Clear();
        rig.Tap("BUT_Delete");
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(["year_tap"], rig.Sounds());
        Assert.Equal(2, m.YearDigitsTyped);
        // The deleted digit's label has left the view; its text waits to be overwritten.
        Assert.Equal([true, true, false, false], Shown(m));
        Assert.Equal("8", m.TXT_YearParts[2].Text);

        rig.TypeOnKeypad("7");
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(["1", "9", "7", ""], Texts(m));
        Assert.Equal([true, true, true, false], Shown(m));
        var label = m.TXT_YearParts[2].GameObject;
        Assert.Equal(m.TXT_YearTransitions[2].Rest, label.LocalScale);
    }

    [Fact]
    public void A_digit_typed_again_while_its_label_is_still_leaving_stays_in_view()
    {
        var rig = new MenuRig();
        var m = rig.Menu;
        m.parentsShowValidationPanel();
        m.parentsInputYearDigit("1");
        m.parentsInputYearDigit("9");
        rig.Host.StepSeconds(0.5f);

        m.parentsDeleteYear();
        rig.Host.StepFrames(2);
        m.parentsInputYearDigit("8");
        rig.Host.StepSeconds(0.5f);

        Assert.True(m.TXT_YearParts[1].GameObject.ActiveSelf);
        Assert.Equal("8", m.TXT_YearParts[1].Text);
        Assert.Equal(m.TXT_YearTransitions[1].Rest, m.TXT_YearParts[1].GameObject.LocalScale);
    }

    [Fact]
    public void Delete_after_a_verdict_goes_back_to_three_digits_and_the_scheduled_step_still_comes()
    {
        var rig = new MenuRig();
        var m = rig.Menu;
        m.parentsShowValidationPanel();
        foreach (char c in "1990") m.parentsInputYearDigit(c.ToString());
        rig.Host.Log.Clear();

        m.parentsDeleteYear();

        Assert.Equal(3, m.YearDigitsTyped);
        Assert.Equal(["year_tap"], rig.Sounds());
        Assert.Contains(rig.Host.Log.Transitions, t => t.Target == "TXT_Year4" && !t.In);
        rig.Host.StepSeconds(0.8f);
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveSelf);
    }

    [Fact]
    public void Each_opening_shows_the_backdrop_and_the_gate_again_with_empty_blue_digits()
    {
        var rig = new MenuRig();
        var m = rig.Menu;
        // A refused year closes the area; a passed one leads to the settings panel, closed with its cross.
        m.parentsShowValidationPanel();
        foreach (char c in "1800") m.parentsInputYearDigit(c.ToString());
        rig.Host.StepSeconds(2f);
        Assert.False(rig.Obj("PNL_MainParents").ActiveSelf);

        for (int round = 0; round < 2; round++)
        {
            rig.Tap("BUT_Parents");
            rig.Host.StepSeconds(1f);

            var backdrop = rig.Obj("PNL_MainParents");
            var gate = m.ParentsValidationTrMove!;
            Assert.True(backdrop.ActiveSelf);
            Assert.Equal(1f, backdrop.Alpha, 3);
            Assert.True(gate.GameObject.ActiveInScene);
            Assert.Equal(gate.Rest, gate.GameObject.Rect!.AnchoredPosition);
            Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
            Assert.Equal(["", "", "", ""], Texts(m));
            Assert.Equal([false, false, false, false], Shown(m));
            Assert.All(m.TXT_YearParts, t => Assert.Equal(ZOBConstants.BLUE, t.Color));
            Assert.Equal(m.ParentsYearTrScale!.Rest, m.ParentsYearTrScale.GameObject.LocalScale);

            rig.TypeOnKeypad("2001");
            rig.Host.StepSeconds(1.5f);
            Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);
            rig.Tap("BUT_CloseSettings");
            rig.Host.StepSeconds(1f);
            Assert.False(backdrop.ActiveSelf);
        }
    }

    [Fact]
    public void The_cross_of_the_gate_closes_the_area_and_the_backdrop_keeps_taps_from_the_menu()
    {
        var rig = new MenuRig();
        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(0.5f);
        int category = MenuRig.Settings.curMenuCatIdx;

        rig.Tap("BUT_Next"); // under the backdrop: it does not turn the carousel
        Assert.Equal(category, MenuRig.Settings.curMenuCatIdx);

        rig.Tap("BUT_CloseGate");
        rig.Host.StepSeconds(1f);
        Assert.False(rig.Obj("PNL_MainParents").ActiveSelf);
        rig.Tap("BUT_Next");
        Assert.Equal(category + 1, MenuRig.Settings.curMenuCatIdx);
    }

    /// <summary>
    /// A parent who types a year and closes the gate with its cross at once can open it again before
    /// the verdict's step is due: the new opening is a fresh gate, which neither jumps to the
    /// settings panel nor closes by itself when the old verdict's time comes.
    /// </summary>
    [Theory]
    [InlineData("1984")]
    [InlineData("1800")]
    public void A_gate_opened_again_before_the_last_verdict_took_effect_stays_a_fresh_gate(string year)
    {
        var rig = new MenuRig();
        var m = rig.Menu;
        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(0.5f);
        rig.TypeOnKeypad(year);
        rig.Tap("BUT_CloseGate");
        rig.Host.StepSeconds(0.35f);
        Assert.False(rig.Obj("PNL_MainParents").ActiveSelf);

        rig.Tap("BUT_Parents"); // about 0.4 s after the verdict
        rig.Host.StepSeconds(1f);

        Assert.True(rig.Obj("PNL_MainParents").ActiveSelf);
        Assert.True(rig.Obj("PNL_ParentsValidation").ActiveInScene);
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
        Assert.Equal(0, m.YearDigitsTyped);
        Assert.Equal([false, false, false, false], Shown(m));
    }

    /// <summary>
    /// A passed gate closed by its cross before the verdict's 0.75 s are up stays closed: the move to
    /// the settings panel is called off, so the panel never slides in over the fading backdrop. The
    /// next opening is a fresh gate. A refused year closed the same way stays closed too.
    /// </summary>
    [Theory]
    [InlineData("1984", 0.1f)]
    [InlineData("1984", 0.6f)]
    [InlineData("1800", 0.6f)]
    public void The_cross_during_the_verdict_calls_off_the_move_to_the_settings_panel(string year, float after)
    {
        var rig = new MenuRig();
        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(0.5f);
        rig.TypeOnKeypad(year);
        rig.Host.StepSeconds(after);
        rig.Tap("BUT_CloseGate");
        rig.Host.StepSeconds(2f);
        Assert.False(rig.Obj("PNL_MainParents").ActiveSelf);
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
        Assert.DoesNotContain(rig.Host.Log.Transitions, t => t.Target == "PNL_ParentsSettings" && t.In);

        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(1f);

        Assert.True(rig.Obj("PNL_ParentsValidation").ActiveInScene);
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveInScene);
        Assert.Equal(0, rig.Menu.YearDigitsTyped);
    }

    /// <summary>
    /// The gate opened while the settings panel still shows (a close request a moment after the
    /// panel's cross, as a shared-screen window answers it) takes the panel away: the next person
    /// meets the gate alone, never the gate over open settings.
    /// </summary>
    [Fact]
    public void Opening_the_gate_over_a_showing_settings_panel_hides_the_panel()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);

        rig.Menu.parentsShowValidationPanel();
        rig.Host.StepSeconds(1f);

        Assert.True(rig.Obj("PNL_ParentsValidation").ActiveInScene);
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
    }

    [Fact]
    public void Every_button_is_big_enough_to_hit_and_every_panel_fits_a_four_to_three_screen()
    {
        var rig = new MenuRig(aspect: 4f / 3f);
        rig.OpenSettingsPanel();
        rig.Menu.parentsShowValidationPanel();
        rig.Host.StepSeconds(1f);
        float width = rig.Host.Runtime.CanvasSize.X;
        Assert.Equal(1440, width);

        // Every control of the menu, the keypad's keys and the panels' crosses included.
        var buttons = rig.Scene.FindComponents<Button>().ToList();
        Assert.Contains(buttons, b => b.GameObject.Name == "BUT_Digit0");
        Assert.Contains(buttons, b => b.GameObject.Name == "BUT_CloseSettings");
        Assert.All(buttons, b => Assert.True(b.GameObject.Rect!.Size.X >= 150, b.GameObject.Name + " is " + b.GameObject.Rect.Size.X + " across"));

        // No two controls of the gate overlap, so a parent's tap reaches the key it aims at.
        var gateControls = buttons.Where(b => b.GameObject.Name.StartsWith("BUT_Digit", StringComparison.Ordinal)
            || b.GameObject.Name is "BUT_Delete" or "BUT_CloseGate").Select(b => b.GameObject.Name).ToList();
        Assert.Equal(12, gateControls.Count);
        foreach (var a in gateControls)
            foreach (var b in gateControls)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(Left(rig, a) < Right(rig, b) && Left(rig, b) < Right(rig, a) && Bottom(rig, a) < Top(rig, b) && Bottom(rig, b) < Top(rig, a), a + " overlaps " + b);

        foreach (var name in new[] { "PNL_ParentsValidation", "PNL_ParentsSettings", "BUT_Prev", "BUT_Next", "BUT_Game1", "BUT_Game3", "Banner", "BUT_Parents" })
        {
            var c = new System.Numerics.Vector2[4];
            rig.Obj(name).Rect!.WorldCorners(c);
            Assert.True(c[0].X >= 0 && c[1].X <= width && c[0].Y >= 0 && c[2].Y <= 1080, name);
        }
        // The arrows and the game buttons do not overlap.
        Assert.True(Right(rig, "BUT_Prev") < Left(rig, "BUT_Game1"));
        Assert.True(Right(rig, "BUT_Game3") < Left(rig, "BUT_Next"));
    }

    private static float Left(MenuRig rig, string name)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rig.Obj(name).Rect!.WorldCorners(c);
        return c[0].X;
    }

    private static float Right(MenuRig rig, string name)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rig.Obj(name).Rect!.WorldCorners(c);
        return c[1].X;
    }

    private static float Bottom(MenuRig rig, string name)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rig.Obj(name).Rect!.WorldCorners(c);
        return c[0].Y;
    }

    private static float Top(MenuRig rig, string name)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rig.Obj(name).Rect!.WorldCorners(c);
        return c[2].Y;
    }
}
