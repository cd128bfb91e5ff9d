/*
 * Turns one run's measurements into Markdown: a table that judges each figure against its goal,
 * and notes that say where the time went. A BenchRun is filled by the caller and only read here.
 * Table gets its lines from Rows, then pads them; Notes puts the lines from Limits first, then the
 * step-by-step breakdowns, then how the figures were taken. Both test against the same goal
 * constants. Throughout, a null or absent result means "not measured" and a non-null Error means a
 * fault, and these are checked before any figure is read.
 */
using System.Globalization;
using System.Text;

namespace Quorrel.Bench;

/// <summary>Everything one benchmark run measured.</summary>
public sealed class BenchRun
{
    /// <summary>
    /// Sets which scenes get rows and in what order, since the per-scene loops go through this list
    /// and look the results up. A result whose scene is not listed here can still show up in the
    /// fault lines and in the largest-window memory row, which read the dictionaries directly.
    /// </summary>
    public List<string> Scenes { get; } = [];
    /// <summary>
    /// Keyed by scene name, matched exactly by case. An absent key means the scene was not
    /// measured; a key whose result has an Error means it was tried and failed.
    /// </summary>
    public Dictionary<string, HeadlessResult> Headless { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, SceneWindowResult> Window { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Printed in the frame cost, launch and load rows when they have no window figures; null there
    /// reads "not measured".
    /// </summary>
    public string? WindowSkipped { get; set; }
    /// <summary>
    /// Null still gives a row, with a dash for the verdict. Launch behaves the same way, while a
    /// null Processes or LongPlay leaves its rows out altogether.
    /// </summary>
    public FrameCostResult? FrameCost { get; set; }
    public LaunchResult? Launch { get; set; }
    public ProcessFigures? Processes { get; set; }
    public LongPlayResult? LongPlay { get; set; }
    public string? GlRenderer { get; set; }
}

/// <summary>The one table of figures, and the notes on where the time goes, as Markdown.</summary>
public static class Report
{
    /// <summary>Frame cost goal: the game's frame at most this many times the bare loop's.</summary>
    public const double FrameGoal = 1.1;

    /// <summary>Start-up goal: launch to the menu's first frame at most this many times a bare window's.</summary>
    public const double LaunchGoal = 1.5;

    /// <summary>Frame goal against the renderer as it was: at most this share of its frame.</summary>
    public const double FrameBeforeGoal = 0.6;

    /// <summary>Memory goal: the menu window's peak at most this many times the bare window's.</summary>
    public const double MemoryGoal = 1.8;

    /// <summary>Fill goal: screens of pixels the quads fill per frame, at most.</summary>
    public const double FillGoal = 1.3;

    /// <summary>Headless autoplay goal: game time at least this many times the whole process's wall time.</summary>
    public const double AutoplayGoal = 300;

    /// <summary>Long play goal: resident memory after the last loop at most this many times after the first.</summary>
    public const double LongPlayGoal = 1.3;

    /// <summary>Load goal: a scene's load at most this many times decoding its pictures alone.</summary>
    public const double LoadGoal = 1.5;

    /// <summary>Headless goal: frames per second at least this many times real time (60 fps).</summary>
    public const double HeadlessGoal = 200;

    /// <summary>
    /// Passed to the Append calls of the notes so that the numbers they format themselves keep a
    /// decimal point on a machine whose culture uses a comma.
    /// </summary>
    private static readonly CultureInfo s_inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// One table line with its cells already formatted as text. The header row and Cells follow
    /// this order, and the widths array has one entry per cell, so a new column has to be added in
    /// all of them.
    /// </summary>
    private sealed record Row(string Figure, string Scene, string Quorrel, string Floor, string Ratio, string Goal, string Met);

    /// <summary>The table (Markdown).</summary>
    public static string Table(BenchRun run)
    {
        // All rows are built before anything is written, because a column's width depends on its
        // longest cell.
        var rows = Rows(run);
        var header = new Row("Figure", "Scene", "Quorrel", "Floor", "Ratio", "Goal", "Met");
        var all = new List<Row> { header };
        all.AddRange(rows);
        string[] Cells(Row r) => [r.Figure, r.Scene, r.Quorrel, r.Floor, r.Ratio, r.Goal, r.Met];
        // Each width ends as the longest text in its column, header included. The last column is 3
        // wide for "Met", 5 once a row says "FAULT" and 6 once one says "**no**".
        var widths = new int[7];
        foreach (var r in all)
        {
            var c = Cells(r);
            for (int i = 0; i < 7; i++) widths[i] = Math.Max(widths[i], c[i].Length);
        }
        var sb = new StringBuilder();
        // Pads on the right, so "yes" in a column 6 wide gets three spaces after it. The explicit
        // \n keeps the line ends the same on every system.
        void Line(string[] c) => sb.Append("| ").AppendJoin(" | ", c.Select((x, i) => x.PadRight(widths[i]))).Append(" |\n");
        Line(Cells(header));
        // The rule under the header. It has at least three dashes a column, since the shortest
        // heading, "Met", has three letters.
        Line([.. widths.Select(w => new string('-', w))]);
        foreach (var r in rows) Line(Cells(r));
        return sb.ToString();
    }

    private static List<Row> Rows(BenchRun run)
    {
        // Rows come out in the order they are added, and the leading number in a figure's name is
        // only a label: the rows numbered 7 follow those numbered 8, and a second row numbered 5
        // closes the table.
        var rows = new List<Row>();
        string noWindow = run.WindowSkipped ?? "not measured";

        // 1. frame cost and draw calls
        if (run.FrameCost is { } fc)
        {
            // A fault takes the place of all the frame cost rows, so none of the figures of a
            // failed run is read.
            if (fc.Error != null) rows.Add(new("1 Frame cost", fc.Scene, Fault(fc.Error), "", "", $"≤ {FrameGoal:0.00}×", "FAULT"));
            else
            {
                // At 2.1 ms against 2.0 ms the ratio is 1.05 and the goal of 1.10 is met. A bare
                // time of zero gives infinity or NaN; neither passes the comparison, and Ratio
                // prints a dash.
                double ratio = fc.GameFrameMs / fc.BareFrameMs;
                rows.Add(new("1 Frame cost: update, draw, show (no vsync)", fc.Scene, $"{fc.GameFrameMs:0.000} ms", $"bare replay {fc.BareFrameMs:0.000} ms",
                    Ratio(ratio), $"≤ {FrameGoal:0.00}×", Met(ratio <= FrameGoal)));
                // Shown for information only, so the goal and the verdict are dashes. The draw
                // call row below is the same.
                rows.Add(new("1 … of which before showing: update + draw", fc.Scene,
                    $"{fc.GameSubmitMs:0.000} ms (update {fc.GameUpdateMs:0.000}, draw {fc.GameDrawMs:0.000})",
                    $"bare replay {fc.BareSubmitMs:0.000} ms", Ratio(fc.GameSubmitMs / fc.BareSubmitMs), "—", "—"));
                // Here the game's own earlier renderer is the yardstick, so the ratio should be
                // well under one: 1.0 ms against 2.0 ms gives 0.50 and meets the goal of 0.60.
                double before = fc.GameFrameMs / fc.BeforeFrameMs;
                rows.Add(new("1 Frame cost against the renderer before (screen cleared under every frame)", fc.Scene, $"{fc.GameFrameMs:0.000} ms",
                    $"before {fc.BeforeFrameMs:0.000} ms", Ratio(before), $"≤ {FrameBeforeGoal:0.00}×", Met(before <= FrameBeforeGoal)));
                rows.Add(new("1 Draw calls per frame", fc.Scene, $"mean {fc.DrawCallsMean:0.0}, max {fc.DrawCallsMax}; {fc.QuadsMean:0} quads (max {fc.QuadsMax})",
                    $"bare replay {fc.BareDrawCallsMean:0.0}", "", "—", "—"));
            }
        }
        else rows.Add(new("1 Frame cost", "busiest", noWindow, "", "", $"≤ {FrameGoal:0.00}×", "—"));

        // 2. allocations and collections
        foreach (var scene in run.Scenes)
        {
            // Either result may be missing on its own; h or w is then null, and the row is made
            // from whichever is there.
            run.Headless.TryGetValue(scene, out var h);
            run.Window.TryGetValue(scene, out var w);
            string goal = "0 B, no GC";
            // A fault on either side fails the whole row, even if the other side has good figures.
            // The headless error is the one shown when both have one.
            if (h?.Error != null || w?.Error != null)
            {
                rows.Add(new("2 Managed bytes per frame; GCs in 600 frames", scene, Fault(h?.Error ?? w!.Error!), "", "", goal, "FAULT"));
                continue;
            }
            var parts = new List<string>();
            // Starts true and can only be turned false, so every part that was measured has to
            // hold. With nothing measured it stays true, which is why the row tests for that case
            // itself and prints a dash.
            bool met = true;
            if (h != null)
            {
                parts.Add($"update {Bytes(h.BytesPerFrame)}");
                // The goal is exactly zero bytes, not a small average. Collections that were not
                // counted (null) do not match the pattern and so count as a miss.
                met &= h.BytesPerFrame == 0 && h.Collections is { None: true };
                // The window's ring, recording every frame: its floor is the same frames unrecorded.
                parts.Add($"with the ring {Bytes(h.RingBytesPerFrame)}, keeping {h.RecordedBytesPerFrame:0.0} B a frame (without {Bytes(h.MovingBytesPerFrame)})");
                // Only the bytes with the ring recording are judged; the figure for the same
                // frames unrecorded is printed beside it for comparison.
                met &= h.RingBytesPerFrame == 0;
            }
            if (w != null)
            {
                parts.Add($"draw {Bytes(w.DrawBytesPerFrame)}");
                // The window's update bytes count towards the verdict though only the drawing's
                // are printed, so a row can read "draw 0 B" and still miss its goal.
                met &= w.DrawBytesPerFrame == 0 && w.UpdateBytesPerFrame == 0 && w.Collections is { None: true };
            }
            var gcs = new List<string>();
            if (h?.Collections != null) gcs.Add($"headless {h.Collections}");
            if (w?.Collections != null) gcs.Add($"window {w.Collections}");
            // The collections are added only where some were counted, so the cell never ends in an
            // empty list.
            string cell = string.Join(", ", parts) + (gcs.Count > 0 ? $"; GCs (gen 0/1/2) {string.Join(", ", gcs)}" : "");
            rows.Add(new("2 Managed bytes per frame; GCs in 600 frames", SceneCell(scene, h?.LeftTo ?? w?.LeftTo), cell, "", "", goal,
                h == null && w == null ? "—" : Met(met)));
        }

        // 3. start-up
        if (run.Launch is { } l)
        {
            if (l.Error != null) rows.Add(new("3 Launch to the menu's first frame", "MenuScene", Fault(l.Error), "", "", $"≤ {LaunchGoal:0.00}×", "FAULT"));
            else
            {
                // Medians, so one slow launch does not move the figure. 450 ms against 300 ms
                // gives 1.50, which still meets the goal because the limit itself is allowed.
                double g = Stats.Median(l.GameMs), b = Stats.Median(l.BareMs);
                // The earlier build is optional; with no launches of it the bracket is left out
                // and no median is taken of an empty array.
                string was = l.BeforeMs.Length > 0 ? $" (before {Stats.Median(l.BeforeMs):0} ms)" : "";
                rows.Add(new("3 Launch to the menu's first frame", "MenuScene", $"{g:0} ms{was}", $"bare window {b:0} ms", Ratio(g / b),
                    $"≤ {LaunchGoal:0.00}×", Met(g / b <= LaunchGoal)));
            }
        }
        else rows.Add(new("3 Launch to the menu's first frame", "MenuScene", noWindow, "", "", $"≤ {LaunchGoal:0.00}×", "—"));

        // 4. scene loads
        foreach (var scene in run.Scenes)
        {
            string goal = $"≤ {LoadGoal:0.00}×";
            // A scene with no window result keeps its row, with the reason in place of the figure,
            // so the table still lists it.
            if (!run.Window.TryGetValue(scene, out var w))
            {
                rows.Add(new("4 Load: build + first frame, cold pictures", scene, noWindow, "", "", goal, "—"));
                continue;
            }
            if (w.Error != null)
            {
                rows.Add(new("4 Load: build + first frame, cold pictures", scene, Fault(w.Error), "", "", goal, "FAULT"));
                continue;
            }
            double load = Stats.Median(w.LoadMs), decode = Stats.Median(w.DecodeMs);
            // A load that decoded no picture files has no floor to be compared with, so the ratio
            // is never worked out and the verdict is a dash rather than a miss.
            bool none = w.Pictures == 0;
            rows.Add(new("4 Load: build + first frame, cold pictures", SceneCell(scene, w.LeftTo), $"{load:0.0} ms",
                none ? "no picture files decoded" : $"decode alone, all cores {decode:0.0} ms ({w.Pictures} pictures)",
                none ? "" : Ratio(load / decode), goal, none ? "—" : Met(load / decode <= LoadGoal)));
        }

        // 5. headless speed and memory
        foreach (var scene in run.Scenes)
        {
            string goal = $"≥ {HeadlessGoal:0}×";
            // Unlike the load rows, a scene without a headless result gets no row here.
            if (!run.Headless.TryGetValue(scene, out var h)) continue;
            if (h.Error != null)
            {
                rows.Add(new("5 Headless frames per second; peak memory", scene, Fault(h.Error), "", "", goal, "FAULT"));
                continue;
            }
            // The steps are 1/60 s, so the rate divided by 60 is how many times faster than real
            // time the scene runs: 12,000 frames a second is 200×, just enough for the goal.
            double x = h.FramesPerSecond / 60.0;
            rows.Add(new("5 Headless frames per second; peak memory", SceneCell(scene, h.LeftTo),
                $"{h.FramesPerSecond.ToString("N0", s_inv)} fps; peak {Mb(h.PeakWorkingSet)}", "real time 60 fps", $"{x:0}×", goal, Met(x >= HeadlessGoal)));
        }
        // 6. memory of the menu's window against a bare window; 7. pixels filled; 8. autoplay processes; 9. long play
        if (run.Processes is { } pf)
        {
            if (pf.Error != null) rows.Add(new("6 Menu window peak memory", "MenuScene", Fault(pf.Error), "", "", $"≤ {MemoryGoal:0.0}×", "FAULT"));
            else
            {
                // The memory figures may be missing while autoplay was measured, so an empty array
                // drops only this row and the loop below still runs.
                if (pf.GamePeak.Length > 0)
                {
                    double g = Stats.Median(pf.GamePeak), b = Stats.Median(pf.BarePeak);
                    string was = pf.BeforePeak.Length > 0 ? $" (before {Mb((long)Stats.Median(pf.BeforePeak))})" : "";
                    rows.Add(new("6 Menu window peak memory (2 s shown)", "MenuScene", Mb((long)g) + was, $"bare window {Mb((long)b)}",
                        Ratio(g / b), $"≤ {MemoryGoal:0.0}×", Met(g / b <= MemoryGoal)));
                }
                foreach (var (scene, ms) in pf.AutoplayMs)
                {
                    // The game time is looked up without a check, so every scene timed in
                    // AutoplayMs needs an entry in AutoplayGameSeconds as well.
                    double secs = pf.AutoplayGameSeconds[scene], wall = Stats.Median(ms);
                    // Game seconds are turned into milliseconds to match the wall time: 90 s of
                    // play in a process that took 250 ms is 360×, over the goal of 300.
                    double x = secs * 1000 / wall;
                    // The earlier build may lack this scene or have no runs of it; either way the
                    // bracket is left out. Its speed uses the same game time as the current
                    // build's.
                    string was = pf.BeforeAutoplayMs.TryGetValue(scene, out var old) && old.Length > 0
                        ? $" (before {Stats.Median(old):0} ms, {secs * 1000 / Stats.Median(old):0}×)" : "";
                    rows.Add(new($"8 Headless autoplay, whole process ({pf.AutoplayBuild})", scene, $"{wall:0} ms{was}", $"game time {secs:0.0} s",
                        $"{x:0}×", $"≥ {AutoplayGoal:0}×", Met(x >= AutoplayGoal)));
                }
            }
        }
        foreach (var scene in run.Scenes)
        {
            // NaN stands for a fill that was not measured. Without this test the row would appear
            // and fail, since NaN is not at most anything.
            if (!run.Window.TryGetValue(scene, out var w) || w.Error != null || double.IsNaN(w.ScreensFilled)) continue;
            rows.Add(new("7 Screens of pixels filled per frame", SceneCell(scene, w.LeftTo),
                $"mean {w.ScreensFilled:0.00}, max {w.ScreensFilledMax:0.00}; {(w.Cleared ? "screen cleared" : "no clear (opaque background)")}",
                $"clear margins drawn {w.ScreensFilledBefore:0.00}", "", $"≤ {FillGoal:0.0}", Met(w.ScreensFilled <= FillGoal)));
        }
        if (run.LongPlay is { } lp)
        {
            if (lp.Error != null) rows.Add(new("9 Resident memory, long play", "menu ↔ games", Fault(lp.Error), "", "", $"≤ {LongPlayGoal:0.0}×", "FAULT"));
            else rows.Add(new($"9 Resident memory after {lp.Loops} menu↔game loops", "menu ↔ games",
                $"{Mb(lp.RssAfterLast)} (managed {Mb(lp.HeapAfterLast)}); atlas {lp.PagesAtEnd} page(s), {lp.Restarts} restarts",
                $"after the first loop {Mb(lp.RssAfterFirst)}", Ratio(lp.Ratio), $"≤ {LongPlayGoal:0.0}×", Met(lp.Ratio <= LongPlayGoal)));
        }

        // Results without a memory figure are dropped first, and the count is checked, because
        // MaxBy has nothing to return for an empty list.
        var windowed = run.Window.Values.Where(v => v.Error == null && v.PeakWorkingSet > 0).ToList();
        if (windowed.Count > 0)
        {
            var top = windowed.MaxBy(v => v.PeakWorkingSet)!;
            // The two maxima are taken separately, so the headless one may belong to another scene
            // than the one named. DefaultIfEmpty supplies a zero when no headless run succeeded,
            // as Max throws on an empty sequence.
            rows.Add(new("5 Peak memory in a window (largest scene)", top.Scene, Mb(top.PeakWorkingSet),
                $"headless {Mb(run.Headless.Values.Where(v => v.Error == null).Select(v => v.PeakWorkingSet).DefaultIfEmpty().Max())}", "", "—", "—"));
        }
        return rows;
    }

    /// <summary>Notes under the table: where the time goes, measured step by step, and how the figures are taken.</summary>
    public static string Notes(BenchRun run)
    {
        var sb = new StringBuilder();
        // Worked out first so that the heading is written only when there is something to put
        // under it.
        string limits = Limits(run);
        if (limits.Length > 0) sb.Append("## Goals missed, and what limits them\n\n").Append(limits).Append('\n');
        sb.Append("## Where the time goes\n\n");
        if (run.FrameCost is { Error: null } fc)
        {
            sb.Append(s_inv, $"- **Frame, {fc.Scene}** (median of {fc.Runs} runs of {fc.FramesPerRun} frames each, turn about with the bare loop): ");
            sb.Append(s_inv, $"game {fc.GameFrameMs:0.000} ms = update {fc.GameUpdateMs:0.000} + draw {fc.GameDrawMs:0.000} + show {fc.GamePresentMs:0.000}; ");
            sb.Append(s_inv, $"bare replay {fc.BareFrameMs:0.000} ms = send {fc.BareSubmitMs:0.000} + show {fc.BarePresentMs:0.000}. ");
            sb.Append(s_inv, $"Showing (the batch drawn by {fc.GlRenderer}) is {100 * fc.GamePresentMs / fc.GameFrameMs:0}% of the game's frame. ");
            sb.Append(s_inv, $"Each bare run replayed the {fc.QuadsMean:0} quads a frame the game run before it had sent (frames whose draw calls differed between the two: {fc.MismatchedFrames}). ");
            sb.Append(s_inv, $"After the scene had been built {fc.Runs + 2} times in one window the atlas had {fc.AtlasPages} pages and had started over {fc.AtlasRestarts} times while timing; draw calls then rise above one where a frame's pictures sit on different pages.\n");
        }
        if (run.Launch is { Error: null } l)
        {
            sb.Append(s_inv, $"- **Launch** (medians of {l.GameMs.Length}): game {Stats.Median(l.GameMs):0} ms, bare window {Stats.Median(l.BareMs):0} ms ");
            // Opening the window is the difference of two medians: with 40 ms to Main and 150 ms
            // to the open window it reads 110 ms.
            sb.Append(s_inv, $"(of which {Stats.Median(l.BareToMainMs):0} ms to its Main and {Stats.Median(l.BareWindowMs) - Stats.Median(l.BareToMainMs):0} ms to open the window).");
            if (l.Parts.Length > 0)
            {
                // Takes the median of one step across the processes. Each step has its own median,
                // so the printed steps need not add up to any single launch.
                double P(Func<LaunchParts, double> f) => Stats.Median(l.Parts.Select(f));
                sb.Append(s_inv, $" The game's start-up taken step by step in fresh processes: to Main {Stats.Median(l.PartsToMainMs):0} ms, window and icon {P(p => p.Window):0}, ");
                // The same for the steps of the first frame, leaving out processes that recorded
                // none.
                double F(Func<LoadPhases, double> f) => Stats.Median(l.Parts.Where(p => p.First != null).Select(p => f(p.First!)));
                sb.Append(s_inv, $"sound device {P(p => p.Audio):0}, font rasterised and renderer made {P(p => p.Renderer):0}, settings file and menu built {F(p => p.Build):0}, ");
                sb.Append(s_inv, $"the renderer's preparation of the menu {F(p => p.Prepare):0}, first update {F(p => p.Update):0}, ");
                if (F(p => p.LatePictures) > 0) sb.Append(s_inv, $"{Count(F(p => p.LatePictures), "picture", "pictures")} given to images only as the menu started, made as the first frame draws, {F(p => p.LateMs):0}, ");
                sb.Append(s_inv, $"mipmaps {F(p => p.Mipmaps):0}, drawing {F(p => p.Draw):0}, first show {F(p => p.Present):0}");
                sb.Append("; ");
                sb.Append(s_inv, $"that rebuilt start-up showed its first frame {Stats.Median(l.PartsFirstFrameMs):0} ms after its process was started.");
            }
            sb.Append('\n');
        }
        // The filter on present, fault-free results comes before the indexer, so the lookup by
        // name cannot fail.
        var calls = run.Scenes.Where(x => run.Window.TryGetValue(x, out var v) && v.Error == null)
            .Select(x => run.Window[x]).Select(v => $"{v.Scene} {v.DrawCallsMean:0.0} (max {v.DrawCallsMax}, {v.QuadsMean:0} quads)").ToList();
        if (calls.Count > 0) sb.Append("- **Draw calls per frame, every scene** (frames 600 to 1200, mean): ").AppendJoin("; ", calls).Append(".\n");
        foreach (var scene in run.Scenes)
        {
            if (!run.Window.TryGetValue(scene, out var w) || w.Error != null || w.Phases is not { } p) continue;
            double load = Stats.Median(w.LoadMs), decode = Stats.Median(w.DecodeMs);
            // Only loads over the goal are taken apart here. The picture count is tested first, as
            // a load without pictures has no ratio. Limits picks its loads by the same comparison,
            // so change the two together. 300 ms against 150 ms is 2.0 and gets a line; 210 ms is
            // 1.4 and does not.
            bool missed = w.Pictures > 0 && load / decode > LoadGoal;
            if (!missed) continue;
            sb.Append(s_inv, $"- **Load, {scene}**: {load:0.0} ms against {decode:0.0} ms decoding {w.Pictures} pictures. One load taken apart ({p.Total:0.0} ms): ");
            sb.Append(s_inv, $"build {p.Build:0.0}, the renderer's preparation {p.Prepare:0.0}, first update {p.Update:0.0}, ");
            if (p.LatePictures > 0) sb.Append(s_inv, $"{Count(p.LatePictures, "picture", "pictures")} given to images only as the scene started, which the renderer makes as the first frame draws, {p.LateMs:0.0}, ");
            sb.Append(s_inv, $"mipmaps rebuilt {p.Mipmaps:0.0}, drawing {p.Draw:0.0}, show {p.Present:0.0}. ");
            // These times come from a separate cold copy handled serially, so they are not a split
            // of the load total given before them. Decoding is a part of the time to make the
            // pixels, not an addition to it.
            sb.Append(s_inv, $"Its pictures one after another on another cold copy: pixels made {p.SerialPixels:0.0} (decoding the files alone {p.DecodeAlone:0.0}, the rest drawn in code or filtered), copied onto the atlas {p.SerialCopy:0.0}");
            sb.Append(".\n");
        }
        sb.Append("\n## How the figures are taken\n\n");
        // The counts and lengths in these paragraphs are read from the probes' own constants, so
        // the text follows when one of those is changed; the words around them have to be kept up
        // by hand.
        sb.Append(s_inv, $"- Every scene runs on its own at fixed 1/60 s steps in a fresh runtime (seed 1), every particle effect in it played again every {SceneWorkload.ReplayEvery} frames; each scene is measured in a process of its own.\n");
        sb.Append(s_inv, $"- Frame cost: the busiest scene (the slowest steady frame in a window) in a {Quorrel.Desktop.DesktopWindow.StartWidth}x{Quorrel.Desktop.DesktopWindow.StartHeight} window, no vsync and no frame limit; every quad the renderer sends in a run of {FrameCostProbe.FramesPerRun} frames is recorded and replayed by the bare run after it with plain rlgl calls (a texture switch where the texture changes, four textured vertices a quad), both loops taking turns in one process; {FrameCostProbe.Runs} runs each after one untimed run, median of the run means.\n");
        sb.Append(s_inv, $"- Allocations: GC.GetAllocatedBytesForCurrentThread around frames {HeadlessProbe.SettleFrames} to {HeadlessProbe.SettleFrames + HeadlessProbe.CountedFrames} of a fresh headless runtime, after {HeadlessProbe.WarmUpLength.TotalSeconds:0} s of warm-up on another (update), and around the renderer's Draw over the same frames in a window (draw); collections counted over the same frames. The window's ring: the same frames on two more fresh copies with the mouse moving every frame and uneven time steps, one recorded into `Recorder.Ring()` and one not; what the ring keeps is the bytes it packed a frame over the same frames.\n");
        sb.Append(s_inv, $"- Launch: the game's own executable with QUORREL_EXIT_AFTER_FIRST_FRAME=1 (it prints the UTC time once its first frame is shown, then quits) against bare-window, a Raylib-cs program that opens a window of the same size and shows one cleared frame; from just before each process starts; {LaunchProbe.Runs} launches each, taking turns, after one untimed launch of each.\n");
        sb.Append(s_inv, $"- Load: LoadNow (with the renderer preparing the scene as the game's window has it do: every picture it holds made and put on the atlas), one update and the first frame shown, with every picture cold (a fresh copy of the content), into a fresh atlas holding the scene shown before; against decoding, with the game's decoder, the picture files that load decoded; median of {SceneWindowProbe.ColdLoads}.\n");
        sb.Append(s_inv, $"- Headless: frames per second, median of {HeadlessProbe.Runs} runs of at least {HeadlessProbe.RunLength.TotalSeconds:0.00} s; peak memory is the process's peak working set.\n");
        return sb.ToString();
    }

    // One line per missed goal, naming the measured steps that take the time beyond the floor.
    private static string Limits(BenchRun run)
    {
        // Stays empty when nothing below applies, which Notes relies on to drop the heading. Lines
        // come for frame cost against the bare loop, launch, loads, allocations, headless speed
        // and scene faults; the other goals show their misses in the table alone.
        var sb = new StringBuilder();
        // The strict comparison is the opposite of the table's "at most", so a ratio exactly on
        // the goal gets no line here and a "yes" there.
        if (run.FrameCost is { Error: null } fc && fc.GameFrameMs / fc.BareFrameMs > FrameGoal)
        {
            sb.Append(s_inv, $"- **Frame cost**: the game's frame is {fc.GameFrameMs - fc.BareFrameMs:0.000} ms over the bare loop's; its update takes {fc.GameUpdateMs:0.000} ms, ");
            sb.Append(s_inv, $"its drawing {fc.GameDrawMs:0.000} ms against {fc.BareSubmitMs:0.000} ms to send the same quads bare, and showing {fc.GamePresentMs:0.000} against {fc.BarePresentMs:0.000} ms.\n");
        }
        // The step medians below need at least one process that recorded its first frame, so
        // without one the line is left out even if the goal was missed.
        if (run.Launch is { Error: null } l && Stats.Median(l.GameMs) / Stats.Median(l.BareMs) > LaunchGoal && l.Parts.Any(p => p.First != null))
        {
            double F(Func<LoadPhases, double> f) => Stats.Median(l.Parts.Where(p => p.First != null).Select(p => f(p.First!)));
            double P(Func<LaunchParts, double> f) => Stats.Median(l.Parts.Select(f));
            // Sorted by cost so the sentence opens with the step that takes longest. The steps are
            // a selection: the sound device, first update, drawing and show appear only in the
            // launch note.
            var steps = new (string Name, double Ms)[]
            {
                ("the renderer's preparation of the menu's pictures", F(p => p.Prepare)),
                ("pictures the menu gives its images as it starts, made as the first frame draws", F(p => p.LateMs)),
                ("the first mipmaps of the atlas page", F(p => p.Mipmaps)),
                ("building the settings and the menu", F(p => p.Build)),
                ("rasterising the font and making the renderer", P(p => p.Renderer)),
            }.OrderByDescending(x => x.Ms).ToList();
            double bare = Stats.Median(l.BareMs);
            double bareWindow = Stats.Median(l.BareWindowMs) - Stats.Median(l.BareToMainMs);
            sb.Append(s_inv, $"- **Launch**: {Stats.Median(l.GameMs):0} ms against the bare window's {bare:0} ms; opening the window takes {P(p => p.Window):0} ms in the game (with its icon) and {bareWindow:0} ms bare. Beyond it the time goes to ");
            // AppendJoin takes no culture, so each piece is formatted with the invariant one
            // before it is joined.
            sb.AppendJoin(", ", steps.Select(x => string.Create(s_inv, $"{x.Name} {x.Ms:0} ms")));
            sb.Append(s_inv, $"; decoding the menu's picture files alone takes {F(p => p.DecodeAlone):0} ms.\n");
        }
        // A scene without a window result comes back as null, and the pattern drops it along with
        // faulted, pictureless and unphased ones. The last Select changes only the nullability.
        var missed = run.Scenes.Select(x => run.Window.GetValueOrDefault(x)).Where(w => w is { Error: null, Pictures: > 0, Phases: not null }
            && Stats.Median(w.LoadMs) / Stats.Median(w.DecodeMs) > LoadGoal).Select(w => w!).ToList();
        if (missed.Count > 0)
        {
            // Times are summed over the loads before shares are taken, so long loads weigh more:
            // 100 of 200 ms and 10 of 50 ms make 110 of 250, or 44%, not the mean of 50% and 20%.
            double prepare = missed.Sum(w => w.Phases!.Prepare);
            double late = missed.Sum(w => w.Phases!.LateMs);
            double mips = missed.Sum(w => w.Phases!.Mipmaps);
            // Everything outside the three named steps, so the four shares make up the whole
            // total, apart from rounding.
            double rest = missed.Sum(w => w.Phases!.Build + w.Phases.Update + w.Phases.Draw + w.Phases.Present);
            double total = prepare + late + mips + rest;
            double serialPixels = missed.Sum(w => w.Phases!.SerialPixels), serialCopy = missed.Sum(w => w.Phases!.SerialCopy);
            double decodeAlone = missed.Sum(w => w.Phases!.DecodeAlone);
            // The second count is of every window result, including faulted scenes and those
            // without pictures.
            sb.Append(s_inv, $"- **Loads** ({missed.Count} of {run.Window.Count} over {LoadGoal:0.0}×): of the loads taken apart, {Pct(prepare, total)} of the time is the renderer's preparation, ");
            sb.Append(s_inv, $"{Pct(late, total)} pictures given to images only as a scene starts (made as the first frame draws), {Pct(mips, total)} rebuilding the atlas page's mipmaps ");
            sb.Append(s_inv, $"and {Pct(rest, total)} building, updating, drawing and showing. Done one picture after another, the pictures' work is {Pct(decodeAlone, serialPixels + serialCopy)} decoding the picture files, ");
            // Decoding was timed apart from making the pixels and can come out longer, so the
            // difference is held at zero. With pixels 80 ms, decoding 50 and copying 20, the
            // shares are 50%, 30% and 20%.
            sb.Append(s_inv, $"{Pct(Math.Max(0, serialPixels - decodeAlone), serialPixels + serialCopy)} making pictures drawn in code and filtered copies (backgrounds, silhouettes, whitened guides, menu art) ");
            sb.Append(s_inv, $"and {Pct(serialCopy, serialPixels + serialCopy)} copying pictures onto the atlas (premultiplied, framed and uploaded).\n");
        }
        foreach (var scene in run.Scenes)
        {
            run.Headless.TryGetValue(scene, out var h);
            run.Window.TryGetValue(scene, out var w);
            // Collections alone are enough for a line, even at zero bytes a frame, but only if
            // they were counted: here null does not match, whereas in the table it counts as a
            // miss.
            if (h is { Error: null } && (h.BytesPerFrame > 0 || h.Collections is { None: false }))
                sb.Append(s_inv, $"- **Allocations, {scene}**: the update allocates {Bytes(h.BytesPerFrame)} a frame ({h.AllocatedTypes ?? "types not sampled"}).\n");
            if (w is { Error: null } && w.DrawBytesPerFrame > 0)
                sb.Append(s_inv, $"- **Allocations, {scene}**: the drawing allocates {Bytes(w.DrawBytesPerFrame)} a frame ({w.DrawAllocatedTypes ?? "types not sampled"}).\n");
        }
        foreach (var scene in run.Scenes)
        {
            // The frame time is the rate turned over: 6,000 frames a second is 100×, under the
            // goal, and prints as 0.167 ms.
            if (run.Headless.TryGetValue(scene, out var h) && h.Error == null && h.FramesPerSecond / 60 < HeadlessGoal)
                sb.Append(s_inv, $"- **Headless, {scene}**: {h.FramesPerSecond:0} fps, {1000 / h.FramesPerSecond:0.000} ms a frame.\n");
        }
        // The two result types are joined as plain objects and told apart again by the switch. The
        // filters guarantee an Error on each, and the last arm only completes the switch. Errors
        // are given at full length here, while the table cuts them.
        foreach (var f in run.Headless.Values.Where(v => v.Error != null).Concat<object>(run.Window.Values.Where(v => v.Error != null)))
        {
            var (scene, error) = f switch
            {
                HeadlessResult hr => (hr.Scene + ", headless", hr.Error!),
                SceneWindowResult wr => (wr.Scene + ", in a window", wr.Error!),
                _ => ("", ""),
            };
            sb.Append(s_inv, $"- **Fault, {scene}**: {Faults.OneLine(error)}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes a double because a median of counts may be passed in. 1 gives "1 picture", 3 gives "3
    /// pictures".
    /// </summary>
    private static string Count(double n, string one, string many) => n == 1 ? $"1 {one}" : $"{n:0} {many}";

    /// <summary>
    /// A whole of zero gives a dash instead of a division by zero; 45 of 180 gives 25%.
    /// </summary>
    private static string Pct(double part, double whole) => whole > 0 ? $"{100 * part / whole:0}%" : "—";

    private static string Ratio(double r) => double.IsFinite(r) ? $"{r:0.00}×" : "—";

    private static string Met(bool ok) => ok ? "yes" : "**no**";

    /// <summary>
    /// Cut to 160 characters and an ellipsis, since one long message would widen its column in
    /// every row.
    /// </summary>
    private static string Fault(string error) => "fault: " + Faults.OneLine(error.Length > 160 ? error[..160] + "…" : error);

    /// <summary>
    /// Marks figures from a run that moved on to another scene, so they are not read as the named
    /// scene's alone.
    /// </summary>
    private static string SceneCell(string scene, string? leftTo) => leftTo == null ? scene : $"{scene} (went on to {leftTo})";

    /// <summary>
    /// Only an exact zero prints as "0 B". A rare allocation averaging 0.004 shows as "0.00 B", so
    /// it can still be told from none; from 10 upwards the decimals are dropped.
    /// </summary>
    private static string Bytes(double perFrame) => perFrame == 0 ? "0 B" : perFrame < 10 ? $"{perFrame:0.00} B" : $"{perFrame:0} B";

    /// <summary>
    /// Divides by 1024 twice, so 157,286,400 bytes prints as 150 MB.
    /// </summary>
    private static string Mb(long bytes) => $"{bytes / 1024.0 / 1024.0:0} MB";
}
