using System.Runtime.CompilerServices;

// The overlay canvas and event system builders are internal; their tests read them.
[assembly: InternalsVisibleTo("UiFramework.Tests")]
