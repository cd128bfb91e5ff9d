using System.Runtime.CompilerServices;

// The content tests cut small made-up pictures with the jigsaw cutter directly.
[assembly: InternalsVisibleTo("Quorrel.Tests")]
