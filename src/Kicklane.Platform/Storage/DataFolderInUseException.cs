namespace Kicklane.Platform;

/// <summary>Another running copy of the game holds the data folder; this one must leave it alone.</summary>
public sealed class DataFolderInUseException(string dataDirectory)
    : Exception($"Kicklane is already running with the data folder {dataDirectory}");
