using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// Says an animal's name when the child has got it right (<see cref="sayName"/>), and then plays the
/// animal's own sound: once the success sound of that moment has been heard, never over it, never the
/// two at once, with the game music lowered while they sound. The name comes first, the word the child
/// is learning right after the reward, and the animal answers it ("cow ... moo"), the longer sound last,
/// where a quick next move cuts nothing of the word. One moment at a time and never a queue: a new
/// moment cuts the one before with a short fade, whether it is sounding or still waiting. The name is
/// said in the language the game shows; the animal sounds in every language. Each has its parents'
/// switch (VOIC for the names, ANIM for the animals); a language without a voice, a silent animal or a
/// missing file leave that part out.
/// </summary>
public class ZobNameVoice : Component
{
    /// <summary>The source the names play from.</summary>
    public AudioSource AS_name;
    /// <summary>The source the animals' own sounds play from.</summary>
    public AudioSource AS_call;
    /// <summary>The sounds a name never overlaps: the scene's success sounds and the popup's celebration.</summary>
    public AudioSource[] AS_waitFor = [];
    /// <summary>The game music, lowered while a name is said.</summary>
    public ZobGameMusic gameMusic;
    /// <summary>The spoken names.</summary>
    public VoiceFiles? voices;
    /// <summary>The animals' own sounds.</summary>
    public AnimalSoundFiles? animalSounds;
    /// <summary>Seconds of quiet between the end of the name and the animal's sound.</summary>
    public float callGap = 0.15f;
    /// <summary>Seconds a name or an animal's sound cut by a new moment takes to fade away (a stop at once clicks).</summary>
    public float cutFade = 0.06f;
    /// <summary>The words the game shows: the names are said in their language (English without them).</summary>
    public GameWords? words;
    /// <summary>The music's volume while a name sounds, as a fraction of its volume before.</summary>
    public float musicDuck = 0.4f;
    /// <summary>Seconds the music takes to go down when a name starts.</summary>
    public float duckDownTime = 0.12f;
    /// <summary>Seconds the music takes to come back once the name has ended.</summary>
    public float duckUpTime = 0.4f;
    /// <summary>A name that cannot start within this many seconds of its moment is dropped: so late, it belongs to nothing.</summary>
    public float maxWait = 3f;

    private AudioClip? pendingClip;
    private AudioClip? pendingCall;
    private double pendingSince;
    private double callAt;
    private int[] seenPlays = [];
    private double quietAt;
    private AudioClip? saidClip;
    private double saidUntil;
    private AudioClip? calledClip;
    private double calledUntil;
    private int callCount;
    private AudioSource? duckedSource;
    private float musicVolume;
    private float setVolume;
    private float duckLevel;

    /// <summary>Told of every moment a name is asked for, with the picture, whether or not it is then said.</summary>
    public event Action<string>? Asked;

    /// <summary>Moments a name was asked for.</summary>
    public int AskedCount { get; private set; }

    /// <summary>The name waiting for the success sound to be heard, or null.</summary>
    public AudioClip? Pending => pendingClip;

    /// <summary>The animal's sound waiting for its moment's sounds and name to end, or null.</summary>
    public AudioClip? PendingCall => pendingCall;

    /// <summary>The name sounding now, or null.</summary>
    public AudioClip? Saying => saidClip != null && Now < saidUntil ? saidClip : null;

    /// <summary>The animal's own sound sounding now, or null.</summary>
    public AudioClip? Calling => calledClip != null && Now < calledUntil ? calledClip : null;

    /// <summary>Animals' sounds started so far.</summary>
    public int CallCount => callCount;

    /// <summary>Whether the music is lowered (or on its way down or back up) for a name.</summary>
    public bool IsMusicLowered => duckedSource != null;

    /// <summary>The language the names are said in now.</summary>
    public string LanguageCode => words?.Code ?? GameText.ReferenceCode;

    /// <summary>Whether the parents' switch lets the names be said: the settings' switch, or the stored one when the game opened without the menu.</summary>
    public bool IsSwitchedOn
    {
        get => ZobSettingsManager.settingFor(Runtime, ZOBConstants.PP_VOICE) == 1;
    }

    /// <summary>Whether the parents' switch lets the animals' own sounds play (as <see cref="IsSwitchedOn"/> for ANIM).</summary>
    public bool AnimalSoundsOn => ZobSettingsManager.settingFor(Runtime, ZOBConstants.PP_ANIMAL_SOUNDS) == 1;

    private double Now => GameObject.Scene.SceneTime;

    /// <inheritdoc/>
    protected override void OnStart() => seenPlays = AS_waitFor.Select(s => s?.PlayCount ?? 0).ToArray();

