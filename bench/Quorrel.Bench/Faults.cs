namespace Quorrel.Bench;

/// <summary>A scene's fault in one line for the table.</summary>
public static class Faults
{
    /// <summary>The exception's kind and message, where in the code it happened and at which frame.</summary>
    public static string Describe(Exception e, long? frame)
    {
        var inner = e;
        while (inner is AggregateException { InnerException: { } x }) inner = x;
        string where = "";
        var first = inner.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);
        if (first != null) where = " " + first;
        string at = frame is long f ? (f == 0 ? " while loading" : $" at frame {f}") : "";
        return $"{inner.GetType().Name}: {OneLine(inner.Message)}{at}{where}";
    }

    /// <summary>Text on one line, with pipes that would break a Markdown table escaped.</summary>
    public static string OneLine(string s) => s.Replace("\r", " ").Replace("\n", " ").Replace("|", "\\|");
}
