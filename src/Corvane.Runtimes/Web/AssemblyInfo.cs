using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Corvane.Runtimes.Tests")]
