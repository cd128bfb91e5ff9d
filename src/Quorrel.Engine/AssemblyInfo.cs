using System.Runtime.CompilerServices;

// The engine's tests reach a few seams that the game must not use (the settings file's fault hook).
[assembly: InternalsVisibleTo("Quorrel.Tests")]
