using System.Security.Cryptography;

/// <summary>A file the game was built from and the SHA-256 of its bytes (empty when it could not be read).</summary>
public readonly record struct FileHash(string Name, byte[] Hash)
{
    public bool SameAs(FileHash other) => Name == other.Name && Hash.AsSpan().SequenceEqual(other.Hash);
}

/// <summary>
/// The hashes of what a run plays: the content (Config.json, content/ and Resources/) and each level file, by its name
/// under the assets folder, so that a replay knows whether it meets the files it was recorded with.
/// </summary>
public sealed record AssetHashes(IReadOnlyList<FileHash> Content, IReadOnlyList<FileHash> Levels)
{
    public static AssetHashes Read(string assetsDirectory) => new(
        [File(assetsDirectory, ConfigLoader.ConfigFileName), .. Folder(assetsDirectory, ContentLoader.FolderName), .. Folder(assetsDirectory, "Resources")],
        Folder(assetsDirectory, "levels").ToList());

    /// <summary>The first file of <paramref name="recorded"/> that differs from, or is missing among, <paramref name="installed"/>.</summary>
    public static FileHash? FirstDifference(IReadOnlyList<FileHash> recorded, IReadOnlyList<FileHash> installed, Func<FileHash, bool>? only = null)
    {
        foreach (var file in recorded)
        {
            if (only is not null && !only(file))
                continue;
            if (!installed.Any(file.SameAs))
                return file;
        }
        return null;
    }

    private static IEnumerable<FileHash> Folder(string assetsDirectory, string folder)
    {
        var path = Path.Combine(assetsDirectory, folder);
        if (!Directory.Exists(path))
            return [];
        return Directory.GetFiles(path, "*.json").Order(StringComparer.Ordinal)
            .Select(f => File(assetsDirectory, folder + "/" + Path.GetFileName(f))).ToList();
    }

    private static FileHash File(string assetsDirectory, string name)
    {
        try
        {
            return new FileHash(name, SHA256.HashData(System.IO.File.ReadAllBytes(Path.Combine(assetsDirectory, name))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileHash(name, []);
        }
    }
}
