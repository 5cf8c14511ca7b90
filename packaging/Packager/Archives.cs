using System.Formats.Tar;
using System.IO.Compression;

namespace ConvoyRush.Packaging;

/// <summary>
/// The archives players download: every file of a folder under one top folder, owned by root, with
/// the execute permission kept on programs (a zip records it too, for macOS).
/// </summary>
internal static class Archives
{
    public const UnixFileMode ProgramMode = (UnixFileMode)0b111_101_101;
    public const UnixFileMode DataMode = (UnixFileMode)0b110_100_100;

    public static void WriteTarGz(string folder, string path)
    {
        var top = Path.GetFileName(folder);
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (source, name, isDirectory) in Walk(folder, top))
        {
            var entry = new PaxTarEntry(isDirectory ? TarEntryType.Directory : TarEntryType.RegularFile, name)
            {
                Mode = ModeOf(source, isDirectory),
                Uid = 0,
                Gid = 0,
                UserName = "root",
                GroupName = "root",
                ModificationTime = File.GetLastWriteTimeUtc(source),
            };
            using var content = isDirectory ? null : File.OpenRead(source);
            if (content is not null)
                entry.DataStream = content;
            tar.WriteEntry(entry);
        }
    }

    public static void WriteZip(string folder, string path)
    {
        var top = Path.GetFileName(folder);
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (source, name, isDirectory) in Walk(folder, top))
        {
            var entry = zip.CreateEntry(isDirectory ? name + "/" : name, CompressionLevel.Optimal);
            // The upper half of the external attributes is the Unix mode, file type included.
            var type = isDirectory ? 0x4000 : 0x8000;
            entry.ExternalAttributes = (type | (int)ModeOf(source, isDirectory)) << 16;
            entry.LastWriteTime = File.GetLastWriteTime(source);
            if (isDirectory)
                continue;
            using var content = File.OpenRead(source);
            using var stream = entry.Open();
            content.CopyTo(stream);
        }
    }

    /// <summary>Programs (what the owner may execute) and folders get rwxr-xr-x, everything else rw-r--r--.</summary>
    public static UnixFileMode ModeOf(string path, bool isDirectory) =>
        isDirectory || File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserExecute) ? ProgramMode : DataMode;

    /// <summary>The folder itself and everything in it, parents first, in a stable order, with their names in the archive.</summary>
    public static IEnumerable<(string Source, string Name, bool IsDirectory)> Walk(string folder, string top)
    {
        yield return (folder, top, true);
        foreach (var directory in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            foreach (var inner in Walk(directory, top + "/" + Path.GetFileName(directory)))
                yield return inner;
        }
        foreach (var path in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            yield return (path, top + "/" + Path.GetFileName(path), false);
    }
}
