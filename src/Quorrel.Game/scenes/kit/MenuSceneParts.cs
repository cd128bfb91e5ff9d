using Quorrel.Content;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The words of the category banner: whenever the banner's picture changes to a category's name
/// picture, the caption beside it shows that category's name, and the banner gives a little hop.
/// A new language changes the caption without a hop.
/// </summary>
public sealed class MenuBannerCaption : Component
{
    /// <summary>The banner's picture (the menu sets it).</summary>
    public ImageWidget? IMG_Source;

    /// <summary>The caption.</summary>
    public TextLabel? TXT_Caption;

    /// <summary>The key of the caption's words for each name picture.</summary>
    public Dictionary<Sprite, string> captions = [];

    /// <summary>The run's words; without them the captions show their keys.</summary>
    public GameWords? words;

    /// <summary>A hop of the banner when the category changes.</summary>
    public ScaleTransition? hopTr;

    private Sprite? _shown;
    private int _shownVersion;

    /// <inheritdoc/>
    protected override void OnStart() => Follow(hop: false);

    /// <inheritdoc/>
    protected override void OnFrame() => Follow(hop: true);

    private void Follow(bool hop)
    {
        var s = IMG_Source?.Sprite;
        int version = words?.Version ?? 0;
        bool newPicture = s != _shown;
        if (!newPicture && version == _shownVersion && hop) return;
        _shown = s;
        _shownVersion = version;
        if (TXT_Caption != null)
            TXT_Caption.Text = s != null && captions.TryGetValue(s, out var key) ? (words != null ? words[key] : key) : "";
        if (hop && newPicture) hopTr?.TransitionIn();
    }
}

/// <summary>
/// How the menu opens: its banner drops in and its game buttons pop up one after the other, and the
/// balloons start to bob. The banner's arrival is what sets off the confetti.
/// </summary>
public sealed class MenuIntro : Component
{
    /// <summary>Transitions that run in when the menu opens.</summary>
    public Transition[] introTransitions = [];

    /// <summary>The bobbing balloons.</summary>
    public BounceObject? balloons;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        foreach (var t in introTransitions) t?.TransitionIn();
        if (balloons != null)
            for (int i = 0; i < balloons.objArray.Length; i++) balloons.startAnimationForPzlIdx(i);
    }
}

/// <summary>
/// Opens the menu in a given state for a picture of it, when the run asks for one (the command
/// line's --menu-demo: "cat:N", "gate", "gate:DIGITS", "settings", "settings:N" (its page N, from 0)
/// or "pictures", the settings panel's page of the family's pictures); otherwise it does nothing.
/// </summary>
public sealed class MenuDemo : Component
{
    /// <summary>The menu to drive.</summary>
    public ZobMenuManager? menu;

    /// <summary>What to show.</summary>
    public string demo = "";

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (menu == null || demo.Length == 0) return;
        if (demo.StartsWith("cat:", StringComparison.Ordinal) && int.TryParse(demo.AsSpan(4), out int k))
            for (int i = 0; i < k; i++) menu.gotoNextMenuCategory();
        else if (demo.StartsWith("gate", StringComparison.Ordinal))
        {
            menu.parentsShowValidationPanel();
            string digits = demo.Length > 5 ? demo[5..] : "19";
            foreach (char c in digits) menu.parentsInputYearDigit(c.ToString());
        }
        else if (demo is "settings" or "pictures" || demo.StartsWith("settings:", StringComparison.Ordinal))
        {
            menu.parentsShowValidationPanel();
            foreach (char c in "1985") menu.parentsInputYearDigit(c.ToString());
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        // The panel opens on its first page once the gate has let the parent through.
        int page = demo == "pictures" ? ZobMenuManager.PicturesPage
            : demo.StartsWith("settings:", StringComparison.Ordinal) && int.TryParse(demo.AsSpan(9), out int n) ? n : 0;
        if (page == 0 || menu == null || !menu.IsSettingsShown || menu.SettingsPage == page) return;
        menu.parentsShowSettingsPage(page);
    }
}
