using System.Runtime.CompilerServices;

// The data tests set the clock; the save-file child program, the tests of the real program and the benchmark
// use the save file's reader and writer.
[assembly: InternalsVisibleTo("Data.Tests")]
[assembly: InternalsVisibleTo("SaveChild")]
[assembly: InternalsVisibleTo("DataBench")]
[assembly: InternalsVisibleTo("Save.Tests")]
// The program reads the files named on its command line the way the save is read.
[assembly: InternalsVisibleTo("ShrineApp")]
