using Quorrel.Engine.Audio;

namespace Quorrel.Content;

/// <summary>
/// How long a sound is heard: from its start to the end of its last 20 ms within 20 dB of its
/// loudest 20 ms, as measured from the files (a content test measures them again). The bells of a
/// success sound ring on quietly well after that; what comes next (an animal's name) waits for the
/// heard part, not for the whole tail.
/// A sound not listed is heard for its whole length.
/// </summary>
public static class HeardLengths
{
    private static readonly Dictionary<string, float> s_heard = new(StringComparer.Ordinal)
    {
        ["success"] = 1.00f,
        ["final_success"] = 2.55f,
        ["twinkle"] = 1.70f,
        ["swoosh"] = 0.50f,
        ["splash"] = 0.50f,
        ["tada"] = 3.15f,
        ["fireworks"] = 1.75f,
    };

    /// <summary>Seconds <paramref name="clip"/> is heard when played at its own speed, never more than its length.</summary>
    public static float Of(AudioClip clip) =>
        s_heard.TryGetValue(clip.Name, out float heard) ? Math.Min(heard, clip.LengthSeconds) : clip.LengthSeconds;
}
