using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// Small helpers for authoring scenes: UI elements placed by anchor, size and position, pictures,
/// labels, buttons, sounds, the wrong-drop wiggle and particle bursts. Builders use these so that every scene reads alike.
/// </summary>
public static class SceneKit
{
    /// <summary>A UI element of <paramref name="size"/> anchored at (<paramref name="ax"/>, <paramref name="ay"/>) of its parent, offset by <paramref name="pos"/>.</summary>
    public static SceneObject Ui(Scene scene, string name, SceneObject? parent, Vector2 size, float ax = 0.5f, float ay = 0.5f, Vector2 pos = default)
    {
        var o = scene.CreateUi(name, parent);
        var r = o.Rect!;
        r.AnchorAt(ax, ay);
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return o;
    }

    /// <summary>A UI element stretched over its parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject? parent)
    {
        var o = scene.CreateUi(name, parent);
        o.Rect!.Stretch();
        return o;
    }

    /// <summary>A picture element; it takes pointers when <paramref name="takesPointer"/> is set.</summary>
    public static ImageWidget Image(Scene scene, string name, SceneObject? parent, Sprite? sprite, Vector2 size,
        float ax = 0.5f, float ay = 0.5f, Vector2 pos = default, bool takesPointer = false, bool preserveAspect = true)
    {
        var o = Ui(scene, name, parent, size, ax, ay, pos);
        o.Rect!.TakesPointer = takesPointer;
        var img = o.AddComponent<ImageWidget>();
        img.Sprite = sprite;
        img.PreserveAspect = preserveAspect;
        return img;
    }

    /// <summary>
    /// The scene's background picture, "Background", over the whole screen: it keeps its aspect on a
    /// screen of any shape, covering it with its middle and cutting off what overflows at the edges.
    /// </summary>
    public static ImageWidget Backdrop(Scene scene, SceneObject? parent, Sprite sprite)
    {
        var img = Image(scene, "Background", parent, sprite, Vector2.Zero, preserveAspect: false);
        img.GameObject.Rect!.Stretch();
        img.Cover = true;
        return img;
    }

    /// <summary>A plain coloured rectangle (a backdrop or a cover).</summary>
    public static ImageWidget Solid(Scene scene, string name, SceneObject? parent, Color color, bool takesPointer = false)
    {
        var o = Fill(scene, name, parent);
        o.Rect!.TakesPointer = takesPointer;
        var img = o.AddComponent<ImageWidget>();
        img.DrawWithoutSprite = true;
        img.Color = color;
        return img;
    }

    /// <summary>A text label.</summary>
    public static TextLabel Label(Scene scene, string name, SceneObject? parent, string text, float fontSize, Vector2 size,
        float ax = 0.5f, float ay = 0.5f, Vector2 pos = default, Color? color = null, FontAsset? font = null)
    {
        var o = Ui(scene, name, parent, size, ax, ay, pos);
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Font = font;
        return t;
    }

    /// <summary>
    /// A text label showing the words of <paramref name="key"/> in the language of the moment; it
    /// follows a new choice of language at once.
    /// </summary>
    public static TextLabel Words(Scene scene, string name, SceneObject? parent, GameWords words, string key, float fontSize, Vector2 size,
        float ax = 0.5f, float ay = 0.5f, Vector2 pos = default, Color? color = null, FontAsset? font = null)
    {
        var label = Label(scene, name, parent, words[key], fontSize, size, ax, ay, pos, color, font);
        var w = label.GameObject.AddComponent<WordsLabel>();
        w.TXT_Label = label;
        w.words = words;
        w.key = key;
        return label;
    }

    /// <summary>A picture button bound to <paramref name="onClick"/>.</summary>
    public static Button Button(Scene scene, string name, SceneObject? parent, Sprite? sprite, Vector2 size, Action onClick,
        float ax = 0.5f, float ay = 0.5f, Vector2 pos = default)
    {
        var img = Image(scene, name, parent, sprite, size, ax, ay, pos, takesPointer: true);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick(onClick);
        return b;
    }

    /// <summary>An audio source for <paramref name="clip"/> on its own object under <paramref name="parent"/>.</summary>
    public static AudioSource Sound(Scene scene, string name, SceneObject? parent, AudioClip clip, float volume = 1f, bool loop = false)
    {
        var o = scene.CreateObject(name, parent);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    /// <summary>Seconds music takes to come in when it starts and to go out when it stops or its scene ends.</summary>
    public const float MusicFadeSeconds = 0.15f;

    /// <summary>
    /// A music track: a looping source for <paramref name="clip"/> on its own object under
    /// <paramref name="parent"/>, which fades in and out over <see cref="MusicFadeSeconds"/>, so that
    /// the music never starts or stops with a step from silence, and one track gives way to the next
    /// across a scene load.
    /// </summary>
    public static AudioSource Music(Scene scene, string name, SceneObject? parent, AudioClip clip, float volume)
    {
        var s = Sound(scene, name, parent, clip, volume, loop: true);
        s.FadeSeconds = MusicFadeSeconds;
        return s;
    }

    /// <summary>The wiggle a piece plays on a wrong drop: a rotate transition on the piece itself, run in.</summary>
    public static RotateTransition Wiggle(SceneObject piece)
    {
        var t = piece.AddComponent<RotateTransition>();
        t.AwayRotation = new Vector3(0, 0, 14);
        t.InCurve = Easing.Wiggle;
        t.Duration = 0.55f;
        t.HideAfterOut = false;
        return t;
    }

    /// <summary>A particle burst on its own UI element under <paramref name="parent"/>, configured by <paramref name="setup"/>.</summary>
    public static ParticleEffect Burst(Scene scene, string name, SceneObject? parent, Vector2 pos = default,
        float ax = 0.5f, float ay = 0.5f, Action<ParticleEffect>? setup = null)
    {
        var o = Ui(scene, name, parent, new Vector2(10, 10), ax, ay, pos);
        var p = o.AddComponent<ParticleEffect>();
        setup?.Invoke(p);
        return p;
    }
}
