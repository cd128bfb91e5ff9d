using Quorrel.Engine.Prefs;

// Saves the store over and over: every round writes "A" then "B" with the round number, so any whole
// file holds B == A or B == A - 1. Prints "ready" once the first round is on disk, then goes on until killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quorrel.PrefsWriter PATH");
    return 2;
}
var store = PreferenceStore.Open(args[0], TextWriter.Null);
int start = store.GetInt("A") + 1;
for (int round = start; ; round++)
{
    store.SetInt("A", round);
    store.SetInt("B", round);
    if (round == start)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
