namespace Kicklane.Platform.Storage;

/// <summary>Another running copy of the game holds the data folder; this one must leave it alone.</summary>
public sealed class DataFolderInUseException(string dataDirectory)
    : Exception($"Kicklane is already running with the data folder {dataDirectory}");

/// <summary>
/// The data folder's lock file cannot be taken (something else stands in its place, or it cannot be opened): this copy
/// cannot know that it runs alone on the folder, so it leaves it alone.
/// </summary>
public sealed class DataFolderNotLockableException(string lockPath, string reason)
    : Exception($"Kicklane cannot lock its data folder: {lockPath} {reason}");
