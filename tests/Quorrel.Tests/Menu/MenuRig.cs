using Quorrel.Content;
using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The real menu scene on a headless host, opened as the game opens it, with helpers to tap its
/// controls and read what it played. The opening animations have run when the rig is made, so
/// every control is at its place and full size.
/// </summary>
internal sealed class MenuRig
{
    public MenuRig(PreferenceStore? prefs = null, int seed = 7, float aspect = 16f / 9f, GameWords? words = null, FamilyAlbum? album = null)
    {
        GameStatics.Reset();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Host = album != null
            ? new HeadlessHost(runtime => GameScenes.Start(runtime, TestContent.Content, words, album: album), seed, Prefs, aspect)
            : words == null
            ? new HeadlessHost(TestContent.AllScenes, seed, Prefs, aspect)
            : new HeadlessHost(GameScenes.All(TestContent.Content, words), seed, Prefs, aspect);
        Host.Load(GameScenes.Menu);
        Host.StepSeconds(1.5f);
    }

    public HeadlessHost Host { get; }

    public PreferenceStore Prefs { get; }

    public Scene Scene => Host.Scene;

    public ZobMenuManager Menu => Scene.FindComponent<ZobMenuManager>() ?? throw new InvalidOperationException("no menu in " + Scene.Name);

    public static ZobSettingsManager Settings => ZobSettingsManager.instance ?? throw new InvalidOperationException("no settings instance");

    public AudioSource Music => Host.Find("AS_MenuMusic").Require<AudioSource>();

    public string Caption => Host.Find("TXT_CatName").Require<TextLabel>().Text;

    public SceneObject Obj(string name) => Host.Find(name);

    /// <summary>Taps a control; one on a page of the settings panel not shown is reached through its tab first, as a parent would.</summary>
    public void Tap(string name)
    {
        var o = Host.Find(name);
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Name.StartsWith("PNL_SettingsPage", StringComparison.Ordinal) && !p.ActiveSelf && p.Parent is { ActiveInScene: true })
                Host.Tap("BUT_Tab" + p.Name["PNL_SettingsPage".Length..]);
        Host.Tap(o);
    }

    /// <summary>Sets the day the game's calendar shows.</summary>
    public void SetDate(int year, int month = 6, int day = 15) =>
        Host.Runtime.WallClock = new Quorrel.Engine.Platform.FixedWallClock(new DateTime(year, month, day, 12, 0, 0));

    /// <summary>Types digits on the gate's keypad, one tap each.</summary>
    public void TypeOnKeypad(string digits)
    {
        foreach (char c in digits) Tap("BUT_Digit" + c);
    }

    /// <summary>Opens the gate with the parents' control and passes it with a year typed on the keypad.</summary>
    public void OpenSettingsPanel(string year = "1984")
    {
        Tap("BUT_Parents");
        Host.StepSeconds(0.5f);
        TypeOnKeypad(year);
        Host.StepSeconds(1.4f);
    }

    /// <summary>Clips of the sounds played since the log was last cleared, in order.</summary>
    public List<string> Sounds() => Host.Log.Sounds.Select(s => s.Clip).ToList();

    /// <summary>Names of the effects played since the log was last cleared, in order.</summary>
    public List<string> Effects() => Host.Log.Effects.Select(e => e.Effect).ToList();

    /// <summary>Whether a point of the canvas is covered by a shown element that takes pointers other than the tap layer.</summary>
    public static Vector2 EmptySpot => new(960, 150);
}
