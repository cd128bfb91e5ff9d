namespace Quorrel.Desktop.Audio;

/// <summary>
/// The last step of the game's sound: the master volume, then a soft limit on the sum of everything
/// playing, so that sounds that pile up (a success, the lock, a name, the fanfare, over the music)
/// never clip. Below <see cref="Threshold"/> the sum passes untouched. Above it the gain comes
/// down within a millisecond and goes back up over <see cref="ReleaseSeconds"/>, both sides of the
/// stereo pair together; what gets past in that millisecond is bent, not cut, into the room
/// between the threshold and <see cref="Ceiling"/>. It keeps no buffer and allocates nothing: it
/// runs on the sound device's own thread, on whatever number of frames the device asks for.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Where limiting starts: -1.5 dBFS, the peak a single sound of the game is made to at most.</summary>
    public const float Threshold = 0.841f;

    /// <summary>What no sample of the output reaches: -0.5 dBFS.</summary>
    public const float Ceiling = 0.944f;

    /// <summary>Seconds the gain takes to come back after a loud moment.</summary>
    public const float ReleaseSeconds = 0.15f;

    private const float AttackSeconds = 0.001f;

    private readonly int _channels;
    private readonly float _attack;
    private readonly float _release;
    private float _envelope;
    private volatile float _volume = 1f;

    /// <summary>A limiter for interleaved frames of <paramref name="channels"/> samples at <paramref name="sampleRate"/>.</summary>
    public SoftLimiter(int channels, int sampleRate)
    {
        _channels = Math.Max(1, channels);
        _attack = 1f - MathF.Exp(-1f / (AttackSeconds * sampleRate));
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The master volume, 0 to 1, applied before the limit; may be set from any thread.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>How far the gain is down now, 1 when nothing is being limited.</summary>
    public float Gain => _envelope > Threshold ? Threshold / _envelope : 1f;

    /// <summary>Limits interleaved <paramref name="samples"/> in place (whole frames).</summary>
    public void Process(Span<float> samples)
    {
        float volume = _volume, envelope = _envelope;
        for (int frame = 0; frame + _channels <= samples.Length; frame += _channels)
        {
            var f = samples.Slice(frame, _channels);
            float peak = 0f;
            for (int c = 0; c < f.Length; c++)
            {
                float x = f[c] * volume;
                // A broken voice must not leave the envelope at NaN, which would silence the game for good.
                if (!float.IsFinite(x)) x = 0f;
                f[c] = x;
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            envelope += (peak - envelope) * (peak > envelope ? _attack : _release);
            float gain = envelope > Threshold ? Threshold / envelope : 1f;
            for (int c = 0; c < f.Length; c++) f[c] = Bend(f[c] * gain);
        }
        _envelope = envelope;
    }

    // Untouched up to the threshold; above it a curve that meets the line smoothly and never reaches the ceiling.
    private static float Bend(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Threshold) return x;
        const float Room = Ceiling - Threshold;
        return MathF.CopySign(Threshold + Room * MathF.Tanh((a - Threshold) / Room), x);
    }
}
