using System.Runtime.CompilerServices;

// The content tests cut small made-up pictures with the jigsaw cutter directly.
[assembly: InternalsVisibleTo("Quorrel.Tests")]

// The bot knows the sorting and memory games by their scene names.
[assembly: InternalsVisibleTo("Quorrel.Autoplay")]
