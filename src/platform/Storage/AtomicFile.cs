namespace BarrelDeck.Platform;

/// <summary>Replaces a file so that a process killed at any instant leaves either the old file or the
/// new one: the bytes go to a temporary file beside it, which is synced to the disk and then renamed
/// over the old one; the directory is synced after the rename so the new name survives a power cut.
/// <para>Each process writes its own temporary file, created exclusively: a file or a link already
/// standing at that name is never written through.</para></summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>The temporary file this process writes before it replaces <paramref name="path"/>.</summary>
    public static string TemporaryPath(string path) => $"{path}.{Environment.ProcessId}{TemporarySuffix}";

    /// <summary>Replaces <paramref name="path"/>, or, when it is a symbolic link, the file the link
    /// leads to (the temporary file then stands beside that file), so the link stays a link. A write
    /// that fails (a full disk) removes its temporary file.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> contents)
    {
        path = Destination(path);
        string directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        string temporary = TemporaryPath(path);
        try
        {
            using var file = CreateExclusively(temporary);
            file.Write(contents);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
            throw;
        }
        File.Move(temporary, path, overwrite: true);
        SyncDirectory(directory);
    }

    /// <summary>The full path of the file a save replaces: <paramref name="path"/>, or the end of the
    /// chain of links standing there.</summary>
    private static string Destination(string path)
    {
        path = Path.GetFullPath(path);
        // Most often no link stands there, or nothing yet: asked without following, that needs no
        // exception (resolving a name with nothing at it throws, which costs a start-up some ms).
        if (new FileInfo(path).LinkTarget == null) return path;
        try { return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path; }
        catch (IOException) { return path; } // a loop of links: replaced by a file, as before
    }

    /// <summary>Creates the file only if nothing stands at its name. What does (a temporary file left by
    /// a killed run of this process id, or a planted link) is unlinked, never followed, and the
    /// creation tried once more.</summary>
    private static FileStream CreateExclusively(string temporary)
    {
        try { return New(temporary); }
        catch (IOException) when (File.Exists(temporary) || new FileInfo(temporary).LinkTarget != null)
        {
            File.Delete(temporary);
            return New(temporary);
        }

        static FileStream New(string p) => new(p, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
    }

    /// <summary>Removes the temporary files that runs killed in the middle of a save left beside
    /// <paramref name="path"/>. Only the process that holds the directory's lock may call this.</summary>
    public static void RemoveLeftovers(string path)
    {
        path = Destination(path);
        string directory = Path.GetDirectoryName(path)!;
        string name = Path.GetFileName(path);
        if (!Directory.Exists(directory)) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(directory, name + ".*"))
        {
            if (!IsTemporaryName(Path.GetFileName(entry), name)) continue;
            try { File.Delete(entry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tried again next start */ }
        }
    }

    /// <summary>"name.tmp" (as earlier builds named it) or "name.PID.tmp".</summary>
    private static bool IsTemporaryName(string candidate, string name)
    {
        if (candidate == name + TemporarySuffix) return true;
        if (candidate.Length <= name.Length + 1 + TemporarySuffix.Length
            || !candidate.StartsWith(name + ".", StringComparison.Ordinal) || !candidate.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        var middle = candidate.AsSpan(name.Length + 1, candidate.Length - name.Length - 1 - TemporarySuffix.Length);
        foreach (char c in middle) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Best effort: the rename has happened either way, this only makes it durable sooner.</summary>
    private static void SyncDirectory(string directory)
    {
        if (!Posix.Available) return;
        int fd = Posix.OpenForReading(directory, out _);
        if (fd < 0) return;
        Posix.Sync(fd);
        Posix.Close(fd);
    }
}
