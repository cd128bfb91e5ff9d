using System.Globalization;
using System.Numerics;

namespace Quorrel.Autoplay;

/// <summary>
/// One thing the monkey did: a finger or the mouse going down, moving or lifting, a hold, a quiet
/// gap, or a step of its own (a scene load, the bot's play). <paramref name="Number"/> counts the
/// random events (0 for the monkey's own steps); <paramref name="Time"/> is the game time in seconds
/// when it began; <paramref name="Frames"/> the frames run after it.
/// </summary>
public sealed record MonkeyEvent(int Number, double Time, string Scene, string Pointer, string Kind,
    Vector2? At, Vector2? To, int Frames, string? Note)
{
    /// <summary>One readable line: number, time, scene, pointer, kind, positions, frames and note.</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string number = Number > 0 ? "#" + Number.ToString(c) : "-";
        string where = (At, To) switch
        {
            ({ } a, { } b) => $" {Point(a)} -> {Point(b)}",
            ({ } a, null) => $" {Point(a)}",
            (null, { } b) => $" -> {Point(b)}",
            _ => "",
        };
        string frames = Frames > 0 ? string.Create(c, $" +{Frames}f") : "";
        string note = string.IsNullOrEmpty(Note) ? "" : $" [{Note}]";
        return string.Create(c, $"{number,6} t={Time,9:0.000}s {Scene,-14} {Pointer,-8} {Kind,-6}{where}{frames}{note}");
    }

    /// <summary>A canvas point as "(x,y)" with whole units.</summary>
    public static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");

    /// <summary>A world position as "(x,y)" with one decimal.</summary>
    public static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0},{p.Y:0.0})");
}
