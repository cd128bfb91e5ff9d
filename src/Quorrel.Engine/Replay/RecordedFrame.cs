using System.Numerics;
using Quorrel.Engine.Input;

namespace Quorrel.Engine.Replay;

/// <summary>What the host did to a run between two frames, besides the input the next frame samples.</summary>
public enum HostActionKind : byte
{
    /// <summary>A scene was loaded from outside a frame (a test tool moving on).</summary>
    Load = 1,

    /// <summary>The window's shape was reported (<see cref="Runtime.RequestAspect"/>).</summary>
    RequestAspect = 2,

    /// <summary>The canvas was given a shape at once (<see cref="Runtime.SetAspect"/>).</summary>
    SetAspect = 3,

    /// <summary>The window was asked to close and the game was left to answer (<see cref="Runtime.RequestClose"/>).</summary>
    RequestClose = 4,

    /// <summary>A key the game reads was pressed (<see cref="Runtime.PressKey"/>).</summary>
    Key = 5,

    /// <summary>Files were dropped onto the window for the frame; a recording keeps how many, never which.</summary>
    FilesDropped = 6,
}

/// <summary>One thing the host did between frames: its kind and what it carries.</summary>
/// <param name="Kind">What was done.</param>
/// <param name="Scene">The scene loaded, for <see cref="HostActionKind.Load"/>.</param>
/// <param name="Aspect">The shape, width over height, for the two aspect kinds.</param>
/// <param name="Key">The key, for <see cref="HostActionKind.Key"/>.</param>
/// <param name="Count">How many files, for <see cref="HostActionKind.FilesDropped"/>.</param>
public readonly record struct HostAction(HostActionKind Kind, string? Scene = null, float Aspect = 0, GameKey Key = GameKey.None, int Count = 0);

/// <summary>
/// One record of a recording: a frame, with what the host did before it, the input it sampled and its
/// time step; or host actions alone, with no frame after them there (<see cref="ActionsOnly"/>). The
/// reader fills one instance again and again, so its lists are reused.
/// </summary>
public sealed class RecordedFrame
{
    /// <summary>Seconds the frame was given (before the runtime's cap).</summary>
    public float Step { get; internal set; }

    /// <summary>True for a record of host actions with no frame after them.</summary>
    public bool ActionsOnly { get; internal set; }

    /// <summary>The mouse's canvas position.</summary>
    public Vector2 Mouse { get; internal set; }

    /// <summary>Whether the mouse button was down.</summary>
    public bool MouseDown { get; internal set; }

    /// <summary>The fingers down, in list order.</summary>
    public List<Touch> Touches { get; } = [];

    /// <summary>What the host did before the frame, in order.</summary>
    public List<HostAction> Actions { get; } = [];
}