    /// <summary>
    /// The child got the animal in <paramref name="picture"/> right (its picture, or one made from it):
    /// its name is said once the sounds of the moment have been heard, and its own sound follows.
    /// Whatever was sounding fades out quickly; whatever was waiting is dropped.
    /// </summary>
    public void sayName(string? picture)
    {
        cutName();
        if (picture == null) return;
        AskedCount++;
        Asked?.Invoke(picture);
        var name = IsSwitchedOn ? voices?.Name(LanguageCode, picture) : null;
        var call = AnimalSoundsOn ? animalSounds?.Of(picture) : null;
        // The success sound of the moment is played just after this call (the piece or the driver
        // plays it on the same drop): the name is started from the frame tick, which has seen it.
        pendingClip = name;
        pendingCall = call;
        pendingSince = Now;
        callAt = 0;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        double now = Now;
        noteSoundsStarted(now);
        if (pendingClip != null || pendingCall != null)
        {
            // Each part waits for the sounds of the moment, for the part before it, and for what a new
            // moment cut to have faded away.
            bool cutFading = AS_name.IsFading || (AS_call != null && AS_call.IsFading);
            if (now - pendingSince > maxWait)
            {
                pendingClip = null;
                pendingCall = null;
            }
            else if (now >= quietAt && !cutFading)
            {
                if (pendingClip != null) startName(now);
                else if (now >= callAt) startCall(now);
            }
        }
        stepMusic(now);
    }

    // A sound that has started since the last look is heard for its heard length at its pitch from now on.
    private void noteSoundsStarted(double now)
    {
        if (seenPlays.Length != AS_waitFor.Length) seenPlays = AS_waitFor.Select(s => s?.PlayCount ?? 0).ToArray();
        for (int i = 0; i < AS_waitFor.Length; i++)
        {
            var s = AS_waitFor[i];
            if (s?.Clip == null || s.PlayCount == seenPlays[i]) continue;
            seenPlays[i] = s.PlayCount;
            quietAt = Math.Max(quietAt, now + HeardLengths.Of(s.Clip) / s.Pitch);
        }
    }

    private void startName(double now)
    {
        var clip = pendingClip!;
        pendingClip = null;
        AS_name.Stop();
        AS_name.Clip = clip;
        AS_name.Play();
        saidClip = clip;
        saidUntil = now + clip.LengthSeconds;
        // The animal answers once the name has ended; waiting from then, not from the moment.
        callAt = saidUntil + callGap;
        pendingSince = callAt;
        lowerMusic();
    }

    private void startCall(double now)
    {
        var clip = pendingCall!;
        pendingCall = null;
        if (AS_call == null) return;
        AS_call.Stop();
        AS_call.Clip = clip;
        AS_call.Play();
        calledClip = clip;
        calledUntil = now + clip.LengthSeconds;
        callCount++;
        lowerMusic();
    }

    private void lowerMusic()
    {
        if (duckedSource == null && MusicSource() is { } music)
        {
            duckedSource = music;
            musicVolume = setVolume = music.Volume;
            duckLevel = 0;
        }
    }

    private void cutName()
    {
        pendingClip = null;
        pendingCall = null;
        if (saidClip != null && Now < saidUntil) AS_name.FadeOut(cutFade);
        if (calledClip != null && Now < calledUntil) AS_call?.FadeOut(cutFade);
        saidClip = null;
        calledClip = null;
    }

    // The music goes down while a name sounds and comes back after it. Should anything else change
    // its volume meanwhile (the popup lowering it for the fanfare), that wins and the music is left be.
    private void stepMusic(double now)
    {
        var music = duckedSource;
        if (music == null) return;
        if (MathF.Abs(music.Volume - setVolume) > 1e-4f)
        {
            duckedSource = null;
            return;
        }
        // Lowered from the name's start to the end of the animal's sound, the gap between them included.
        bool saying = (saidClip != null && now < saidUntil) || (calledClip != null && now < calledUntil) || pendingCall != null;
        float dt = Time.FrameTime;
        duckLevel = saying
            ? Math.Min(1f, duckLevel + dt / Math.Max(1e-3f, duckDownTime))
            : Math.Max(0f, duckLevel - dt / Math.Max(1e-3f, duckUpTime));
        if (!saying && duckLevel <= 0)
        {
            music.Volume = musicVolume;
            duckedSource = null;
            return;
        }
        music.Volume = musicVolume * (1f - duckLevel * (1f - musicDuck));
        setVolume = music.Volume;
    }

    private AudioSource? MusicSource()
    {
        if (gameMusic == null) return null;
        int track = gameMusic.CurrentTrack;
        return track >= 0 && track < gameMusic.audioSources.Length ? gameMusic.audioSources[track] : null;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A scene left while the music is lowered leaves with it; nothing to give back.
        pendingClip = null;
        pendingCall = null;
        duckedSource = null;
    }
}
