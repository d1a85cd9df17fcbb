namespace Overtake.Game;

/// <summary>The outcome of reading a saved file.</summary>
public enum LoadStatus
{
    Loaded = 0,
    NotFound = 1,
    Error = 2,
}
