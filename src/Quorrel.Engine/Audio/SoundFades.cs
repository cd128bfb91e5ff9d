using Quorrel.Engine.Platform;
using Quorrel.Engine.Time;

namespace Quorrel.Engine.Audio;

/// <summary>
/// The voices on their way in from silence or out to it, stepped once a frame. The fades belong to
/// the runtime, not to a scene: music that goes out as its scene ends keeps fading under the next
/// scene's first frames instead of stopping with a step, while the next scene's music comes in.
/// The ramp is a raised cosine, which leaves silence and arrives at its level without a corner.
/// </summary>
public sealed class SoundFades
{
    private sealed class Fade
    {
        public int Voice;
        public AudioSource? Rising; // set while fading in: the source whose volume it rises to
        public float From;          // fading out: the volume it leaves
        public double Start;
        public float Seconds;
    }

    private readonly IAudioOutput _audio;
    private readonly GameTime _time;
    private readonly List<Fade> _fades = [];

    internal SoundFades(IAudioOutput audio, GameTime time)
    {
        _audio = audio;
        _time = time;
    }

    /// <summary>Voices fading in or out now.</summary>
    public int Count => _fades.Count;

    /// <summary>Whether <paramref name="voice"/> is on its way out.</summary>
    public bool IsFadingOut(int voice) => Find(voice) is { Rising: null };

    /// <summary>The volume a voice of <paramref name="volume"/> sounds at now: less while it fades in.</summary>
    internal float Heard(int voice, float volume) => Find(voice) is { Rising: not null } f ? volume * Rise(f) : volume;

    /// <summary><paramref name="voice"/>, started silent, rises to its source's volume (as it is at each frame) over <paramref name="seconds"/>.</summary>
    internal void In(int voice, AudioSource source, float seconds)
    {
        Forget(voice);
        _fades.Add(new Fade { Voice = voice, Rising = source, Start = _time.TotalTime, Seconds = seconds });
    }

    /// <summary>
    /// <paramref name="voice"/>, playing at <paramref name="volume"/>, goes down to silence over
    /// <paramref name="seconds"/> and then stops; a voice still fading in leaves from where it has got to.
    /// </summary>
    internal void Out(int voice, float volume, float seconds)
    {
        float from = Heard(voice, volume);
        Forget(voice);
        _fades.Add(new Fade { Voice = voice, From = from, Start = _time.TotalTime, Seconds = seconds });
    }

    /// <summary>Stops <paramref name="voice"/> at once, fading or not.</summary>
    internal void Cut(int voice)
    {
        Forget(voice);
        _audio.Stop(voice);
    }

    /// <summary>One frame: every fade takes the volume of its point in time; ended fades in stay at their level, ended fades out stop.</summary>
    internal void Step()
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var f = _fades[i];
            bool done = _time.TotalTime - f.Start >= f.Seconds;
            if (f.Rising != null)
            {
                _audio.SetVolume(f.Voice, f.Rising.Volume * (done ? 1f : Rise(f)));
            }
            else if (done)
            {
                _audio.SetVolume(f.Voice, 0f);
                _audio.Stop(f.Voice);
            }
            else
            {
                _audio.SetVolume(f.Voice, f.From * (1f - Rise(f)));
            }
            if (done) _fades.RemoveAt(i);
        }
    }

    // 0 at the start of the fade, 1 at its end.
    private float Rise(Fade f)
    {
        double t = Math.Clamp((_time.TotalTime - f.Start) / f.Seconds, 0, 1);
        return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t));
    }

    private Fade? Find(int voice)
    {
        foreach (var f in _fades)
            if (f.Voice == voice) return f;
        return null;
    }

    private void Forget(int voice) => _fades.RemoveAll(f => f.Voice == voice);
}
