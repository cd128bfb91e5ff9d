using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>
/// The window as the game may ask of it: full screen (borderless, over the whole display) or a
/// window, and quitting. In a kiosk run it also hides the mouse cursor once it has been still for
/// <see cref="CursorIdleSeconds"/>, and shows it again at the first movement.
/// </summary>
public sealed class DesktopScreen : IWindowControl
{
    /// <summary>Seconds without movement before a kiosk run hides the cursor.</summary>
    public const float CursorIdleSeconds = 3f;

    private readonly bool _kiosk;
    private Vector2 _lastMouse = new(float.NaN);
    private float _still;
    private bool _hidden;

    /// <summary>A window control; <paramref name="kiosk"/> hides the idle cursor.</summary>
    public DesktopScreen(bool kiosk) => _kiosk = kiosk;

    /// <summary>Whether the game asked to quit.</summary>
    public bool QuitAsked { get; private set; }

    /// <inheritdoc/>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <inheritdoc/>
    public bool KeepsFullScreen => _kiosk;

    /// <inheritdoc/>
    public void SetFullScreen(bool on)
    {
        if (_kiosk) on = true;
        if (on != IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <inheritdoc/>
    public void Quit() => QuitAsked = true;

    /// <summary>
    /// Fills the screen before the first scene is built: one empty frame lets the window take the
    /// screen's size, which the first scene's canvas then follows.
    /// </summary>
    public static void FillScreenNow()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Whether the full screen the run starts in: a kiosk always, else --fullscreen or --windowed,
    /// else the parents' stored choice.
    /// </summary>
    public static bool StartsFullScreen(Options o, Engine.Prefs.PreferenceStore prefs) =>
        o.Kiosk || (o.FullScreen ?? SettingsTable.Read(prefs, ZOBConstants.PP_FULLSCREEN) == 1);


    /// <summary>Once a frame in a kiosk run: the cursor hides after a still spell and comes back when the mouse moves.</summary>
    public void WatchCursor(Vector2 mouse, float dt)
    {
        if (!_kiosk) return;
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            _still = 0;
            if (_hidden) Raylib.ShowCursor();
            _hidden = false;
            return;
        }
        _still += dt;
        if (!_hidden && _still >= CursorIdleSeconds)
        {
            Raylib.HideCursor();
            _hidden = true;
        }
    }
}
