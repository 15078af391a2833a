/*
 * Loads a bundle file whole into memory as a BundleContents. Read checks the file's size, looks at
 * its first bytes and hands the rewound stream to ReadSingleModel or ReadArchive. ReadArchive
 * passes each entry name through BundleEntryName.Normalize and unpacks the data with ReadEntry.
 * The bounds in BundleLimits are checked along the way, and a breach throws before any contents
 * are returned.
 */
using System.IO.Compression;

namespace Corvane.Engine.Bundles;

/// <summary>Opens a bundle file: a zip archive of models and their resources, or one binary glTF model (.glb) on its
/// own, told apart by their first bytes. Throws <see cref="InvalidDataException"/> with the reason when the file is
/// neither, is too large, or lists an entry whose name leaves the bundle; nothing of a refused file is kept.</summary>
internal static class BundleFileReader
{
    private static readonly byte[] ZipMagic = { (byte)'P', (byte)'K' };
    private static readonly byte[] GlbMagic = { (byte)'g', (byte)'l', (byte)'T', (byte)'F' };

    public static BundleContents Read(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) throw new FileNotFoundException("there is no file \"" + path + "\"", path);
        if (file.Length > BundleLimits.MaxFileBytes) throw new InvalidDataException(FormattableString.Invariant($"the file has {file.Length} bytes, more than a bundle may have ({BundleLimits.MaxFileBytes})"));
        using FileStream stream = file.OpenRead();
        var head = new byte[4];
        // A file shorter than four bytes does not throw here: got is then the number of bytes
        // read, and the tests below use it to compare only bytes that came from the file.
        int got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        // Both readers need the stream at its start; left at 4, ReadExactly in ReadSingleModel
        // would ask for four bytes more than remain and throw.
        stream.Position = 0;
        if (got >= 4 && head.AsSpan(0, 4).SequenceEqual(GlbMagic)) return ReadSingleModel(file, stream);
        if (got >= 2 && head.AsSpan(0, 2).SequenceEqual(ZipMagic)) return ReadArchive(stream);
        throw new InvalidDataException("the file is neither a zip archive nor a binary glTF model");
    }

    private static BundleContents ReadSingleModel(FileInfo file, FileStream stream)
    {
        var contents = new BundleContents();
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // The key is the bare file name, and its extension is not tested, because the first bytes
        // have already marked the file as a model.
        contents.Files[file.Name] = bytes;
        contents.ModelNames.Add(file.Name);
        return contents;
    }

    private static BundleContents ReadArchive(FileStream stream)
    {
        var contents = new BundleContents();
        using var archive = new ZipArchive(stream, ZipArchiveMode.Read);
        if (archive.Entries.Count > BundleLimits.MaxEntries) throw new InvalidDataException(FormattableString.Invariant($"the archive lists {archive.Entries.Count} entries, more than a bundle may have ({BundleLimits.MaxEntries})"));
        // Running sum over the entries, passed by reference so that ReadEntry can stop in the
        // middle of the entry that crosses the bound.
        long total = 0;
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            string? name = BundleEntryName.Normalize(entry.FullName, out string? reason);
            if (name == null) throw new InvalidDataException("the archive entry \"" + entry.FullName + "\" is refused: " + reason);
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) continue; // a folder
            // Names are compared after normalising, so "a/b.glb" clashes with "a//b.glb" and
            // "a\b.glb"; names that differ only in case do not clash.
            if (contents.Files.ContainsKey(name)) throw new InvalidDataException("the archive lists \"" + name + "\" twice");
            byte[] bytes = ReadEntry(entry, name, ref total);
            contents.Files[name] = bytes;
            if (IsModelName(name)) contents.ModelNames.Add(name);
        }
        return contents;
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, string name, ref long total)
    {
        using Stream source = entry.Open();
        using var target = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int read = source.Read(buffer, 0, buffer.Length);
            if (read == 0) break;
            total += read;
            // Tested before the write, so target never grows past MaxEntryBytes; an entry of
            // exactly that size passes.
            if (target.Length + read > BundleLimits.MaxEntryBytes) throw new InvalidDataException(FormattableString.Invariant($"the archive entry \"{name}\" unpacks to more than {BundleLimits.MaxEntryBytes} bytes"));
            if (total > BundleLimits.MaxTotalBytes) throw new InvalidDataException(FormattableString.Invariant($"the archive unpacks to more than {BundleLimits.MaxTotalBytes} bytes"));
            target.Write(buffer, 0, read);
        }
        return target.ToArray();
    }

    public static bool IsModelName(string name) =>
        name.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase);
}
